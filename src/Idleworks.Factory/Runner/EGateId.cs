namespace Idleworks.Factory.Runner;

/// <summary>The runner value a gate changes.</summary>
public enum EGateId
{
    Speed = 0,
}

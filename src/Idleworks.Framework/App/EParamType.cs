namespace Idleworks.Framework.App;

/// <summary>How a gate's operand is shown: as a whole number or as the float it is.</summary>
public enum EParamType
{
    Int = 0,
    Float = 1,
}

namespace Idleworks.Framework.Motion;

/// <summary>How <see cref="CRigidbodyController"/> computes its force; one way so far.</summary>
public enum EForceControlMode
{
    ComputedControl = 0,
}

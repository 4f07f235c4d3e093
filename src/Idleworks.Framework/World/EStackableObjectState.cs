namespace Idleworks.Framework.World;

/// <summary>An item's relation to stacks.</summary>
public enum EStackableObjectState
{
    Idle = 0,
    Stacked = 1,
    Unstacked = 2,
    Unstacking = 3,
}

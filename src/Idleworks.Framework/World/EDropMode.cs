namespace Idleworks.Framework.World;

/// <summary>How an unloader times an item's flight to its receiver.</summary>
public enum EDropMode
{
    /// <summary>Flight time = distance / move speed.</summary>
    FixedSpeed = 0,
    /// <summary>Flight time = the drop duration.</summary>
    FixedDuration = 1,
}

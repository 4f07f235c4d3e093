namespace Idleworks.Framework.World;

/// <summary>What a money trigger watches.</summary>
public enum ECurrencyOperationMode
{
    /// <summary>The balance crossing a threshold upward.</summary>
    OverSpecificAmout = 0,
    /// <summary>One gain of at least the threshold.</summary>
    Earn = 1,
    /// <summary>One loss of at least the threshold.</summary>
    Spend = 2,
}

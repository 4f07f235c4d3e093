namespace Idleworks.Framework.World;

/// <summary>Pacing of loads and unloads: several items in flight at once, or each waiting for the one before.</summary>
public enum EStackProcessMode
{
    AsyncTimeIntervalBased = 0,
    SyncWaitPrevItemComplete = 1,
}

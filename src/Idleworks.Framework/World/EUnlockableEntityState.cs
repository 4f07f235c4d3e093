namespace Idleworks.Framework.World;

/// <summary>The steps of an unlock zone.</summary>
public enum EUnlockableEntityState
{
    Idle = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 3,
    Unlocked = 4,
    UnlockComplete = 5,
}

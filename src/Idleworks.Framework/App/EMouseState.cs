namespace Idleworks.Framework.App;

/// <summary>The round controller's view of the primary pointer.</summary>
public enum EMouseState
{
    Idle = 0,
    Down = 1,
    Up = 2,
}

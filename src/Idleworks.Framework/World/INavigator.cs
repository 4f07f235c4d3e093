namespace Idleworks.Framework.World;

/// <summary>A navigator's answer before a leg of its route.</summary>
public enum ENavigatorMode
{
    /// <summary>Drive to the waypoint now.</summary>
    Ok = 0,

    /// <summary>Leave the waypoint out and go on to the one after it.</summary>
    Skip = 1,

    /// <summary>Not yet: ask again next frame.</summary>
    Wait = 2,

    /// <summary>The route cannot go on; it halts.</summary>
    Failed = 3,
}

/// <summary>The optional gate of a route: asked before each leg, told of each arrival and of each leg it let start.</summary>
public interface INavigator
{
    ENavigatorMode Can(CNavigationWayPointEntry entry);
    void OnArrived(CNavigationWayPointEntry entry);
    void OnMotionStarted(CNavigationWayPointEntry entry);
}

using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>Where a waypoint takes its position from.</summary>
public enum ENavigationEntryFollowMode
{
    FixedPosition = 0,
    Transform = 1,
}

/// <summary>
/// One stop of a route: a fixed point or the entry's own object, an optional wait there before the next leg, and a
/// key and user argument for the route's navigator. A navigator cuts the wait short with <see cref="SetIsAborted"/>.
/// </summary>
public class CNavigationWayPointEntry : Component
{
    public int Key;
    public ENavigationEntryFollowMode NavigationEntryFollowMode = ENavigationEntryFollowMode.Transform;
    public Vector3 FixedPosition;
    [NonSerialized] public object? UserArgs;
    public bool WaitEnabled;
    public float WaitDurationSec;
    [NonSerialized] public bool IsAborted;

    public Vector3 GetPosition() => NavigationEntryFollowMode switch
    {
        ENavigationEntryFollowMode.FixedPosition => FixedPosition,
        ENavigationEntryFollowMode.Transform => Transform.Position,
        _ => throw new NotImplementedException("waypoint follow mode " + (int)NavigationEntryFollowMode),
    };

    public bool GetIsAborted() => IsAborted;
    public void SetIsAborted(bool val) => IsAborted = val;
}

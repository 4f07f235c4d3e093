using Idleworks.Framework.World;

namespace Idleworks.Factory.Bus;

/// <summary>The customer the candy bus serves at one waypoint of its route.</summary>
[Serializable]
public class CWaypointLinks
{
    public CBusCustomer? Target;
    public CNavigationWayPointEntry? Entry;
}

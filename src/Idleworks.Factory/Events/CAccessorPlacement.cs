using System.Numerics;
using Idleworks.Factory.Player;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>
/// Where the accessor events put their accessor: on a placement point 5 to 15 m ahead of the walking player, within
/// about 37° of the walking direction. A player who stands still sees no point.
/// </summary>
public static class CAccessorPlacement
{
    public const float MinDistanceMeter = 5f;
    public const float MaxDistanceMeter = 15f;
    public const float MinDirectionDot = 0.8f;

    static readonly List<CNavigationWayPointEntry> s_visible = new(32);

    public static bool GetIsVisible(Vector3 player_position, Vector3 player_velocity, Vector3 point)
    {
        var d = point - player_position;
        float dist = d.Length();
        var dir = Normalised(d);
        var walk = Normalised(player_velocity);
        return dist > MinDistanceMeter && dist < MaxDistanceMeter && Vector3.Dot(dir, walk) > MinDirectionDot;
    }

    static Vector3 Normalised(Vector3 v)
    {
        float len = v.Length();
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }

    /// <summary>A uniformly drawn visible point of <paramref name="points"/>, or null when none is visible.</summary>
    public static CNavigationWayPointEntry? FindBestWaypointToDeploy(CArcadeIdlePlayerBase? player, List<CNavigationWayPointEntry?> points)
    {
        if (player == null) return null;
        var at = player.Transform.Position;
        var velocity = player.GetKinematicVelocity();
        s_visible.Clear();
        foreach (var p in points)
            if (p != null && GetIsVisible(at, velocity, p.GetPosition())) s_visible.Add(p);
        var best = s_visible.Count > 0 ? s_visible[Rng.Range(0, s_visible.Count)] : null;
        s_visible.Clear();
        return best;
    }

    public static CNavigationWayPointEntry? PickRandom(List<CNavigationWayPointEntry?> points) =>
        points.Count > 0 ? points[Rng.Range(0, points.Count)] : null;
}

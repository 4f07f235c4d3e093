using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>The sampled path of a projectile that comes down to a given height.</summary>
public static class CProjectileHelper
{
    public static List<Vector3> ComputeProjectile(Vector3 vel, Vector3 pos, float target_h, int point_count) =>
        CProjectileMotion.CalculateAllPositionsInTime(vel, pos, CProjectileMotion.CalculateMaxTimeInY(vel, pos, target_h), point_count);

    /// <summary>
    /// As <see cref="ComputeProjectile"/>, and shows the path on the given line. The line type is the rendering layer's;
    /// until it is wired in, the path is computed and returned and the showing is reported as not wired.
    /// </summary>
    public static List<Vector3> ComputeAndShowProjectile(Vector3 vel, Vector3 pos, float target_h, int point_count, Component? line_renderer)
    {
        var points = ComputeProjectile(vel, pos, target_h, point_count);
        Log.Error("CProjectileHelper.ComputeAndShowProjectile: the line renderer is not wired yet; path of " + points.Count + " points not shown");
        return points;
    }
}

using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>The sampled path of a projectile that comes down to a given height.</summary>
public static class CProjectileHelper
{
    public static List<Vector3> ComputeProjectile(Vector3 vel, Vector3 pos, float target_h, int point_count) =>
        CProjectileMotion.CalculateAllPositionsInTime(vel, pos, CProjectileMotion.CalculateMaxTimeInY(vel, pos, target_h), point_count);

    /// <summary>As <see cref="ComputeProjectile"/>, and shows the path on the given line.</summary>
    public static List<Vector3> ComputeAndShowProjectile(Vector3 vel, Vector3 pos, float target_h, int point_count, CLineRenderer line_renderer)
    {
        var points = ComputeProjectile(vel, pos, target_h, point_count);
        line_renderer.Show(points);
        return points;
    }
}

using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// The flight of an item onto a stack, as pure functions of progress so that a routine or a stepped owner can fly it:
/// a rise toward a peak <c>height</c> above the target (a quarter ellipse upward, <c>across</c> of the way over), then a
/// glide down onto the target on a cosine.
/// </summary>
public static class CJumpCurve
{
    /// <summary>The peak of a flight from <paramref name="p0"/> to <paramref name="target"/>.</summary>
    public static Vector3 Peak(Vector3 p0, Vector3 target, float height, float across) =>
        new(p0.X + (target.X - p0.X) * across, target.Y + height, p0.Z + (target.Z - p0.Z) * across);

    /// <summary>The pose at rise progress <paramref name="t"/> (0..1) toward <paramref name="peak"/>.</summary>
    public static Vector3 Rise(Vector3 p0, Vector3 peak, float t)
    {
        float u = t - 1f;
        return new Vector3(
            p0.X + (peak.X - p0.X) * t,
            p0.Y + (peak.Y - p0.Y) * MathF.Sqrt(1f - u * u),
            p0.Z + (peak.Z - p0.Z) * t);
    }

    /// <summary>The pose at glide progress <paramref name="a"/> (0..1) from <paramref name="peak"/> down onto <paramref name="target"/>.</summary>
    public static Vector3 Glide(Vector3 peak, Vector3 target, float height, float a) =>
        new(peak.X + (target.X - peak.X) * a,
            peak.Y - (1f - MathF.Cos(a * MathF.PI / 2f)) * height,
            peak.Z + (target.Z - peak.Z) * a);
}

namespace Idleworks.Framework.Motion;

/// <summary>Spline look-ups shared by belts, queues and followers.</summary>
public static class CSplineHelper
{
    /// <summary>The distance along the spline, in metres, of the spline point nearest to a world position.</summary>
    public static float GetDistance(Spline spline, System.Numerics.Vector3 position) => spline.NearestDistance(position);
}

using System.Globalization;
using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Probes how much a surface bends around a point: rays are cast inward from random points of a disc around the
/// origin, against the "CurvutureDetectionLayer" layer only (the probed object is moved there for the probe), and the
/// largest angle between the given normal and a hit normal is the answer.
/// </summary>
public static class CRaycastBasedCurvatureDetector
{
    public const string DetectionLayerName = "CurvutureDetectionLayer";
    const float CastDistance = 20f;
    const float MissAngle = 90f;

    /// <summary>
    /// The largest angle in degrees between <paramref name="surface_normal"/> and the normals hit, a miss counting as
    /// 90 degrees; <see cref="float.MaxValue"/> when no sample hit anything or none could be taken.
    /// </summary>
    public static float ComputeMaxCurvatureChange(SceneObject obj, Vector3 ray_orgin, Vector3 surface_normal, float radius, float sample_count)
    {
        int layer = Layers.NameToIndex(DetectionLayerName);
        if (layer < 0)
        {
            // Casting against a layer that does not exist would probe whatever sits on some unrelated layer.
            Log.Error("CRaycastBasedCurvatureDetector: the layer \"" + DetectionLayerName + "\" is not defined; no sample taken");
            return float.MaxValue;
        }
        int savedLayer = obj.Layer;
        obj.Layer = layer;
        float min = float.MaxValue, max = 0f;
        try
        {
            var d = -surface_normal;
            if (FindPerpendicular(d, out var p))
            {
                var axis = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.UnitY;
                int mask = Layers.MaskOf(layer);
                int samples = (int)MathF.Ceiling(sample_count);
                for (int i = 0; i < samples; i++)
                {
                    float offset = CEngineUtil.GetRandomRange(0f, radius);
                    int degrees = CEngineUtil.GetRandomRange(0, 360);
                    var dir = Vector3.Transform(p, Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f)));
                    if (Physics.Raycast(ray_orgin + dir * offset, d, out var hit, CastDistance, mask))
                    {
                        float angle = AngleBetween(surface_normal, hit.Normal);
                        max = MathF.Max(max, angle);
                        min = MathF.Min(min, angle);
                    }
                    else max = MathF.Max(max, MissAngle);
                }
            }
        }
        finally
        {
            obj.Layer = savedLayer;
        }
        Log.Info("Max Angle: " + max.ToString(CultureInfo.InvariantCulture));
        return MathF.Max(min, max);
    }

    /// <summary>A unit vector across <paramref name="d"/> from the first of up to 10 random directions on its side; false when none was.</summary>
    static bool FindPerpendicular(Vector3 d, out Vector3 p)
    {
        for (int i = 0; i < 10; i++)
        {
            var r = Rng.OnUnitSphere;
            if (!(Vector3.Dot(r, d) > 1e-5f)) continue;
            var c = Vector3.Cross(r, d);
            float len = c.Length();
            p = len < 1e-5f ? Vector3.Zero : c / len;
            return true;
        }
        p = Vector3.Zero;
        return false;
    }

    static float AngleBetween(Vector3 a, Vector3 b)
    {
        float denom = a.Length() * b.Length();
        float cos = denom > 0f ? Vector3.Dot(a, b) / denom : 0f;
        return MathF.Acos(Math.Clamp(cos, -0.9999f, 0.9999f)) * (180f / MathF.PI);
    }
}

using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Stateless helpers over one spline: curve-parameter (TF, 0 at the start and 1 at the end) arithmetic with
/// wrap-around, the local frame at the spline point nearest a position, tangents and up vectors averaged over samples
/// ahead, the signed turn ahead, the sideways offset from the spline and a curvature estimate. Nothing here allocates;
/// positions, tangents and ups at a TF use the spline's fast (cached) forms, averaged tangents the exact one at a
/// distance. A vector no longer than 1e-5 normalises to zero.
/// </summary>
public static class CSplineHelper
{
    // ---- parameter arithmetic ----

    /// <summary>
    /// The TF <paramref name="distance"/> metres (signed) from <paramref name="curr_tf"/>, wrapped once past either end;
    /// a step longer than the whole spline ends clamped at an end.
    /// </summary>
    public static float GetTfFrom(Spline path, float curr_tf, float distance)
    {
        float length = path.Length;
        float d = path.TfToDistance(curr_tf) + distance;
        if (distance > 0f)
        {
            if (d > length) d -= length;
        }
        else if (d < 0f) d += length;
        return path.DistanceToTf(d);
    }

    /// <summary>How far, as a TF difference in 0..1 going forward, <paramref name="distance"/> metres from <paramref name="ref_tf"/> lies.</summary>
    public static float GetDeltaTfAround(Spline spline, float ref_tf, float distance)
    {
        float x = GetTfFrom(spline, ref_tf, distance) - ref_tf;
        return x < 0f ? x + 1f : x;
    }

    public static float AddTf(float ref_tf, float delta_tf) => (ref_tf + delta_tf) % 1f;

    public static float SubstractTf(float ref_tf, float delta_tf)
    {
        float x = ref_tf - delta_tf;
        if (x < 0f) x += 1f;
        return x % 1f;
    }

    /// <summary>True when <paramref name="tf1"/> lies ahead of <paramref name="tf2"/>, or just past the seam within <paramref name="delta_tf"/> ahead of it.</summary>
    public static bool IsInForward(float tf1, float tf2, float delta_tf)
    {
        float d = tf1 - tf2;
        if (d > 0f) return true;
        return d < -(1f - delta_tf) && d + 1f <= delta_tf;
    }

    public static bool IsPositionInForward(Spline spline, Vector3 position, float cur_tf, float max_dist)
    {
        float window = GetDeltaTfAround(spline, cur_tf, max_dist);
        return IsInForward(spline.NearestTf(position), cur_tf, window);
    }

    // ---- frames at a point ----

    public static float GetDistance(Spline spline, Vector3 pos) => spline.TfToDistance(spline.NearestTf(pos));

    public static Vector3 GetTangentVecFast(Spline spline, Vector3 pos) => MotionVector.NormalizedOrZero(spline.TangentAtFast(spline.NearestTf(pos)));

    /// <summary>The frame at the nearest point: the tangent as the spline gives it, its up, and right = up × tangent (neither normalised).</summary>
    public static void GetVecsFast(Spline spline, Vector3 pos, out SSplineVecs spline_vecs)
    {
        float tf = spline.NearestTf(pos);
        spline_vecs.Tangent = spline.TangentAtFast(tf);
        spline_vecs.Up = spline.UpAtFast(tf);
        spline_vecs.Right = Vector3.Cross(spline_vecs.Up, spline_vecs.Tangent);
    }

    /// <summary>Right = unit tangent × up at <paramref name="tf"/>: the opposite order from <see cref="GetVecsFast"/>.</summary>
    public static Vector3 GetRightVecFast(Spline spline, float tf) =>
        Vector3.Cross(MotionVector.NormalizedOrZero(spline.TangentAtFast(tf)), spline.UpAtFast(tf));

    /// <summary>The signed sideways distance of <paramref name="position"/> from the spline, along <see cref="GetRightVecFast"/>.</summary>
    public static float GetRight(Spline spline, Vector3 position)
    {
        float tf = spline.NearestTf(position);
        return Vector3.Dot(GetRightVecFast(spline, tf), position - spline.PositionAtFast(tf));
    }

    /// <summary>The point <paramref name="distance"/> metres ahead of <paramref name="ref_tf"/> (wrapping), raised along the spline's up.</summary>
    public static Vector3 GetPostion(Spline spline, float ref_tf, float distance, float height_above_spline)
    {
        float tf = (GetDeltaTfAround(spline, ref_tf, distance) + ref_tf) % 1f;
        return spline.PositionAtFast(tf) + spline.UpAtFast(tf) * height_above_spline;
    }

    // ---- filtered vectors ----

    /// <summary>The exact tangents at <paramref name="count"/> samples <paramref name="step_size"/> metres apart from <paramref name="cur_tf"/>, averaged and normalised.</summary>
    public static Vector3 GetFilteredTangent(Spline spline, float cur_tf, float step_size, int count)
    {
        if (count < 1) return Vector3.Zero;
        float length = spline.Length;
        float a = spline.TfToDistance(cur_tf);
        var sum = Vector3.Zero;
        for (int i = 0; i < count; i++) sum += spline.TangentAtDistance(Remainder(a + i * step_size, length));
        return MotionVector.NormalizedOrZero(sum / count);
    }

    public static Vector3 GetFilteredUp(Spline spline, float cur_tf, float step_size, int count)
    {
        if (count < 1) return Vector3.Zero;
        float length = spline.Length;
        float a = spline.TfToDistance(cur_tf);
        var sum = Vector3.Zero;
        for (int i = 0; i < count; i++) sum += spline.UpAtFast(spline.DistanceToTf(Remainder(a + i * step_size, length)));
        return MotionVector.NormalizedOrZero(sum / count);
    }

    /// <summary>Filtered up × filtered tangent, not normalised again.</summary>
    public static Vector3 GetFilteredRight(Spline spline, float cur_tf, float step_size, int count) =>
        Vector3.Cross(GetFilteredUp(spline, cur_tf, step_size, count), GetFilteredTangent(spline, cur_tf, step_size, count));

    /// <summary>The turn, -180..180 degrees, from the tangent here to the averaged tangent ahead; positive turns from +z toward +x.</summary>
    public static float GetTurnAngleDeg(Spline spline, float cur_tf, float dist_from_cur_tf, float step_size, int cnt)
    {
        var here = GetFilteredTangent(spline, cur_tf, 0f, 1);
        var ahead = GetFilteredTangent(spline, GetTfFrom(spline, cur_tf, dist_from_cur_tf), step_size, cnt);
        float a = CMath.AngleBetweenVectors360(here, ahead, Vector3.UnitY);
        return a > 180f ? a - 360f : a;
    }

    // ---- distance-based frame ----

    /// <summary>
    /// The flattened (horizontal), normalised tangent at <paramref name="distance"/>, with <paramref name="interp"/>
    /// averaged over the samples at 0, ±1 and ±2 steps that lie strictly inside the spline, and the unit right of it.
    /// </summary>
    public static void ComputeSplineVectorsByDistance(Spline spline, float distance, float delta_distance_meter,
        out Vector3 spline_tangent, out Vector3 spline_right, bool interp)
    {
        var tangent = Vector3.Zero;
        if (interp)
        {
            float length = spline.Length;
            int taken = 0;
            for (int i = 0; i < 5; i++)
            {
                float s = distance + SampleOffset(i) * delta_distance_meter;
                if (!(s > 0f && s < length)) continue;
                tangent += spline.TangentAtDistance(s);
                taken++;
            }
            if (taken > 0) tangent /= taken;
        }
        else tangent = spline.TangentAtDistance(distance);
        tangent.Y = 0f;
        tangent = MotionVector.NormalizedOrZero(tangent);
        var up = spline.UpAtFast(spline.DistanceToTf(distance));
        spline_right = MotionVector.NormalizedOrZero(Vector3.Cross(tangent, up));
        spline_tangent = tangent;
    }

    // The sample order: here, one and two steps back, one and two steps ahead.
    static float SampleOffset(int i) => i switch { 0 => 0f, 1 => -1f, 2 => -2f, 3 => 1f, _ => 2f };

    // ---- curvature ----

    /// <summary>
    /// The angle between the up vectors at <paramref name="pos"/>'s nearest point and <paramref name="step_distance"/>
    /// ahead, and the radius of the circle on which an arc of that angle is that long (infinite for no turn).
    /// </summary>
    public static void ComputeCurvatureOfPath(Spline spline, Vector3 pos, float step_distance, out float arc_len, out float arg_angle_deg)
    {
        float tf0 = spline.NearestTf(pos);
        float tf1 = GetTfFrom(spline, tf0, step_distance);
        var u0 = GetFilteredUp(spline, tf0, 0f, 1);
        var u1 = GetFilteredUp(spline, tf1, 0f, 1);
        // Two unit vectors can dot to just over 1; that is no turn, not a failed arccosine.
        arg_angle_deg = MathF.Acos(Math.Clamp(Vector3.Dot(u0, u1), -1f, 1f)) * 57.29578f;
        arc_len = step_distance * 360f / (arg_angle_deg * 6.2831855f);
    }

    static float Remainder(float x, float length) => length > 0f ? x % length : 0f;
}

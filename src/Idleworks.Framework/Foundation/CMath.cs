using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Stateless vector, angle, range and remap helpers. Vectors have y up; angles are degrees unless the name says
/// otherwise. Degenerate inputs (a zero span in a divisor) give the plain floating-point result except where a
/// member states its own guard, because callers rely on these formulas exactly.
/// </summary>
public static class CMath
{
    /// <summary>Below or at this magnitude a value counts as zero.</summary>
    public static readonly float ZERO_TEST_LIMIT = 1e-5f;

    /// <summary>Single-precision radians-to-degrees factor used throughout the framework.</summary>
    public const float Rad2Deg = 57.29578f;

    public static bool IsZero(float val) => MathF.Abs(val) <= ZERO_TEST_LIMIT;

    public static bool IsZero(float val, float epsilon) => MathF.Abs(val) <= epsilon;

    public static float Remap(float xcur, float x1, float x2, float y1, float y2)
    {
        if (x1 == x2) return y1;
        return y1 + (y2 - y1) * Clamp01((xcur - x1) / (x2 - x1));
    }

    public static float LerpLimited(float from, float to, float ctrl_start, float ctrl_stop, float signal) =>
        from + (to - from) * Clamp01((signal - ctrl_start) / (ctrl_stop - ctrl_start));

    public static float LimitValLowerUpper(float val, float lower, float upper)
    {
        if (val > upper) return upper;
        if (val < lower) return lower;
        return val;
    }

    public static float LimitTwoSided(float val, float lim, out bool limited)
    {
        limited = true;
        if (val > lim) return lim;
        if (val < -lim) return -lim;
        limited = false;
        return val;
    }

    public static float AddAndLimitTwoSided(float val, float addition, float lim)
    {
        float s = val + addition;
        if (s >= lim) return lim;
        if (s <= -lim) return -lim;
        return s;
    }

    public static bool CheckRangeLowerInclusiveUpperExclusive(float val, float lower, float upper) => lower <= val && val < upper;
    public static bool CheckRangeLowerInclusiveUpperExclusive(int val, int lower, int upper) => lower <= val && val < upper;
    public static bool CheckRangeLowerInclusiveUpperInclusive(float val, float lower, float upper) => lower <= val && val <= upper;
    public static bool CheckRangeLowerInclusiveUpperInclusive(int val, int lower, int upper) => lower <= val && val <= upper;

    public static bool IsInBound(float ref_val, float lower_val_inclusive, float upper_val_exculisive) =>
        lower_val_inclusive <= ref_val && ref_val < upper_val_exculisive;

    public static Vector3 RotatePointAround(Vector3 pt, Vector3 center, Vector3 axis, float ang_deg) =>
        center + Vector3.Transform(pt - center, AxisAngle(axis, ang_deg));

    /// <summary>The vector turned about the axis and normalised; the zero vector when the turned vector is (near) zero.</summary>
    public static Vector3 RotateVec(Vector3 vec, Vector3 axis, float ang_deg) =>
        NormalizeOrZero(Vector3.Transform(vec, AxisAngle(axis, ang_deg)));

    public static Vector3 GetRight(Vector3 up, Vector3 forward) => Vector3.Cross(up, forward);

    public static Quaternion ComputeQuaternion(Vector3 forward, Vector3 up) => Transform.LookRotation(forward, up);

    public static Vector3 MakeNormal(Vector3 vec, Vector3 dir) => vec;

    /// <summary>Despite its name, the unsigned angle between the vectors in degrees (0 for a zero vector).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/> in [0, 360), positive where (from × to) · up > 0.</summary>
    public static float AngleBetweenVectors360(Vector3 from, Vector3 to, Vector3 up)
    {
        var c = Vector3.Cross(from, to);
        double a = Math.Atan2(c.Length(), Vector3.Dot(from, to));
        if (Vector3.Dot(c, up) < 0f) a = -a;
        double degrees = a * 360.0 / (2.0 * Math.PI);
        if (degrees < 0.0) degrees += 360.0;
        float result = (float)degrees;
        // Rounding a tiny negative angle up by 360 can land on 360 itself in single precision.
        return result >= 360f ? 0f : result;
    }

    /// <summary>Angle between unit vectors, unclamped (a dot product just above 1 gives NaN).</summary>
    public static float GetAngle(Vector3 v1, Vector3 v2) => MathF.Acos(Vector3.Dot(v1, v2)) * Rad2Deg;

    public static Vector3 InterpVec(Vector3 ownerDirection, Vector3 commandedDirection, Vector3 arround, float t, CRampGeneric? ramp)
    {
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(ownerDirection, commandedDirection), -1f, 1f)) * Rad2Deg;
        if (Vector3.Dot(ownerDirection, Vector3.Cross(commandedDirection, arround)) < 0f) angle = -angle;
        if (ramp != null)
        {
            ramp.SetTargetVal(angle);
            angle = ramp.Update();
        }
        return RotateVec(ownerDirection, arround, angle * t);
    }

    public static Vector3 InterpVec(Vector3 ownerDirection, Vector3 commandedDirection, Vector3 arround, CRampGeneric ramp)
    {
        ArgumentNullException.ThrowIfNull(ramp);
        return InterpVec(ownerDirection, commandedDirection, arround, 1f, ramp);
    }

    /// <summary><paramref name="prev_vec"/> turned toward <paramref name="curr_vec"/> by at most rate × time degrees.</summary>
    public static Vector3 FilterVec(Vector3 prev_vec, Vector3 curr_vec, Vector3 up, float rotation_rate_deg_per_sec, float time_diff_sec)
    {
        float a = AngleBetweenVectors360(prev_vec, curr_vec, up);
        if (MathF.Abs(a) <= ZERO_TEST_LIMIT) return curr_vec;
        float turn = MathF.Min(a, 360f - a);
        turn = MathF.Min(turn, rotation_rate_deg_per_sec * time_diff_sec);
        return RotateVec(prev_vec, Vector3.Cross(prev_vec, curr_vec), turn);
    }

    public static float GetSpeedFormScaledKineticEnergy(float speed, float scale) => MathF.Sqrt(speed * speed * scale);

    public static Vector3 GetCoordinateOnCelestionSphere(float range, float rigth_assention_hour, float declanation_deg)
    {
        var up = Vector3.UnitY;
        var v = RotateVec(Vector3.UnitZ, up, 15f * rigth_assention_hour);
        v = RotateVec(v, Vector3.Cross(up, v), -declanation_deg);
        return v * range;
    }

    public static Vector3 ProjectToPlane(Vector3 forward_vec, Vector3 plane_tangent, Vector3 plane_up)
    {
        var n = Vector3.Cross(plane_up, plane_tangent);
        return plane_tangent * Vector3.Dot(forward_vec, plane_tangent) + n * Vector3.Dot(forward_vec, n);
    }

    public static Vector3 GetPostionFromPlaneWithOffset(Vector3 target_pos, Vector3 plane_pos, Vector3 plane_forward, Vector3 plane_up,
        float dist_from_plane, float right_limit, out bool right_limited)
    {
        var right = Vector3.Cross(plane_up, plane_forward);
        var o = target_pos - plane_pos;
        float s = Vector3.Dot(o, right);
        right_limited = MathF.Abs(s) >= right_limit;
        s = Math.Clamp(s, -right_limit, right_limit);
        float f = Vector3.Dot(o, plane_forward);
        return plane_pos + plane_forward * f + right * s + plane_up * dist_from_plane;
    }

    public static float GetXZPlaneDistance(Vector3 pos1, Vector3 pos2)
    {
        float dx = pos1.X - pos2.X, dz = pos1.Z - pos2.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float GetXYPlaneDistance(Vector3 pos1, Vector3 pos2)
    {
        float dx = pos1.X - pos2.X, dy = pos1.Y - pos2.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static float GetXYZDistance(Vector3 pos1, Vector3 pos2) => Vector3.Distance(pos1, pos2);

    /// <summary>
    /// A point on the straight path from start to end with a half-sine hop of the given amplitude on y.
    /// A path shorter than the zero limit is the start point itself (the sine would otherwise divide 0 by 0).
    /// </summary>
    public static Vector3 SinusoidalPathSamplingParametricDist(Vector3 start_pt, Vector3 end_point, float amplitute, float parametric_dist)
    {
        var delta = end_point - start_pt;
        float length = delta.Length();
        if (length <= ZERO_TEST_LIMIT) return start_pt;
        var u = delta / length;
        float d = length * parametric_dist;
        var p = start_pt + u * d;
        p.Y += amplitute * MathF.Sin(d * 2f * MathF.PI / (2f * length));
        return p;
    }

    public static Vector3[] SinusoidalPathSampling(Vector3 start_pt, Vector3 end_point, float amplitute, int point_count)
    {
        if (point_count <= 0) return Array.Empty<Vector3>();
        var points = new Vector3[point_count];
        if (point_count == 1)
        {
            points[0] = SinusoidalPathSamplingParametricDist(start_pt, end_point, amplitute, 0f);
            return points;
        }
        for (int i = 0; i < point_count; i++)
            points[i] = SinusoidalPathSamplingParametricDist(start_pt, end_point, amplitute, i / (float)(point_count - 1));
        return points;
    }

    public static Vector3 MultiplyVectorComponentByComponent(Vector3 first_vec, Vector3 other_vec) => first_vec * other_vec;

    /// <summary>The ray direction projected onto <paramref name="pt"/>, placed at the ray origin.</summary>
    public static Vector3 ProjectPointOnRay(Ray ray, Vector3 pt)
    {
        float sq = pt.LengthSquared();
        if (sq < float.Epsilon) return ray.Origin;
        return ray.Origin + pt * (Vector3.Dot(pt, ray.Direction) / sq);
    }

    /// <summary>The heading folded to (-180, 180] for positive input; negative input keeps its sign of remainder.</summary>
    public static float Fix180(float current_heading_deg)
    {
        float r = current_heading_deg % 360f;
        return r > 180f ? r - 360f : r;
    }

    public static void Fix180(ref Vector3 current_heading_deg)
    {
        current_heading_deg.X = Fix180(current_heading_deg.X);
        current_heading_deg.Y = Fix180(current_heading_deg.Y);
        current_heading_deg.Z = Fix180(current_heading_deg.Z);
    }

    public static Vector3 Fix180(Vector3 current_heading_deg) =>
        new(Fix180(current_heading_deg.X), Fix180(current_heading_deg.Y), Fix180(current_heading_deg.Z));

    /// <summary>Even-odd crossing test; false for an empty polygon.</summary>
    public static bool IsPointInPolygon(Vector2 point, Vector2[] polygon)
    {
        bool inside = false;
        int n = polygon.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = polygon[i].X, yi = polygon[i].Y;
            float xj = polygon[j].X, yj = polygon[j].Y;
            if ((point.Y < yj) != (point.Y < yi) && point.X < xi + (xj - xi) * (point.Y - yi) / (yj - yi))
                inside = !inside;
        }
        return inside;
    }

    /// <summary>The foot of the perpendicular on the whole line through the segment (not limited to the segment).</summary>
    public static Vector3 ClosestPointToSegment(Vector3 point, Vector3 line_start, Vector3 line_end)
    {
        var ab = line_end - line_start;
        float t = Vector3.Dot(point - line_start, ab) / ab.LengthSquared();
        return line_start + ab * t;
    }

    internal static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    static Quaternion AxisAngle(Vector3 axis, float ang_deg)
    {
        float len = axis.Length();
        // A zero axis turns nothing rather than producing NaN.
        if (len <= 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, ang_deg * (MathF.PI / 180f));
    }

    static Vector3 NormalizeOrZero(Vector3 v)
    {
        float len = v.Length();
        return len <= ZERO_TEST_LIMIT ? Vector3.Zero : v / len;
    }
}

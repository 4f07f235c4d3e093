/*
 * Tests one world shape at a time against a ray or a swept sphere, treating the sweep as a plain
 * ray against the shape grown by the sphere's radius. Spheres and capsules grow by adding to their
 * radius; a grown box has rounded edges, so it is first tested as a larger box and then, near its
 * edges, as capsules, whose ends are in turn tested as spheres. Box tests run in the box's own
 * axes and turn the normal back to world axes. Nothing is stored between calls. Directions must
 * have unit length for t to be a distance, and t means something only when the result is true.
 */
using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>
/// Ray and sphere casts against single world shapes. A cast that starts inside (or, for spheres, overlapping) a shape
/// does not hit that shape, so a probe from a body's own centre does not find the body itself.
/// </summary>
internal static class ShapeCasts
{
    /// <summary>Ray (unit <paramref name="d"/>) against a shape grown by <paramref name="grow"/>.</summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float grow, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ColliderShapeKind.Sphere: return RaySphere(o, d, s.Center, s.Radius + grow, maxDistance, out t, out normal);
            case ColliderShapeKind.Capsule: return RayCapsule(o, d, s.P0, s.P1, s.Radius + grow, maxDistance, out t, out normal);
            default: return grow > 0f ? SphereBox(s, o, d, grow, maxDistance, out t, out normal) : RayBox(s, o, d, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Puts o + d * t into the sphere equation, which for unit d leaves t * t + 2 * b * t + cc = 0,
    /// and takes the smaller root. From (0, 0, -5) along +Z at a unit sphere on the origin: cc =
    /// 24, b = -5, h = 1, so t = 4 and the normal is (0, 0, -1).
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var oc = o - c;
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(oc, d);
        // The start is outside here, so a ray heading away from the centre has both roots behind
        // it.
        if (b > 0f) return false;
        float h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        if (t > maxDistance) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Solves for the endless cylinder around the segment first, then falls back to a sphere at
    /// each end. With p0 at the origin, p1 = (0, 2, 0), r = 0.5 and a ray from (-3, 1, 0) along +X:
    /// a = 4, b = -12, c = 35, h = 4, so tt = 2.5 and y = 2.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var ba = p1 - p0;
        float baba = Vector3.Dot(ba, ba);
        // A segment of almost no length has no axis to build a cylinder on, and a would be near
        // zero as a divisor.
        if (baba < 1e-12f) return RaySphere(o, d, p0, r, maxDistance, out t, out normal);
        if (Vector3.DistanceSquared(o, NarrowPhase.ClosestOnSegment(o, p0, p1)) <= r * r) return false;
        var oa = o - p0;
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa);
        float oaoa = Vector3.Dot(oa, oa);
        float a = baba - bard * bard;
        float b = baba * rdoa - baoa * bard;
        float c = baba * oaoa - baoa * baoa - r * r * baba;
        float h = b * b - a * c;
        // a falls to zero when the ray runs parallel to the segment; only the ends can then be
        // hit.
        if (h >= 0f && a > 1e-12f)
        {
            float tt = (-b - MathF.Sqrt(h)) / a;
            // The hit's place along the segment, scaled by baba: 0 is p0 and baba is p1.
            float y = baoa + tt * bard;
            if (y > 0f && y < baba && tt >= 0f)
            {
                // The capsule lies within the cylinder, so no round end can be reached sooner and
                // trying them would be pointless.
                if (tt > maxDistance) return false;
                t = tt;
                var hit = o + d * t;
                normal = Vector3.Normalize(hit - NarrowPhase.ClosestOnSegment(hit, p0, p1));
                return true;
            }
        }
        // The round ends.
        bool any = false;
        float bestT = float.MaxValue;
        Vector3 bestN = default;
        if (RaySphere(o, d, p0, r, maxDistance, out var t0, out var n0)) { any = true; bestT = t0; bestN = n0; }
        // bestT starts at the largest float, so this end also wins when the first one was missed.
        if (RaySphere(o, d, p1, r, maxDistance, out var t1, out var n1) && t1 < bestT) { any = true; bestT = t1; bestN = n1; }
        if (!any) return false;
        t = bestT;
        normal = bestN;
        return true;
    }

    public static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        // Turning the ray into the box's axes keeps lengths, so t needs no conversion back; only
        // the normal does.
        var lo = box.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        if (!RayAabb(lo, ld, box.Half, maxDistance, out t, out var nLocal)) { normal = default; return false; }
        normal = box.ToWorldDir(nLocal);
        return true;
    }

    /// <summary>Ray against a box centred at the origin with half extents <paramref name="h"/>, from outside only.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 h, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        // The ray is inside the box while it is between all three pairs of faces: from the latest
        // entry (tNear) to the earliest exit (tFar).
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to these faces never crosses them, so it either misses outright
                // or this axis sets no limit.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // Entry is through the low face unless the swap shows the ray travels the other way.
            // With o.X = -3, d.X = 1 and h.X = 1, t1 = 2 and t2 = 4, so the normal points to -X.
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tNear) { tNear = t1; axis = i; sign = s; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (axis < 0 || tNear < 0f || tNear > maxDistance) return false;
        t = tNear;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>A sphere of radius <paramref name="r"/> swept along the ray against an oriented box.</summary>
    static bool SphereBox(in WorldShape box, Vector3 o, Vector3 d, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var lo = box.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var h = box.Half;
        // Clamping gives the box point nearest to the start; within r of it the sphere already
        // overlaps.
        if (Vector3.DistanceSquared(lo, Vector3.Clamp(lo, -h, h)) <= r * r) return false;
        // This sharp-cornered box encloses the rounded one, so missing it, or reaching it too
        // late, rules out a hit.
        if (!RayAabb(lo, ld, h + new Vector3(r), maxDistance, out float tBox, out var nLocal)) return false;
        var p = lo + ld * tBox;
        // Counts the axes on which the contact lies past the ungrown box. With half extents 1 and
        // r = 0.5, (1.5, 0.2, 0) gives 1, a flat face where both boxes coincide; (1.5, 1.2, 0)
        // gives 2, an edge the rounding cuts back.
        int outside = (MathF.Abs(p.X) > h.X ? 1 : 0) + (MathF.Abs(p.Y) > h.Y ? 1 : 0) + (MathF.Abs(p.Z) > h.Z ? 1 : 0);
        if (outside <= 1)
        {
            t = tBox;
            normal = box.ToWorldDir(nLocal);
            return true;
        }
        // Near an edge or corner: the rounded part of the grown box is the edges swept by the sphere.
        bool any = false;
        float best = float.MaxValue;
        Vector3 bestN = default;
        for (int axis = 0; axis < 3; axis++)
        {
            // Four sign pairs on each of three axes give the twelve edges. Axis 0 with su = 1 and
            // sv = -1 is the edge along X at (h.Y, -h.Z). Corners need no test of their own, as
            // the capsules' round ends cover them.
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int su = -1; su <= 1; su += 2)
                for (int sv = -1; sv <= 1; sv += 2)
                {
                    var c = Vector3.Zero;
                    Set(ref c, u, su * Get(h, u));
                    Set(ref c, v, sv * Get(h, v));
                    var a = c;
                    var b = c;
                    Set(ref a, axis, -Get(h, axis));
                    Set(ref b, axis, Get(h, axis));
                    if (RayCapsule(lo, ld, a, b, r, maxDistance, out float te, out var ne) && te < best)
                    {
                        any = true;
                        best = te;
                        bestN = ne;
                    }
                }
        }
        if (!any) return false;
        t = best;
        normal = box.ToWorldDir(bestN);
        return true;
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }

    /// <summary>
    /// 2D ray on the XY plane against a circle (spheres) or the XY rectangle of the shape's world box. Unlike the 3D casts,
    /// a ray that starts inside hits at distance 0 (picking what lies under a point).
    /// </summary>
    public static bool Cast2D(in WorldShape s, Vector2 o, Vector2 d, float maxDistance, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = default;
        if (s.Kind == ColliderShapeKind.Sphere)
        {
            var c = new Vector2(s.Center.X, s.Center.Y);
            var oc = o - c;
            float cc = oc.LengthSquared() - s.Radius * s.Radius;
            if (cc <= 0f)
            {
                // There is no surface point to take a normal from, so it faces back along the ray.
                normal = -d;
                return true;
            }
            float b = Vector2.Dot(oc, d);
            if (b > 0f) return false;
            float h = b * b - cc;
            if (h < 0f) return false;
            t = -b - MathF.Sqrt(h);
            if (t > maxDistance) return false;
            normal = Vector2.Normalize(o + d * t - c);
            return true;
        }
        // Capsules and boxes both use their world bounds, so a turned box is picked by a rectangle
        // larger than its outline.
        var centre = new Vector2((s.AabbMin.X + s.AabbMax.X) * 0.5f, (s.AabbMin.Y + s.AabbMax.Y) * 0.5f);
        var half = new Vector2((s.AabbMax.X - s.AabbMin.X) * 0.5f, (s.AabbMax.Y - s.AabbMin.Y) * 0.5f);
        var rel = o - centre;
        if (MathF.Abs(rel.X) <= half.X && MathF.Abs(rel.Y) <= half.Y)
        {
            normal = -d;
            return true;
        }
        // With no Z offset or Z movement, the Z faces never limit the ray, so the normal lies in
        // XY.
        if (!RayAabb(new Vector3(o - centre, 0f), new Vector3(d, 0f), new Vector3(half, 1f), maxDistance, out t, out var n)) return false;
        normal = new Vector2(n.X, n.Y);
        return true;
    }
}

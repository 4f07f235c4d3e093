/*
 * Builds contact manifolds for spheres, capsules and boxes, and answers plain overlap queries.
 * Collide clears the manifold and picks a routine by the kinds of the two shapes; the routines
 * below it only append points. Capsules are reduced to spheres placed at chosen points of their
 * segment, so round shapes end in SphereSphere or BoxSphere. Two boxes go through a separating
 * axis search, then either a single edge contact or a face clipped by FaceContact and Clip.
 * Nothing is stored between calls: the result depends on the arguments alone.
 */
using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>
/// Contact points between pairs of world shapes. Normals point from A toward B; depths are positive when the shapes
/// overlap, and points with gaps up to the given margin are kept as speculative contacts.
/// </summary>
internal static class NarrowPhase
{
    /// <summary>
    /// Leaves the manifold empty when the shapes are further apart than the margin. With testOnly
    /// set, a box pair gives at most one point with a placeholder normal, good for a yes or no
    /// answer but not for solving; the other pairs ignore the flag.
    /// </summary>
    public static void Collide(in WorldShape a, in WorldShape b, float margin, ref Manifold m, bool testOnly = false)
    {
        // The helpers append, so a reused manifold must be emptied here or old points would fill
        // its four slots.
        m.Count = 0;
        if (a.Kind == ColliderShapeKind.Box)
        {
            if (b.Kind == ColliderShapeKind.Box) BoxBox(a, b, margin, ref m, testOnly);
            else if (b.Kind == ColliderShapeKind.Sphere) BoxSphere(a, b.Center, b.Radius, margin, ref m);
            else BoxCapsule(a, b, margin, ref m);
            return;
        }
        if (b.Kind == ColliderShapeKind.Box)
        {
            // Box routines expect the box first. The swapped call takes the box branch above, so
            // this recurses once, and the flip turns the normals back to the caller's order.
            Collide(b, a, margin, ref m, testOnly);
            m.Flip();
            return;
        }
        if (a.Kind == ColliderShapeKind.Sphere && b.Kind == ColliderShapeKind.Sphere)
        {
            SphereSphere(a.Center, a.Radius, b.Center, b.Radius, margin, ref m);
            return;
        }
        if (a.Kind == ColliderShapeKind.Sphere)
        {
            // A sphere meets a capsule as it would meet a ball of the capsule's radius at the
            // nearest point of its segment.
            var q = ClosestOnSegment(a.Center, b.P0, b.P1);
            SphereSphere(a.Center, a.Radius, q, b.Radius, margin, ref m);
            return;
        }
        if (b.Kind == ColliderShapeKind.Sphere)
        {
            var q = ClosestOnSegment(b.Center, a.P0, a.P1);
            SphereSphere(q, a.Radius, b.Center, b.Radius, margin, ref m);
            return;
        }
        CapsuleCapsule(a, b, margin, ref m);
    }

    /// <summary>True when the two shapes overlap (touching counts).</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Strict comparisons let boxes that merely share a boundary through, so touching still
        // counts.
        if (a.AabbMin.X > b.AabbMax.X || a.AabbMax.X < b.AabbMin.X || a.AabbMin.Y > b.AabbMax.Y || a.AabbMax.Y < b.AabbMin.Y ||
            a.AabbMin.Z > b.AabbMax.Z || a.AabbMax.Z < b.AabbMin.Z) return false;
        if (a.Kind == ColliderShapeKind.Sphere && b.Kind == ColliderShapeKind.Sphere)
        {
            // A crowd's triggers are balls: the test of the ball pair below, without a manifold to fill.
            float len2 = (b.Center - a.Center).LengthSquared(), reach = a.Radius + b.Radius;
            // Both conditions matter: the first matches the reach test in SphereSphere, the second
            // matches the depth check at the end of this method. Squaring and the square root
            // round differently, so one alone could disagree with the manifold path at the exact
            // touching distance.
            return len2 <= reach * reach && reach - MathF.Sqrt(len2) >= 0f;
        }
        var m = new Manifold();
        Collide(a, b, 0f, ref m, true);
        // An empty manifold has a MaxDepth of negative infinity. The margin is 0 here, and the
        // depth check also drops a point whose depth rounded just below zero.
        return m.Count > 0 && m.MaxDepth >= 0f;
    }

    /// <summary>
    /// The margin widens the reach but not the depth, so a kept gap has a negative depth. With
    /// radii 1 and 1 and centres 1.5 apart, the depth is 0.5 and the point lies 0.75 from the first
    /// centre, midway through the overlap.
    /// </summary>
    static void SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, float margin, ref Manifold m)
    {
        var d = cb - ca;
        float len2 = d.LengthSquared();
        float reach = ra + rb + margin;
        if (len2 > reach * reach) return;
        float len = MathF.Sqrt(len2);
        // Coincident centres give no direction; straight up is used so the normal stays unit
        // length instead of dividing by zero.
        var n = len > 1e-6f ? d / len : Vector3.UnitY;
        float depth = ra + rb - len;
        m.Add(ca + n * (ra - depth * 0.5f), n, depth);
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length is treated as its first point, which avoids dividing by a
        // vanishing length.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The points are p1 + d1 * s and p2 + d2 * t with s and t in 0 to 1. Segments shorter than
        // about 1e-6 count as points and are handled first, because the general formula divides by
        // both squared lengths.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator vanishes for parallel segments, where many pairs are equally
                // near; s then starts at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, the earlier s no longer fits,
                // so that end is projected onto the first segment again: p2 for t = 0, q2 for t =
                // 1.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    static void CapsuleCapsule(in WorldShape a, in WorldShape b, float margin, ref Manifold m)
    {
        var da = a.P1 - a.P0;
        var db = b.P1 - b.P0;
        float la = da.Length(), lb = db.Length();
        // A cosine above 0.95 means within about 18 degrees of parallel, in either direction,
        // hence the absolute value. A single contact there would let one capsule rock on the
        // other.
        if (la > 1e-5f && lb > 1e-5f && MathF.Abs(Vector3.Dot(da, db)) > 0.95f * la * lb)
        {
            // Side by side: touch at both ends of the overlap so the pair can lie still.
            var tmp = new Manifold();
            // Each of the four ends is tested against the other segment, which can fill the
            // temporary manifold exactly to its capacity of four.
            SphereSphere(a.P0, a.Radius, ClosestOnSegment(a.P0, b.P0, b.P1), b.Radius, margin, ref tmp);
            SphereSphere(a.P1, a.Radius, ClosestOnSegment(a.P1, b.P0, b.P1), b.Radius, margin, ref tmp);
            SphereSphere(ClosestOnSegment(b.P0, a.P0, a.P1), a.Radius, b.P0, b.Radius, margin, ref tmp);
            SphereSphere(ClosestOnSegment(b.P1, a.P0, a.P1), a.Radius, b.P1, b.Radius, margin, ref tmp);
            KeepTwoApart(ref tmp, ref m);
            // Long, slightly tilted capsules can cross in the middle with every end out of reach,
            // so an empty result falls through to the closest-point test.
            if (m.Count > 0) return;
        }
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
        SphereSphere(c1, a.Radius, c2, b.Radius, margin, ref m);
    }

    /// <summary>
    /// Copies the deepest point and the one farthest from it. Distances are squared, so the 1e-4
    /// start value means that a second point within 0.01 of the first is dropped as a duplicate.
    /// </summary>
    static void KeepTwoApart(ref Manifold src, ref Manifold dst)
    {
        if (src.Count == 0) return;
        int best = 0;
        for (int i = 1; i < src.Count; i++)
            if (src.Points[i].Depth > src.Points[best].Depth) best = i;
        dst.Add(src.Points[best].Point, src.Points[best].Normal, src.Points[best].Depth);
        int far = -1;
        float farD = 1e-4f;
        for (int i = 0; i < src.Count; i++)
        {
            float d = Vector3.DistanceSquared(src.Points[i].Point, src.Points[best].Point);
            if (d > farD) { farD = d; far = i; }
        }
        if (far >= 0) dst.Add(src.Points[far].Point, src.Points[far].Normal, src.Points[far].Depth);
    }

    /// <summary>Box A against sphere B.</summary>
    static void BoxSphere(in WorldShape box, Vector3 c, float r, float margin, ref Manifold m)
    {
        var local = box.ToLocal(c);
        var h = box.Half;
        var clamped = Vector3.Clamp(local, -h, h);
        // Clamping changes nothing when the centre is inside or exactly on the surface. There is
        // then no outward offset to normalise, so the direction has to come from the faces.
        if (clamped == local)
        {
            // Centre inside the box: leave through the nearest face.
            float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
            Vector3 nLocal, surface = local;
            float depth;
            // The depth is the radius plus the way out to the face. For half extents of 1, a
            // centre at local (0.8, 0, 0) and radius 0.5, dx is 0.2, so the normal is +X, the
            // point sits at x = 1 and the depth is 0.7. Ties go to X, then Y.
            if (dx <= dy && dx <= dz) { nLocal = new Vector3(local.X >= 0 ? 1 : -1, 0, 0); surface.X = nLocal.X * h.X; depth = r + dx; }
            else if (dy <= dz) { nLocal = new Vector3(0, local.Y >= 0 ? 1 : -1, 0); surface.Y = nLocal.Y * h.Y; depth = r + dy; }
            else { nLocal = new Vector3(0, 0, local.Z >= 0 ? 1 : -1); surface.Z = nLocal.Z * h.Z; depth = r + dz; }
            m.Add(box.ToWorld(surface), box.ToWorldDir(nLocal), depth);
            return;
        }
        var q = box.ToWorld(clamped);
        var d = c - q;
        float dist2 = d.LengthSquared();
        float reach = r + margin;
        if (dist2 > reach * reach) return;
        float dist = MathF.Sqrt(dist2);
        // When the centre is barely outside, the offset is too short to give a reliable direction,
        // so the direction from the box centre to the clamped point stands in.
        var n = dist > 1e-7f ? d / dist : box.ToWorldDir(Vector3.Normalize(clamped));
        float depthOut = r - dist;
        // Places the point midway between the two surfaces: with radius 0.5 and distance 0.4 the
        // depth is 0.1 and the point lies 0.05 behind the box surface.
        m.Add(q + n * (-depthOut * 0.5f), n, depthOut);
    }

    /// <summary>Box A against capsule B: both end spheres, plus the point of the segment nearest the box.</summary>
    static void BoxCapsule(in WorldShape box, in WorldShape cap, float margin, ref Manifold m)
    {
        BoxSphere(box, cap.P0, cap.Radius, margin, ref m);
        // A segment of almost no length is a sphere, and its second end would only repeat the
        // first contact.
        if (Vector3.DistanceSquared(cap.P0, cap.P1) < 1e-10f) return;
        BoxSphere(box, cap.P1, cap.Radius, margin, ref m);
        var s = cap.Center;
        // Projects back and forth between box and segment, starting from the capsule's centre.
        // Each round moves s no further from the box, and three rounds give an approximation of
        // the nearest point, not an exact one.
        for (int i = 0; i < 3; i++)
        {
            var q = box.ToWorld(Vector3.Clamp(box.ToLocal(s), -box.Half, box.Half));
            s = ClosestOnSegment(q, cap.P0, cap.P1);
        }
        // The middle point is added only when it is more than half a radius from both ends; closer
        // in, it would nearly duplicate an end contact.
        float keepOff = cap.Radius * 0.5f;
        if (Vector3.DistanceSquared(s, cap.P0) > keepOff * keepOff && Vector3.DistanceSquared(s, cap.P1) > keepOff * keepOff)
            BoxSphere(box, s, cap.Radius, margin, ref m);
    }

    /// <summary>
    /// Tries the three face axes of each box and the nine cross products of their edges. Any axis
    /// with a gap above the margin proves the boxes apart and ends the search with no points.
    /// Otherwise the largest separation, meaning the least penetration, marks the contact axis.
    /// </summary>
    static void BoxBox(in WorldShape a, in WorldShape b, float margin, ref Manifold m, bool testOnly)
    {
        var t = b.Center - a.Center;
        Span<float> rm = stackalloc float[9];
        Span<float> am = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                rm[i * 3 + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
                // Row i is an axis of A and column j an axis of B. The small padding enlarges the
                // projected extents slightly, so rounding does not report a gap between boxes that
                // just touch.
                am[i * 3 + j] = MathF.Abs(rm[i * 3 + j]) + 1e-6f;
            }

        float faceSepA = float.NegativeInfinity, faceSepB = float.NegativeInfinity, edgeSep = float.NegativeInfinity;
        int faceA = 0, faceB = 0, edgeI = 0, edgeJ = 0;
        Vector3 edgeAxis = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float ra = a.HalfOf(i);
            float rb = b.Half.X * am[i * 3] + b.Half.Y * am[i * 3 + 1] + b.Half.Z * am[i * 3 + 2];
            // Centre distance along the axis minus both projected half sizes. For two aligned
            // boxes with half extents of 1 and t = (1.5, 0.2, 0), X gives -0.5, Y gives -1.8 and Z
            // gives -2, so X is chosen with a depth of 0.5.
            float sep = MathF.Abs(Vector3.Dot(t, a.Axis(i))) - (ra + rb);
            if (sep > margin) return;
            if (sep > faceSepA) { faceSepA = sep; faceA = i; }
        }
        for (int j = 0; j < 3; j++)
        {
            float rb = b.HalfOf(j);
            float ra = a.Half.X * am[j] + a.Half.Y * am[3 + j] + a.Half.Z * am[6 + j];
            float sep = MathF.Abs(Vector3.Dot(t, b.Axis(j))) - (ra + rb);
            if (sep > margin) return;
            if (sep > faceSepB) { faceSepB = sep; faceB = j; }
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = l.Length();
                // Nearly parallel edges have no usable cross product, and the face axes already
                // cover that case. If all nine are skipped, edgeSep stays at negative infinity and
                // the edge branch below is not taken.
                if (len < 1e-4f) continue;
                l /= len;
                float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
                float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
                float sep = MathF.Abs(Vector3.Dot(t, l)) - (ra + rb);
                if (sep > margin) return;
                if (sep > edgeSep) { edgeSep = sep; edgeI = i; edgeJ = j; edgeAxis = l; }
            }

        if (testOnly)
        {
            float worst = MathF.Max(faceSepA, MathF.Max(faceSepB, edgeSep));
            // The normal is a placeholder, and only the existence of the point and its depth carry
            // meaning. A separation above zero adds nothing, even within the margin.
            if (worst <= 0f) m.Add(a.Center + t * 0.5f, Vector3.UnitY, -worst);
            return;
        }

        // Prefer faces (stable resting contacts); take the edge axis only when it is clearly shallower.
        bool useB = faceSepB > faceSepA + 1e-3f;
        float faceSep = useB ? faceSepB : faceSepA;
        // Separations are negative in overlap, so larger means shallower. With a face at -0.10, an
        // edge at -0.095 loses and one at -0.05 wins; the bias keeps the contact type from
        // flickering between steps.
        if (edgeSep > faceSep + 0.01f)
        {
            var n = Vector3.Dot(edgeAxis, t) < 0f ? -edgeAxis : edgeAxis;
            var pa = a.Center;
            // Walks from the centre to the middle of the edge of A that lies furthest toward B.
            // The edge's own axis is skipped because the contact may be anywhere along it; B is
            // walked against the normal to find its facing edge.
            for (int k = 0; k < 3; k++)
                if (k != edgeI) pa += a.Axis(k) * (a.HalfOf(k) * (Vector3.Dot(a.Axis(k), n) >= 0f ? 1f : -1f));
            var pb = b.Center;
            for (int k = 0; k < 3; k++)
                if (k != edgeJ) pb -= b.Axis(k) * (b.HalfOf(k) * (Vector3.Dot(b.Axis(k), n) >= 0f ? 1f : -1f));
            var ea = a.Axis(edgeI) * a.HalfOf(edgeI);
            var eb = b.Axis(edgeJ) * b.HalfOf(edgeJ);
            ClosestSegmentSegment(pa - ea, pa + ea, pb - eb, pb + eb, out var c1, out var c2);
            m.Add((c1 + c2) * 0.5f, n, -edgeSep);
            return;
        }
        if (useB)
        {
            // B is the reference here, so the offset is negated to point from B to A, and the flip
            // restores the normal from A to B.
            FaceContact(b, a, faceB, -t, margin, ref m);
            m.Flip();
        }
        else FaceContact(a, b, faceA, t, margin, ref m);
    }

    /// <summary>Clips the incident box's face against the reference face; normal from reference toward incident.</summary>
    static void FaceContact(in WorldShape r, in WorldShape inc, int axis, Vector3 towardInc, float margin, ref Manifold m)
    {
        var nRef = r.Axis(axis);
        if (Vector3.Dot(nRef, towardInc) < 0f) nRef = -nRef;

        int j = 0;
        float best = -1f;
        for (int k = 0; k < 3; k++)
        {
            // The incident face belongs to the axis most nearly parallel to the reference normal;
            // its sign is then chosen so that the face looks back at the reference box.
            float d = MathF.Abs(Vector3.Dot(inc.Axis(k), nRef));
            if (d > best) { best = d; j = k; }
        }
        var incN = inc.Axis(j);
        if (Vector3.Dot(incN, nRef) > 0f) incN = -incN;
        var fc = inc.Center + incN * inc.HalfOf(j);
        int u = (j + 1) % 3, v = (j + 2) % 3;
        var eu = inc.Axis(u) * inc.HalfOf(u);
        var ev = inc.Axis(v) * inc.HalfOf(v);

        // Clipping a convex polygon by one plane adds at most one vertex, so four corners and four
        // planes give at most eight, well within sixteen.
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        // The corners run around the face in order, since Clip treats neighbouring entries as
        // edges.
        poly[0] = fc + eu + ev;
        poly[1] = fc - eu + ev;
        poly[2] = fc - eu - ev;
        poly[3] = fc + eu - ev;
        int count = 4;
        for (int k = 0; k < 3 && count > 0; k++)
        {
            if (k == axis) continue;
            var side = r.Axis(k);
            float off = Vector3.Dot(r.Center, side);
            count = Clip(poly, count, tmp, side, off + r.HalfOf(k));
            // Negating both the normal and the centre offset describes the opposite side plane.
            // Two clips per axis also bring the result back into poly, which the next round and
            // the loop below read.
            count = Clip(tmp, count, poly, -side, -off + r.HalfOf(k));
        }
        var refPoint = r.Center + nRef * r.HalfOf(axis);

        Span<Vector3> pts = stackalloc Vector3[16];
        Span<float> depths = stackalloc float[16];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            // Measured downward from the reference face, so a vertex behind it has a positive
            // depth. The stored point is moved halfway to that face.
            float depth = Vector3.Dot(refPoint - poly[i], nRef);
            if (depth < -margin) continue;
            pts[n] = poly[i] + nRef * (depth * 0.5f);
            depths[n] = depth;
            n++;
        }
        if (n <= Manifold.Capacity)
        {
            for (int i = 0; i < n; i++) m.Add(pts[i], nRef, depths[i]);
            return;
        }
        // Keep the deepest point, the one farthest from it, and the two that span the widest area on either side.
        int p0 = 0;
        for (int i = 1; i < n; i++) if (depths[i] > depths[p0]) p0 = i;
        int p1 = -1;
        float far = -1f;
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.DistanceSquared(pts[i], pts[p0]);
            // Starting from -1 lets even a zero distance be taken, so p1 is a valid index.
            if (d > far) { far = d; p1 = i; }
        }
        int p2 = -1, p3 = -1;
        float maxA = 0f, minA = 0f;
        for (int i = 0; i < n; i++)
        {
            // Twice the signed area of the triangle on p0 and p1; its sign tells the side of that
            // line. The line's own ends give about zero, and a side with no point leaves its index
            // at -1, which is skipped below.
            float area = Vector3.Dot(Vector3.Cross(pts[p1] - pts[p0], pts[i] - pts[p0]), nRef);
            if (area > maxA) { maxA = area; p2 = i; }
            if (area < minA) { minA = area; p3 = i; }
        }
        m.Add(pts[p0], nRef, depths[p0]);
        if (p1 != p0) m.Add(pts[p1], nRef, depths[p1]);
        if (p2 >= 0) m.Add(pts[p2], nRef, depths[p2]);
        if (p3 >= 0) m.Add(pts[p3], nRef, depths[p3]);
    }

    /// <summary>Sutherland-Hodgman: keeps the part of the polygon with dot(p, normal) at most <paramref name="offset"/>.</summary>
    static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 normal, float offset)
    {
        int n = 0;
        if (count == 0) return 0;
        // Starting with the last vertex makes the closing edge part of the loop.
        var prev = input[count - 1];
        float prevD = Vector3.Dot(prev, normal) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float curD = Vector3.Dot(cur, normal) - offset;
            if (curD <= 0f)
            {
                // An edge coming in adds its crossing before the current vertex, which keeps the
                // order; an edge going out adds only the crossing. With distances 1 and -3 the
                // crossing lies a quarter of the way along. The signs differ, so the divisor is
                // not zero.
                if (prevD > 0f && n < output.Length) output[n++] = prev + (cur - prev) * (prevD / (prevD - curD));
                if (n < output.Length) output[n++] = cur;
            }
            else if (prevD <= 0f && n < output.Length)
                output[n++] = prev + (cur - prev) * (prevD / (prevD - curD));
            prev = cur;
            prevD = curD;
        }
        return n;
    }
}

using System.Numerics;

namespace Idleworks.Engine.Physics;

// Casts and overlap queries. They test the colliders as they stand now (not as of the last step), so an object
// moved this frame is found where it is. They look only at the colliders a grid of their boxes lists near the ray or
// the ball; the grid is rebuilt, from cached shapes, at the first query after anything moved or was switched on or off.
public sealed partial class PhysicsWorld
{
    readonly BroadPhaseGrid _queryGrid = new();
    readonly List<int> _queryItems = new(64);
    int _queryPoses = -1, _queryChanges = -1;

    void EnsureQueryGrid()
    {
        if (_queryChanges == _changes && _queryPoses == Transform.PoseChanges) return;
        int n = _colliders.Count;
        _queryGrid.Begin(n);
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            c.RefreshShape();
            _queryGrid.Set(i, c._shape.AabbMin, c._shape.AabbMax, 0);
        }
        _queryGrid.Build();
        _queryChanges = _changes;
        _queryPoses = Transform.PoseChanges;
    }

    /// <summary>The collider a query may report, with its shape brought up to date; null when the filters leave it out.</summary>
    Collider? QueryCandidate(int item, int layerMask, bool hitTriggers)
    {
        var c = _colliders[item];
        if (c.IsTrigger && !hitTriggers) return null;
        if (!Layers.InMask(c.Layer, layerMask)) return null;
        // A size set since the grid was built (nothing moved) is still seen here.
        c.RefreshShape();
        return c;
    }

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; a shape the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, bool hitTriggers) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// The nearest collider a ball of <paramref name="radius"/> meets when moved along the ray; shapes it overlaps at the
    /// start are not hit. <see cref="RayHit.Distance"/> is how far the ball's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) { hit = default; return false; }
        return Cast(origin, direction, radius, out hit, maxDistance, layerMask, hitTriggers);
    }

    bool Cast(Vector3 origin, Vector3 direction, float radius, out RayHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !RigidBody.IsFinite(origin) || !RigidBody.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        var d = direction / len;
        float best = maxDistance;
        bool found = false;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        EnsureQueryGrid();
        var walk = _queryGrid.BeginRay(origin, d, maxDistance, radius, _queryItems);
        float tEnter = 0f;
        do
        {
            // Cells come nearest first: once one starts beyond the best hit, nothing later can beat it.
            if (tEnter > best) break;
            for (int k = 0; k < _queryItems.Count; k++)
            {
                var c = QueryCandidate(_queryItems[k], layerMask, hitTriggers);
                if (c == null) continue;
                ref readonly var s = ref c._shape;
                if (!RayMeetsBox(origin, inv, s.AabbMin - new Vector3(radius), s.AabbMax + new Vector3(radius), best)) continue;
                if (!ShapeCasts.Cast(s, origin, d, radius, best, out float t, out var n)) continue;
                if (t > best) continue;
                best = t;
                found = true;
                hit.Collider = c;
                hit.Distance = t;
                hit.Normal = n;
                hit.Point = origin + d * t - n * radius;
            }
        } while (_queryGrid.NextRayCell(ref walk, _queryItems, out tEnter));
        return found;
    }

    /// <summary>Slab test of a ray against a world box, up to <paramref name="maxDistance"/>.</summary>
    static bool RayMeetsBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        // NaN (a zero direction component on a slab face) falls back to "inside" by the Max/Min order below.
        float near = MathF.Max(MathF.Max(Fix(lo.X, float.NegativeInfinity), Fix(lo.Y, float.NegativeInfinity)), Fix(lo.Z, float.NegativeInfinity));
        float far = MathF.Min(MathF.Min(Fix(hi.X, float.PositiveInfinity), Fix(hi.Y, float.PositiveInfinity)), Fix(hi.Z, float.PositiveInfinity));
        return far >= MathF.Max(near, 0f) && near <= maxDistance;
    }

    static float Fix(float v, float fallback) => float.IsNaN(v) ? fallback : v;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that overlap the ball; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        if (!(radius >= 0f) || !RigidBody.IsFinite(center)) return 0;
        var ball = WorldShape.Sphere(center, radius);
        EnsureQueryGrid();
        _queryGrid.Overlap(ball.AabbMin, ball.AabbMax, _queryItems);
        // In the order of the world's collider list, whatever order the grid found them in.
        _queryItems.Sort();
        for (int k = 0; k < _queryItems.Count; k++)
        {
            var c = QueryCandidate(_queryItems[k], layerMask, hitTriggers);
            if (c != null && NarrowPhase.Overlaps(ball, c._shape)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// A ray on the world's XY plane against the colliders seen from the front (balls as circles, other shapes as the
    /// rectangle of their world box). A collider the ray starts inside is hit at distance 0, so a cast from a pointer's
    /// world point picks what lies under it.
    /// </summary>
    public bool Raycast2D(Vector2 origin, Vector2 direction, out RayHit2D hit, float distance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(origin.X + origin.Y) || float.IsNaN(distance) || distance < 0f) return false;
        var d = direction / len;
        float best = distance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Layers.InMask(c.Layer, layerMask)) continue;
            c.RefreshShape();
            if (!ShapeCasts.Cast2D(c._shape, origin, d, best, out float t, out var n)) continue;
            if (found && t >= best) continue;
            best = t;
            found = true;
            hit.Collider = c;
            hit.Distance = t;
            hit.Normal = n;
            hit.Point = origin + d * t;
        }
        return found;
    }
}

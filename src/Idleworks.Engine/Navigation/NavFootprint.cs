using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// A shape captured in world space for rasterising onto the ground grid: a box is the parallelogram its half-extent
/// vectors span on the XZ plane (so yaw, tilt and non-uniform scale all work), a cylinder a disc. Heights follow the
/// box's tilt, so a rotated floor box is a ramp.
/// </summary>
internal struct NavFootprint
{
    public NavShape Shape;

    /// <summary>Reference point: the top face's centre for floors, the volume's centre otherwise.</summary>
    public Vector3 Center;

    /// <summary>XZ projections of the box's half-extent vectors along its local X and Z.</summary>
    public Vector2 AxisX, AxisZ;

    /// <summary>Height change along AxisX and AxisZ for one unit of the local coordinates.</summary>
    public float SlopeX, SlopeZ;

    /// <summary>Disc radius (cylinders).</summary>
    public float Radius;

    /// <summary>Half of the vertical size (volumes test heights against it).</summary>
    public float HalfHeight;

    float _inv00, _inv01, _inv10, _inv11;
    float _lenX, _lenZ;
    public bool IsEmpty;

    public static NavFootprint Capture(Transform t, NavShape shape, Vector3 center, Vector3 size, float radius, bool topFace)
    {
        var f = new NavFootprint { Shape = shape };
        var half = size * 0.5f;
        var localRef = topFace ? center + new Vector3(0f, half.Y, 0f) : center;
        f.Center = t.TransformPoint(localRef);
        var ey = t.TransformVector(new Vector3(0f, half.Y, 0f));
        f.HalfHeight = MathF.Abs(ey.Y);
        if (shape == NavShape.Cylinder)
        {
            var s = t.LossyScale;
            f.Radius = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            f.IsEmpty = !(f.Radius > 1e-5f) || !float.IsFinite(f.Radius) || !IsFinite(f.Center);
            return f;
        }
        var ex = t.TransformVector(new Vector3(half.X, 0f, 0f));
        var ez = t.TransformVector(new Vector3(0f, 0f, half.Z));
        f.AxisX = new Vector2(ex.X, ex.Z);
        f.AxisZ = new Vector2(ez.X, ez.Z);
        f.SlopeX = ex.Y;
        f.SlopeZ = ez.Y;
        float det = f.AxisX.X * f.AxisZ.Y - f.AxisZ.X * f.AxisX.Y;
        if (!(MathF.Abs(det) > 1e-8f) || !float.IsFinite(det) || !IsFinite(f.Center))
        {
            f.IsEmpty = true;
            return f;
        }
        // Inverse of the 2x2 matrix whose columns are AxisX and AxisZ: world offset -> local (a, b) in [-1, 1].
        f._inv00 = f.AxisZ.Y / det;
        f._inv01 = -f.AxisZ.X / det;
        f._inv10 = -f.AxisX.Y / det;
        f._inv11 = f.AxisX.X / det;
        f._lenX = f.AxisX.Length();
        f._lenZ = f.AxisZ.Length();
        return f;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>World XZ rectangle covering the shape grown by <paramref name="inflate"/>.</summary>
    public readonly void Bounds(float inflate, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float hx, hz;
        if (Shape == NavShape.Cylinder)
        {
            hx = hz = Radius;
        }
        else
        {
            hx = MathF.Abs(AxisX.X) + MathF.Abs(AxisZ.X);
            hz = MathF.Abs(AxisX.Y) + MathF.Abs(AxisZ.Y);
        }
        minX = Center.X - hx - inflate;
        maxX = Center.X + hx + inflate;
        minZ = Center.Z - hz - inflate;
        maxZ = Center.Z + hz + inflate;
    }

    readonly void Local(float x, float z, out float a, out float b)
    {
        float dx = x - Center.X, dz = z - Center.Z;
        a = _inv00 * dx + _inv01 * dz;
        b = _inv10 * dx + _inv11 * dz;
    }

    public readonly bool Contains(float x, float z)
    {
        if (IsEmpty) return false;
        if (Shape == NavShape.Cylinder)
        {
            float dx = x - Center.X, dz = z - Center.Z;
            return dx * dx + dz * dz <= Radius * Radius;
        }
        Local(x, z, out float a, out float b);
        return MathF.Abs(a) <= 1f && MathF.Abs(b) <= 1f;
    }

    /// <summary>Height of the shape's reference plane above the point (the floor's top for floors).</summary>
    public readonly float HeightAt(float x, float z)
    {
        if (Shape == NavShape.Cylinder || IsEmpty) return Center.Y;
        Local(x, z, out float a, out float b);
        return Center.Y + a * SlopeX + b * SlopeZ;
    }

    /// <summary>Horizontal distance from the point to the shape; 0 inside. Exact for boxes whose axes stay square on the ground.</summary>
    public readonly float Distance(float x, float z)
    {
        if (IsEmpty) return float.PositiveInfinity;
        if (Shape == NavShape.Cylinder)
        {
            float dx = x - Center.X, dz = z - Center.Z;
            return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - Radius);
        }
        Local(x, z, out float a, out float b);
        float ox = MathF.Max(0f, MathF.Abs(a) - 1f) * _lenX;
        float oz = MathF.Max(0f, MathF.Abs(b) - 1f) * _lenZ;
        return MathF.Sqrt(ox * ox + oz * oz);
    }

    /// <summary>
    /// The horizontal offset that moves a disc of radius <paramref name="r"/> at (x, z) clear of the shape; false when
    /// it is already clear.
    /// </summary>
    public readonly bool PushOut(float x, float z, float r, out Vector2 push)
    {
        push = default;
        if (IsEmpty) return false;
        if (Shape == NavShape.Cylinder)
        {
            float dx = x - Center.X, dz = z - Center.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            float need = Radius + r;
            if (d >= need) return false;
            push = d > 1e-5f ? new Vector2(dx, dz) / d * (need - d) : new Vector2(need, 0f);
            return true;
        }
        var ux = _lenX > 1e-6f ? AxisX / _lenX : Vector2.UnitX;
        var uz = _lenZ > 1e-6f ? AxisZ / _lenZ : Vector2.UnitY;
        var p = new Vector2(x - Center.X, z - Center.Z);
        float px = Vector2.Dot(p, ux), pz = Vector2.Dot(p, uz);
        float qx = Math.Clamp(px, -_lenX, _lenX), qz = Math.Clamp(pz, -_lenZ, _lenZ);
        float ox = px - qx, oz = pz - qz;
        float dist = MathF.Sqrt(ox * ox + oz * oz);
        if (dist > 1e-5f)
        {
            if (dist >= r) return false;
            float k = (r - dist) / dist;
            push = (ux * ox + uz * oz) * k;
            return true;
        }
        // Inside: leave through the nearest side.
        float penX = _lenX - MathF.Abs(px) + r;
        float penZ = _lenZ - MathF.Abs(pz) + r;
        push = penX <= penZ ? ux * (px >= 0f ? penX : -penX) : uz * (pz >= 0f ? penZ : -penZ);
        return true;
    }

    /// <summary>True when the pose moved or turned enough to matter since <paramref name="other"/> was captured.</summary>
    public readonly bool DiffersFrom(in NavFootprint other, float moveThreshold)
    {
        float t2 = moveThreshold * moveThreshold;
        if (Vector3.DistanceSquared(Center, other.Center) > t2) return true;
        if (Vector2.DistanceSquared(AxisX, other.AxisX) > t2 || Vector2.DistanceSquared(AxisZ, other.AxisZ) > t2) return true;
        return MathF.Abs(Radius - other.Radius) > moveThreshold;
    }
}

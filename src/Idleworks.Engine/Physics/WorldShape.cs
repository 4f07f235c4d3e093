using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>A collider's shape placed in the world: a sphere, a capsule (segment plus radius) or an oriented box.</summary>
internal struct WorldShape
{
    // What every pair test reads first lies together at the front: the box, and all a ball is.
    public ColliderShapeKind Kind;
    public float Radius;
    public Vector3 Center;
    public Vector3 AabbMin, AabbMax;
    public Vector3 AxisX, AxisY, AxisZ;
    public Quaternion Rotation;
    public Vector3 Half;
    public Vector3 P0, P1;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var s = new WorldShape { Kind = ColliderShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center, Rotation = Quaternion.Identity };
        var r = new Vector3(radius);
        s.AabbMin = center - r;
        s.AabbMax = center + r;
        return s;
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var s = new WorldShape { Kind = ColliderShapeKind.Capsule, Center = (p0 + p1) * 0.5f, Radius = radius, P0 = p0, P1 = p1, Rotation = Quaternion.Identity };
        var r = new Vector3(radius);
        s.AabbMin = Vector3.Min(p0, p1) - r;
        s.AabbMax = Vector3.Max(p0, p1) + r;
        return s;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ColliderShapeKind.Box,
            Center = center,
            Rotation = rotation,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(half),
        };
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.AabbMin = center - e;
        s.AabbMax = center + e;
        s.P0 = center;
        s.P1 = center;
        return s;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Half of the shape's thinnest dimension: how far it may move in one step before a sweep is needed.</summary>
    public readonly float MinHalfThickness => Kind == ColliderShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDir(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 ToWorld(Vector3 local) => Center + ToWorldDir(local);
}

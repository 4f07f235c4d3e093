using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>The three solid forms a collider takes in the world.</summary>
public enum ColliderShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape as it stands in the world, for debug views: a sphere (<see cref="Center"/>, <see cref="Radius"/>),
/// a capsule (segment <see cref="PointA"/> to <see cref="PointB"/> plus <see cref="Radius"/>) or an oriented box
/// (<see cref="Center"/>, <see cref="Rotation"/>, <see cref="HalfExtents"/>).
/// </summary>
public readonly struct ColliderShape
{
    public ColliderShapeKind Kind { get; }
    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    public Vector3 HalfExtents { get; }
    public float Radius { get; }
    public Vector3 PointA { get; }
    public Vector3 PointB { get; }
    public BoundingBox Bounds { get; }

    internal ColliderShape(in WorldShape s)
    {
        Kind = s.Kind;
        Center = s.Center;
        Rotation = s.Rotation;
        HalfExtents = s.Half;
        Radius = s.Radius;
        PointA = s.P0;
        PointB = s.P1;
        Bounds = BoundingBox.FromMinMax(s.AabbMin, s.AabbMax);
    }
}

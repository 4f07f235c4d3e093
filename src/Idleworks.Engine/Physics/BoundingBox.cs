using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>An axis-aligned box given by its centre and full size (world bounds of colliders, local bounds of meshes).</summary>
public struct BoundingBox : IEquatable<BoundingBox>
{
    public Vector3 Center;
    public Vector3 Size;

    public BoundingBox(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public static BoundingBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Size * 0.5f;
    public readonly Vector3 Max => Center + Size * 0.5f;

    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        var e = Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly bool Intersects(BoundingBox other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>The smallest box holding this one and <paramref name="point"/>.</summary>
    public readonly BoundingBox Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public readonly BoundingBox Encapsulate(BoundingBox other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public readonly bool Equals(BoundingBox other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is BoundingBox b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(BoundingBox a, BoundingBox b) => a.Equals(b);
    public static bool operator !=(BoundingBox a, BoundingBox b) => !a.Equals(b);
    public override readonly string ToString() => "Bounds(centre " + Center + ", size " + Size + ")";
}

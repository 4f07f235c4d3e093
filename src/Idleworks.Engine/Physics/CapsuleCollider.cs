using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along <see cref="Direction"/>.
/// A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;

    internal override void ShapeInputs(out Vector4 a, out Vector4 b)
    {
        a = new Vector4(Center, Radius);
        b = new Vector4(Height, (float)Direction, 0f, 0f);
    }

    internal override void BuildShape(out WorldShape shape)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float along, across;
        Vector3 axis;
        switch (Direction)
        {
            case CapsuleAxis.X: along = scale.X; across = MathF.Max(scale.Y, scale.Z); axis = Vector3.UnitX; break;
            case CapsuleAxis.Z: along = scale.Z; across = MathF.Max(scale.X, scale.Y); axis = Vector3.UnitZ; break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); axis = Vector3.UnitY; break;
        }
        float radius = MathF.Abs(Radius) * across;
        float half = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - radius);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation);
        shape = WorldShape.Capsule(c - dir * half, c + dir * half, radius);
    }
}

using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override void ShapeInputs(out Vector4 a, out Vector4 b)
    {
        a = new Vector4(Center, Radius);
        b = default;
    }

    internal override void BuildShape(out WorldShape shape)
    {
        var t = Transform;
        shape = WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(Radius) * MaxAbs(t.LossyScale));
    }
}

using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>An oriented box of <see cref="Size"/> (full lengths in the object's local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void ShapeInputs(out Vector4 a, out Vector4 b)
    {
        a = new Vector4(Center, 0f);
        b = new Vector4(Size, 0f);
    }

    internal override void BuildShape(out WorldShape shape)
    {
        var t = Transform;
        shape = WorldShape.Box(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
    }
}

using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>
/// A box that fits a mesh's local bounds (<see cref="MeshBounds"/>, in the object's local space), for objects whose
/// shape is their visual mesh. <see cref="Collider.Center"/> shifts the box further.
/// </summary>
public sealed class MeshBoundsCollider : Collider
{
    public BoundingBox MeshBounds = new(Vector3.Zero, Vector3.One);

    internal override void ShapeInputs(out Vector4 a, out Vector4 b)
    {
        a = new Vector4(MeshBounds.Center + Center, 0f);
        b = new Vector4(MeshBounds.Size, 0f);
    }

    internal override void BuildShape(out WorldShape shape)
    {
        var t = Transform;
        shape = WorldShape.Box(t.TransformPoint(MeshBounds.Center + Center), t.Rotation, MeshBounds.Size * t.LossyScale * 0.5f);
    }
}

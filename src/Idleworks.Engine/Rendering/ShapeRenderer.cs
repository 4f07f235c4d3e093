using System.Numerics;

namespace Idleworks.Engine.Rendering;

/// <summary>Draws one built-in unit mesh at its object's world pose, scaled by the object's scale and <see cref="Size"/>.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape = ShapeKind.Box;

    /// <summary>Extra scale of the unit mesh, on top of the object's own scale.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Offset of the mesh centre from the object's origin, in the object's local space.</summary>
    public Vector3 Offset = Vector3.Zero;

    /// <summary>The dimensions of each built-in shape before <see cref="Size"/> (see <see cref="ShapeKind"/>).</summary>
    public static Vector3 UnitSize(ShapeKind shape) => shape switch
    {
        ShapeKind.Cylinder or ShapeKind.Capsule => new Vector3(1f, 2f, 1f),
        ShapeKind.Plane => new Vector3(10f, 0f, 10f),
        ShapeKind.Quad => new Vector3(1f, 1f, 0f),
        _ => Vector3.One,
    };

    public override BoundingBox LocalBounds => new(Offset, UnitSize(Shape) * Size);
}

namespace Idleworks.Engine.Rendering;

/// <summary>
/// The built-in meshes a <see cref="ShapeRenderer"/> can draw, each centred on its object: box and sphere 1 across;
/// cylinder and capsule 1 across and 2 high along the object's up axis; plane 10 x 10 facing up; quad 1 x 1.
/// </summary>
public enum ShapeKind
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Capsule = 3,
    /// <summary>A 10 x 10 horizontal plane, facing up.</summary>
    Plane = 4,
    /// <summary>A 1 x 1 vertical quad, facing the object's forward axis.</summary>
    Quad = 5,
}

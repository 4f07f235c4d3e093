namespace Idleworks.Engine;

/// <summary>The built-in meshes a <see cref="ShapeRenderer"/> can draw; each is a unit shape centred on its object.</summary>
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

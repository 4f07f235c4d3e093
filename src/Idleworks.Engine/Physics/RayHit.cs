using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RayHit
{
    public Vector3 Point;
    /// <summary>The surface normal at <see cref="Point"/> (against the cast direction when the cast started inside).</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly RigidBody? Body => Collider?.AttachedBody;
    public readonly SceneObject? Object => Collider?.Owner;
    public readonly Transform? Transform => Collider?.Owner.Transform;
}

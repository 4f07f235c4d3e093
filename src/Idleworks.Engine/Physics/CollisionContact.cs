using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>A solid contact seen from one side: <see cref="Self"/> touches <see cref="Other"/>.</summary>
public readonly struct CollisionContact
{
    public Collider Self { get; }
    public Collider Other { get; }
    /// <summary>The body the other collider moves with, or null for static scenery.</summary>
    public RigidBody? OtherBody { get; }
    public SceneObject OtherObject => Other.Owner;
    /// <summary>The middle of the touching points (the last known ones on exit).</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>This side's velocity minus the other side's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }

    public CollisionContact(Collider self, Collider other, RigidBody? otherBody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Self = self;
        Other = other;
        OtherBody = otherBody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}

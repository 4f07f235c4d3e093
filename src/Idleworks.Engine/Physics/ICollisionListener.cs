namespace Idleworks.Engine.Physics;

/// <summary>
/// A component that hears the solid contacts of the colliders on its object (and, on a body's object, of the colliders
/// attached to that body), with the same enter / stay / exit rhythm as <see cref="ITriggerListener"/>. Solid contacts
/// are only reported when at least one of the two bodies is dynamic.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEntered(in CollisionContact contact) { }
    void OnCollisionStayed(in CollisionContact contact) { }
    void OnCollisionExited(in CollisionContact contact) { }
}

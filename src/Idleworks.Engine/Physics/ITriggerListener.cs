namespace Idleworks.Engine.Physics;

/// <summary>
/// A component that hears, while it is active and enabled, the trigger contacts of the colliders on its object (and, on a
/// body's object, of the colliders attached to that body). Enter comes once when two colliders start to overlap, stay on
/// every later fixed step while they overlap, exit once when they stop or when either is switched off (see
/// <see cref="PhysicsWorld"/> for which side hears that). Implement only what is needed.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other) { }
    void OnTriggerStayed(Collider other) { }
    void OnTriggerExited(Collider other) { }
}

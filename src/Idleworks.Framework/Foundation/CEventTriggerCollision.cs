using System.Collections;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Fires its action list after a collision or trigger contact that passes its layer, body and collider filters. It
/// hears the contacts of the colliders on its object (and, on a body's object, of the colliders attached to that body);
/// each hook acts only when <see cref="ExecuteOn"/> names it, and filters the other collider of the contact.
/// </summary>
public class CEventTriggerCollision : CSceneTriggerBase, ICollisionListener, ITriggerListener
{
    public enum ECollisionEventType
    {
        CollisionEnter = 0,
        CollisionStay = 1,
        CollisionExit = 2,
        TriggerEnter = 3,
        TriggerStay = 4,
        TriggerExit = 5,
    }

    public ECollisionEventType ExecuteOn = ECollisionEventType.CollisionEnter;
    public int Layers = Physics.AllLayers;
    /// <summary>Rigid bodies that may cause a firing (empty: any).</summary>
    public List<RigidBody> Rigidbodies = new();
    /// <summary>Colliders that may cause a firing (empty: any).</summary>
    public List<Collider> Colliders = new();
    public bool SingleUseOnly = true;
    [NonSerialized] public bool IsEventsFired;
    [NonSerialized] public bool IsCollisionDetected;

    // A delayed firing already on its way: the stay contacts that follow every physics step must not start it again,
    // or a delay longer than one step would never end.
    bool _firingPending;

    public CEventTriggerCollision() => Delay = -1f;

    public void OnCollisionEntered(in CollisionContact contact) => OnContact(ECollisionEventType.CollisionEnter, contact.Other);
    public void OnCollisionStayed(in CollisionContact contact) => OnContact(ECollisionEventType.CollisionStay, contact.Other);
    public void OnCollisionExited(in CollisionContact contact) => OnContact(ECollisionEventType.CollisionExit, contact.Other);
    public void OnTriggerEntered(Collider other) => OnContact(ECollisionEventType.TriggerEnter, other);
    public void OnTriggerStayed(Collider other) => OnContact(ECollisionEventType.TriggerStay, other);
    public void OnTriggerExited(Collider other) => OnContact(ECollisionEventType.TriggerExit, other);

    /// <summary>
    /// A contact of the given kind with <paramref name="other"/>. The layer test takes the layer of the collider's
    /// attached body's object when that is in <see cref="Layers"/>, or else the collider's own object's layer.
    /// </summary>
    public void OnContact(ECollisionEventType kind, Collider other)
    {
        if (kind != ExecuteOn || !IsActiveAndEnabled) return;
        var body = other.AttachedBody;
        bool layerOk = (body != null && Idleworks.Engine.Core.Layers.InMask(body.Owner.Layer, Layers)) || Idleworks.Engine.Core.Layers.InMask(other.Layer, Layers);
        if (!layerOk) return;
        if (Rigidbodies.Count > 0 && (body == null || !Rigidbodies.Contains(body))) return;
        if (Colliders.Count > 0 && !Colliders.Contains(other)) return;
        if (UseRoutine) StartInvoke();
        else IsCollisionDetected = true;
    }
    protected override void OnFrame()
    {
        if (IsCollisionDetected) StartInvoke();
    }

    public void StartInvoke()
    {
        if (SingleUseOnly && IsEventsFired)
        {
            Enabled = false;
            return;
        }
        if (UseRoutine)
        {
            if (_firingPending) return;
            _firingPending = true;
            RunRoutine(CrFire(), replaceHost: true);
            return;
        }
        if (Duration < Delay)
        {
            Duration += FrameDelta;
            return;
        }
        IsEventsFired = true;
        Fire();
        if (SingleUseOnly) Enabled = false;
        else
        {
            Duration = 0f;
            IsCollisionDetected = false;
        }
    }

    IEnumerator CrFire()
    {
        yield return Wait.Seconds(Delay);
        _firingPending = false;
        IsEventsFired = true;
        Fire();
    }

    // A routine on this trigger stops with it; the next contact after it is enabled again starts a new wait.
    protected override void OnDisabled()
    {
        if (!UnboundRoutine) _firingPending = false;
    }

    public void CancelEvents()
    {
        _firingPending = false;
        if (UseRoutine) CancelRoutines();
        else Enabled = false;
    }
}

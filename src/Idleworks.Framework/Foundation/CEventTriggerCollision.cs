using System.Collections;
using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Fires its action list after a collision or trigger contact that passes its layer, body and collider filters.
/// Physics contacts reach it through <see cref="OnContact"/>; the physics layer's contact hooks call that with the
/// other collider, its object and its attached rigid body.
/// </summary>
public class CEventTriggerCollision : CSceneTriggerBase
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
    public int Layers = -1;
    /// <summary>Rigid bodies that may cause a firing (empty: any); typed loosely until physics is wired in.</summary>
    public List<Component> Rigidbodies = new();
    /// <summary>Colliders that may cause a firing (empty: any); typed loosely until physics is wired in.</summary>
    public List<Component> Colliders = new();
    public bool SingleUseOnly = true;
    [NonSerialized] public bool IsEventsFired;
    [NonSerialized] public bool IsCollisionDetected;

    public CEventTriggerCollision() => Delay = -1f;

    /// <summary>
    /// A contact of the given kind with <paramref name="collider"/> on <paramref name="colliderObject"/>, whose attached
    /// rigid body (if any) is <paramref name="attachedBody"/> on <paramref name="bodyObject"/>.
    /// </summary>
    public void OnContact(ECollisionEventType kind, SceneObject colliderObject, Component? collider, Component? attachedBody = null, SceneObject? bodyObject = null)
    {
        if (kind != ExecuteOn || !IsActiveAndEnabled) return;
        bool layerOk = (attachedBody != null && bodyObject != null && Engine.Layers.InMask(bodyObject.Layer, Layers))
                       || Engine.Layers.InMask(colliderObject.Layer, Layers);
        if (!layerOk) return;
        if (Rigidbodies.Count > 0 && (attachedBody == null || !Rigidbodies.Contains(attachedBody))) return;
        if (Colliders.Count > 0 && (collider == null || !Colliders.Contains(collider))) return;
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
        IsEventsFired = true;
        Fire();
    }

    public void CancelEvents()
    {
        if (UseRoutine) CancelRoutines();
        else Enabled = false;
    }
}

using System.Numerics;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Factory.Demo;

/// <summary>
/// A press whose head rides its animator's looping "Press" state: down at the middle of each pass, where a trigger
/// instant marks the touch-down. When its own animator publishes that instant, it stamps out an item that slides away.
/// </summary>
public sealed class DemoPress : Component, IObserver
{
    public Transform? Head;
    public float Stroke = 0.8f;
    public Vector3 ItemVelocity = new(0f, 0f, 1.2f);
    public float ItemLifeSec = 2.5f;

    StateAnimator? _animator;
    float _top;

    protected override void OnCreated()
    {
        _animator = GetComponent<StateAnimator>();
        if (Head != null) _top = Head.LocalPosition.Y;
        var press = _animator?.Graph?.Layers.Count > 0 ? _animator.Graph.Layers[0].States.Find(s => s.Name == "Press") : null;
        if (press == null)
        {
            Log.Error("DemoPress on " + Name + " needs an animator with a \"Press\" state");
            return;
        }
        var behaviour = new CProductSpecificAnimationBehaviour();
        behaviour.TriggerInstants.Add(new CProductSpecificAnimationTriggerInstant { TriggerInstant = 0.5f, Key = EAnimationTriggerKeys.PressMachine });
        // The animator may have entered the state already; hand the instants over now rather than at the next entry.
        behaviour.SetTriggerInstantsRaw(new List<CAnimationTriggerInstantBase>(behaviour.TriggerInstants));
        press.Behaviours.Add(behaviour);
        CSOA.Subscribe(CGameSubjects.AnimationBehaviourTriggerInstant, this, true);
    }

    protected override void OnDestroyed()
    {
        if (CSOA.Instance != null) CSOA.Unsubscribe(CGameSubjects.AnimationBehaviourTriggerInstant, this);
    }

    protected override void OnFrame()
    {
        if (Head == null || _animator == null || _animator.GetCurrentStateName(0) != "Press") return;
        float n = _animator.GetCurrentState(0).NormalizedTime;
        float down = 1f - MathF.Abs(2f * (n - MathF.Floor(n)) - 1f);
        var p = Head.LocalPosition;
        Head.LocalPosition = new Vector3(p.X, _top - Stroke * down * down, p.Z);
    }

    public void UpdateObserver(CObserverArgs obj)
    {
        if (obj is not CAnimationTriggerArgs { TriggerKey: (int)EAnimationTriggerKeys.PressMachine } args || args.mAnimator != _animator) return;
        var item = new SceneObject("Pressed Item");
        item.Transform.Position = Transform.Position + new Vector3(0f, 0.25f, 0f);
        var shape = item.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Box;
        shape.Color = new Color(0.95f, 0.45f, 0.75f, 1f);
        item.Transform.LocalScale = new Vector3(0.4f, 0.15f, 0.4f);
        item.AddComponent<Movement>().movementVector = ItemVelocity;
        var life = item.AddComponent<CLifeController>();
        life.LifeTimeSec = ItemLifeSec;
        life.UseObjectPoolingSystem = false;
    }
}

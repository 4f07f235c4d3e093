using System.Numerics;

namespace Idleworks.Factory.Machines;

/// <summary>A short squash of a machine body when production starts.</summary>
public class CMahinceProduceAnimator : Component
{
    public Transform? AnimationTarget;
    [NonSerialized] public TweenHandle Squash;

    public void PlayProductionAnimation(Vector3 target_scale)
    {
        if (AnimationTarget == null) return;
        Squash.Kill(true);
        Squash = Tween.Scale(AnimationTarget, target_scale, 0.1f).Repeat(2, LoopMode.Yoyo).BindTo(Owner);
    }
}

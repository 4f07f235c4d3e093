using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>A quick punch of a target's scale to 125 % and back, as feedback for each step of a purchase.</summary>
public class CTriggerAnimator : Component
{
    public bool IsAnimationEnabled = true;
    public Transform? AnimationTarget;
    [NonSerialized] public Vector3 RecordedScale = Vector3.One;

    protected override void OnFirstFrame() => RecordedScale = (AnimationTarget ?? Transform).LocalScale;

    public void PlayAnimation()
    {
        if (!IsAnimationEnabled) return;
        var target = AnimationTarget ?? Transform;
        Tween.KillTweensOf(target);
        Tween.Sequence()
            .Then(Tween.Scale(target, RecordedScale * 1.25f, 0.1f))
            .Then(Tween.Scale(target, RecordedScale, 0.1f));
    }
}

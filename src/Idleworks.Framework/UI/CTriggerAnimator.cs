using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>A quick punch of scale: grows the target by a quarter in 0.1 s and shrinks it back in 0.1 s.</summary>
public class CTriggerAnimator : Component
{
    public Transform? AnimationTarget;
    public bool IsAnimationEnabled = true;

    TweenHandle ScaleTween;
    Vector3 StartSize;
    Vector3 EndScale;

    protected override void OnFirstFrame()
    {
        if (AnimationTarget == null) return;
        StartSize = AnimationTarget.LocalScale;
        EndScale = StartSize * 1.25f;
    }

    /// <summary>Starts the punch again from the current scale; the target always ends at its start size.</summary>
    public void PlayAnimation()
    {
        if (!IsAnimationEnabled || AnimationTarget == null) return;
        ScaleTween.Kill();
        var target = AnimationTarget;
        ScaleTween = Tween.Scale(target, EndScale, 0.1f).OnComplete(() =>
        {
            Tween.Scale(target, StartSize, 0.1f).OnComplete(() => ScaleTween = TweenHandle.None);
        });
    }
}

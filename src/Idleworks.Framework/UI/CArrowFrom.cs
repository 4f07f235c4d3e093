using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>An attention pulse on an arrow: a 1 s pause, a punch of scale, a 3 s pause, looped; paused while disabled.</summary>
public class CArrowFrom : Component
{
    public SceneObject? AnimatedObject;

    TweenSequence AnimationSeq;
    Vector3 InitialScale;

    protected override void OnCreated() => InitialScale = Transform.LocalScale;

    protected override void OnEnabled()
    {
        if (AnimatedObject == null) return;
        // Every enabling starts the pulse over, pause first.
        AnimationSeq.Handle.Kill();
        AnimationSeq = Tween.Sequence()
            .Wait(1f)
            .Then(Tween.PunchScale(AnimatedObject.Transform, InitialScale * 1.1f, 1f, 5, 0.25f))
            .Wait(3f)
            .Repeat(100000);
    }

    protected override void OnDisabled() => AnimationSeq.Handle.Pause();
}

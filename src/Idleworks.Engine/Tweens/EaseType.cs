namespace Idleworks.Engine.Tweens;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum EaseType
{
    Linear = 0,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
    InSine,
    OutSine,
    InOutSine,
    /// <summary>Progress read from a <see cref="KeyframeCurve"/> over 0..1.</summary>
    Curve,
}

namespace Idleworks.Engine.Tweens;

/// <summary>
/// The easing formulas behind <see cref="EaseType"/>. Each maps 0 to 0 and 1 to 1; back and elastic shapes overshoot
/// in between. Elastic shapes take an amplitude (at least 1, so that they start exactly at 0) and a period as a fraction
/// of the duration; back shapes take an overshoot.
/// </summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;
    public const float DefaultPeriod = 0.3f;

    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Eased progress of <paramref name="t"/> (0..1). <paramref name="amplitudeOrOvershoot"/> is the elastic amplitude or
    /// the back overshoot; <paramref name="period"/> is the elastic period. <see cref="EaseType.Curve"/> needs
    /// <paramref name="curve"/> and falls back to linear without one.
    /// </summary>
    public static float Evaluate(EaseType ease, float t, float amplitudeOrOvershoot = float.NaN, float period = float.NaN, KeyframeCurve? curve = null)
    {
        switch (ease)
        {
            case EaseType.Linear: return t;
            case EaseType.InQuad: return t * t;
            case EaseType.OutQuad: return t * (2f - t);
            case EaseType.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case EaseType.InCubic: return t * t * t;
            case EaseType.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case EaseType.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case EaseType.InBack: return InBack(t, Overshoot(amplitudeOrOvershoot));
            case EaseType.OutBack: return 1f - InBack(1f - t, Overshoot(amplitudeOrOvershoot));
            case EaseType.InOutBack:
            {
                // The classic in-out back scales the overshoot so each half keeps the same visual bulge.
                float s = Overshoot(amplitudeOrOvershoot) * 1.525f;
                return t < 0.5f ? 0.5f * InBack(2f * t, s) : 1f - 0.5f * InBack(2f - 2f * t, s);
            }
            case EaseType.InElastic: return InElastic(t, Amplitude(amplitudeOrOvershoot), Period(period));
            case EaseType.OutElastic: return 1f - InElastic(1f - t, Amplitude(amplitudeOrOvershoot), Period(period));
            case EaseType.InOutElastic:
            {
                float a = Amplitude(amplitudeOrOvershoot), p = Period(period);
                return t < 0.5f ? 0.5f * InElastic(2f * t, a, p) : 1f - 0.5f * InElastic(2f - 2f * t, a, p);
            }
            case EaseType.InBounce: return 1f - OutBounce(1f - t);
            case EaseType.OutBounce: return OutBounce(t);
            case EaseType.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f + 0.5f * OutBounce(2f * t - 1f);
            case EaseType.InSine: return 1f - MathF.Cos(t * HalfPi);
            case EaseType.OutSine: return MathF.Sin(t * HalfPi);
            case EaseType.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case EaseType.Curve: return curve != null ? curve.Evaluate(t) : t;
            default: return t;
        }
    }

    static float Overshoot(float v) => float.IsNaN(v) ? DefaultOvershoot : v;
    static float Amplitude(float v) => float.IsNaN(v) || v < 1f ? DefaultAmplitude : v;
    static float Period(float v) => float.IsNaN(v) || v <= 0f ? DefaultPeriod : v;

    static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    static float InElastic(float t, float a, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // The phase shift puts the decaying wave exactly through 1 at the end point (0 after the flip).
        float shift = p / TwoPi * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * TwoPi / p));
    }

    static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}

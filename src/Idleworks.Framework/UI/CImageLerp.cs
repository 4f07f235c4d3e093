using System.Collections;

namespace Idleworks.Framework.UI;

/// <summary>
/// Moves an image's fill amount or alpha to a target along <see cref="Curve"/>, <see cref="Speed"/> curve-seconds per
/// second, and raises <see cref="CallMethods"/> the frame after the value lands. A <see cref="Speed"/> of 0 or below sets
/// the value at once without the event.
/// </summary>
public class CImageLerp : Component
{
    public KeyframeCurve Curve = KeyframeCurve.SmoothStep(0f, 0f, 1f, 1f);
    public UiImage? m_Image;
    public float Speed;
    public CallList CallMethods = new();

    [NonSerialized] public Routine? RoutineLerpAlpha;
    [NonSerialized] public Routine? RoutineLerpFill;

    public void SetSpeed(float speed) => Speed = speed;

    public void SetFillAmount(float value)
    {
        if (m_Image != null) m_Image.FillAmount = value;
    }

    public void LerpFillAmount(float value)
    {
        if (m_Image == null) return;
        if (Speed <= 0f)
        {
            m_Image.FillAmount = value;
            return;
        }
        // A newer lerp takes over: two routines writing one value would fight every frame.
        StopLerpFillAmount();
        RoutineLerpFill = StartRoutine(CrLerp(m_Image.FillAmount, value, SetFillAmount));
    }

    public void StopLerpFillAmount()
    {
        StopRoutine(RoutineLerpFill);
        RoutineLerpFill = null;
    }

    public void SetColorAlpha(float value)
    {
        if (m_Image == null) return;
        var c = m_Image.Color;
        c.A = value;
        m_Image.Color = c;
    }

    public void LerpColorAlpha(float value)
    {
        if (m_Image == null) return;
        if (Speed <= 0f)
        {
            SetColorAlpha(value);
            return;
        }
        StopLerpColorAlpha();
        var start = m_Image.Color;
        RoutineLerpAlpha = StartRoutine(CrLerp(start.A, value, a =>
        {
            var c = start;
            c.A = a;
            m_Image.Color = c;
        }));
    }

    public void StopLerpColorAlpha()
    {
        StopRoutine(RoutineLerpAlpha);
        RoutineLerpAlpha = null;
    }

    IEnumerator CrLerp(float from, float to, Action<float> apply)
    {
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + EngineTime.Delta * Speed);
            apply(from + Curve.Evaluate(t) * (to - from));
            yield return null;
        }
        CallMethods.Invoke();
    }
}

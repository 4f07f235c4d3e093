using System.Collections;
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>A callback without arguments, run when an animation channel finishes.</summary>
public delegate void OnUIAnimationFinishedDelegate();

/// <summary>A curve from a time fraction to a blend factor.</summary>
public delegate float EasingFunction(float t);

/// <summary>
/// A small animator for one canvas element with five independent channels: scale, counter text, image fill, image colour
/// and canvas-group alpha. Each channel runs one routine at a time; starting an animation on a channel replaces the
/// running one (which then never calls back), and a channel calls its own finished callback when an animation completes.
/// <para>
/// A channel's time fraction advances by frame time × rate and is not clamped on the last moving frame; the frame after
/// it writes the exact end value and calls back. A rate of 0 or below would never get there, so such an animation ends at
/// once with its end value and one callback. Routines run on this component and stop with it.
/// </para>
/// </summary>
public class CUIAnimations : Component
{
    public UiRect? m_RectTransform;
    public UiText? m_Text;
    public UiImage? m_Image;
    public UiCanvasGroup? m_CanvasGroup;

    Routine? ScaleRoutine;
    Routine? TextRoutine;
    Routine? FillAmountRoutine;
    Routine? ColorRoutine;
    Routine? GroupAlphaRoutine;

    OnUIAnimationFinishedDelegate? OnScaleAnimationFinished;
    OnUIAnimationFinishedDelegate? OnTextAnimationFinished;
    OnUIAnimationFinishedDelegate? OnFillAnimationFinished;
    OnUIAnimationFinishedDelegate? OnColorAnimationFinished;
    OnUIAnimationFinishedDelegate? OnGroupAlphaAnimationFinished;

    /// <summary>The value last handed to <see cref="AnimateCounterText(int)"/>; the HUD's coin counter reads and writes it.</summary>
    [NonSerialized] public int CounterTextVal;

    // ---- scale ----

    public void ScaleFromToLinear(float from, float to, float speed) =>
        StartScale(Channel(from, to, speed, static t => t, SetScale, () => OnScaleAnimationFinished));

    public void ScaleFromTo(float from, float to, float speed, EasingFunction easing) =>
        StartScale(Channel(from, to, speed, t => easing(t), SetScale, () => OnScaleAnimationFinished));

    public void ScaleFromToElasticOut(float from, float to, float speed) =>
        StartScale(Channel(from, to, speed, Easing.ElasticOutSmall, SetScale, () => OnScaleAnimationFinished));

    public void ScaleZeroOneElastic() => ScaleFromToElasticOut(0f, 1f, 0.8f);

    /// <summary>The press feedback: squeezes from 1 to <paramref name="scale"/> in about 1/15 s, then springs back to 1.</summary>
    public void ScaleDownUpElastic(float scale)
    {
        StopRoutine(ScaleRoutine);
        ScaleRoutine = StartRoutine(ScaleDownUp(scale));
    }

    IEnumerator ScaleDownUp(float scale)
    {
        float t1 = 0f;
        while (t1 < 1f)
        {
            t1 += EngineTime.Delta * 15f;
            SetScale(scale + (1f - scale) * Easing.OutCubicSmall(1f - t1));
            yield return null;
        }
        float t2 = 0f;
        while (t2 < 1f)
        {
            t2 += EngineTime.Delta * 1.2f;
            SetScale(scale + (1f - scale) * Easing.ElasticOutSmall(t2));
            yield return null;
        }
        SetScale(1f);
        OnScaleAnimationFinished?.Invoke();
    }

    void StartScale(IEnumerator routine)
    {
        StopRoutine(ScaleRoutine);
        ScaleRoutine = StartRoutine(routine);
    }

    void SetScale(float s)
    {
        if (m_RectTransform != null) m_RectTransform.Transform.LocalScale = new Vector3(s);
    }

    // ---- counter text ----

    /// <summary>Counts the text from one whole number to another with an ease in and out, over 1/1.5 s.</summary>
    public void AnimateCounterText(int from, int to)
    {
        StopRoutine(TextRoutine);
        TextRoutine = StartRoutine(Channel(from, to, 1.5f, Easing.InOutCubic, SetCounterText, () => OnTextAnimationFinished, end: () => WriteCounter(to)));
    }

    /// <summary>Counts from the value last handed here to <paramref name="to"/>; the same value again starts nothing.</summary>
    public void AnimateCounterText(int to)
    {
        if (to == CounterTextVal) return;
        AnimateCounterText(CounterTextVal, to);
        CounterTextVal = to;
    }

    void SetCounterText(float v)
    {
        if (m_Text != null) m_Text.Text = v.ToString("F0", CultureInfo.InvariantCulture);
    }

    void WriteCounter(int v)
    {
        if (m_Text != null) m_Text.Text = v.ToString(CultureInfo.InvariantCulture);
    }

    // ---- fill ----

    public void FillImageFromToLinear(float from, float to, float speed) =>
        StartFill(Channel(from, to, speed, static t => t, SetFill, () => OnFillAnimationFinished));

    public void FillImageElastic(float from, float to, float speed) =>
        StartFill(Channel(from, to, speed, Easing.ElasticOutSmall, SetFill, () => OnFillAnimationFinished));

    /// <summary>Approaches <paramref name="to"/> fast and settles into it (the curve runs backwards from the end value).</summary>
    public void FillImageInCubicSmall(float from, float to, float speed) =>
        StartFill(Channel(to, from, speed, static t => Easing.OutCubicSmall(1f - t), SetFill, () => OnFillAnimationFinished, end: () => SetFill(to)));

    public void FillImageZeroOne() => FillImageElastic(0f, 1f, 1.5f);

    public void FillImageOneZero() => FillImageInCubicSmall(1f, 0f, 3f);

    void StartFill(IEnumerator routine)
    {
        StopRoutine(FillAmountRoutine);
        FillAmountRoutine = StartRoutine(routine);
    }

    void SetFill(float v)
    {
        if (m_Image != null) m_Image.FillAmount = v;
    }

    // ---- colour ----

    public void ColorFromToLinear(Color from, Color to, float speed)
    {
        StopRoutine(ColorRoutine);
        ColorRoutine = StartRoutine(Channel(0f, 1f, speed, static t => t, f => SetColor(Color.LerpUnclamped(from, to, f)), () => OnColorAnimationFinished, end: () => SetColor(to)));
    }

    public void ColorCurrentToLinear(Color to, float speed) => ColorFromToLinear(m_Image != null ? m_Image.Color : to, to, speed);

    void SetColor(Color c)
    {
        if (m_Image != null) m_Image.Color = c;
    }

    // ---- group alpha ----

    public void GroupAlphaFromToLinear(float from, float to, float speed)
    {
        StopRoutine(GroupAlphaRoutine);
        GroupAlphaRoutine = StartRoutine(Channel(from, to, speed, static t => t, SetGroupAlpha, () => OnGroupAlphaAnimationFinished));
    }

    void SetGroupAlpha(float v)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = v;
    }

    // ---- the one channel routine ----

    // value = from + (to - from) × ease(t); the end value is written exactly in the frame after the last moving one.
    // The callback is read when the animation ends, so a callback set while it runs is the one called.
    static IEnumerator Channel(float from, float to, float speed, Func<float, float> ease, Action<float> write,
        Func<OnUIAnimationFinishedDelegate?> callback, Action? end = null)
    {
        if (speed > 0f)
        {
            float t = 0f;
            while (t < 1f)
            {
                t += EngineTime.Delta * speed;
                write(from + (to - from) * ease(t));
                yield return null;
            }
        }
        if (end != null) end();
        else write(to);
        callback()?.Invoke();
    }

    // ---- callbacks ----

    public void SetOnScaleAnimationFinished(OnUIAnimationFinishedDelegate? callback) => OnScaleAnimationFinished = callback;
    public void AddOnScaleAnimationFinished(OnUIAnimationFinishedDelegate callback) => OnScaleAnimationFinished += callback;
    public void ResetOnScaleAnimationFinished() => OnScaleAnimationFinished = null;

    public void SetOnTextAnimationFinished(OnUIAnimationFinishedDelegate? callback) => OnTextAnimationFinished = callback;
    public void AddOnTextAnimationFinished(OnUIAnimationFinishedDelegate callback) => OnTextAnimationFinished += callback;
    public void ResetOnTextAnimationFinished() => OnTextAnimationFinished = null;

    public void SetOnFillAnimationFinished(OnUIAnimationFinishedDelegate? callback) => OnFillAnimationFinished = callback;
    public void AddOnFillAnimationFinished(OnUIAnimationFinishedDelegate callback) => OnFillAnimationFinished += callback;
    public void ResetOnFillAnimationFinished() => OnFillAnimationFinished = null;

    public void SetOnColorAnimationFinished(OnUIAnimationFinishedDelegate? callback) => OnColorAnimationFinished = callback;
    public void AddOnColorAnimationFinished(OnUIAnimationFinishedDelegate callback) => OnColorAnimationFinished += callback;
    public void ResetOnColorAnimationFinished() => OnColorAnimationFinished = null;

    public void SetOnGroupAlphaAnimationFinished(OnUIAnimationFinishedDelegate? callback) => OnGroupAlphaAnimationFinished = callback;
    public void AddOnGroupAlphaAnimationFinished(OnUIAnimationFinishedDelegate callback) => OnGroupAlphaAnimationFinished += callback;
    public void ResetOnGroupAlphaAnimationFinished() => OnGroupAlphaAnimationFinished = null;
}

using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Pulses its object's scale for a while, then puts the original scale back. The pulse follows the game clock
/// itself (not the time since the blink started), so several blinkers pulse in step.
/// </summary>
public class CBlinker : Component
{
    public float Freq;
    public float MinScale;
    public float BiasScale;
    [NonSerialized] public bool Active;
    [NonSerialized] public bool OriginalScaleCaptured;
    [NonSerialized] public Vector3 OriginalLocalScale;
    public float DurationSec;
    [NonSerialized] public CTickTock Timer = new();
    public bool BlinkOnCreate;

    protected override void OnFirstFrame()
    {
        Timer = new CTickTock();
        OriginalLocalScale = Transform.LocalScale;
        if (BlinkOnCreate) StartBlink(DurationSec, Freq, MinScale);
    }

    public void StartBlink(float duration, float freq, float relative_min_scale)
    {
        Timer = new CTickTock();
        DurationSec = duration;
        Freq = freq;
        MinScale = relative_min_scale;
        if (!OriginalScaleCaptured)
        {
            OriginalLocalScale = Transform.LocalScale;
            OriginalScaleCaptured = true;
        }
        Active = true;
    }

    public bool GetIsActive() => Active;

    public void SetIsActive(bool val) => Active = val;

    protected override void OnFrame()
    {
        if (!Active) return;
        float t = CTime.GetInstance().GetTime();
        float s = BiasScale + MinScale + (1f - MinScale) * (MathF.Sin(2f * MathF.PI * Freq * t) + 1f) / 2f;
        Transform.LocalScale = new Vector3(s);
        if (Timer.Tock() > DurationSec)
        {
            Transform.LocalScale = OriginalLocalScale;
            Active = false;
        }
    }
}

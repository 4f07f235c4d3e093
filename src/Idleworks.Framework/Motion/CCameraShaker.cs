using Idleworks.Engine;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Shakes the level's virtual camera: a shake sets the amplitude and frequency gains, which fall linearly to 0 over
/// its duration (game clock), then the shaker switches itself off.
/// </summary>
public class CCameraShaker : Component
{
    [NonSerialized] public float AmplitudeGain;
    [NonSerialized] public float FrequencyGain;
    [NonSerialized] public float StartAmplitudeGain;
    [NonSerialized] public float StartFrequencyGain;
    [NonSerialized] public float DurationSec;
    [NonSerialized] public CTickTock? Timer;

    public void Shake(float amp, float freq, float duration_sec)
    {
        Timer ??= new CTickTock();
        Timer.Tick();
        StartAmplitudeGain = AmplitudeGain = amp;
        StartFrequencyGain = FrequencyGain = freq;
        DurationSec = duration_sec;
        Enabled = true;
    }

    protected override void OnFrame()
    {
        if (Timer == null) return;
        float t = DurationSec > 0f ? Timer.Tock() / DurationSec : 1f;
        if (t >= 1f)
        {
            AmplitudeGain = FrequencyGain = 0f;
            Timer = null;
            Enabled = false;
            return;
        }
        AmplitudeGain = StartAmplitudeGain * (1f - t);
        FrequencyGain = StartFrequencyGain * (1f - t);
    }
}

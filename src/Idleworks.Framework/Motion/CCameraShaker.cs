using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Shakes the virtual camera on its object through the camera's noise: a shake sets the noise's amplitude and frequency
/// gains, which fall linearly to 0 over its duration (game clock); then the shaker and the noise switch off. A new shake
/// replaces a running one. The shaker is off between shakes, so it costs nothing then.
/// </summary>
public class CCameraShaker : Component
{
    [NonSerialized] public VirtualCamera? VirtualCam;
    [NonSerialized] public VirtualCameraNoise? Noise;
    [NonSerialized] public CTickTock Timer = null!;
    [NonSerialized] public float AmpGainInput;
    [NonSerialized] public float FreqGainInput;
    [NonSerialized] public float DurationSec;

    protected override void OnCreated()
    {
        Timer = new CTickTock();
        Timer.Tick();
        VirtualCam = GetComponent<VirtualCamera>();
        Noise = VirtualCam?.NoiseComponent;
        Enabled = false;
    }

    public void Shake(float amp, float freq, float duration_sec)
    {
        Timer.Tick();
        AmpGainInput = amp;
        FreqGainInput = freq;
        DurationSec = duration_sec;
        Enabled = true;
        if (Noise != null)
        {
            Noise.Enabled = true;
            // The first frame of a shake already shakes at full strength.
            Noise.AmplitudeGain = amp;
            Noise.FrequencyGain = freq;
        }
    }

    /// <summary>Shakes the given camera (and the noise on it or under it) from now on; the previous camera's noise is left as it is.</summary>
    public void SetVirtualCamExternal(VirtualCameraBase? virtualcam_virtual_camera)
    {
        VirtualCam = virtualcam_virtual_camera as VirtualCamera ?? virtualcam_virtual_camera?.GetComponentInChildren<VirtualCamera>(true);
        Noise = virtualcam_virtual_camera?.GetComponentInChildren<VirtualCameraNoise>(true);
    }

    protected override void OnFrame()
    {
        float elapsed = Timer.Tock();
        if (elapsed > DurationSec)
        {
            Enabled = false;
            if (Noise != null) Noise.Enabled = false;
            return;
        }
        if (Noise == null) return;
        float t = DurationSec > 0f ? Math.Clamp(elapsed / DurationSec, 0f, 1f) : 1f;
        Noise.AmplitudeGain = AmpGainInput * (1f - t);
        Noise.FrequencyGain = FreqGainInput * (1f - t);
    }
}

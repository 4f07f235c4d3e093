
namespace Idleworks.Framework.Foundation;

/// <summary>Sets a source's clip and volume, or stops it at once or with a fade. The newest manager is <see cref="Instance"/>.</summary>
public class CSoundManager : Component
{
    public static CSoundManager? Instance;

    protected override void OnCreated() => Instance = this;

    /// <summary>Sets the clip and volume; playback is not started.</summary>
    public void PlaySound(AudioSource audio_source, AudioClip? clip, float volume)
    {
        audio_source.Clip = clip;
        audio_source.Volume = volume;
    }

    public void StopSound(AudioSource audio_source, AudioClip? clip, float fadeout_duration_sec, float target_volume)
    {
        if (fadeout_duration_sec > 0f) StartRoutine(CFadeAudioSource.StartFade(audio_source, fadeout_duration_sec, target_volume));
        else audio_source.Stop();
    }
}


namespace Idleworks.Framework.Foundation;

/// <summary>Sets a source's clip and volume, or stops it at once or with a fade. The newest manager is <see cref="Instance"/>.</summary>
public class CSoundManager : Component
{
    static readonly SingletonSlot<CSoundManager> s_instance = new();
    public static CSoundManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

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

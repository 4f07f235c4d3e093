
namespace Idleworks.Framework.Foundation;

/// <summary>Plays a clip on a source, or stops a source at once or after a fade. The newest manager is <see cref="Instance"/>.</summary>
public class CSoundManager : Component
{
    static readonly SingletonSlot<CSoundManager> s_instance = new();
    public static CSoundManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    /// <summary>Sets the clip and volume and starts playback: a call named for playing must make a sound.</summary>
    public void PlaySound(AudioSource audio_source, AudioClip? clip, float volume)
    {
        audio_source.Clip = clip;
        audio_source.Volume = volume;
        audio_source.Play();
    }

    /// <summary>Stops the source, at once or once its volume has faded to <paramref name="target_volume"/>.</summary>
    public void StopSound(AudioSource audio_source, AudioClip? clip, float fadeout_duration_sec, float target_volume)
    {
        if (fadeout_duration_sec > 0f) StartRoutine(FadeThenStop(audio_source, fadeout_duration_sec, target_volume));
        else audio_source.Stop();
    }

    static System.Collections.IEnumerator FadeThenStop(AudioSource audio_source, float duration, float target_volume)
    {
        yield return CFadeAudioSource.StartFade(audio_source, duration, target_volume);
        audio_source.Stop();
    }
}

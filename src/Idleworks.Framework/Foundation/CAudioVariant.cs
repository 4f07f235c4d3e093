
/*
 * Plays clip variants on an AudioSource the caller supplies, keeping the place in the list in Ind
 * and the time of the last play in LastTimeSec. PlayNext and PlayLoopable first let ApplyTimeout
 * rewind the place, then take the current variant and step on, while PlaySpecific leaves both
 * fields alone. CAudioPlayer reuses the two static helpers with its own fields.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>One clip of a playlist with its volume and optional pitch (level data).</summary>
[Serializable]
public class CAudioVariantSource
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool PitchEnabled;
    public float Pitch = 1f;
}

/// <summary>
/// A playlist of clip variants played in turn. With <see cref="StartAtStartupWhenTimeoutExceeded"/>, a list silent for
/// longer than <see cref="TimeoutSecond"/> starts again from its first variant.
/// </summary>
[Serializable]
public class CAudioVariant
{
    public CAudioVariantSource[] Clips = Array.Empty<CAudioVariantSource>();
    public bool StartAtStartupWhenTimeoutExceeded;
    public float TimeoutSecond;
    [NonSerialized] public int Ind;
    [NonSerialized] public float LastTimeSec;

    public void PlayNext(AudioSource src, bool wait_finish)
    {
        ApplyTimeout(ref Ind, LastTimeSec, StartAtStartupWhenTimeoutExceeded, TimeoutSecond);
        if (Clips.Length == 0) return;
        // A busy source returns before Ind moves, so the pending variant is kept for a later call.
        if (wait_finish && src.IsPlaying) return;
        var v = Clips[Ind];
        Ind = (Ind + 1) % Clips.Length;
        PlayOnce(src, v, setPitch: true);
        LastTimeSec = EngineTime.Now;
    }

    public void PlayLoopable(AudioSource src)
    {
        ApplyTimeout(ref Ind, LastTimeSec, StartAtStartupWhenTimeoutExceeded, TimeoutSecond);
        if (Clips.Length == 0) return;
        var v = Clips[Ind];
        Ind = (Ind + 1) % Clips.Length;
        src.Clip = v.Clip;
        src.Volume = v.Volume;
        src.Loop = true;
        src.Play();
        LastTimeSec = EngineTime.Now;
    }

    /// <summary>
    /// The index must be from 0 to Clips.Length - 1; it is not wrapped as Ind is.
    /// </summary>
    public void PlaySpecific(AudioSource src, int index, bool wait_finish)
    {
        if (Clips.Length == 0) return;
        if (wait_finish && src.IsPlaying) return;
        PlayOnce(src, Clips[index], setPitch: true);
    }

    internal static void ApplyTimeout(ref int ind, float lastTimeSec, bool enabled, float timeout)
    {
        // The limit is strict: with a timeout of 5 and a last play at 10, time 15 keeps the place
        // and 15.1 rewinds it.
        if (enabled && EngineTime.Now - lastTimeSec > timeout) ind = 0;
    }

    internal static void PlayOnce(AudioSource src, CAudioVariantSource v, bool setPitch)
    {
        src.Clip = v.Clip;
        src.Volume = v.Volume;
        if (setPitch) src.Pitch = v.PitchEnabled ? v.Pitch : 1f;
        if (v.Clip != null) src.PlayOneShot(v.Clip);
    }
}

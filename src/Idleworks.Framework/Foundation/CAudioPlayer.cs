
namespace Idleworks.Framework.Foundation;

/// <summary>Plays the clips of a playlist in turn, keeping its own place in the list.</summary>
public class CAudioPlayer : Component
{
    public CAudioVariant PlayList = new();
    [NonSerialized] public AudioSource? mAudioSource;
    public bool StartAtStartupWhenTimeoutExceeded;
    public float TimeoutSecond;
    [NonSerialized] public int Ind;
    [NonSerialized] public float LastTimeSec;

    protected override void OnCreated() => mAudioSource = GetComponent<AudioSource>();

    /// <summary>The next clip once on <paramref name="src"/>, without waiting and with the pitch left as it is.</summary>
    public void PlayNext(AudioSource src)
    {
        CAudioVariant.ApplyTimeout(ref Ind, LastTimeSec, StartAtStartupWhenTimeoutExceeded, TimeoutSecond);
        var clips = PlayList.Clips;
        if (clips.Length == 0) return;
        var v = clips[Ind];
        Ind = (Ind + 1) % clips.Length;
        CAudioVariant.PlayOnce(src, v, setPitch: false);
        LastTimeSec = EngineTime.Now;
    }
}

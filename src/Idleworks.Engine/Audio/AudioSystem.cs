namespace Idleworks.Engine.Audio;

/// <summary>
/// The audio model: steps every enabled <see cref="AudioSource"/> on unscaled time, so that a source knows headless
/// whether it is still playing, holds the global listener pause, and queues <see cref="AudioRequest"/>s for the host
/// that plays the sound. A host that plays sound sets <see cref="CollectRequests"/> and drains the queue after each frame
/// (<see cref="Requests"/>, then <see cref="ClearRequests"/>); without one nothing is queued. A host that starts
/// collecting late takes the pause state from <see cref="ListenerPaused"/>.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    readonly SlotList<AudioSource> _sources = new(static x => ref x._systemIndex, 64);
    readonly List<AudioRequest> _requests = new(256);
    bool _paused;
    int _nextVoiceId;

    /// <summary>The audio system of the running engine.</summary>
    public static AudioSystem Current => EngineRuntime.Current.GetSystem<AudioSystem>();

    /// <summary>Queue requests for a host that plays them. Off by default: a headless run never drains the queue.</summary>
    public bool CollectRequests { get; set; }

    /// <summary>The global listener pause: every voice holds where it is, and voices started meanwhile wait.</summary>
    public bool ListenerPaused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Queue(new AudioRequest(value ? AudioRequestKind.PauseAll : AudioRequestKind.ResumeAll, -1, null, 0f, 0f, false));
        }
    }

    public IReadOnlyList<AudioRequest> Requests => _requests;

    public void ClearRequests() => _requests.Clear();

    /// <summary>Number of enabled sources.</summary>
    public int SourceCount => _sources.Count;

    internal int NextVoiceId() => ++_nextVoiceId;

    internal void Queue(in AudioRequest request)
    {
        if (CollectRequests) _requests.Add(request);
    }

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    void IRuntimeSystem.OnFrame(float delta)
    {
        // Sound runs on real time: a slowed or frozen game clock does not stretch a clip.
        float step = _paused ? 0f : EngineTime.UnscaledDelta;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(step, this);
    }
}

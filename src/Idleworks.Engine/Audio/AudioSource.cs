namespace Idleworks.Engine.Audio;

/// <summary>
/// Plays clips from its object. <see cref="Play"/> starts <see cref="Clip"/> from the beginning (restarting it when it
/// already plays); <see cref="PlayOneShot"/> lays another clip over whatever plays, up to <see cref="MaxOneShots"/> at
/// once (the oldest gives way). <see cref="IsPlaying"/> is true while any of them still sounds: the model counts each
/// clip's length on real time, times the pitch, held while the listener is paused. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 8;

    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed; 2 plays twice as fast and an octave up. 0 holds the sound.</summary>
    public float Pitch = 1f;

    public bool Loop;

    struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Position;
        public float VolumeScale;
        public bool Loop;
        // A voice does not advance in the frame it starts: it has not been heard yet.
        public bool Fresh;
        public long Started;
    }

    // Slot 0 is the voice of Play; the rest are one-shots.
    readonly Voice[] _voices = new Voice[1 + MaxOneShots];
    long _startCounter;
    float _sentVolume = -1f, _sentPitch = float.NaN;
    internal int _systemIndex = -1;
    AudioSystem? _system;

    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Id != 0) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip of <see cref="Play"/>, 0 when it is not playing.</summary>
    public float Time => _voices[0].Id != 0 ? _voices[0].Position : 0f;

    /// <summary>The clip <see cref="Play"/> started, while it plays.</summary>
    public AudioClip? PlayingClip => _voices[0].Id != 0 ? _voices[0].Clip : null;

    public void Play()
    {
        if (!CanPlay(Clip, "Play")) return;
        StopVoice(0);
        StartVoice(0, Clip!, 1f, Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        int slot = -1;
        long oldest = long.MaxValue;
        for (int i = 1; i < _voices.Length; i++)
        {
            if (_voices[i].Id == 0) { slot = i; break; }
            if (_voices[i].Started < oldest) { oldest = _voices[i].Started; slot = i; }
        }
        StopVoice(slot);
        StartVoice(slot, clip!, Math.Clamp(volumeScale, 0f, 1f), false);
    }

    /// <summary>Stops the clip of <see cref="Play"/> and every one-shot.</summary>
    public void Stop()
    {
        for (int i = 0; i < _voices.Length; i++) StopVoice(i);
    }

    bool CanPlay(AudioClip? clip, string what)
    {
        if (clip == null)
        {
            Log.Warning(what + " on the audio source of " + Name + ": no clip");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning(what + " on the audio source of " + Name + ": the source is not active");
            return false;
        }
        return true;
    }

    void StartVoice(int slot, AudioClip clip, float volumeScale, bool loop)
    {
        var system = _system ??= AudioSystem.Current;
        ref var v = ref _voices[slot];
        v.Id = system.NextVoiceId();
        v.Clip = clip;
        v.Position = 0f;
        v.VolumeScale = volumeScale;
        v.Loop = loop;
        v.Fresh = true;
        v.Started = ++_startCounter;
        system.Queue(new AudioRequest(AudioRequestKind.Start, v.Id, clip, EffectiveVolume * volumeScale, Pitch, loop));
    }

    void StopVoice(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.Id == 0) return;
        _system?.Queue(new AudioRequest(AudioRequestKind.Stop, v.Id, v.Clip, 0f, 0f, v.Loop));
        v = default;
    }

    float EffectiveVolume => float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : 0f;

    internal void Advance(float delta, AudioSystem system)
    {
        float volume = EffectiveVolume;
        float speed = float.IsFinite(Pitch) ? MathF.Abs(Pitch) : 0f;
        bool changed = volume != _sentVolume || Pitch != _sentPitch;
        _sentVolume = volume;
        _sentPitch = Pitch;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0) continue;
            if (changed && !v.Fresh) system.Queue(new AudioRequest(AudioRequestKind.Change, v.Id, v.Clip, volume * v.VolumeScale, Pitch, v.Loop));
            if (v.Fresh)
            {
                v.Fresh = false;
                continue;
            }
            v.Position += delta * speed;
            float length = v.Clip.Length;
            // A little slack so that a clip of exactly N frames ends on the Nth frame despite float sums.
            if (v.Position + 1e-4f < length) continue;
            if (v.Loop && length > 0f) v.Position = v.Position >= length ? v.Position % length : 0f;
            else StopVoice(i);
        }
    }

    protected internal override void OnEnabled()
    {
        _system = AudioSystem.Current;
        _system.Add(this);
        _sentVolume = EffectiveVolume;
        _sentPitch = Pitch;
    }

    protected internal override void OnDisabled()
    {
        Stop();
        _system?.Remove(this);
    }
}

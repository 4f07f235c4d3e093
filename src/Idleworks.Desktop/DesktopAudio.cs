using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>
/// Plays the engine's audio requests through the window's audio device. Each clip is uploaded once; each voice plays
/// an alias of its clip's sound so that one clip can sound several times at once. Without an audio device (a headless
/// machine) the requests are drained and dropped, and the game runs the same.
/// </summary>
internal static unsafe class DesktopAudio
{
    static bool _ready;
    static readonly Dictionary<AudioClip, Sound> Clips = new();
    static readonly Dictionary<int, (Sound alias, bool loop, bool paused, bool started)> Voices = new();
    static readonly List<int> Finished = new();

    public static void Init()
    {
        if (!AudioOutputProbe.HasOutput())
        {
            Log.Warning("no audio device: sounds are off");
            return;
        }
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Warning("no audio device: sounds are off");
    }

    public static void Update(EngineRuntime runtime)
    {
        var system = AudioSystem.Current;
        system.CollectRequests = true;
        var requests = system.Requests;
        for (int i = 0; i < requests.Count; i++)
            if (_ready) Apply(requests[i]);
        system.ClearRequests();
        if (!_ready) return;

        // Looping voices start over when their sound runs out; the model stops the others itself.
        foreach (var (id, v) in Voices)
        {
            if (v.paused || Raylib.IsSoundPlaying(v.alias)) continue;
            if (v.loop) Raylib.PlaySound(v.alias);
            else Finished.Add(id);
        }
        foreach (var id in Finished) Release(id);
        Finished.Clear();
    }

    static void Apply(in AudioRequest r)
    {
        switch (r.Kind)
        {
            case AudioRequestKind.Start:
                if (r.Clip == null) return;
                Release(r.VoiceId);
                var alias = Raylib.LoadSoundAlias(SoundOf(r.Clip));
                Raylib.SetSoundVolume(alias, r.Volume);
                Raylib.SetSoundPitch(alias, r.Pitch > 0f ? r.Pitch : 1f);
                bool paused = AudioSystem.Current.ListenerPaused;
                if (!paused) Raylib.PlaySound(alias);
                Voices[r.VoiceId] = (alias, r.Loop, paused, !paused);
                break;
            case AudioRequestKind.Stop:
                Release(r.VoiceId);
                break;
            case AudioRequestKind.Change:
                if (Voices.TryGetValue(r.VoiceId, out var v))
                {
                    Raylib.SetSoundVolume(v.alias, r.Volume);
                    Raylib.SetSoundPitch(v.alias, r.Pitch > 0f ? r.Pitch : 1f);
                    Voices[r.VoiceId] = (v.alias, r.Loop, v.paused, v.started);
                }
                break;
            case AudioRequestKind.PauseAll:
                foreach (var id in Voices.Keys.ToArray())
                {
                    var p = Voices[id];
                    Raylib.PauseSound(p.alias);
                    Voices[id] = (p.alias, p.loop, true, p.started);
                }
                break;
            case AudioRequestKind.ResumeAll:
                foreach (var id in Voices.Keys.ToArray())
                {
                    var p = Voices[id];
                    // A voice that started while the listener was paused has never played: start it now.
                    if (p.started) Raylib.ResumeSound(p.alias);
                    else Raylib.PlaySound(p.alias);
                    Voices[id] = (p.alias, p.loop, false, true);
                }
                break;
        }
    }

    static void Release(int voiceId)
    {
        if (!Voices.Remove(voiceId, out var v)) return;
        Raylib.StopSound(v.alias);
        Raylib.UnloadSoundAlias(v.alias);
    }

    static Sound SoundOf(AudioClip clip)
    {
        if (Clips.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        // The sound keeps its own copy; the wave's buffer only has to live through the upload.
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        Clips[clip] = sound;
        return sound;
    }

    public static void Shutdown()
    {
        if (!_ready) return;
        foreach (var id in Voices.Keys.ToArray()) Release(id);
        foreach (var s in Clips.Values) Raylib.UnloadSound(s);
        Clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}

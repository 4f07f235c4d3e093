/*
 * Tests how audio sources start, overlap, pause and end by counting simulated frames instead of
 * listening. The constructor sets up a headless host with 0.1 s frames, one source on a scene
 * object and the current audio system. A test plays clips on sources, steps the host, then reads
 * their state or the requests that the audio system gathered. Expected frame counts are one
 * starting frame plus the sounding time divided by 0.1 s.
 */
using Idleworks.Tests.Engine.Storage;

namespace Idleworks.Tests.Engine.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Samples per second: a 0.25 s clip gets 250 samples, and even a 100 s clip stays at 100,000.
    /// </summary>
    const int Rate = 1000;

    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new(quiet: true);
    readonly AudioSource _source;
    readonly AudioSystem _audio;

    public AudioSourceTests()
    {
        _host.FrameDelta = 0.1f;
        _source = new SceneObject("speaker").AddComponent<AudioSource>();
        _audio = AudioSystem.Current;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    static AudioClip Clip(float seconds, string name = "tone") => AudioClip.Create(name, new short[(int)(seconds * Rate)], 1, Rate);

    /// <summary>
    /// Steps before it looks, so the result is the 1-based frame after which the source is silent
    /// and can't be 0. It is -1 when the source still sounds after limit frames.
    /// </summary>
    int FramesUntilSilent(int limit = 100)
    {
        for (int i = 1; i <= limit; i++)
        {
            _host.Step();
            if (!_source.IsPlaying) return i;
        }
        return -1;
    }

    // The host starts a sound after the frame that asked for it, so that frame does not count: a clip of 1 s played
    // between frames sounds through the next 1 + 10 frames of 0.1 s.
    [Theory]
    [InlineData(1.0f, 1f, 11)]
    [InlineData(1.0f, 2f, 6)]
    [InlineData(1.0f, 0.5f, 21)]
    [InlineData(0.25f, 1f, 4)]
    [InlineData(0f, 1f, 2)]
    public void PlayingLastsTheClipLengthOverThePitch(float seconds, float pitch, int frames)
    {
        // A part frame rounds up: 0.25 s needs 3 frames after the starting one, which makes 4. An
        // empty clip still takes 2.
        _source.Clip = Clip(seconds);
        _source.Pitch = pitch;
        _source.Play();
        Assert.True(_source.IsPlaying);
        Assert.Equal(frames, FramesUntilSilent());
    }

    [Fact]
    public void TimeScaleDoesNotStretchSound()
    {
        EngineTime.Scale = 0f;
        _source.Clip = Clip(0.5f);
        _source.Play();
        // 0.5 s is 5 frames plus the starting one, as it would be with time running normally.
        Assert.Equal(6, FramesUntilSilent());
    }

    [Fact]
    public void OneShotsOverlapAndReplayRestarts()
    {
        _source.Clip = Clip(0.5f);
        _source.Play();
        _host.StepFrames(4);
        // Four frames less the starting one put the position at 0.3 s.
        Assert.Equal(0.3f, _source.Time, 3);
        _source.PlayOneShot(Clip(1f, "long"));
        _source.Play();
        _host.Step();
        Assert.Equal(0f, _source.Time, 3);
        // Seven frames after the second Play its 0.5 s clip (1 + 5 frames) is over, while the 1 s
        // one-shot (1 + 10 frames) has 4 left.
        _host.StepFrames(6);
        // The clip of Play ended; the one-shot still sounds.
        Assert.Null(_source.PlayingClip);
        Assert.True(_source.IsPlaying);
        Assert.Equal(4, FramesUntilSilent());
    }

    [Fact]
    public void LoopingPlaysUntilStopped()
    {
        _source.Clip = Clip(0.3f);
        _source.Loop = true;
        _source.Play();
        _host.StepFrames(20);
        Assert.True(_source.IsPlaying);
        // 20 frames cover about 1.9 s, over six times the clip length, so the position must have
        // wrapped.
        Assert.InRange(_source.Time, 0f, 0.3f);
        _source.Stop();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsEverySound()
    {
        _source.Clip = Clip(1f);
        _source.Play();
        _host.StepFrames(5);
        _audio.ListenerPaused = true;
        _host.StepFrames(30);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.4f, _source.Time, 3);
        _audio.ListenerPaused = false;
        // 0.6 s of the clip remain and resuming costs no new starting frame, hence 6 and not 7.
        Assert.Equal(6, FramesUntilSilent());
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void SourceThatGoesAwayFallsSilent(string how)
    {
        _source.Clip = Clip(1f);
        _source.Play();
        switch (how)
        {
            case "disable": _source.Enabled = false; break;
            case "deactivate": _source.Owner.SetActive(false); break;
            case "destroy": SceneObject.DestroyImmediate(_source.Owner); break;
        }
        Assert.False(_source.IsPlaying);
        Assert.Equal(0, _audio.SourceCount);
        // A source that is disabled, inactive or destroyed must also ignore a new Play.
        _source.Play();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void PlayWithoutAClipWarnsAndDoesNothing()
    {
        using var log = new LogCapture();
        _source.Play();
        _source.PlayOneShot(null);
        Assert.False(_source.IsPlaying);
        Assert.Equal(2, log.Warnings.Count);
    }

    [Fact]
    public void HostGetsRequestsOnlyWhenItCollectsThem()
    {
        _source.Clip = Clip(0.2f);
        _source.Play();
        _host.StepFrames(3);
        // The 0.2 s clip has run its whole course by now (1 + 2 frames) without leaving a request.
        Assert.Empty(_audio.Requests);

        _audio.CollectRequests = true;
        _source.Volume = 0.5f;
        _source.Play();
        _host.Step();
        _source.Volume = 0.25f;
        _host.Step();
        // Both changes fall between two frames, yet each must leave its own request, in this
        // order.
        _audio.ListenerPaused = true;
        _audio.ListenerPaused = false;
        _host.Step();
        var kinds = _audio.Requests.Select(r => r.Kind + (r.Kind == AudioRequestKind.Start || r.Kind == AudioRequestKind.Change ? "@" + r.Volume : "")).ToList();
        Assert.Equal(new[] { "Start@0.5", "Change@0.25", "PauseAll", "ResumeAll", "Stop" }, kinds);
        int id = _audio.Requests[0].VoiceId;
        // Requests with voice id -1 belong to no single sound and are skipped; the others must
        // carry the id of the first Start.
        Assert.All(_audio.Requests.Where(r => r.VoiceId != -1), r => Assert.Equal(id, r.VoiceId));
        _audio.ClearRequests();
        Assert.Empty(_audio.Requests);
    }

    [Fact]
    public void TooManyOneShotsReplaceTheOldest()
    {
        _audio.CollectRequests = true;
        var clip = Clip(5f);
        for (int i = 0; i < AudioSource.MaxOneShots + 1; i++) _source.PlayOneShot(clip);
        // No frame is stepped, because requests are there as soon as PlayOneShot returns. The one
        // call over the limit must stop the voice that started first.
        var starts = _audio.Requests.Where(r => r.Kind == AudioRequestKind.Start).ToList();
        var stops = _audio.Requests.Where(r => r.Kind == AudioRequestKind.Stop).ToList();
        Assert.Equal(AudioSource.MaxOneShots + 1, starts.Count);
        Assert.Equal(starts[0].VoiceId, Assert.Single(stops).VoiceId);
    }

    [Fact]
    public void SteppingPlayingSourcesAllocatesNothing()
    {
        var clip = Clip(100f);
        for (int i = 0; i < 50; i++)
        {
            var s = new SceneObject("s" + i).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Play();
            s.PlayOneShot(clip);
        }
        // These warm-up frames get the starting of sounds and other one-time allocations out of
        // the way before the counter is read. The clip is long enough that the one-shots sound
        // through all 55 frames.
        _host.StepFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

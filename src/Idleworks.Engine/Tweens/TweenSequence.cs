namespace Idleworks.Engine.Tweens;

/// <summary>
/// A timeline of tweens, waits and calls that runs as one tween. <see cref="Then"/> places a tween after everything
/// placed so far, <see cref="With"/> starts one together with the last placed tween, <see cref="At"/> at a given time;
/// an entry's own delay shifts it further. Entries are driven by the sequence (their own clocks are not used) and keep
/// their callbacks. The sequence itself repeats, delays, pauses and completes like any tween (see <see cref="Handle"/>).
/// </summary>
public readonly struct TweenSequence
{
    readonly TweenHandle _handle;

    internal TweenSequence(TweenHandle handle) => _handle = handle;

    public TweenHandle Handle => _handle;

    public static implicit operator TweenHandle(TweenSequence sequence) => sequence._handle;

    public bool IsActive => _handle.IsActive;

    /// <summary>Seconds of one cycle of the sequence: the end of its last entry.</summary>
    public float Duration => _handle.Duration;

    public TweenSequence Then(TweenHandle tween)
    {
        if (_handle.Live is { } s) Place(s, tween, s.Duration);
        return this;
    }

    public TweenSequence With(TweenHandle tween)
    {
        if (_handle.Live is { } s) Place(s, tween, s.SequenceCursor);
        return this;
    }

    public TweenSequence At(float time, TweenHandle tween)
    {
        if (_handle.Live is { } s) Place(s, tween, MathF.Max(0f, time));
        return this;
    }

    /// <summary>Leaves <paramref name="seconds"/> empty after everything placed so far.</summary>
    public TweenSequence Wait(float seconds)
    {
        if (_handle.Live is { } s && seconds > 0f)
        {
            s.SequenceCursor = s.Duration;
            s.Duration += seconds;
        }
        return this;
    }

    /// <summary>Calls <paramref name="call"/> when the sequence reaches the end of everything placed so far.</summary>
    public TweenSequence ThenCall(Action call) => CallAt(_handle.Live?.Duration ?? 0f, call);

    public TweenSequence CallAt(float time, Action call)
    {
        if (_handle.Live is { } s && call != null)
            s.Entries.Add(new SequenceEntry { Call = call, Start = MathF.Max(0f, time), End = MathF.Max(0f, time) });
        return this;
    }

    public TweenSequence OnComplete(Action? callback) { _handle.OnComplete(callback); return this; }
    public TweenSequence OnUpdate(Action? callback) { _handle.OnUpdate(callback); return this; }
    public TweenSequence Repeat(int cycles, LoopMode mode = LoopMode.Restart) { _handle.Repeat(cycles, mode); return this; }
    public TweenSequence WithDelay(float seconds) { _handle.WithDelay(seconds); return this; }
    public TweenSequence UseUnscaledTime(bool unscaled = true) { _handle.UseUnscaledTime(unscaled); return this; }
    public TweenSequence BindTo(SceneObject? obj) { _handle.BindTo(obj); return this; }
    public TweenSequence WithTarget(object? target) { _handle.WithTarget(target); return this; }
    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();
    public void Pause() => _handle.Pause();
    public void Play() => _handle.Play();

    static void Place(TweenInstance sequence, TweenHandle tween, float start)
    {
        var child = tween.Live;
        if (child == null) { Log.Warning("sequence: the tween to add is no longer active"); return; }
        if (child == sequence || child.Parent != null) { Log.Warning("sequence: a tween can belong to one sequence only"); return; }
        if (sequence.Elapsed > 0f) Log.Warning("sequence: adding to a sequence that already runs");
        if (child.Loops < 0)
        {
            Log.Warning("sequence: an endless tween plays one cycle inside a sequence");
            child.Loops = 1;
        }
        child.Parent = sequence;
        start += child.Delay;
        child.Delay = 0f;
        float end = start + child.TotalLength;
        sequence.Entries.Add(new SequenceEntry { Tween = child, Version = child.Version, Start = start, End = end });
        if (end > sequence.Duration) sequence.Duration = end;
        sequence.SequenceCursor = start;
    }
}

namespace Idleworks.Engine.Tweens;

/// <summary>
/// A reference to one running tween. Tween instances are pooled, so a handle remembers which use of the instance it was
/// given for: once that tween finished or was killed, the handle is stale and every call on it does nothing, even when
/// the instance already runs another tween. The default handle refers to nothing.
/// Set-up calls return the handle so they chain: <c>Tween.Move(t, to, 1f).WithEase(EaseType.OutBack).OnComplete(Done)</c>.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenInstance? _tween;
    readonly int _version;

    internal TweenHandle(TweenInstance tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    public static TweenHandle None => default;

    internal TweenInstance? Live => _tween != null && _tween.InUse && _tween.Version == _version ? _tween : null;

    /// <summary>True while the tween exists: waiting, running or paused.</summary>
    public bool IsActive => Live != null;

    /// <summary>True while the tween exists and is not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds run so far, the delay included.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    // ---- set-up ----

    public TweenHandle WithEase(EaseType ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>An ease with its shape value: the amplitude (and period) of elastic eases, the overshoot of back eases.</summary>
    public TweenHandle WithEase(EaseType ease, float amplitudeOrOvershoot, float period = float.NaN)
    {
        if (Live is { } t)
        {
            t.Ease = ease;
            t.EaseParam = amplitudeOrOvershoot;
            t.EasePeriod = period;
        }
        return this;
    }

    /// <summary>Progress read from a curve over 0..1 instead of a formula.</summary>
    public TweenHandle WithCurve(KeyframeCurve curve)
    {
        if (Live is { } t)
        {
            t.Ease = EaseType.Curve;
            t.EaseCurve = curve;
        }
        return this;
    }

    /// <summary>Waits this many seconds before the first cycle starts (the start value is read when it starts).</summary>
    public TweenHandle WithDelay(float seconds)
    {
        if (Live is { } t) t.Delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs <paramref name="cycles"/> cycles in all (-1 for endless).</summary>
    public TweenHandle Repeat(int cycles, LoopMode mode = LoopMode.Restart)
    {
        if (Live is { } t)
        {
            t.Loops = cycles < 0 ? -1 : Math.Max(1, cycles);
            t.LoopMode = mode;
        }
        return this;
    }

    /// <summary>Runs on unscaled time, so a time scale of 0 does not stop it.</summary>
    public TweenHandle UseUnscaledTime(bool unscaled = true)
    {
        if (Live is { } t) t.Unscaled = unscaled;
        return this;
    }

    /// <summary>Called after every step that moved the tween (replaces an earlier callback).</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        if (Live is { } t) t.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end or is completed (replaces an earlier callback); not when killed.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Live is { } t)
        {
            t.OnComplete = callback;
            t.OnCompleteWith = null;
            t.CompleteState = null;
        }
        return this;
    }

    /// <summary>
    /// Like <see cref="OnComplete(Action?)"/>, with <paramref name="state"/> handed to the callback: a cached or static
    /// callback then needs no closure per tween.
    /// </summary>
    public TweenHandle OnComplete(Action<object> callback, object state)
    {
        if (Live is { } t)
        {
            t.OnComplete = null;
            t.OnCompleteWith = callback;
            t.CompleteState = state;
        }
        return this;
    }

    /// <summary>The key <see cref="Tween.KillTweensOf"/> finds this tween by; transform tweens have their transform already.</summary>
    public TweenHandle WithTarget(object? target)
    {
        if (Live is { } t) t.Target = target;
        return this;
    }

    /// <summary>Stops the tween silently once <paramref name="obj"/> is destroyed or switched off.</summary>
    public TweenHandle BindTo(SceneObject? obj)
    {
        if (Live is { } t) t.Bound = obj;
        return this;
    }

    /// <summary>
    /// Stops the tween silently once <paramref name="component"/> is destroyed or its object switched off, and makes the
    /// component a key for <see cref="Tween.KillTweensOf"/> unless the tween has one.
    /// </summary>
    public TweenHandle BindTo(Component? component)
    {
        if (Live is { } t)
        {
            t.BoundComponent = component;
            t.Bound = component?._owner;
            t.Target ??= component;
        }
        return this;
    }

    // ---- control ----

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t) Tween.System.Kill(t, complete);
    }

    /// <summary>Jumps to the end value, runs the completion callback and ends the tween.</summary>
    public void Complete()
    {
        if (Live is { } t)
        {
            if (t.Parent != null) { Log.Warning("a tween inside a sequence completes with its sequence"); return; }
            Tween.System.Complete(t);
        }
    }

    public void Pause()
    {
        if (Live is { } t) t.Paused = true;
    }

    public void Play()
    {
        if (Live is { } t) t.Paused = false;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_tween, _version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

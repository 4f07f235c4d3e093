namespace Idleworks.Engine.Tweens;

/// <summary>
/// Runs every tween once a frame, after the components' frame pass. A tween started during a frame first moves in the
/// next frame, by that frame's delta (scaled, or unscaled when asked), so its duration is measured from the moment it was
/// started. Finished and killed tweens go back to a pool; a tween whose object was destroyed or switched off stops
/// silently. Stepping allocates nothing.
/// </summary>
public sealed class TweenSystem : IRuntimeSystem
{
    readonly List<TweenInstance> _active = new(256);
    readonly Stack<TweenInstance> _pool = new(256);
    // Instances that have served as a sequence keep their entry list's room; a new sequence takes one of them, so that
    // building the same sequences again (a pulse started at every enabling) grows no new list.
    readonly Stack<TweenInstance> _sequencePool = new(32);
    // Compaction waits while a loop over the active list runs (a step, a kill by target), so the loop's indices hold.
    int _deferDepth;

    /// <summary>Tweens running or waiting (sequence entries included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].InUse) n++;
            return n;
        }
    }

    /// <summary>Finished tween instances waiting to be reused.</summary>
    public int PooledCount => _pool.Count + _sequencePool.Count;

    internal TweenInstance Rent(TweenKind kind, float duration)
    {
        var (first, second) = kind == TweenKind.Sequence ? (_sequencePool, _pool) : (_pool, _sequencePool);
        var t = first.Count > 0 ? first.Pop() : second.Count > 0 ? second.Pop() : new TweenInstance();
        t.Reset();
        t.InUse = true;
        t.Kind = kind;
        t.Duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
        t.CreatedFrame = EngineTime.FrameCount;
        _active.Add(t);
        return t;
    }

    /// <summary>Ends a tween's use: every handle to it goes stale at once; the instance is pooled after the step.</summary>
    internal void Release(TweenInstance t)
    {
        if (!t.InUse) return;
        t.InUse = false;
        t.Version++;
        for (int i = 0; i < t.Entries.Count; i++)
        {
            var e = t.Entries[i];
            if (e.Tween != null && e.Tween.Version == e.Version) Release(e.Tween);
        }
        if (_deferDepth == 0) Compact();
    }

    void EndDeferred()
    {
        if (--_deferDepth == 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.InUse) _active[w++] = t;
            else
            {
                t.Reset();
                (t.Entries.Capacity > 0 ? _sequencePool : _pool).Push(t);
            }
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    void IRuntimeSystem.OnFrame(float delta) => Step(delta, EngineTime.UnscaledDelta);

    void IRuntimeSystem.OnSceneUnloaded()
    {
        // Tweens on the old scene's objects would stop on their next step anyway; drop them now so nothing runs in between.
        _deferDepth++;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.InUse && t.Parent == null && !t.TargetAlive) Release(t);
        }
        EndDeferred();
    }

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        _deferDepth++;
        int frame = EngineTime.FrameCount;
        try
        {
            // Tweens started by callbacks during this loop are appended and wait for the next frame.
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (!t.InUse || t.Parent != null || t.CreatedFrame == frame) continue;
                // Paused tweens are checked too, so one left paused on a destroyed object does not linger.
                if (!t.TargetAlive) { Release(t); continue; }
                if (t.Paused) continue;
                float dt = t.Unscaled ? unscaledDelta : scaledDelta;
                try { Advance(t, dt); }
                catch (Exception ex)
                {
                    // A setter that throws would throw again every frame and hold up every tween after it.
                    Log.Exception(ex, "tween stopped");
                    Release(t);
                }
            }
        }
        finally
        {
            _deferDepth--;
        }
        if (_deferDepth == 0) Compact();
    }

    void Advance(TweenInstance t, float dt)
    {
        int version = t.Version;
        t.Elapsed += dt;
        float time = t.Elapsed - t.Delay;
        if (time < 0f) return;
        float total = t.TotalLength;
        bool done = time >= total;
        t.Goto(done ? total : time, true);
        if (t.Version != version) return;
        TweenInstance.SafeCall(t.OnUpdate);
        if (t.Version != version || !done) return;
        var onComplete = t.TakeCompletion();
        Release(t);
        onComplete.Run();
    }

    /// <summary>Puts a tween at its end value, runs its completion and ends it.</summary>
    internal void Complete(TweenInstance t)
    {
        if (!t.InUse) return;
        int version = t.Version;
        float end = t.TotalLength;
        if (float.IsPositiveInfinity(end))
        {
            // An endless tween completes at the end of the cycle it is in.
            float time = MathF.Max(0f, t.Elapsed - t.Delay);
            end = t.Duration > 0f ? (MathF.Floor(time / t.Duration) + 1f) * t.Duration : 0f;
        }
        t.Goto(end, true);
        if (t.Version != version) return;
        var onComplete = t.TakeCompletion();
        Release(t);
        onComplete.Run();
    }

    internal void Kill(TweenInstance t, bool complete)
    {
        if (!t.InUse) return;
        if (t.Parent != null)
        {
            // An entry belongs to its sequence; killing it just drops it from the sequence.
            Release(t);
            return;
        }
        if (complete) Complete(t);
        else Release(t);
    }

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/> (or, for an object, its transform).</summary>
    internal int KillTarget(object target, bool complete)
    {
        int n = 0;
        _deferDepth++;
        // Tweens started by completion callbacks are left alone.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.InUse || t.Parent != null || !Matches(t, target)) continue;
            Kill(t, complete);
            n++;
        }
        EndDeferred();
        return n;
    }

    internal bool HasTweens(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.InUse && t.Parent == null && Matches(t, target)) return true;
        }
        return false;
    }

    static bool Matches(TweenInstance t, object target) =>
        ReferenceEquals(t.Target, target) ||
        (target is SceneObject o && ((t.Target is Transform tr && tr.Owner == o) || (t.Target is Component c && c._owner == o)));

    /// <summary>Kills every tween; with <paramref name="complete"/> each one first jumps to its end.</summary>
    internal int KillAll(bool complete)
    {
        int n = 0;
        _deferDepth++;
        // Tweens started by completion callbacks are left alone.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.InUse || t.Parent != null) continue;
            Kill(t, complete);
            n++;
        }
        EndDeferred();
        return n;
    }
}

namespace Idleworks.Engine.Animation;

/// <summary>
/// Steps every enabled <see cref="StateAnimator"/> and playing <see cref="ClipAnimation"/> once a frame, after the
/// components' frame pass (so parameters set there act in the same frame) and before routines resume. Members join when
/// enabled and leave when disabled; a member enabled during the step first moves in the next frame. Stepping allocates nothing.
/// </summary>
public sealed class AnimatorSystem : IRuntimeSystem
{
    readonly List<StateAnimator?> _animators = new(64);
    readonly List<ClipAnimation?> _clips = new(64);
    int _holes;
    bool _stepping;

    public int AnimatorCount => _animators.Count - CountNulls(_animators);

    internal void Add(StateAnimator a)
    {
        if (a._systemIndex >= 0) return;
        a._systemIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(StateAnimator a)
    {
        int i = a._systemIndex;
        if (i < 0 || i >= _animators.Count || _animators[i] != a) return;
        a._systemIndex = -1;
        // Leave a hole while stepping, so the loop's indices stay valid; holes are closed after the step.
        _animators[i] = null;
        _holes++;
        if (!_stepping) Compact();
    }

    internal void Add(ClipAnimation c)
    {
        if (c._systemIndex >= 0) return;
        c._systemIndex = _clips.Count;
        _clips.Add(c);
    }

    internal void Remove(ClipAnimation c)
    {
        int i = c._systemIndex;
        if (i < 0 || i >= _clips.Count || _clips[i] != c) return;
        c._systemIndex = -1;
        _clips[i] = null;
        _holes++;
        if (!_stepping) Compact();
    }

    void IRuntimeSystem.OnFrame(float delta) => Step(delta, EngineTime.UnscaledDelta);

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        _stepping = true;
        try
        {
            int n = _animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a == null || !a.IsActiveAndEnabled) continue;
                try { a.Step(scaledDelta, unscaledDelta); }
                catch (Exception ex) { Log.Exception(ex, "step of " + a); }
            }
            n = _clips.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _clips[i];
                if (c == null || !c.IsActiveAndEnabled) continue;
                try { c.Step(scaledDelta, unscaledDelta); }
                catch (Exception ex) { Log.Exception(ex, "step of " + c); }
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a._systemIndex = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        w = 0;
        for (int r = 0; r < _clips.Count; r++)
        {
            var c = _clips[r];
            if (c == null) continue;
            c._systemIndex = w;
            _clips[w++] = c;
        }
        _clips.RemoveRange(w, _clips.Count - w);
        _holes = 0;
    }

    static int CountNulls<T>(List<T?> list) where T : class
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] == null) n++;
        return n;
    }
}

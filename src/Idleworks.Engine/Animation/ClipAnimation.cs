namespace Idleworks.Engine.Animation;

/// <summary>
/// Plays one clip at a time on its object's tree: each frame the clip's curves set local positions, scales and Euler
/// angles, and its events call methods by name on this object's components (an end-of-clip "OnAnimationFinished", say).
/// When enabled it plays its default clip if <see cref="PlayAutomatically"/>; disabling stops it. A clip that does not
/// repeat stops on its last pose after its end event, and its next <see cref="Play()"/> starts it from the beginning;
/// <see cref="Play()"/> on a clip that is still playing lets it play on, <see cref="Replay"/> starts it over.
/// Stepped by the <see cref="AnimatorSystem"/>.
/// </summary>
public sealed class ClipAnimation : Component, AnimationEventDispatcher.IPlayer
{
    public List<AnimationClipData> Clips = new();

    /// <summary>The clip <see cref="Play()"/> plays; the first clip when empty or unknown.</summary>
    public string DefaultClip = "";

    public bool PlayAutomatically = true;

    public bool UseUnscaledTime;

    internal int _systemIndex = -1;
    AnimationClipData? _clip;
    float _time;
    bool _fresh;
    readonly Dictionary<ClipCurve, Transform?> _targets = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public bool IsPlaying => _clip != null;

    /// <summary>The clip playing, or null.</summary>
    public string? CurrentClipName => _clip?.Name;

    /// <summary>Passes completed plus the fraction of the current one; 0 when nothing plays.</summary>
    public float NormalizedTime => _clip == null ? 0f : _time / ClipLength(_clip);

    public bool IsPlayingClip(string name) => _clip != null && _clip.Name == name;

    public AnimationClipData? GetClip(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i] != null && Clips[i].Name == name) return Clips[i];
        return null;
    }

    AnimationClipData? DefaultClipData()
    {
        var c = string.IsNullOrEmpty(DefaultClip) ? null : GetClip(DefaultClip);
        if (c != null) return c;
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i] != null) return Clips[i];
        return null;
    }

    protected internal override void OnEnabled()
    {
        if (PlayAutomatically) Play();
    }

    protected internal override void OnDisabled() => Stop();

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        var c = DefaultClipData();
        if (c == null)
        {
            if (_reported.Add("")) Log.Warning("clip animation on " + Name + " has no clip to play");
            return false;
        }
        return Start(c, false);
    }

    /// <summary>Plays a clip by name, stopping any other; false (and logged) for an unknown name.</summary>
    public bool Play(string clipName)
    {
        var c = GetClip(clipName);
        if (c == null)
        {
            if (_reported.Add(clipName ?? "")) Log.Warning("clip animation on " + Name + " has no clip \"" + clipName + "\"");
            return false;
        }
        return Start(c, false);
    }

    /// <summary>Starts the default clip over from its beginning, whether or not it plays.</summary>
    public bool Replay()
    {
        var c = DefaultClipData();
        return c != null && Start(c, true);
    }

    public bool Replay(string clipName)
    {
        var c = GetClip(clipName);
        return c != null ? Start(c, true) : Play(clipName);
    }

    /// <summary>Puts the playing clip back at its beginning (it goes on playing from there).</summary>
    public void Rewind()
    {
        if (_clip == null) return;
        _time = 0f;
        _fresh = true;
        Apply(_clip, 0f);
    }

    /// <summary>Stops playing; the pose stays as it is.</summary>
    public void Stop()
    {
        _clip = null;
        _time = 0f;
        if (EngineRuntime.HasCurrent && _systemIndex >= 0) EngineRuntime.Current.GetSystem<AnimatorSystem>().Remove(this);
    }

    bool Start(AnimationClipData clip, bool restart)
    {
        if (!IsActiveAndEnabled)
        {
            if (_reported.Add("\u0001inactive")) Log.Warning("clip animation on " + Name + " cannot play while inactive");
            return false;
        }
        if (_clip == clip && !restart) return true;
        _clip = clip;
        _time = 0f;
        _fresh = true;
        Apply(clip, 0f);
        EngineRuntime.Current.GetSystem<AnimatorSystem>().Add(this);
        return true;
    }

    static float ClipLength(AnimationClipData c) => c.Length > 1e-4f ? c.Length : 1e-4f;

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        var clip = _clip;
        if (clip == null) return;
        float length = ClipLength(clip);
        float dt = (UseUnscaledTime ? unscaledDelta : scaledDelta) * MathF.Max(0f, clip.Speed);
        if (float.IsNaN(dt)) dt = 0f;
        float prev = _time;
        bool once = clip.Wrap == CurveWrapMode.Clamp;
        _time += dt;
        if (once && _time > length) _time = length;
        Apply(clip, _time);
        bool fresh = _fresh;
        _fresh = false;
        FireEvents(clip, prev / length, _time / length, fresh);
        if (_clip != clip || !IsActiveAndEnabled) return;
        if (once && _time >= length) Stop();
    }

    AnimationClipData? _firing;

    void FireEvents(AnimationClipData clip, float from, float to, bool inclusiveStart)
    {
        _firing = clip;
        AnimationEventDispatcher.FirePassed(this, Owner, clip.Events, from, to, inclusiveStart, looping: true);
        _firing = null;
    }

    // A receiver that switched the clip or switched this off ends the step's events.
    bool AnimationEventDispatcher.IPlayer.KeepsFiring => _clip == _firing && IsActiveAndEnabled;

    void AnimationEventDispatcher.IPlayer.Unheard(AnimationEventMark mark)
    {
        if (_reported.Add("\u0002" + mark.Method)) Log.Warning("clip animation on " + Name + ": event " + mark.Method + " has no receiver");
    }

    void Apply(AnimationClipData clip, float time)
    {
        if (clip.Curves.Count == 0) return;
        float length = ClipLength(clip);
        float local = time;
        if (clip.Wrap == CurveWrapMode.Loop) local = time % length;
        else if (clip.Wrap == CurveWrapMode.PingPong)
        {
            float r = time % (2f * length);
            local = r <= length ? r : 2f * length - r;
        }
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            var cc = clip.Curves[i];
            if (cc?.Curve == null) continue;
            var target = Target(cc);
            if (target == null) continue;
            SetProperty(target, cc.Property, cc.Curve.Evaluate(local));
        }
    }

    Transform? Target(ClipCurve cc)
    {
        if (_targets.TryGetValue(cc, out var t) && (t == null || !t.Owner.IsDestroyed)) return t;
        t = string.IsNullOrEmpty(cc.Path) ? Transform : Transform.Find(cc.Path);
        if (t == null && _reported.Add("\u0003" + cc.Path)) Log.Warning("clip animation on " + Name + ": no child \"" + cc.Path + "\" to animate");
        _targets[cc] = t;
        return t;
    }

    static void SetProperty(Transform t, ClipProperty p, float v)
    {
        switch (p)
        {
            case ClipProperty.LocalPositionX: { var x = t.LocalPosition; x.X = v; t.LocalPosition = x; break; }
            case ClipProperty.LocalPositionY: { var x = t.LocalPosition; x.Y = v; t.LocalPosition = x; break; }
            case ClipProperty.LocalPositionZ: { var x = t.LocalPosition; x.Z = v; t.LocalPosition = x; break; }
            case ClipProperty.LocalScaleX: { var x = t.LocalScale; x.X = v; t.LocalScale = x; break; }
            case ClipProperty.LocalScaleY: { var x = t.LocalScale; x.Y = v; t.LocalScale = x; break; }
            case ClipProperty.LocalScaleZ: { var x = t.LocalScale; x.Z = v; t.LocalScale = x; break; }
            case ClipProperty.LocalEulerX: { var x = t.LocalEulerAngles; x.X = v; t.LocalEulerAngles = x; break; }
            case ClipProperty.LocalEulerY: { var x = t.LocalEulerAngles; x.Y = v; t.LocalEulerAngles = x; break; }
            case ClipProperty.LocalEulerZ: { var x = t.LocalEulerAngles; x.Z = v; t.LocalEulerAngles = x; break; }
        }
    }
}

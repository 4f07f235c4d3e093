namespace Idleworks.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/>: named parameters, and per layer one current state (and, while cross-fading, the
/// next one) whose normalised time advances by the frame's delta × <see cref="Speed"/> × the state's speed ÷ its length.
/// The <see cref="AnimatorSystem"/> steps every enabled animator once a frame after the components' frame pass, so
/// parameters set in a frame act in that frame. One step of a layer:
/// <list type="number">
/// <item>a pending <see cref="Play"/> or cross-fade is applied (it cuts short a running cross-fade);</item>
/// <item>playing states advance; animation events whose time was passed fire, once per pass; a finished cross-fade
/// ends, and the state it left gets its exit;</item>
/// <item>unless cross-fading, the layer's transitions are tested in list order and the first that holds is taken;</item>
/// <item>behaviours of the states still playing get their update.</item>
/// </list>
/// Play and cross-fade requests wait for the next step, so the current state changes only there. Disabling the
/// animator freezes it; enabling it again restarts it: parameters return to their defaults and each layer to its default
/// state at time 0. Nothing here draws: the desktop view colours a character by <see cref="GetCurrentStateName"/>.
/// </summary>
public sealed class StateAnimator : Component, IAnimatorStateSource, AnimationEventDispatcher.IPlayer
{
    /// <summary>What the animator plays (level data). Replace it at run time with <see cref="SetGraph"/>.</summary>
    public AnimatorGraph? Graph;

    /// <summary>Multiplies every state's playback and every cross-fade; 0 holds the pose. Negative counts as 0.</summary>
    public float Speed = 1f;

    /// <summary>Advance on unscaled time, so a time scale of 0 does not stop it (menus, pause screens).</summary>
    public bool UseUnscaledTime;


    Param[] _params = Array.Empty<Param>();
    readonly Dictionary<string, int> _paramByName = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> _paramById = new();
    LayerRun[] _layers = Array.Empty<LayerRun>();
    readonly HashSet<int> _reported = new();
    AnimatorGraph? _builtGraph;
    bool _built;
    internal int _systemIndex = -1;

    /// <summary>Raised by <see cref="StateInstantBehaviour"/> when a state passes one of its instants: (animator, key, layer).</summary>
    public event Action<StateAnimator, int, int>? InstantReached;

    // ---- ids ----

    /// <summary>
    /// The id of a parameter or state name, stable across runs and machines (a 32-bit FNV-1a hash of its characters),
    /// for code that looks names up once and then sets parameters by id.
    /// </summary>
    public static int NameToId(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                h ^= name[i];
                h *= 16777619;
            }
            return (int)h;
        }
    }

    // ---- life cycle ----

    protected internal override void OnCreated() => EnsureBuilt();

    protected internal override void OnEnabled()
    {
        EnsureBuilt();
        ResetToDefaults();
        EngineRuntime.Current.GetSystem<AnimatorSystem>().Add(this);
    }

    protected internal override void OnDisabled()
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.GetSystem<AnimatorSystem>().Remove(this);
    }

    /// <summary>Plays a new graph from its defaults; the states left get no exit.</summary>
    public void SetGraph(AnimatorGraph? graph)
    {
        Graph = graph;
        _built = false;
        EnsureBuilt();
    }

    void EnsureBuilt()
    {
        if (_built && _builtGraph == Graph) return;
        _built = true;
        _builtGraph = Graph;
        _paramByName.Clear();
        _paramById.Clear();
        _reported.Clear();
        var g = Graph;
        if (g == null)
        {
            _params = Array.Empty<Param>();
            _layers = Array.Empty<LayerRun>();
            return;
        }
        BuildFrom(g);
        ResetToDefaults();
    }

    void BuildFrom(AnimatorGraph g)
    {
        var ps = new List<Param>(g.Parameters.Count);
        foreach (var p in g.Parameters)
        {
            if (p == null || string.IsNullOrEmpty(p.Name)) continue;
            if (_paramByName.ContainsKey(p.Name))
            {
                Log.Error("animator " + Name + ": parameter \"" + p.Name + "\" is defined twice; the first one counts");
                continue;
            }
            int id = NameToId(p.Name);
            if (_paramById.ContainsKey(id))
            {
                Log.Error("animator " + Name + ": parameter \"" + p.Name + "\" has the same id as another; reach it by name");
                _paramByName[p.Name] = ps.Count;
            }
            else
            {
                _paramByName[p.Name] = ps.Count;
                _paramById[id] = ps.Count;
            }
            ps.Add(new Param { Data = p, Type = p.Type });
        }
        _params = ps.ToArray();
        var layers = new LayerRun[g.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = BuildLayer(g.Layers[i] ?? new AnimatorLayer("Layer " + i), i);
        _layers = layers;
    }

    LayerRun BuildLayer(AnimatorLayer data, int index)
    {
        var run = new LayerRun { Data = data, Index = index };
        var states = new List<StateRun>(data.States.Count);
        foreach (var s in data.States)
        {
            if (s == null) continue;
            if (run.ByName.ContainsKey(s.Name))
            {
                Log.Error("animator " + Name + ": layer " + data.Name + " has two states named \"" + s.Name + "\"; the first one counts");
                continue;
            }
            int speedParam = -1;
            if (!string.IsNullOrEmpty(s.SpeedParameter))
            {
                if (_paramByName.TryGetValue(s.SpeedParameter, out var pi) && _params[pi].Type == AnimatorParameterType.Float) speedParam = pi;
                else Log.Error("animator " + Name + ": state " + s.Name + " names unknown float parameter \"" + s.SpeedParameter + "\" as its speed");
            }
            run.ByName[s.Name] = states.Count;
            run.ById.TryAdd(NameToId(s.Name), states.Count);
            states.Add(new StateRun { Data = s, NameId = NameToId(s.Name), SpeedParam = speedParam });
        }
        run.States = states.ToArray();
        var transitions = new List<TransitionRun>(data.Transitions.Count);
        foreach (var t in data.Transitions)
        {
            if (t == null) continue;
            int from = -1;
            if (!t.IsFromAnyState && !run.ByName.TryGetValue(t.From, out from))
            {
                Log.Error("animator " + Name + ": transition from unknown state \"" + t.From + "\" ignored");
                continue;
            }
            if (!run.ByName.TryGetValue(t.To, out int to))
            {
                Log.Error("animator " + Name + ": transition to unknown state \"" + t.To + "\" ignored");
                continue;
            }
            var conds = new CondRun[t.Conditions.Count];
            bool valid = true;
            for (int i = 0; i < conds.Length; i++)
            {
                var c = t.Conditions[i];
                if (c == null || !_paramByName.TryGetValue(c.Parameter, out int pi))
                {
                    Log.Error("animator " + Name + ": transition " + t.From + " -> " + t.To + " tests unknown parameter \"" + c?.Parameter + "\"; it is never taken");
                    valid = false;
                    break;
                }
                conds[i] = new CondRun { Param = pi, Mode = c.Mode, Threshold = c.Threshold };
            }
            if (!valid) continue;
            transitions.Add(new TransitionRun { Data = t, From = from, To = to, Conditions = conds });
        }
        run.Transitions = transitions.ToArray();
        return run;
    }

    void ResetToDefaults()
    {
        for (int i = 0; i < _params.Length; i++)
        {
            ref var p = ref _params[i];
            p.Float = p.Data.DefaultFloat;
            p.Int = p.Data.DefaultInt;
            p.Bool = p.Type != AnimatorParameterType.Trigger && p.Data.DefaultBool;
        }
        foreach (var l in _layers)
        {
            int d = 0;
            if (!string.IsNullOrEmpty(l.Data.DefaultState) && !l.ByName.TryGetValue(l.Data.DefaultState, out d)) d = 0;
            l.Current = l.States.Length > 0 ? d : -1;
            l.CurrentTime = 0f;
            l.CurrentFresh = true;
            l.Next = -1;
            l.Request = -1;
            l.EnterPending = l.Current >= 0;
        }
    }

    // ---- parameters ----

    public int ParameterCount => _params.Length;

    public bool HasParameter(string name)
    {
        EnsureBuilt();
        return _paramByName.ContainsKey(name);
    }

    /// <summary>The kind of a parameter, or null when there is none by that name.</summary>
    public AnimatorParameterType? GetParameterType(string name)
    {
        EnsureBuilt();
        return _paramByName.TryGetValue(name, out int i) ? _params[i].Type : null;
    }

    public void SetBool(string name, bool value) { if (Find(name, Kinds.Bool) is int i and >= 0) _params[i].Bool = value; }
    public void SetBool(int id, bool value) { if (Find(id, Kinds.Bool) is int i and >= 0) _params[i].Bool = value; }
    public bool GetBool(string name) => Find(name, Kinds.Bool) is int i and >= 0 && _params[i].Bool;
    public bool GetBool(int id) => Find(id, Kinds.Bool) is int i and >= 0 && _params[i].Bool;

    public void SetFloat(string name, float value) { if (Find(name, Kinds.Float) is int i and >= 0) _params[i].Float = value; }
    public void SetFloat(int id, float value) { if (Find(id, Kinds.Float) is int i and >= 0) _params[i].Float = value; }
    public float GetFloat(string name) => Find(name, Kinds.Float) is int i and >= 0 ? _params[i].Float : 0f;
    public float GetFloat(int id) => Find(id, Kinds.Float) is int i and >= 0 ? _params[i].Float : 0f;

    public void SetInteger(string name, int value) { if (Find(name, Kinds.Int) is int i and >= 0) _params[i].Int = value; }
    public void SetInteger(int id, int value) { if (Find(id, Kinds.Int) is int i and >= 0) _params[i].Int = value; }
    public int GetInteger(string name) => Find(name, Kinds.Int) is int i and >= 0 ? _params[i].Int : 0;
    public int GetInteger(int id) => Find(id, Kinds.Int) is int i and >= 0 ? _params[i].Int : 0;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) { if (Find(name, Kinds.Bool) is int i and >= 0) _params[i].Bool = true; }
    public void SetTrigger(int id) { if (Find(id, Kinds.Bool) is int i and >= 0) _params[i].Bool = true; }
    public void ResetTrigger(string name) { if (Find(name, Kinds.Bool) is int i and >= 0) _params[i].Bool = false; }
    public void ResetTrigger(int id) { if (Find(id, Kinds.Bool) is int i and >= 0) _params[i].Bool = false; }

    enum Kinds { Bool, Float, Int }

    int Find(string name, Kinds kind)
    {
        EnsureBuilt();
        if (name == null || !_paramByName.TryGetValue(name, out int i))
        {
            if (ShouldReport(NameToId(name))) Log.Warning("animator " + Name + " has no parameter \"" + name + "\"");
            return -1;
        }
        return CheckKind(i, kind);
    }

    int Find(int id, Kinds kind)
    {
        EnsureBuilt();
        if (!_paramById.TryGetValue(id, out int i))
        {
            if (ShouldReport(id)) Log.Warning("animator " + Name + " has no parameter with id " + id);
            return -1;
        }
        return CheckKind(i, kind);
    }

    int CheckKind(int i, Kinds kind)
    {
        var t = _params[i].Type;
        bool ok = kind switch
        {
            // Bools and triggers share their storage; level data uses either for the same poses.
            Kinds.Bool => t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            Kinds.Float => t == AnimatorParameterType.Float,
            _ => t == AnimatorParameterType.Int,
        };
        if (ok) return i;
        if (ShouldReport(NameToId(_params[i].Data.Name) ^ (1 + (int)kind)))
            Log.Warning("animator " + Name + ": parameter \"" + _params[i].Data.Name + "\" is a " + t + ", not a " + kind);
        return -1;
    }

    // Each distinct mistake is logged once per animator, not every frame it repeats.
    bool ShouldReport(int key) => _reported.Add(key);

    // ---- layers and states ----

    public int LayerCount
    {
        get { EnsureBuilt(); return _layers.Length; }
    }

    /// <summary>The index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        EnsureBuilt();
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].Data.Name == name) return i;
        return -1;
    }

    public string GetLayerName(int layer) => Layer(layer)?.Data.Name ?? "";

    public bool HasState(int layer, string stateName) => Layer(layer)?.ByName.ContainsKey(stateName) ?? false;

    /// <summary>The name of the layer's current state; null for an unknown layer or an empty one.</summary>
    public string? GetCurrentStateName(int layer)
    {
        var l = Layer(layer);
        return l == null || l.Current < 0 ? null : l.States[l.Current].Data.Name;
    }

    /// <summary>Where the layer's current state stands; not valid for an unknown or empty layer.</summary>
    public StatePlayback GetCurrentState(int layer)
    {
        var l = Layer(layer);
        return l == null || l.Current < 0 ? default : Playback(l, l.Current, l.CurrentTime);
    }

    /// <summary>The state a running cross-fade leads to; not valid when the layer is not cross-fading.</summary>
    public StatePlayback GetNextState(int layer)
    {
        var l = Layer(layer);
        return l == null || l.Next < 0 ? default : Playback(l, l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer) => Layer(layer) is { Next: >= 0 };

    /// <summary>How far a running cross-fade has gone, 0..1; 0 when not cross-fading.</summary>
    public float GetTransitionProgress(int layer)
    {
        var l = Layer(layer);
        if (l == null || l.Next < 0) return 0f;
        return l.FadeLength > 0f ? Math.Clamp(l.FadeElapsed / l.FadeLength, 0f, 1f) : 1f;
    }

    LayerRun? Layer(int layer)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _layers.Length ? _layers[layer] : null;
    }

    static StatePlayback Playback(LayerRun l, int state, float time)
    {
        var s = l.States[state];
        return new StatePlayback(s.Data.Name, s.NameId, time, s.Data.Length, s.Data.Loop);
    }

    // ---- play and cross-fade ----

    /// <summary>
    /// Switches to a state at the next step, without a cross-fade. <paramref name="layer"/> -1 picks the first layer that
    /// has the state. <paramref name="normalizedTime"/> is where it starts; left out (NaN) it starts at 0, unless the state
    /// is already the current one, which then plays on undisturbed. Returns false (and logs) for an unknown state.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = float.NaN) =>
        Request(stateName, layer, normalizedTime, 0f, true);

    public bool Play(int stateId, int layer = -1, float normalizedTime = float.NaN) =>
        Request(stateId, layer, normalizedTime, 0f, true);

    /// <summary>
    /// Cross-fades into a state at the next step: the fade lasts <paramref name="normalizedDuration"/> of the current state's
    /// length, and the state starts at <paramref name="normalizedOffset"/> of its own length.
    /// </summary>
    public bool CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedOffset = 0f) =>
        Request(stateName, layer, normalizedOffset, normalizedDuration, false);

    /// <summary>The same as <see cref="CrossFade"/> with the fade and the start offset in seconds.</summary>
    public bool CrossFadeInFixedTime(string stateName, float durationSeconds, int layer = -1, float offsetSeconds = 0f)
    {
        if (!Locate(stateName, layer, out var l, out int state)) return false;
        float length = l.States[state].Length;
        return Request(l, state, offsetSeconds / length, durationSeconds, true);
    }

    bool Request(string stateName, int layer, float time, float fade, bool fadeFixed) =>
        Locate(stateName, layer, out var l, out int state) && Request(l, state, time, fade, fadeFixed);

    bool Request(int stateId, int layer, float time, float fade, bool fadeFixed)
    {
        EnsureBuilt();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (_layers[i].ById.TryGetValue(stateId, out int s)) return Request(_layers[i], s, time, fade, fadeFixed);
        }
        if (ShouldReport(stateId ^ 0x5a5a)) Log.Warning("animator " + Name + " has no state with id " + stateId + (layer >= 0 ? " on layer " + layer : ""));
        return false;
    }

    bool Locate(string stateName, int layer, out LayerRun l, out int state)
    {
        EnsureBuilt();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (stateName != null && _layers[i].ByName.TryGetValue(stateName, out state))
            {
                l = _layers[i];
                return true;
            }
        }
        if (ShouldReport(NameToId(stateName) ^ 0x5a5a)) Log.Warning("animator " + Name + " has no state \"" + stateName + "\"" + (layer >= 0 ? " on layer " + layer : ""));
        l = null!;
        state = -1;
        return false;
    }

    static bool Request(LayerRun l, int state, float time, float fade, bool fadeFixed)
    {
        l.Request = state;
        l.RequestTime = time;
        l.RequestFade = float.IsNaN(fade) || fade < 0f ? 0f : fade;
        l.RequestFadeFixed = fadeFixed;
        return true;
    }

    // ---- removal of behaviours ----

    /// <summary>Takes a behaviour off every state of this animator's graph (safe from inside its own hooks).</summary>
    public void RemoveBehaviour(AnimatorStateBehaviour behaviour)
    {
        foreach (var l in _layers)
            foreach (var s in l.States)
                s.Data.Behaviours.Remove(behaviour);
    }

    internal void RaiseInstant(int key, int layer)
    {
        var handler = InstantReached;
        if (handler == null) return;
        try { handler(this, key, layer); }
        catch (Exception ex) { Log.Exception(ex, "instant handler of " + this); }
    }

    // ---- stepping ----

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        EnsureBuilt();
        float dt = (UseUnscaledTime ? unscaledDelta : scaledDelta) * MathF.Max(0f, Speed);
        if (float.IsNaN(dt)) dt = 0f;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (!IsActiveAndEnabled) return;
            StepLayer(_layers[i], dt);
        }
    }

    void StepLayer(LayerRun l, float dt)
    {
        if (l.Current < 0) return;
        if (l.EnterPending)
        {
            l.EnterPending = false;
            Enter(l, l.Current, l.CurrentTime);
        }
        if (l.Request >= 0) ApplyRequest(l);

        // Advance, firing the events that were passed.
        float prev = l.CurrentTime;
        bool fresh = l.CurrentFresh;
        l.CurrentTime += dt * StateRate(l.States[l.Current]);
        l.CurrentFresh = false;
        FireEvents(l.States[l.Current], prev, l.CurrentTime, fresh);
        if (l.Current < 0) return;
        if (l.Next >= 0)
        {
            float prevNext = l.NextTime;
            l.NextTime += dt * StateRate(l.States[l.Next]);
            FireEvents(l.States[l.Next], prevNext, l.NextTime, l.NextFresh);
            l.NextFresh = false;
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeLength) FinishFade(l);
        }
        else TryTransitions(l, prev, fresh);

        // Update hooks of the states still playing, the leaving one first.
        if (l.Current >= 0) Update(l, l.Current, l.CurrentTime);
        if (l.Next >= 0) Update(l, l.Next, l.NextTime);
    }

    float StateRate(StateRun s)
    {
        float speed = s.Data.Speed;
        if (s.SpeedParam >= 0) speed *= _params[s.SpeedParam].Float;
        if (!(speed > 0f)) return 0f;
        return speed / s.Length;
    }

    void ApplyRequest(LayerRun l)
    {
        int state = l.Request;
        l.Request = -1;
        // A request cuts a running cross-fade short: its destination becomes the state faded from.
        if (l.Next >= 0) FinishFade(l);
        float time = l.RequestTime;
        if (float.IsNaN(time))
        {
            if (state == l.Current && l.RequestFade <= 0f) return;
            time = 0f;
        }
        float fade = l.RequestFade;
        if (!l.RequestFadeFixed) fade *= l.States[l.Current].Length;
        Begin(l, state, time, fade);
    }

    void TryTransitions(LayerRun l, float prevTime, bool fresh)
    {
        var cur = l.States[l.Current];
        for (int i = 0; i < l.Transitions.Length; i++)
        {
            var t = l.Transitions[i];
            if (t.From >= 0 && t.From != l.Current) continue;
            if (t.From < 0 && t.To == l.Current && !t.Data.CanTransitionToSelf) continue;
            if (t.Data.HasExitTime && !PassedExitTime(cur.Data.Loop, t.Data.ExitTime, prevTime, l.CurrentTime, fresh)) continue;
            if (!ConditionsHold(t.Conditions)) continue;
            // Triggers are consumed by the transition that tested them, so one SetTrigger moves the layer once.
            for (int c = 0; c < t.Conditions.Length; c++)
            {
                ref var p = ref _params[t.Conditions[c].Param];
                if (p.Type == AnimatorParameterType.Trigger) p.Bool = false;
            }
            float fade = t.Data.FixedDuration ? t.Data.Duration : t.Data.Duration * cur.Length;
            Begin(l, t.To, t.Data.Offset, fade);
            return;
        }
    }

    /// <summary>
    /// A looping state with an exit time below 1 may leave in each pass at the step that reaches that fraction of the
    /// pass; otherwise the normalised time must have reached the exit time, and it may leave at any later step.
    /// </summary>
    static bool PassedExitTime(bool loop, float exit, float prev, float now, bool fresh)
    {
        if (!loop || exit >= 1f) return now >= exit;
        float a = prev - exit;
        // Entered right on the exit point: that point counts as reached.
        if (fresh && a == MathF.Floor(a)) return true;
        return MathF.Floor(now - exit) > MathF.Floor(a);
    }

    bool ConditionsHold(CondRun[] conds)
    {
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            ref var p = ref _params[c.Param];
            bool ok;
            switch (c.Mode)
            {
                case AnimatorConditionMode.If:
                    ok = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? p.Bool : Value(ref p) != 0f;
                    break;
                case AnimatorConditionMode.IfNot:
                    ok = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? !p.Bool : Value(ref p) == 0f;
                    break;
                case AnimatorConditionMode.Greater: ok = Value(ref p) > c.Threshold; break;
                case AnimatorConditionMode.Less: ok = Value(ref p) < c.Threshold; break;
                case AnimatorConditionMode.Equals: ok = p.Type == AnimatorParameterType.Int ? p.Int == (int)MathF.Round(c.Threshold) : Value(ref p) == c.Threshold; break;
                case AnimatorConditionMode.NotEqual: ok = p.Type == AnimatorParameterType.Int ? p.Int != (int)MathF.Round(c.Threshold) : Value(ref p) != c.Threshold; break;
                default: ok = false; break;
            }
            if (!ok) return false;
        }
        return true;
    }

    static float Value(ref Param p) => p.Type switch
    {
        AnimatorParameterType.Float => p.Float,
        AnimatorParameterType.Int => p.Int,
        _ => p.Bool ? 1f : 0f,
    };

    /// <summary>Moves the layer towards a state: at once when <paramref name="fadeSeconds"/> is 0, else by a cross-fade.</summary>
    void Begin(LayerRun l, int state, float time, float fadeSeconds)
    {
        if (fadeSeconds > 0f)
        {
            l.Next = state;
            l.NextTime = time;
            l.NextFresh = true;
            l.FadeElapsed = 0f;
            l.FadeLength = fadeSeconds;
            Enter(l, state, time);
            return;
        }
        int old = l.Current;
        float oldTime = l.CurrentTime;
        l.Current = state;
        l.CurrentTime = time;
        l.CurrentFresh = true;
        Enter(l, state, time);
        Exit(l, old, oldTime);
    }

    void FinishFade(LayerRun l)
    {
        int old = l.Current;
        float oldTime = l.CurrentTime;
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentFresh = l.NextFresh;
        l.Next = -1;
        Exit(l, old, oldTime);
    }

    void FireEvents(StateRun s, float from, float to, bool inclusiveStart) =>
        AnimationEventDispatcher.FirePassed(this, Owner, s.Data.Events, from, to, inclusiveStart, s.Data.Loop);

    bool AnimationEventDispatcher.IPlayer.KeepsFiring => IsActiveAndEnabled;

    void AnimationEventDispatcher.IPlayer.Unheard(AnimationEventMark mark)
    {
        if (ShouldReport(NameToId(mark.Method) ^ 0x3c3c)) Log.Warning("animator " + Name + ": event " + mark.Method + " has no receiver");
    }

    enum Hook { Enter, Update, Exit }

    void Enter(LayerRun l, int state, float time) => CallBehaviours(l, state, time, Hook.Enter);
    void Update(LayerRun l, int state, float time) => CallBehaviours(l, state, time, Hook.Update);
    void Exit(LayerRun l, int state, float time) => CallBehaviours(l, state, time, Hook.Exit);

    void CallBehaviours(LayerRun l, int state, float time, Hook hook)
    {
        var list = l.States[state].Data.Behaviours;
        if (list.Count == 0) return;
        var pb = Playback(l, state, time);
        // A behaviour may remove itself from inside its hook: step on only when the slot still holds it.
        for (int i = 0; i < list.Count;)
        {
            var b = list[i];
            if (b != null)
            {
                try
                {
                    switch (hook)
                    {
                        case Hook.Enter: b.OnStateEnter(this, pb, l.Index); break;
                        case Hook.Update: b.OnStateUpdate(this, pb, l.Index); break;
                        default: b.OnStateExit(this, pb, l.Index); break;
                    }
                }
                catch (Exception ex) { Log.Exception(ex, "state " + HookName(hook) + " of " + b.GetType().Name); }
            }
            if (i < list.Count && list[i] == b) i++;
        }
    }

    static string HookName(Hook hook) => hook switch { Hook.Enter => "enter", Hook.Update => "update", _ => "exit" };

    // ---- run-time records ----

    struct Param
    {
        public AnimatorParameter Data;
        public AnimatorParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
    }

    sealed class StateRun
    {
        public AnimatorState Data = null!;
        public int NameId;
        public int SpeedParam = -1;
        public float Length => Data.Length > 1e-4f ? Data.Length : 1e-4f;
    }

    struct CondRun
    {
        public int Param;
        public AnimatorConditionMode Mode;
        public float Threshold;
    }

    sealed class TransitionRun
    {
        public AnimatorTransition Data = null!;
        public int From;
        public int To;
        public CondRun[] Conditions = Array.Empty<CondRun>();
    }

    sealed class LayerRun
    {
        public AnimatorLayer Data = null!;
        public int Index;
        public StateRun[] States = Array.Empty<StateRun>();
        public TransitionRun[] Transitions = Array.Empty<TransitionRun>();
        public readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);
        public readonly Dictionary<int, int> ById = new();
        public int Current = -1;
        public float CurrentTime;
        public bool CurrentFresh;
        public bool EnterPending;
        public int Next = -1;
        public float NextTime;
        public bool NextFresh;
        public float FadeElapsed;
        public float FadeLength;
        public int Request = -1;
        public float RequestTime;
        public float RequestFade;
        public bool RequestFadeFixed;
    }
}

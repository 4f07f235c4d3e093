namespace Idleworks.Engine.Core;

/// <summary>
/// The running engine: scene objects, the frame passes, scenes, templates and engine systems.
/// One frame (<see cref="Step"/>): time advances; queued first-frame calls run; fixed passes run, one per fixed delta of
/// accumulated scaled time (each followed by the systems' fixed step); the frame pass; the systems' frame step; routines and
/// delayed calls; the late pass; the systems' late step; then queued destroys, and last a requested scene load.
/// See <see cref="Component"/> for the per-component order.
/// <para>
/// The engine's systems step in one fixed order, whichever a scene happens to create first (<see cref="SystemRank"/>):
/// physics, then soft bodies (they collide with where the bodies moved); navigation agents; tweens; animators (a clip
/// animating what a tween moves wins); cameras; the canvas UI (pointer events, then layout in the late step); audio;
/// the service stand-ins (ads, analytics, publisher, haptics, review) and asset caches; then systems of the game and
/// framework, by type name; and last the renderers' particles, so that they follow every pose set in the frame.
/// Scene-unload notices go to the systems in the same order.
/// </para>
/// </summary>
public sealed class EngineRuntime
{
    static EngineRuntime? _current;

    /// <summary>The runtime that is running; created by a host.</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("no engine runtime is running; create a host first");

    public static bool HasCurrent => _current != null;

    /// <summary>Developer mode (the desktop's --dev): developer keyboard commands work only while it is on.</summary>
    public static bool IsDeveloperMode => _current?.DeveloperMode ?? false;

    /// <summary>Most fixed steps one frame may run; a longer stall drops the backlog instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    readonly SlotList<SceneObject> _objects = new(static o => ref o._registryIndex, 1024);
    readonly ComponentPass _fixedPass = new();
    readonly ComponentPass _framePass = new();
    readonly ComponentPass _latePass = new();
    readonly List<Component> _startQueue = new(64);
    readonly List<SceneObject> _destroyQueue = new(32);
    readonly List<Component> _componentDestroyQueue = new(16);
    readonly List<(SceneObject obj, float at)> _timedDestroys = new(16);
    readonly List<SceneObject> _suspendedActivations = new(256);
    readonly List<SceneObject> _broadcastTargets = new(256);
    int _broadcastDepth;
    readonly List<IRuntimeSystem> _systems = new(16);
    readonly Dictionary<Type, IRuntimeSystem> _systemsByType = new();
    long _sequence;
    int _suspendDepth;
    float _fixedAccumulator;

    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; } = new();
    public SceneDirector Scenes { get; }
    public TemplateLibrary Templates { get; }
    public bool DeveloperMode { get; set; }
    public bool IsQuitting { get; private set; }

    internal SceneObject TemplateHolder { get; }
    internal SlotList<SceneObject> AllObjects => _objects;

    /// <summary>Live objects of the scene and those kept across scenes (templates excluded).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public EngineRuntime()
    {
        if (_current != null) _current.Shutdown();
        _current = this;
        EngineTime.Reset();
        Scenes = new SceneDirector(this);
        Templates = new TemplateLibrary(this);
        TemplateHolder = new SceneObject("[templates]");
        Unregister(TemplateHolder);
        TemplateHolder._isTemplatePart = true;
        TemplateHolder.SetTemplateRoot(true);
    }

    /// <summary>The engine system of type T, created on first use and stepped in its place of the fixed order.</summary>
    public T GetSystem<T>() where T : class, IRuntimeSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _systemsByType[typeof(T)] = created;
        int at = _systems.Count;
        while (at > 0 && CompareSystems(typeof(T), _systems[at - 1].GetType()) < 0) at--;
        _systems.Insert(at, created);
        return created;
    }

    // The engine's systems by their place in the frame; anything else (game and framework systems) comes between the
    // service stand-ins and the renderers. See the class header for why each sits where it does.
    static readonly Type[] EngineSystemOrder =
    {
        typeof(PhysicsWorld), typeof(SoftBodySystem), typeof(NavigationWorld), typeof(TweenSystem), typeof(AnimatorSystem),
        typeof(CameraRegistry), typeof(UiSystem), typeof(AudioSystem), typeof(DesktopAdMediation), typeof(DesktopAnalyticsService),
        typeof(DesktopPublisherServices), typeof(DesktopHaptics), typeof(DesktopStoreReview), typeof(AssetCache),
    };

    const int GameSystemRank = 1000;
    const int RendererRank = 2000;

    /// <summary>Where a system of this type steps: lower ranks step first.</summary>
    public static int SystemRank(Type systemType)
    {
        if (systemType == typeof(RenderRegistry)) return RendererRank;
        int i = Array.IndexOf(EngineSystemOrder, systemType);
        return i >= 0 ? i : GameSystemRank;
    }

    static int CompareSystems(Type a, Type b)
    {
        int byRank = SystemRank(a).CompareTo(SystemRank(b));
        return byRank != 0 ? byRank : string.CompareOrdinal(a.FullName, b.FullName);
    }

    /// <summary>The systems created so far, in the order they step.</summary>
    public IReadOnlyList<IRuntimeSystem> Systems => _systems;

    public T? FindSystem<T>() where T : class, IRuntimeSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void Register(SceneObject o) => _objects.Add(o);

    internal void Unregister(SceneObject o) => _objects.Remove(o);

    // ---- activation ----

    /// <summary>
    /// Holds back creation and enable calls until disposed, so that a tree built in pieces (a loaded scene, a clone)
    /// is complete when its first hook runs. Calls then run object by object in creation order.
    /// </summary>
    public IDisposable SuspendActivation()
    {
        _suspendDepth++;
        return new Resume(this);
    }

    sealed class Resume(EngineRuntime rt) : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--rt._suspendDepth > 0) return;
            // Hooks may create more objects; those run at once, since nothing is suspended any more.
            for (int i = 0; i < rt._suspendedActivations.Count; i++)
            {
                var o = rt._suspendedActivations[i];
                if (o.ActiveInHierarchy && !o._destroyed) rt.ActivateComponents(o);
            }
            rt._suspendedActivations.Clear();
        }
    }

    internal void OnComponentAdded(SceneObject obj, Component c)
    {
        if (!obj.ActiveInHierarchy) return;
        if (_suspendDepth > 0) { _suspendedActivations.Add(obj); return; }
        Awaken(c);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        if (_suspendDepth > 0) { _suspendedActivations.Add(obj); return; }
        ActivateComponents(obj);
    }

    void ActivateComponents(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!obj.ActiveInHierarchy) return;
            var c = comps[i];
            if (c._destroyed) continue;
            if (!c._created) Awaken(c);
            else if (c.Enabled) CallEnable(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i]._created) CallDisable(comps[i]);
    }

    void Awaken(Component c)
    {
        if (c._created) return;
        c._created = true;
        c._sequence = ++_sequence;
        var info = c._info!;
        if (info.HasFixed) _fixedPass.Add(c);
        if (info.HasFrame) _framePass.Add(c);
        if (info.HasLate) _latePass.Add(c);
        Invoke(c, static x => x.OnCreated(), "OnCreated");
        if (c.Enabled && !c._destroyed && c._owner!.ActiveInHierarchy) CallEnable(c);
    }

    internal void CallEnable(Component c)
    {
        if (c._enabledCalled || c._destroyed) return;
        c._enabledCalled = true;
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            _startQueue.Add(c);
        }
        Invoke(c, static x => x.OnEnabled(), "OnEnabled");
    }

    internal void CallDisable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        c._generation++;
        Invoke(c, static x => x.OnDisabled(), "OnDisabled");
    }

    static void Invoke(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception ex) { Log.Exception(ex, name + " of " + c); }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject o) => _destroyQueue.Add(o);
    internal void QueueDestroy(Component c) => _componentDestroyQueue.Add(c);
    internal void QueueDestroyLater(SceneObject o, float at) => _timedDestroys.Add((o, at));

    internal void DestroyObjectNow(SceneObject o)
    {
        if (o._destroyed) return;
        // Disable the whole subtree first, then destroy parents before children.
        if (o.ActiveInHierarchy) DisableTree(o);
        DestroyTree(o);
        o.Transform.SetParent(null, false);
    }

    void DisableTree(SceneObject o)
    {
        OnObjectDeactivated(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Owner.ActiveInHierarchy) DisableTree(children[i].Owner);
    }

    void DestroyTree(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            bool created = c._created;
            c._destroyed = true;
            if (created) Invoke(c, static x => x.OnDestroyed(), "OnDestroyed");
        }
        o._destroyed = true;
        Unregister(o);
        MarkPassesDirty();
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].Owner);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c._created) CallDisable(c);
        bool created = c._created;
        c._destroyed = true;
        if (created) Invoke(c, static x => x.OnDestroyed(), "OnDestroyed");
        c._owner?.RemoveComponentEntry(c);
        MarkPassesDirty();
    }

    void MarkPassesDirty()
    {
        _fixedPass.MarkRemoved();
        _framePass.MarkRemoved();
        _latePass.MarkRemoved();
    }

    void ProcessDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            float now = EngineTime.Now;
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].at > now) continue;
                var o = _timedDestroys[i].obj;
                _timedDestroys.RemoveAt(i);
                DestroyObjectNow(o);
            }
        }
        // Destroy hooks may queue more destroys; they run in this same end-of-frame step.
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyObjectNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Destroys every object not kept across scenes (the scene load's first step).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            if (i >= _objects.Count) continue;
            var o = _objects[i];
            if (o.Transform.Parent == null && !o._keptAcrossScenes) DestroyObjectNow(o);
        }
        _timedDestroys.RemoveAll(static t => t.obj._destroyed);
    }

    internal void NotifySceneUnloaded()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].OnSceneUnloaded(); }
            catch (Exception ex) { Log.Exception(ex, "scene unload of " + _systems[i].GetType().Name); }
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="delta"/> unscaled seconds.</summary>
    public void Step(float delta)
    {
        if (!(delta >= 0f)) delta = 0f;
        EngineTime._unscaledDelta = delta;
        EngineTime._delta = delta * EngineTime.Scale;
        EngineTime.Now += EngineTime._delta;
        EngineTime.UnscaledNow += delta;
        EngineTime.FrameCount++;

        RunStarts();

        _fixedAccumulator += EngineTime._delta;
        float fixedDelta = EngineTime.FixedDelta;
        int steps = 0;
        while (_fixedAccumulator + 1e-6f >= fixedDelta && steps < MaxFixedStepsPerFrame)
        {
            EngineTime._inFixedPass = true;
            RunPass(_fixedPass, static c => c.OnFixedStep(), "OnFixedStep");
            for (int i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].OnFixedStep(fixedDelta); }
                catch (Exception ex) { Log.Exception(ex, "fixed step of " + _systems[i].GetType().Name); }
            }
            EngineTime._inFixedPass = false;
            _fixedAccumulator -= fixedDelta;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > fixedDelta) _fixedAccumulator = 0f;

        RunPass(_framePass, static c => c.OnFrame(), "OnFrame");
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].OnFrame(EngineTime._delta); }
            catch (Exception ex) { Log.Exception(ex, "frame step of " + _systems[i].GetType().Name); }
        }
        Routines.Step();
        RunPass(_latePass, static c => c.OnLateFrame(), "OnLateFrame");
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].OnLateFrame(); }
            catch (Exception ex) { Log.Exception(ex, "late step of " + _systems[i].GetType().Name); }
        }
        ProcessDestroys();
        Scenes.ProcessPending();
    }

    void RunStarts()
    {
        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c._startQueued = false;
            if (c._destroyed || c._started) continue;
            // A component disabled before its first frame starts when it is next enabled.
            if (!c._enabledCalled) continue;
            c._started = true;
            if (c._info!.HasFirstFrame) Invoke(c, static x => x.OnFirstFrame(), "OnFirstFrame");
        }
        _startQueue.RemoveRange(0, n);
    }

    static void RunPass(ComponentPass pass, Action<Component> hook, string name)
    {
        pass.Sync();
        var items = pass.Items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (!c._started || !c._enabledCalled || c._destroyed) continue;
            try { hook(c); }
            catch (Exception ex) { Log.Exception(ex, name + " of " + c); }
        }
    }

    // ---- application events ----

    public void SendAppPause(bool paused) => Broadcast(paused ? static c => c.OnAppPause(true) : static c => c.OnAppPause(false), "OnAppPause");
    public void SendAppFocus(bool focused) => Broadcast(focused ? static c => c.OnAppFocus(true) : static c => c.OnAppFocus(false), "OnAppFocus");

    public void SendAppQuit()
    {
        IsQuitting = true;
        Broadcast(static c => c.OnAppQuit(), "OnAppQuit");
    }

    /// <summary>
    /// Raised when the platform warns that memory is short (the host sends it; the desktop has no such warning of its
    /// own). Handlers drop what they can rebuild; a failing one is logged and the others still hear it.
    /// </summary>
    public event Action? LowMemory;

    public void SendLowMemory()
    {
        var handlers = LowMemory;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex, "low-memory handler"); }
        }
    }

    void Broadcast(Action<Component> hook, string name)
    {
        // A copy, because a handler that destroys an object reorders the registry and would make the walk skip one.
        // A handler may send another application event; that one walks a list of its own.
        var targets = _broadcastDepth++ == 0 ? _broadcastTargets : new List<SceneObject>(_objects.Count);
        targets.Clear();
        for (int i = 0; i < _objects.Count; i++) targets.Add(_objects[i]);
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i]._destroyed) continue;
            var comps = targets[i].Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.IsActiveAndEnabled) continue;
                try { hook(c); }
                catch (Exception ex) { Log.Exception(ex, name + " of " + c); }
            }
        }
        targets.Clear();
        _broadcastDepth--;
    }

    /// <summary>Destroys everything, stops being the current runtime and clears every singleton slot.</summary>
    public void Shutdown()
    {
        if (_current != this) return;
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            if (i >= _objects.Count) continue;
            var o = _objects[i];
            if (o.Transform.Parent == null) DestroyObjectNow(o);
        }
        Routines.Clear();
        _fixedPass.Clear();
        _framePass.Clear();
        _latePass.Clear();
        _startQueue.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _timedDestroys.Clear();
        // Systems holding files (the stand-ins' event logs) let go of them with the run.
        foreach (var system in _systems)
        {
            if (system is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception ex) { Log.Exception(ex, "shutdown of " + system.GetType().Name); }
        }
        _systems.Clear();
        _systemsByType.Clear();
        _current = null;
        SingletonSlots.ResetAll();
    }
}

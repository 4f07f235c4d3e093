using System.Collections;

namespace Idleworks.Engine.Core;

/// <summary>
/// Base of every component. The runtime calls the hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the object is first active in the hierarchy. Added to an active object it runs
/// at once; for a loaded scene or a clone it runs after the whole tree is built, so every reference is already set.</item>
/// <item><see cref="OnEnabled"/>: right after OnCreated, and whenever the component becomes active and enabled again.</item>
/// <item><see cref="OnFirstFrame"/>: once, at the start of the first frame after the component was first enabled, before
/// that frame's fixed and frame passes. A component created during a frame first runs in the next frame, so it
/// gets no fixed, frame or late call of the frame it was created in.</item>
/// <item><see cref="OnFixedStep"/>: zero or more times a frame, one per fixed delta of accumulated scaled time; then physics.</item>
/// <item><see cref="OnFrame"/>: once a frame; then engine systems, then routines and delayed calls resume.</item>
/// <item><see cref="OnLateFrame"/>: once a frame, after everything above.</item>
/// <item><see cref="OnDisabled"/>: when the component is disabled or its object deactivated, and before it is destroyed.</item>
/// <item><see cref="OnDestroyed"/>: once, when the component or its object is destroyed (at the end of the frame, or at once with
/// the immediate form).</item>
/// </list>
/// <see cref="OnAppPause"/>, <see cref="OnAppFocus"/> and <see cref="OnAppQuit"/> reach every active and enabled component.
/// Within a pass, lower <see cref="ExecutionOrderAttribute"/> values run first, then creation order. A component or object
/// destroyed during a frame still gets the rest of that frame's calls and goes at its end; with the immediate form it
/// goes at once and gets no later call. An exception in a hook is logged
/// and the pass goes on.
/// Routines belong to their component: disabling or destroying it stops them.
/// </summary>
public abstract class Component
{
    internal SceneObject? _owner;
    // The owner's transform, set with the owner: the frame's passes ask every component of a crowd for it.
    internal Transform? _transform;
    bool _enabled = true;
    internal bool _created;
    internal bool _enabledCalled;
    internal bool _started;
    internal bool _startQueued;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal int _generation;
    internal long _sequence;
    internal ComponentTypeInfo? _info;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException(GetType().Name + " is not on a scene object");
    public Transform Transform => _transform ?? Owner.Transform;
    public string Name => _owner?.Name ?? "";

    /// <summary>True once the component or its object was destroyed; treat such a component as gone.</summary>
    public bool IsDestroyed => _destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || _owner == null || !_created) return;
            if (value && _owner.ActiveInHierarchy) EngineRuntime.Current.CallEnable(this);
            else if (!value) EngineRuntime.Current.CallDisable(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and neither destroyed nor waiting for its first activation.</summary>
    public bool IsActiveAndEnabled => _enabledCalled && !_destroyed;

    /// <summary>True when the value is a live component (not null and not destroyed).</summary>
    public static bool Exists(Component? component) => component != null && !component._destroyed;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }

    public T? GetComponent<T>() where T : class => _owner?.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _owner?.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => _owner?.GetComponents<T>() ?? Array.Empty<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _owner?.GetComponentsInChildren<T>(includeInactive) ?? Array.Empty<T>();

    /// <summary>
    /// Starts a routine on this component. It runs at once up to its first yield, then resumes after each frame's
    /// frame pass. Yield null for the next frame, <see cref="Wait"/> values to wait, or another enumerator to run it to its end.
    /// A routine on a component that is not active and enabled does not start.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("routine not started: " + GetType().Name + " on " + Name + " is not active");
            return null;
        }
        return EngineRuntime.Current.Routines.Start(this, routine);
    }

    /// <summary>
    /// Like <see cref="StartRoutine"/>, but runs <paramref name="previous"/> again when it is a finished routine of this
    /// component: a component that runs the same routines over and over keeps their handles instead of making new ones.
    /// </summary>
    public Routine? RestartRoutine(Routine? previous, IEnumerator routine)
    {
        if (previous == null || !previous.IsDone || previous.Owner != this || !IsActiveAndEnabled) return StartRoutine(routine);
        return EngineRuntime.Current.Routines.Restart(previous, this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after the given seconds of scaled (or unscaled) time, unless this component stops first.</summary>
    public Routine? RunLater(Action action, float seconds, bool unscaled = false)
    {
        if (!IsActiveAndEnabled) return null;
        return EngineRuntime.Current.Routines.Delay(this, action, seconds, unscaled);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component._destroyed || component._destroyQueued) return;
        component._destroyQueued = true;
        EngineRuntime.Current.QueueDestroy(component);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component._destroyed) return;
        EngineRuntime.Current.DestroyComponentNow(component);
    }

    public override string ToString() => GetType().Name + " (" + Name + ")";
}

using System.Collections;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// What the scene triggers share: the configured delay, the choice between counting frame time and a timed routine
/// (on the trigger, or on a hidden host that survives the trigger being disabled), and the action list it fires.
/// </summary>
/// <remarks>
/// <see cref="CallMethods"/> is the list of calls named in the level data; the loader checks each named method exists
/// when the level is read, so a misspelt call is reported at load rather than when the trigger fires.
/// </remarks>
public abstract class CSceneTriggerBase : Component
{
    public float Delay;
    [NonSerialized] protected float Duration;
    public bool UseRoutine;
    public bool UnboundRoutine;
    public CallList? CallMethods;
    [NonSerialized] protected CRoutineExecuterBase? Wrapper;

    IEnumerator? _pendingBound;

    protected void Fire() => CallMethods?.Invoke();

    /// <summary>Runs the routine on a new hidden host, or on this trigger. <paramref name="replaceHost"/> retires an earlier host first.</summary>
    protected void RunRoutine(IEnumerator routine, bool replaceHost)
    {
        if (UnboundRoutine)
        {
            if (replaceHost && Exists(Wrapper)) Wrapper!.Retire();
            Wrapper = CRoutineExecuterBase.GetNewWrapper();
            Wrapper.Run(routine);
            return;
        }
        // A trigger acting in its creation hook is not running yet: its routine starts with it.
        if (IsActiveAndEnabled) StartRoutine(routine);
        else _pendingBound = routine;
    }

    protected override void OnEnabled()
    {
        if (_pendingBound == null) return;
        var r = _pendingBound;
        _pendingBound = null;
        StartRoutine(r);
    }

    /// <summary>Stops a pending delay: the bound routines, or the hidden host with its routines.</summary>
    protected void CancelRoutines()
    {
        _pendingBound = null;
        if (UnboundRoutine)
        {
            if (Exists(Wrapper)) Wrapper!.Retire();
            Wrapper = null;
        }
        else StopAllRoutines();
    }

    protected static float FrameDelta => EngineTime.Delta;
}

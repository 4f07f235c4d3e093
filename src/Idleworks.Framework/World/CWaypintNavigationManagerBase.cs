using System.Collections;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Framework.World;

/// <summary>Told with a waypoint entry (null for the return-to-base notice).</summary>
public delegate void NavigationManagerDelegate(CNavigationWayPointEntry? entry);

/// <summary>
/// Walks a motion controller along an ordered list of waypoints, one leg at a time (arrival within 0.5 m plus the
/// agent's radius). After arriving at a waypoint that asks for a wait it waits on scaled time, cut short when the
/// entry is aborted; before each leg it asks the optional navigator, which may let it go, skip the waypoint, hold it
/// frame by frame or halt the route. At the last waypoint it tells the path end and stops, or starts over with loop.
/// </summary>
public class CWaypintNavigationManagerBase : CJobBase
{
    public const float LegArrivalToleranceMeter = 0.5f;

    public Component? NavigatorComp;
    [NonSerialized] public INavigator? Navigator;
    public List<CNavigationWayPointEntry> Waypoints = new();
    [NonSerialized] public int CurrentWaypoint;
    public bool ExternalStartEn;
    [NonSerialized] public NavigationManagerDelegate? WaypointArrivedDelegate;
    [NonSerialized] public NavigationManagerDelegate? PathEndReachedDelegate;
    public bool IsLoopEnabled;
    [NonSerialized] public CNavmeshBasedMotionController? MotionController;
    [NonSerialized] public int PrevWaypoint;

    // Every resume starts a new leg; a wait or a navigator check of an older leg sees the change and gives up, so a
    // restarted route or a drive elsewhere is never overtaken by a stale wait.
    int _leg;
    OnArrivedDelegate _onArrived = null!;

    protected override void OnCreated()
    {
        base.OnCreated();
        _onArrived = OnLegArrived;
        if (NavigatorComp == null) return;
        Navigator = NavigatorComp as INavigator;
        if (Navigator == null) Log.Error("Route navigator " + NavigatorComp.GetType().Name + " on " + Name + " is no navigator; the route runs without one");
    }

    // ---- the list ----

    /// <summary>Appends a fixed-position waypoint on a new object under the route.</summary>
    public CNavigationWayPointEntry AddEntry(System.Numerics.Vector3 pos, int key, object? user_args)
    {
        var o = new SceneObject("Waypoint " + key, Transform);
        var entry = o.AddComponent<CNavigationWayPointEntry>();
        entry.NavigationEntryFollowMode = ENavigationEntryFollowMode.FixedPosition;
        entry.FixedPosition = pos;
        entry.Key = key;
        entry.UserArgs = user_args;
        Waypoints.Add(entry);
        return entry;
    }

    public void RemoveEntry(CNavigationWayPointEntry entry) => Waypoints.Remove(entry);

    public List<CNavigationWayPointEntry> GetWaypoints() => Waypoints;

    // ---- driving ----

    public void StartNavigation(CNavmeshBasedMotionController? motion_controller, NavigationManagerDelegate? waypoint_arrived_delgate,
        NavigationManagerDelegate? path_end_delegate)
    {
        CurrentWaypoint = 0;
        WaypointArrivedDelegate = waypoint_arrived_delgate;
        PathEndReachedDelegate = path_end_delegate;
        MotionController = motion_controller;
        ResumeNavigation(1f);
    }

    /// <summary>
    /// The next leg, to <see cref="CurrentWaypoint"/>: after the wait of the waypoint last arrived at (scaled by
    /// <paramref name="wait_scale"/>), and through the navigator's gate.
    /// </summary>
    public void ResumeNavigation(float wait_scale)
    {
        int leg = ++_leg;
        if (Waypoints.Count == 0) return;
        var prev = PrevWaypoint >= 0 && PrevWaypoint < Waypoints.Count ? Waypoints[PrevWaypoint] : null;
        // The gate is asked after a waypoint without a wait as well: a navigator that holds or skips a stop must be
        // heard whichever stop came before.
        if (prev == null || !prev.WaitEnabled) Gate(leg);
        else StartPending(EPendingLeg.Wait, prev, prev.WaitDurationSec * wait_scale, 0, leg);
    }

    /// <summary>Drops any wait or navigator check still pending, so nothing drives the controller on from this route.</summary>
    internal void CancelPendingLeg() => _leg++;

    // The wait or navigator check of the current leg. Only the latest can matter (an older one sees its leg gone and
    // gives up), so one slot, stepped by one routine that lives as long as the route, serves every leg without a
    // routine of its own.
    enum EPendingLeg
    {
        None = 0,
        Wait = 1,
        Check = 2,
    }

    EPendingLeg _pending;
    CNavigationWayPointEntry? _pendingEntry;
    float _pendingStart, _pendingSeconds;
    int _pendingWaypoint, _pendingLeg, _pendingFrame, _pendingId;
    Routine? _pendingDriver;

    // As a routine would: nothing on a route that is not active, the first step at once, the next ones a frame later.
    void StartPending(EPendingLeg kind, CNavigationWayPointEntry? entry, float seconds, int wp, int leg)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("routine not started: " + GetType().Name + " on " + Name + " is not active");
            return;
        }
        _pending = kind;
        _pendingEntry = entry;
        _pendingStart = EngineTime.Now;
        _pendingSeconds = seconds;
        _pendingWaypoint = wp;
        _pendingLeg = leg;
        _pendingFrame = EngineTime.FrameCount;
        _pendingId++;
        if (!StepPending()) return;
        if (_pendingDriver == null || _pendingDriver.IsDone) _pendingDriver = StartRoutine(CrPendingLeg());
    }

    IEnumerator CrPendingLeg()
    {
        while (true)
        {
            yield return null;
            if (_pending != EPendingLeg.None && EngineTime.FrameCount > _pendingFrame) StepPending();
        }
    }

    /// <summary>One step of the pending wait or check; false once it is over (a step may start the next one).</summary>
    bool StepPending()
    {
        int id = _pendingId;
        bool waiting;
        try { waiting = _pending == EPendingLeg.Wait ? StepWait() : StepCheck(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "routine on " + this);
            waiting = false;
        }
        if (waiting) return true;
        if (id == _pendingId)
        {
            _pending = EPendingLeg.None;
            _pendingEntry = null;
        }
        return false;
    }

    bool StepWait()
    {
        int leg = _pendingLeg;
        if (!(EngineTime.Now - _pendingStart < _pendingSeconds))
        {
            if (leg == _leg) Gate(leg);
            return false;
        }
        if (leg != _leg) return false;
        var entry = _pendingEntry!;
        if (!entry.IsAborted) return true;
        entry.IsAborted = false;
        Gate(leg);
        return false;
    }

    void Gate(int leg)
    {
        if (Navigator == null)
        {
            GoTo(CurrentWaypoint);
            return;
        }
        var entry = Waypoints[CurrentWaypoint];
        switch (Navigator.Can(entry))
        {
            case ENavigatorMode.Ok:
                Navigator.OnMotionStarted(entry);
                GoTo(CurrentWaypoint);
                break;
            case ENavigatorMode.Skip:
            case ENavigatorMode.Wait:
                StartPending(EPendingLeg.Check, null, 0f, CurrentWaypoint, leg);
                break;
            case ENavigatorMode.Failed:
                Halt(entry);
                break;
            default:
                throw new NotImplementedException("navigator answer");
        }
    }

    bool StepCheck()
    {
        if (_pendingLeg != _leg) return false;
        var entry = Waypoints[_pendingWaypoint];
        switch (Navigator!.Can(entry))
        {
            case ENavigatorMode.Wait:
                return true;
            case ENavigatorMode.Ok:
                GoTo(CurrentWaypoint);
                return false;
            case ENavigatorMode.Skip:
                Skip();
                return false;
            case ENavigatorMode.Failed:
                Halt(entry);
                return false;
            default:
                throw new NotImplementedException("navigator answer");
        }
    }

    // A skipped waypoint counts as passed: the wait that follows is its own, cut to 1 %.
    void Skip()
    {
        PrevWaypoint = CurrentWaypoint;
        if (CurrentWaypoint < Waypoints.Count - 1)
        {
            CurrentWaypoint++;
            ResumeNavigation(0.01f);
            return;
        }
        PathEndReachedDelegate?.Invoke(Waypoints[CurrentWaypoint]);
        CurrentWaypoint = 0;
        if (IsLoopEnabled) ResumeNavigation(1f);
    }

    // The route stays halted; only an external start asks again.
    void Halt(CNavigationWayPointEntry entry)
    {
        _leg++;
        Log.Warning("Route " + Name + " halted: its navigator refused waypoint " + entry.Key);
    }

    void GoTo(int index)
    {
        if (MotionController == null || index < 0 || index >= Waypoints.Count) return;
        MotionController.SetDestination(Waypoints[index].GetPosition(), LegArrivalToleranceMeter, _onArrived, null);
    }

    void OnLegArrived(object? args)
    {
        int count = Waypoints.Count;
        if (count == 0) return;
        var entry = Waypoints[CurrentWaypoint];
        WaypointArrivedDelegate?.Invoke(entry);
        bool ended = CurrentWaypoint >= count - 1;
        if (ended) PathEndReachedDelegate?.Invoke(entry);
        Navigator?.OnArrived(entry);
        PrevWaypoint = CurrentWaypoint;
        CurrentWaypoint = (CurrentWaypoint + 1) % count;
        if (ended)
        {
            if (!IsLoopEnabled) return;
            CurrentWaypoint = 0;
        }
        ResumeNavigation(1f);
    }

    // ---- external start ----

    public override void OnUpdate()
    {
        if (!ExternalStartEn || Waypoints.Count == 0) return;
        if (Navigator != null)
        {
            switch (Navigator.Can(Waypoints[0]))
            {
                case ENavigatorMode.Skip:
                    CurrentWaypoint = 0;
                    StartPending(EPendingLeg.Check, null, 0f, 0, ++_leg);
                    ExternalStartEn = false;
                    return;
                case ENavigatorMode.Wait:
                case ENavigatorMode.Failed:
                    return;
            }
        }
        CurrentWaypoint = 0;
        WaypointArrivedDelegate = null;
        PathEndReachedDelegate = null;
        ResumeNavigation(1f);
        ExternalStartEn = false;
    }
}

/*
 * Turns delivery and return requests into a small state machine that takes one step per host
 * update. The public calls only set flags and store the truck's delegates; the next step acts on
 * them. During a round the route drives the truck, and its callbacks inform the master delegates
 * at once but only raise flags for the state machine. A return request is checked before
 * everything else, so it interrupts any state and replaces the route's drive with one to the base.
 */
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Framework.World;

/// <summary>Steps of a truck's delivery round.</summary>
public enum EDeliveryModeState
{
    Idle = 0,
    Start = 1,
    WaitWaypoint = 2,
    WayPointReached = 3,
    PathComplete = 4,
    ReturnBase = 5,
    ReachBase = 6,
}

/// <summary>
/// Runs a resource truck's delivery rounds along the route on the same object, and its drive back to the truck's
/// base on request. Host-updated: only its truck steps it, in the truck's waypoint-delivery mode.
/// </summary>
public class CWaypointDeliveryModeProcessor : CJobBase
{
    [NonSerialized] public bool IsDeliveryEnabled;
    [NonSerialized] public EDeliveryModeState DeliveryModeState = EDeliveryModeState.Idle;
    [NonSerialized] public CWaypintNavigationManagerBase? WaypintNavigationManager;
    /// <summary>The truck this processor runs; the object itself stays reachable through the component base.</summary>
    [NonSerialized] public new CResourceTruckEntityProcessor? Owner;
    [NonSerialized] public bool IsWaypointReached;
    [NonSerialized] public bool IsPathEnded;
    [NonSerialized] public bool IsBaseArrived;
    [NonSerialized] public bool IsReturnToBaseRequested;
    [NonSerialized] public NavigationManagerDelegate? MasterReturnToBaseDelegate;
    [NonSerialized] public NavigationManagerDelegate? MasterWaypointReachedDelegate;
    [NonSerialized] public NavigationManagerDelegate? MasterPathCompleteDelegate;

    NavigationManagerDelegate _onWaypointArrived = null!;
    NavigationManagerDelegate _onPathEnd = null!;
    OnArrivedDelegate _onBaseArrived = null!;

    public CWaypointDeliveryModeProcessor() => UpdatePolicy = EUpdateMethod.UpdatedByHost;

    protected override void OnCreated()
    {
        base.OnCreated();
        WaypintNavigationManager = GetComponent<CWaypintNavigationManagerBase>();
        Owner = GetComponent<CResourceTruckEntityProcessor>();
        _onWaypointArrived = OnWaypointArrivedDelegate;
        _onPathEnd = OnPathEndReachedDelegate;
        _onBaseArrived = _ => IsBaseArrived = true;
    }

    public override void OnUpdate() => WaypointDeliveryModeStateMachine();

    /// <summary>
    /// A round begins only from Idle: the next step moves to Start and the one after it launches
    /// the route. Called while delivery is already enabled, this just swaps the delegates.
    /// </summary>
    public void StartDelivery(NavigationManagerDelegate? master_waypoint_reached, NavigationManagerDelegate? master_path_complete)
    {
        IsDeliveryEnabled = true;
        MasterWaypointReachedDelegate = master_waypoint_reached;
        MasterPathCompleteDelegate = master_path_complete;
    }

    /// <summary>
    /// Takes effect at the next step, which sets Idle; a return request still pending wins and
    /// enables delivery again.
    /// </summary>
    public void StopDelivery() => IsDeliveryEnabled = false;

    public void ReturnToBase(NavigationManagerDelegate? master_base_on_arrived)
    {
        IsReturnToBaseRequested = true;
        MasterReturnToBaseDelegate = master_base_on_arrived;
    }

    public CWaypintNavigationManagerBase? GetWaypintNavigationManager() => WaypintNavigationManager;

    public virtual void OnWaypointArrivedDelegate(CNavigationWayPointEntry? entry)
    {
        IsWaypointReached = true;
        MasterWaypointReachedDelegate?.Invoke(entry);
    }

    /// <summary>
    /// At the last waypoint the route calls the arrival callback first and then this one, so both
    /// flags are up before the next step.
    /// </summary>
    public virtual void OnPathEndReachedDelegate(CNavigationWayPointEntry? entry)
    {
        IsPathEnded = true;
        MasterPathCompleteDelegate?.Invoke(entry);
    }

    public virtual void WaypointDeliveryModeStateMachine()
    {
        if (IsReturnToBaseRequested)
        {
            IsReturnToBaseRequested = false;
            // ReachBase is only processed while delivery is enabled, so a return asked for after a
            // stop has to switch it on again.
            IsDeliveryEnabled = true;
            StartDriveToBase();
            DeliveryModeState = EDeliveryModeState.ReachBase;
            return;
        }
        if (!IsDeliveryEnabled)
        {
            DeliveryModeState = EDeliveryModeState.Idle;
            return;
        }
        var next = DeliveryModeState;
        switch (DeliveryModeState)
        {
            case EDeliveryModeState.Idle:
                next = EDeliveryModeState.Start;
                break;
            case EDeliveryModeState.Start:
                // Both flags are cleared before the route starts; a path end left over from the
                // previous round would otherwise complete the new one immediately.
                IsWaypointReached = false;
                IsPathEnded = false;
                Owner?.UnlockMotion();
                WaypintNavigationManager?.StartNavigation(Owner?.MotionController, _onWaypointArrived, _onPathEnd);
                next = EDeliveryModeState.WaitWaypoint;
                break;
            case EDeliveryModeState.WaitWaypoint:
                // The path end is tested first, so the last waypoint goes straight to PathComplete
                // without passing through WayPointReached.
                if (IsPathEnded) next = EDeliveryModeState.PathComplete;
                else if (IsWaypointReached)
                {
                    IsWaypointReached = false;
                    next = EDeliveryModeState.WayPointReached;
                }
                break;
            case EDeliveryModeState.WayPointReached:
                next = EDeliveryModeState.WaitWaypoint;
                break;
            case EDeliveryModeState.PathComplete:
                // With loop the round goes through Idle and Start again, back to waypoint 0;
                // without it the state rests here until a stop or a return request.
                if (WaypintNavigationManager != null && WaypintNavigationManager.IsLoopEnabled) next = EDeliveryModeState.Idle;
                break;
            case EDeliveryModeState.ReturnBase:
                StartDriveToBase();
                next = EDeliveryModeState.ReachBase;
                break;
            case EDeliveryModeState.ReachBase:
                if (IsBaseArrived)
                {
                    // Cleared before the delegate runs, so a StartDelivery made inside it survives
                    // and begins a new round from Idle, where Start unlocks the motion again.
                    IsDeliveryEnabled = false;
                    MasterReturnToBaseDelegate?.Invoke(null);
                    Owner?.LockMotion();
                    IsBaseArrived = false;
                    next = EDeliveryModeState.Idle;
                }
                break;
            default:
                throw new NotImplementedException("delivery state " + (int)DeliveryModeState);
        }
        DeliveryModeState = next;
    }

    void StartDriveToBase()
    {
        // Cleared before the new destination is set, so an earlier arrival cannot end this drive.
        IsBaseArrived = false;
        // A wait still pending on the route would send the truck on to its next stop instead of home.
        WaypintNavigationManager?.CancelPendingLeg();
        if (Owner == null) return;
        Owner.UnlockMotion();
        var home = Owner.TruckBaseTransform;
        if (home == null)
        {
            Log.Error("Truck " + Owner.Name + " has no base to return to");
            // Counts as arrived, so the next step still informs the master, locks the motion and
            // ends in Idle.
            IsBaseArrived = true;
            return;
        }
        // Arrival needs 0.1 here, closer than the 0.5 of the route's legs.
        Owner.MotionController?.SetDestination(home.Position, 0.1f, _onBaseArrived, null);
    }
}

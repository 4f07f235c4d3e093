namespace Idleworks.Framework.World;

/// <summary>Steps of a route truck's cycle.</summary>
public enum WaypointNavigatingTruckState
{
    Created = 0,
    InitialPosition = 1,
    Idle = 2,
    Delivery = 3,
    Delivered = 4,
    WaitBaseReturn = 5,
    Returned = 6,
}

/// <summary>
/// A resource truck that drives delivery rounds for ever: after its initial delay (and an optional first drive to
/// base) it waits at base until loaded, runs its route, counts the round delivered when the route is done or the
/// delivered condition holds, drives back to base and starts over. By default a round starts on a full stack and is
/// delivered on an empty one.
/// </summary>
public class CWaypointNavigatingTruck : CResourceTruckEntityProcessor
{
    [NonSerialized] public WaypointNavigatingTruckState State = WaypointNavigatingTruckState.Created;
    [NonSerialized] public bool IsReturnedToBase;
    public bool InitialBaseReachedEnabled;
    public float InitialWorkDelaySec;
    public bool CompleteAllWaypointForDeliveryComplete;
    [NonSerialized] public bool IsPathComplete;
    [NonSerialized] public float CachedSpeed;

    NavigationManagerDelegate _onReturned = null!;
    NavigationManagerDelegate _onWaypointReached = null!;
    NavigationManagerDelegate _onPathComplete = null!;

    protected override void OnCreated()
    {
        base.OnCreated();
        _onReturned = _ => IsReturnedToBase = true;
        _onWaypointReached = e => OnWaypointReached(e);
        _onPathComplete = _ => IsPathComplete = true;
    }

    protected override void OnFirstFrame()
    {
        CachedSpeed = MotionController?.GetSpeed() ?? 0f;
        base.OnFirstFrame();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        NavigatingTruckStateMachine();
    }

    void NavigatingTruckStateMachine()
    {
        var delivery = WaypointDeliveryModeProcessor;
        var next = State;
        switch (State)
        {
            case WaypointNavigatingTruckState.Created:
                if (EngineTime.Now - JobStartTimeSec > InitialWorkDelaySec)
                    next = InitialBaseReachedEnabled ? WaypointNavigatingTruckState.InitialPosition : WaypointNavigatingTruckState.Idle;
                break;
            case WaypointNavigatingTruckState.InitialPosition:
            case WaypointNavigatingTruckState.Delivered:
                delivery?.ReturnToBase(_onReturned);
                next = WaypointNavigatingTruckState.WaitBaseReturn;
                break;
            case WaypointNavigatingTruckState.Idle:
                if (CheckStartDeliveryCondition())
                {
                    delivery?.StartDelivery(_onWaypointReached, _onPathComplete);
                    OnDeliveryStarted();
                    next = WaypointNavigatingTruckState.Delivery;
                }
                break;
            case WaypointNavigatingTruckState.Delivery:
                if (CompleteAllWaypointForDeliveryComplete)
                {
                    if (IsPathComplete)
                    {
                        IsPathComplete = false;
                        next = WaypointNavigatingTruckState.Delivered;
                    }
                    else OnNavigating();
                }
                else if (CheckDeliveredCondition()) next = WaypointNavigatingTruckState.Delivered;
                else OnNavigating();
                break;
            case WaypointNavigatingTruckState.WaitBaseReturn:
                if (IsReturnedToBase)
                {
                    IsReturnedToBase = false;
                    next = WaypointNavigatingTruckState.Returned;
                }
                break;
            case WaypointNavigatingTruckState.Returned:
                OnReturnedToBase();
                next = WaypointNavigatingTruckState.Idle;
                break;
            default:
                throw new NotImplementedException("route truck state " + (int)State);
        }
        State = next;
    }

    public virtual bool CheckDeliveredCondition() => ObjectStack == null || ObjectStack.GetIsStackEmpty();

    public virtual void OnReturnedToBase() { }

    public virtual bool CheckStartDeliveryCondition() => ObjectStack != null && ObjectStack.GetIsStackFull();

    public virtual void OnDeliveryStarted() { }

    public virtual void OnWaypointReached(CNavigationWayPointEntry? entry) { }

    public virtual void OnNavigating() { }

    /// <summary>Holds the truck where it is; <see cref="ResumeMotion"/> gives back the speed it started with.</summary>
    public void StopMotion() => MotionController?.SetSpeed(0f);

    public void ResumeMotion() => MotionController?.SetSpeed(CachedSpeed);
}

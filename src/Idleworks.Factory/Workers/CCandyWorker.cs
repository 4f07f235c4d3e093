using System.Collections;
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>
/// A shift worker: a route truck that carries one kind of goods from the first output marker of its load entity to
/// the first input marker of its unload entity, at most once every <see cref="DeliveryIntervalSec"/>. After its
/// working hours it falls asleep at its base, its stack emptied back into the pool, until something slaps it awake.
/// </summary>
public abstract class CCandyWorker : CWaypointNavigatingTruck, ISleepableBot
{
    public const float StuckUnloadLimitSec = 6f;
    public const string StuckUnloadError = "Error Occured Due To Stackable Obj Disabled";
    const float EmptyUnloadStandSec = 1f;
    const float LoadStandSec = 2f;
    const float WaypointHeightMeter = 0.2f;
    const float WakeUpPoseLeadSec = 0.3f;

    [NonSerialized] bool IsTaskPlanerEnabled;
    public CEntityBase? LoadEntity;
    public CEntityBase? UnloadEntity;
    public float DeliveryIntervalSec = 15f;
    public float TotalWorkTimeSec = 60f;
    public float WaitTimeForCheckingUnloadSec = 0.5f;
    public CSlapperHand? Hand;
    public ParticleSystem? SleepingEffect;
    public Vector3 LoadMarkerOffset;
    public Vector3 UnloadMarkerOffset;
    [NonSerialized] public CArcadeIdleAIBotPlayerAnimatorController? AnimatorController;
    [NonSerialized] public Routine? WaitForUnload;
    [NonSerialized] public Routine? BotWaker;
    public int KeyLoadEntity = 1;
    public int KeyUnloadEntity = 2;
    [NonSerialized] public bool DeliveryComplete;
    [NonSerialized] public float PrevDeliveryStartTimeSec = float.MinValue;
    [NonSerialized] public float WorkStartRefTimeSec;
    [NonSerialized] public bool AwakeSignalReceived;
    [NonSerialized] public bool IsSleeping;
    public float MaxBotWalkingSpeed = 2f;
    public float BotWakeUpTimeSec = 0.5f;
    [NonSerialized] public string SessionKey = "";

    bool _waypointsAdded;
    Vector3? _unloadPoint;

    /// <summary>How far (on the ground) a worker standing at its unload point may be from it and still be on its marker.</summary>
    const float UnloadReachMeter = 1f;

    protected override void OnCreated()
    {
        base.OnCreated();
        AnimatorController = GetComponentInChildren<CArcadeIdleAIBotPlayerAnimatorController>(true);
        InitialBaseReachedEnabled = true;
        CreateSessionKey();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (!_waypointsAdded)
        {
            _waypointsAdded = true;
            WaypointDeliveryModeSetup();
        }
        WorkStartRefTimeSec = EngineTime.Now;
        CPrefKeyManager.SetKeyVal(CPrefKeys.FirstBotUnlocked, true);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        UpdateAnimation();
    }

    // ---- sleeping ----

    public virtual bool GetIsSpleeping() => IsSleeping && !HasPath();

    /// <summary>Wakes the worker with a slap; the caller has checked that it sleeps.</summary>
    public virtual void AwakeBot(bool is_haptic_on)
    {
        AwakeSignalReceived = true;
        Hand?.OnSlaped(is_haptic_on);
        CSOA.Publish(CProductSpecificGameSubjects.OnBotSlapped, new CBotSlappedArgs { Key = CProductSpecificGameSubjects.OnBotSlapped, Worker = this });
        CDataRegistryManager.Instance?.NotifyDataIncrement((int)EProductSpecificDataId.WakeupWorkerCount, 1);
    }

    public virtual bool GetIsAwakeSignalReceived() => AwakeSignalReceived;

    public virtual Transform GetTransform() => Transform;

    public virtual bool HasPath()
    {
        var agent = MotionController?.GetNavMeshAgent();
        if (agent == null || !agent.IsActiveAndEnabled) return false;
        var to = agent.Destination - Transform.Position;
        return to.Length() > 1f;
    }

    public void SetIsTaskPlanerEnabled(bool val) => IsTaskPlanerEnabled = val;
    public bool GetIsTaskPlanerEnabled() => IsTaskPlanerEnabled;

    public virtual void CreateSessionKey() { }

    public virtual void WaypointDeliveryModeSetup() { }

    public abstract bool PreCheckDeliveryCondition();

    // Runs only while the worker waits at its base, so it never falls asleep during a trip.
    public override bool CheckStartDeliveryCondition()
    {
        if (IsSleeping && AwakeSignalReceived)
        {
            SleepingEffect?.Stop();
            BotWaker ??= StartRoutine(BotWakeUpCr());
            if (IsSleeping) return PreCheckDeliveryCondition();
        }
        if (!IsSleeping && EngineTime.Now - WorkStartRefTimeSec > TotalWorkTimeSec) FallAsleep();
        return PreCheckDeliveryCondition();
    }

    void FallAsleep()
    {
        IsSleeping = true;
        ObjectStack?.DisposeStack(true);
        SleepingEffect?.Play();
        AnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.Sleeping);
    }

    IEnumerator BotWakeUpCr()
    {
        yield return Wait.Seconds(BotWakeUpTimeSec - WakeUpPoseLeadSec);
        AnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.Idle);
        yield return Wait.Seconds(WakeUpPoseLeadSec);
        AwakeSignalReceived = false;
        IsSleeping = false;
        WorkStartRefTimeSec = EngineTime.Now;
        BotWaker = null;
    }

    public void LockWorkerMotion() => MotionController?.SetNavMeshAgentEnabled(false);

    // ---- trips ----

    public override void OnDeliveryStarted() => PrevDeliveryStartTimeSec = EngineTime.Now;

    public override bool CheckDeliveredCondition() => DeliveryComplete;

    public override void OnReturnedToBase() => DeliveryComplete = false;

    /// <summary>
    /// The start condition both concrete workers share: something to carry and the interval since the last start
    /// passed, while awake. Goods still held from a trip whose drop did not finish count as something to carry, so the
    /// worker takes them back to its unload point even when the load point is empty.
    /// </summary>
    protected bool GetIsReadyForTrip()
    {
        bool cargo = CWorkerMarkers.GetOutputCount(LoadEntity) > 0 || (ObjectStack != null && !ObjectStack.GetIsStackEmpty());
        return cargo && EngineTime.Now - PrevDeliveryStartTimeSec > DeliveryIntervalSec && !IsSleeping;
    }

    /// <summary>Appends the load point and then the unload point, just above their markers, to the delivery route.</summary>
    protected void AddLoadAndUnloadWaypoints()
    {
        var route = WaypointDeliveryModeProcessor?.GetWaypintNavigationManager();
        if (route == null)
        {
            Log.Error("Worker " + Name + " has no delivery route");
            return;
        }
        var load = LoadEntity?.GetOutputMarker(0);
        var unload = UnloadEntity?.GetInputMarker(0);
        if (load == null || unload == null)
        {
            Log.Error("Worker " + Name + " needs an output marker on its load entity and an input marker on its unload entity");
            return;
        }
        route.AddEntry(MarkerPoint(load) + LoadMarkerOffset, KeyLoadEntity, null);
        _unloadPoint = MarkerPoint(unload) + UnloadMarkerOffset;
        route.AddEntry(_unloadPoint.Value, KeyUnloadEntity, null);
    }

    static Vector3 MarkerPoint(CMarkerBase marker) => (marker.MarkerOrigin ?? marker.Transform).Position + new Vector3(0f, WaypointHeightMeter, 0f);

    /// <summary>The stand at the load point (two seconds while the stack loads) and at the unload point (until it is empty).</summary>
    protected void HandleLoadUnload(CNavigationWayPointEntry? entry)
    {
        if (entry == null || MotionController == null) return;
        if (entry.Key == KeyLoadEntity)
        {
            float speed = WalkingSpeed();
            MotionController.SetSpeed(0f);
            EndStandAfter(LoadStandSec, speed, false);
        }
        else if (entry.Key == KeyUnloadEntity)
        {
            float speed = WalkingSpeed();
            MotionController.SetSpeed(0f);
            if (ObjectStack != null && !ObjectStack.GetIsStackEmpty() && WaitForUnload == null)
            {
                WaitForUnload = _unloadRoutine = RestartRoutine(_unloadRoutine, WaitForUnloadCr());
                return;
            }
            // Whatever the stack still holds stays in it: the next trip brings it back here.
            EndStandAfter(EmptyUnloadStandSec, speed, true);
        }
    }

    /// <summary>The end of one stand: the speed to walk on with, and whether it ends a delivery.</summary>
    sealed class StandEnd
    {
        public float Speed;
        public bool EndsDelivery;
    }

    // A worker stands at every stop: the ends are pooled, so a stand makes no closure.
    readonly Stack<StandEnd> _standEnds = new();
    Action<object>? _endStand;

    void EndStandAfter(float seconds, float speed, bool ends_delivery)
    {
        var end = _standEnds.TryPop(out var spare) ? spare : new StandEnd();
        end.Speed = speed;
        end.EndsDelivery = ends_delivery;
        Tween.Delay(seconds, _endStand ??= EndStand, end, true);
    }

    void EndStand(object state)
    {
        var end = (StandEnd)state;
        _standEnds.Push(end);
        MotionController!.SetSpeed(end.Speed);
        if (end.EndsDelivery) DeliveryComplete = true;
    }

    // The speed to walk on with after a stand. A stand that begins while an earlier one still holds the worker would
    // read that stand's zero and keep the worker standing for good; it walks on at its own pace instead.
    float WalkingSpeed()
    {
        float speed = MotionController!.GetSpeed();
        return speed > 0f ? speed : MaxBotWalkingSpeed;
    }

    UnloadWait? _unloadWait;
    Routine? _unloadRoutine;

    /// <summary>The unload wait. Every delivery waits: its body (and the routine running it) is used again, unless the last one still runs.</summary>
    IEnumerator WaitForUnloadCr()
    {
        if (_unloadWait == null || _unloadRoutine is { IsDone: false }) _unloadWait = new UnloadWait(this);
        _unloadWait.Begin();
        return _unloadWait;
    }

    /// <summary>
    /// The stand at the unload point until the stack is empty, checked every <see cref="WaitTimeForCheckingUnloadSec"/>.
    /// A watchdog on the checks themselves: it fires only when a check comes more than the limit late (the worker's
    /// routines stalled, a frame of many seconds). The reference moves to each check's own time: moved on by one period
    /// instead, the frames' rounding of every period (a 0.5 s wait ends on the frame after it) would add up to the limit
    /// in a few minutes of waiting. A worker waiting at a full machine is not stuck: it waits with its goods until there
    /// is room. A worker pushed off its marker meanwhile (a vehicle driving through, a crowd) would stand beside it for
    /// good, its goods never taken: it walks back and stands again there.
    /// </summary>
    sealed class UnloadWait(CCandyWorker worker) : IEnumerator
    {
        readonly WaitSeconds _period = Wait.Seconds(worker.WaitTimeForCheckingUnloadSec);
        float _reference;
        bool _started;
        bool _returning;

        public void Begin() => _started = _returning = false;

        void KeepOnMarker()
        {
            var motion = worker.MotionController;
            if (worker._unloadPoint is not { } point || motion == null) return;
            var at = worker.Transform.Position;
            bool away = new Vector2(at.X - point.X, at.Z - point.Z).Length() > UnloadReachMeter;
            if (away && !_returning)
            {
                _returning = true;
                motion.SetSpeed(worker.MaxBotWalkingSpeed);
                motion.SetDestination(point, 0.1f, null, null);
            }
            else if (!away && _returning)
            {
                _returning = false;
                motion.SetSpeed(0f);
            }
        }

        public object? Current => _period;

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _reference = EngineTime.Now;
                _period.Duration = worker.WaitTimeForCheckingUnloadSec;
                return true;
            }
            var stack = worker.ObjectStack;
            if (stack != null && !stack.GetIsStackEmpty())
            {
                if (EngineTime.Now - _reference > StuckUnloadLimitSec)
                {
                    Log.Error(StuckUnloadError);
                    stack.DisposeStack(true);
                }
                _reference = EngineTime.Now;
                KeepOnMarker();
                return true;
            }
            worker.DeliveryComplete = true;
            worker.MotionController?.SetSpeed(worker.MaxBotWalkingSpeed);
            worker.WaitForUnload = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // ---- look and level ----

    void UpdateAnimation()
    {
        if (AnimatorController == null) return;
        var agent = MotionController?.GetNavMeshAgent();
        bool agentOn = agent != null && agent.IsActiveAndEnabled;
        float speed = MotionController?.GetSpeed() ?? 0f;
        if (IsSleeping)
        {
            if (agentOn && speed > CWorkerMarkers.StandingSpeedMeterPerSec) AnimatorController.Play(EArcadeIdleAIBotAnimatorParams.Run);
            else if (BotWaker == null) AnimatorController.Play(EArcadeIdleAIBotAnimatorParams.Sleeping);
            return;
        }
        bool moving = agentOn && speed >= CWorkerMarkers.StandingSpeedMeterPerSec;
        AnimatorController.Play(CBotPose.Walk(ObjectStack, moving));
    }

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        ApplyBotLevel(upgradable);
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        ApplyBotLevel(upgradable);
    }

    void ApplyBotLevel(CUpgradableObjectBase upgradable)
    {
        if (!CBotLevelRule.GetIsBotLevel(upgradable)) return;
        MaxBotWalkingSpeed = CBotLevelRule.Apply(upgradable, ObjectStack, MotionController, AnimatorController, MaxBotWalkingSpeed,
            CBotLevelRule.FastestAnimationMultiplier, false);
        if (upgradable is CBotSpecificUpgradableObject bot) TotalWorkTimeSec = bot.GetBotWorkValue();
    }
}

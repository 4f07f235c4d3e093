using System.Collections;
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>Who moves a truck.</summary>
public enum EControlMode
{
    /// <summary>Automatic load-and-unload trips; at rest the truck stands locked.</summary>
    LoadUnload = 0,

    /// <summary>A seated player drives it with the joystick.</summary>
    User = 1,

    /// <summary>Its delivery-mode processor runs it along its route.</summary>
    WaypointDelivery = 2,
}

/// <summary>Steps of an automatic trip. CallEventReceived is never entered.</summary>
public enum EResourceTruckState
{
    Idle = 0,
    CallEventReceived = 1,
    ReachFillLocation = 2,
    StartFillResource = 3,
    WaitFillResource = 4,
    ReachDetination = 5,
    CheckDestinationReached = 6,
    UnloadResource = 7,
    ResourceUnloaded = 8,
    CheckReachBase = 9,
}

/// <summary>Told to the entering player: true once it is seated, false when it closed the pay popup without paying.</summary>
public delegate void OnPlayerEnteredTruck(CResourceTruckEntityProcessor truck, bool entered);

/// <summary>
/// A vehicle: an entity processor with its own stack, a motion controller among its children and a joystick driver.
/// At rest it runs automatic trips (load point, a second's fill, unload point until emptied, back to base); a player
/// climbs on through the 1 s access bar, a pay popup for a timed ride, or directly, and then drives it with the
/// joystick until it gets off or its paid time runs out; a route truck hands its steps to its delivery processor.
/// The joystick driver and the delivery processor are host-updated jobs that only this truck steps.
/// </summary>
public class CResourceTruckEntityProcessor : CStreamedEntityProcessor
{
    public const float AccessBarDurationSec = 1f;
    public const float SeatMoveDurationSec = 0.2f;

    public bool IsDrivable = true;
    public Transform? TruckBaseTransform;
    public SceneObject? TruckExitButton;
    public bool IsDriverStackingEnabled;
    public CEntityAccessUIContoller? EntityAccessUIContoller;
    public CEntityAccessUIWithCurrencyUIController? EntityAccessUIWithCurrencyUIController;
    public EControlMode ControlMode = EControlMode.LoadUnload;
    public Transform? DriverEnterTransform;
    public Transform? DriverExitTransform;
    public bool AccessUIControllerEnabled = true;
    public bool AccessUIControllerEnabledWithCurrency;
    public int AccessCurrencyType;
    public int AccessCurrenyCost;
    public EHapticTypes HapticWhenNotEnoughCurrency = EHapticTypes.RigidImpact;
    public bool IsSitEnabled = true;
    public bool FixedUsageDurationEnabled;
    public float UsageDurationSec = 5f;
    public bool IsBaseReturnEnabledAfterDriverExit;
    public Transform? TruckDriverAccessBaseTransform;
    public bool IsPlayerExitVfxEnabled;
    public ParticleSystem? PlayerExitVfx;
    public float MaxPlayerAccessSpeedLimitMetersPerSec = 0.1f;

    /// <summary>Told with the truck after a driver got out.</summary>
    [NonSerialized] public Action<CResourceTruckEntityProcessor>? PlayerExitEvents;

    [NonSerialized] public EResourceTruckState TruckState = EResourceTruckState.Idle;
    [NonSerialized] public bool CallRequested;
    [NonSerialized] public float FillResourceRefTimeSec;
    [NonSerialized] public CObjectStackBase? ObjectStack;
    [NonSerialized] public CPlayerManagerBase? Driver;
    [NonSerialized] public CPlayerManagerBase? PlayerAttempting;
    [NonSerialized] public Routine? CurrentRoutine;
    [NonSerialized] public Vector3 TruckLoadLocation;
    [NonSerialized] public Vector3 TruckUnLoadLocation;
    [NonSerialized] public CWaypointDeliveryModeProcessor? WaypointDeliveryModeProcessor;
    [NonSerialized] public CNavmeshBasedMotionController? MotionController;
    [NonSerialized] public CNavMeshDriver? NavMeshDriver;
    [NonSerialized] public bool PlayerMovedAwayFromTruck;
    public CKeys UsageStats = new();
    public int RawTruckEnterDataId;
    public int RawTruckExitDataId;
    [NonSerialized] public int EnterCount;
    [NonSerialized] public int ExitCount;
    [NonSerialized] public float CurrentUsageDuration;
    [NonSerialized] public bool IsTruckBeingDrived;
    [NonSerialized] public OnPlayerEnteredTruck? OnPlayerEnteredTruckCallback;

    // ---- life cycle ----

    protected override void OnCreated()
    {
        base.OnCreated();
        ObjectStack = GetComponent<CObjectStackBase>();
        MotionController = GetComponentInChildren<CNavmeshBasedMotionController>(true);
        NavMeshDriver = GetComponent<CNavMeshDriver>();
        WaypointDeliveryModeProcessor = GetComponent<CWaypointDeliveryModeProcessor>();
        SetExitButtonActive(false);
        EntityAccessUIContoller?.Owner.SetActive(false);
        UsageStats.Load("enter", out EnterCount, 0);
        UsageStats.Load("exit", out ExitCount, 0);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (NavMeshDriver != null)
        {
            NavMeshDriver.OnDrivingCallback += OnDriverRunning;
            NavMeshDriver.OnStopedCallback += OnDriverStoped;
        }
        LockMotion();
        EntityAccessUIWithCurrencyUIController?.SetPrice(AccessCurrencyType, AccessCurrenyCost);
    }

    protected override void OnDestroyed()
    {
        if (NavMeshDriver != null)
        {
            NavMeshDriver.OnDrivingCallback -= OnDriverRunning;
            NavMeshDriver.OnStopedCallback -= OnDriverStoped;
        }
        base.OnDestroyed();
    }

    void OnDriverRunning(CNavMeshDriver driver)
    {
        if (IsDrivable && Driver != null) Driver.OnDriverRunning(driver);
    }

    void OnDriverStoped(CNavMeshDriver driver)
    {
        if (IsDrivable && Driver != null) Driver.OnDriverStoped(driver);
    }

    public override bool HasRoomForNewObject() => true;

    public override void OnUpdate()
    {
        switch (ControlMode)
        {
            case EControlMode.LoadUnload:
                TruckStateMachine();
                break;
            case EControlMode.User:
                UserMode();
                break;
            case EControlMode.WaypointDelivery:
                WaypointDeliveryModeProcessor?.ExternalUpdate(DeltaTimeSec);
                break;
            default:
                throw new NotImplementedException("truck control mode " + (int)ControlMode);
        }
    }

    // ---- automatic trips ----

    public void CallTruckAction(object? caller, Vector3 truck_load_location, Vector3 truck_unload_location)
    {
        TruckLoadLocation = truck_load_location;
        TruckUnLoadLocation = truck_unload_location;
        CallRequested = true;
    }

    public void CallTruck(Vector3 pos) => MotionController?.SetDestination(pos, 0.1f, null, null);

    public void ReturntoBase()
    {
        if (TruckBaseTransform != null) CallTruck(TruckBaseTransform.Position);
    }

    bool IsReached() => MotionController != null && MotionController.GetIsDestinationReached(1f);

    void TruckStateMachine()
    {
        var next = TruckState;
        switch (TruckState)
        {
            case EResourceTruckState.Idle:
                if (CallRequested)
                {
                    // The agent is switched on first: a destination given to a switched-off agent is dropped.
                    UnlockMotion();
                    CallTruck(TruckLoadLocation);
                    next = EResourceTruckState.ReachFillLocation;
                }
                break;
            case EResourceTruckState.ReachFillLocation:
                if (IsReached()) next = EResourceTruckState.StartFillResource;
                break;
            case EResourceTruckState.StartFillResource:
                FillResourceRefTimeSec = EngineTime.Now;
                next = EResourceTruckState.WaitFillResource;
                break;
            case EResourceTruckState.WaitFillResource:
                if (EngineTime.Now - FillResourceRefTimeSec > 1f) next = EResourceTruckState.ReachDetination;
                break;
            case EResourceTruckState.ReachDetination:
                CallTruck(TruckUnLoadLocation);
                next = EResourceTruckState.CheckDestinationReached;
                break;
            case EResourceTruckState.CheckDestinationReached:
                if (IsReached()) next = EResourceTruckState.UnloadResource;
                break;
            case EResourceTruckState.UnloadResource:
                CallRequested = false;
                if (ObjectStack == null || ObjectStack.GetIsStackEmpty()) next = EResourceTruckState.ResourceUnloaded;
                break;
            case EResourceTruckState.ResourceUnloaded:
                ReturntoBase();
                next = EResourceTruckState.CheckReachBase;
                break;
            case EResourceTruckState.CheckReachBase:
                if (IsReached())
                {
                    LockMotion();
                    next = EResourceTruckState.Idle;
                }
                break;
            case EResourceTruckState.CallEventReceived:
                break;
            default:
                throw new NotImplementedException("truck state " + (int)TruckState);
        }
        TruckState = next;
    }

    // ---- driving ----

    void UserMode()
    {
        NavMeshDriver?.ExternalUpdate(DeltaTimeSec);
        if (!FixedUsageDurationEnabled || Driver == null) return;
        CurrentUsageDuration += EngineTime.Delta;
        OnRemaingTime(UsageDurationSec - CurrentUsageDuration);
        if (CurrentUsageDuration >= UsageDurationSec)
        {
            ThrowPlayer();
            CurrentUsageDuration = 0f;
            OnRemaingTime(0f);
        }
    }

    /// <summary>Remaining seconds of a timed ride, every frame of it, and 0 when the rider is put out.</summary>
    public virtual void OnRemaingTime(float time) { }

    /// <summary>
    /// Starts seating <paramref name="player"/>: through the access bar, the pay popup of a timed ride with no paid
    /// time left, or directly. A player who left a timed ride early gets back in without paying while time remains.
    /// </summary>
    public virtual void EnterPlayer(CPlayerManagerBase player, OnPlayerEnteredTruck? callback)
    {
        // The player's own class checks this too; a truck that is not to be ridden must never seat anyone.
        if (!IsDrivable) return;
        PlayerAttempting = player;
        OnPlayerEnteredTruckCallback = callback;
        IsTruckBeingDrived = true;
        StopEntryRoutine();
        var popup = EntityAccessUIWithCurrencyUIController;
        bool paidTimeLeft = CurrentUsageDuration > 0f && CurrentUsageDuration < UsageDurationSec;
        if (AccessUIControllerEnabled)
        {
            CurrentRoutine = StartRoutine(CrAccessBar(player));
        }
        else if (AccessUIControllerEnabledWithCurrency && FixedUsageDurationEnabled && !paidTimeLeft && popup != null)
        {
            popup.Owner.SetActive(true);
            popup.AccessClickDelegate ??= OnItemAccessedClicked;
            popup.CloseUIDelegate ??= OnItemAccessedUIClosed;
        }
        else
        {
            CurrentRoutine = StartRoutine(CrDirect(player));
        }
    }

    void StopEntryRoutine()
    {
        if (CurrentRoutine == null) return;
        StopRoutine(CurrentRoutine);
        CurrentRoutine = null;
    }

    IEnumerator CrAccessBar(CPlayerManagerBase player)
    {
        var bar = EntityAccessUIContoller;
        float start = EngineTime.Now;
        bar?.Owner.SetActive(true);
        PlayerMovedAwayFromTruck = false;
        while (true)
        {
            float progress = Math.Clamp((EngineTime.Now - start) / AccessBarDurationSec, 0f, 1f);
            bar?.SetProgressBar(progress);
            if (PlayerMovedAwayFromTruck)
            {
                bar?.Owner.SetActive(false);
                PlayerMovedAwayFromTruck = false;
                AbandonEntry();
                CurrentRoutine = null;
                yield break;
            }
            if (progress >= 1f) break;
            yield return null;
        }
        PlayerMovedAwayFromTruck = false;
        bar?.Owner.SetActive(false);
        LockMotion();
        yield return CrSeatMove(player);
    }

    IEnumerator CrDirect(CPlayerManagerBase player)
    {
        LockMotion();
        yield return CrSeatMove(player);
    }

    IEnumerator CrSeatMove(CPlayerManagerBase player)
    {
        var seat = DriverEnterTransform ?? Transform;
        var from = player.Transform.Position;
        float start = EngineTime.Now;
        while (true)
        {
            float t = Math.Clamp((EngineTime.Now - start) / SeatMoveDurationSec, 0f, 1f);
            player.Transform.Position = Vector3.Lerp(from, seat.Position, t);
            if (t >= 1f) break;
            yield return null;
        }
        CurrentRoutine = null;
        Seat(player);
    }

    // An attempt that ends without a seat frees the truck for the next one.
    void AbandonEntry()
    {
        IsTruckBeingDrived = false;
        PlayerAttempting = null;
    }

    void Seat(CPlayerManagerBase player)
    {
        player.Transform.SetParent(DriverEnterTransform ?? Transform);
        player.Transform.LocalRotation = Quaternion.Identity;
        ControlMode = EControlMode.User;
        Driver = player;
        CountEntry();
        OnPlayerEntered();
        OnPlayerEnteredTruckCallback?.Invoke(this, true);
    }

    // Counted when the player is seated: an attempt given up at the bar or the popup is no entry.
    void CountEntry()
    {
        EnterCount++;
        UsageStats.Save("enter", EnterCount);
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (Exists(analytics))
        {
            string count = EnterCount.ToString(CultureInfo.InvariantCulture);
            analytics!.LogGeneralDesignEvent(UsageStats.GetKey() + "enter", EnterCount, "enter", count);
        }
    }

    /// <summary>Takes the ride's price from the wallet, or reports that it is short.</summary>
    public virtual bool CheckAccessWithCurrency()
    {
        var wallet = CCurrencyManagerBase.Instance;
        if (!Exists(wallet) || wallet!.GetValue(AccessCurrencyType) < AccessCurrenyCost)
        {
            CSOA.Publish(CGameSubjects.CurrencyAccessStatus, new CCurrencyStatus { CurrencyIndex = AccessCurrencyType, NotEnoughCurrency = true });
            return false;
        }
        return wallet.Consume(AccessCurrencyType, AccessCurrenyCost);
    }

    /// <summary>The pay popup's buy button.</summary>
    public virtual void OnItemAccessedClicked(CEntityAccessUIWithCurrencyUIController controller)
    {
        var player = PlayerAttempting;
        if (player == null) return;
        if (!CheckAccessWithCurrency())
        {
            var haptics = CVibrationManager.Instance;
            if (Exists(haptics)) haptics!.Haptic(HapticWhenNotEnoughCurrency);
            OnInsufficentCurrency();
            return;
        }
        player.Transform.Position = (DriverEnterTransform ?? Transform).Position;
        Seat(player);
        controller.SetCloseUIDelegate(null);
        controller.CloseUI();
    }

    /// <summary>The pay popup closed without paying.</summary>
    public void OnItemAccessedUIClosed(CEntityAccessUIWithCurrencyUIController controller)
    {
        AbandonEntry();
        OnPlayerEnteredTruckCallback?.Invoke(this, false);
    }

    public virtual void OnInsufficentCurrency() { }

    public virtual void OnPlayerEntered()
    {
        SetExitButtonActive(true);
        UnlockMotion();
        CountData(RawTruckEnterDataId);
    }

    public void OnTruckExitButtonClicked()
    {
        if (Driver != null) ExitPlayer(Driver);
    }

    /// <summary>Puts the driver down at the exit point; the truck goes back to its automatic trips, locked.</summary>
    public virtual void ExitPlayer(CPlayerManagerBase player)
    {
        if (NavMeshDriver != null) NavMeshDriver.Enabled = true;
        ControlMode = EControlMode.LoadUnload;
        IsTruckBeingDrived = false;
        if (IsPlayerExitVfxEnabled && PlayerExitVfx != null)
        {
            PlayerExitVfx.Transform.SetParent(null);
            PlayerExitVfx.Transform.Position = player.Transform.Position;
            PlayerExitVfx.Play();
        }
        var exit = (DriverExitTransform ?? Transform).Position;
        Tween.Move(player.Transform, exit, 0f).OnComplete(() =>
        {
            player.Transform.SetParent(null);
            player.ExitTruck(this);
            OnPlayerExited();
        });
    }

    public virtual void OnPlayerExited()
    {
        SetExitButtonActive(false);
        LockMotion();
        ExitCount++;
        UsageStats.Save("exit", ExitCount);
        Driver = null;
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (Exists(analytics))
        {
            string count = ExitCount.ToString(CultureInfo.InvariantCulture);
            analytics!.LogGeneralDesignEvent(UsageStats.GetKey() + "exit", ExitCount, "exit", count);
        }
        CountData(RawTruckExitDataId);
        PlayerExitEvents?.Invoke(this);
    }

    /// <summary>The end of a timed ride: the rider is put out and, a moment later, the truck is parked at its access base.</summary>
    public void ThrowPlayer()
    {
        if (Driver != null) ExitPlayer(Driver);
        RunLater(ReturnToAccessBase, 0.1f, unscaled: true);
    }

    void ReturnToAccessBase()
    {
        var access = TruckDriverAccessBaseTransform;
        if (!IsBaseReturnEnabledAfterDriverExit || access == null || MotionController == null) return;
        MotionController.SetPosition(access.Position);
        MotionController.LookAt(access.Position + access.Forward);
    }

    static void CountData(int data_id)
    {
        var registry = CDataRegistryManager.Instance;
        if (Exists(registry)) registry!.NotifyDataIncrement(data_id, 1);
    }

    public void AddPlayerExitEvent(Action<CResourceTruckEntityProcessor> listener) => PlayerExitEvents += listener;

    public void RemovePlayerExitEvent(Action<CResourceTruckEntityProcessor> listener) => PlayerExitEvents -= listener;

    public void SetPlayerMovedAwayFromTruck(bool val) => PlayerMovedAwayFromTruck = val;

    // ---- motion ----

    public void LockMotion()
    {
        MotionController?.SetNavMeshAgentEnabled(false);
        if (NavMeshDriver != null) NavMeshDriver.Enabled = false;
    }

    public void UnlockMotion()
    {
        MotionController?.SetNavMeshAgentEnabled(true);
        if (NavMeshDriver != null) NavMeshDriver.Enabled = true;
    }

    // ---- accessors ----

    public CNavMeshDriver? GetNavMeshDriver() => NavMeshDriver;
    public CNavmeshBasedMotionController? GetNavmeshBasedMotionController() => MotionController;
    public float GetMaxPlayerAccessSpeedLimitMetersPerSec() => MaxPlayerAccessSpeedLimitMetersPerSec;
    public bool GetIsDriverStackingEnabled() => IsDriverStackingEnabled;
    public bool GetIfDriverIsActive() => IsTruckBeingDrived;
    public bool GetPlayerMovedAwayFromTruck() => PlayerMovedAwayFromTruck;
    public bool GetIsDrivable() => IsDrivable;
    public Transform? GetBaseTransform() => TruckBaseTransform;
    public bool GetIsSitEnabled() => IsSitEnabled;

    public void SetExitButtonActive(bool val) => TruckExitButton?.SetActive(val);
}

/*
 * Moves the player on foot and on vehicles, and turns the things it touches into currency.
 * PlayerMode and CurrentTruck carry the state: OnUpdate steps the driver only in Active mode, and
 * boarding runs from OnTriggerStayed through EnterTruck to the OnSeated callback, which alone sets
 * Slave. ExitTruck undoes this and gives the player its own motion back. Touched tickets and cash
 * enter _collecting, fly in the MoveTicket routine and pay on arrival, while coins pay at once in
 * OnCoinTouched.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Workers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Player;

/// <summary>Whether the player walks under its own driver or rides something that moves it.</summary>
public enum EPlayerMode
{
    Active = 0,
    Slave = 1,
}

/// <summary>
/// The factory's player character: the joystick driver on the same object steers it (it steps the driver itself),
/// it carries the game's object stack, turns its entity's Speed upgrade into walking speed and the other kinds into
/// stack capacity, collects coins with the Earning multiplier, flies touched tickets to the ticket counter and climbs
/// onto a rideable vehicle that it touches slowly enough.
/// </summary>
public class CArcadeIdlePlayerBase : CPlayerManagerBase, ITriggerListener
{
    static readonly SingletonSlot<CArcadeIdlePlayerBase> s_instance = new();
    public static CArcadeIdlePlayerBase? ArcadeIdlePlayerInstance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>
    /// Least time between two pick-up haptics. MoveTicket compares it with
    /// CacheMachineHapticTimeRef, so a pile of pieces touched within 0.05 s gives one tick.
    /// </summary>
    const float PickUpHapticIntervalSec = 0.05f;

    public CArcadeIdlePlayerAnimatorController? AnimatorController;
    /// <summary>
    /// Walking speed until a Speed upgrade reports its value, which replaces this number instead of
    /// adding to it.
    /// </summary>
    public float MaxSpeed = 5f;
    public bool EnterTruckEnabled;
    public SceneObject? PlayerModel;

    [NonSerialized] public CNavmeshBasedMotionController? MotionController;
    [NonSerialized] public CNavMeshDriver? NavMeshDriver;
    [NonSerialized] public CProductSpecificObjectStack? ObjectStack;
    /// <summary>
    /// Between coins this holds the unpaid fraction: OnCoinTouched takes the whole part out after
    /// paying it.
    /// </summary>
    [NonSerialized] public float TotalCoin;
    [NonSerialized] public EPlayerMode PlayerMode = EPlayerMode.Active;
    [NonSerialized] public float CacheMachineHapticTimeRef;
    /// <summary>
    /// Set as soon as boarding starts, before the player is seated, and blocks another boarding
    /// while it is not null. After a refused seat it stays set, so the player has to leave the
    /// vehicle's trigger before OnTriggerStayed tries again.
    /// </summary>
    [NonSerialized] public CResourceTruckEntityProcessor? CurrentTruck;
    // Pieces on their way to the counter: a piece that touches the player again in flight is not collected twice.
    readonly HashSet<SceneObject> _collecting = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        MotionController = GetComponent<CNavmeshBasedMotionController>();
        NavMeshDriver = GetComponent<CNavMeshDriver>();
        ObjectStack = GetComponent<CProductSpecificObjectStack>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (NavMeshDriver == null) return;
        NavMeshDriver.OnDrivingCallback += OnDriverRunning;
        NavMeshDriver.OnStopedCallback += OnDriverStoped;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // While riding, the vehicle moves the player, so its own driver must not be stepped as
        // well.
        if (PlayerMode == EPlayerMode.Active) NavMeshDriver?.ExternalUpdate(DeltaTimeSec);
    }

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        UpdateUpgradable(upgradable);
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        UpdateUpgradable(upgradable);
    }

    /// <summary>
    /// Runs both when an upgrade is first set up and when it is raised, so a level already held
    /// takes effect without a new purchase.
    /// </summary>
    void UpdateUpgradable(CUpgradableObjectBase upgradable)
    {
        float value = upgradable.GetValue();
        // The upgrade's value is the new total. For the stack it is cut to a whole number, so 7.9
        // gives room for 7.
        if (upgradable.GetItemType() == (int)EUpgradeItemType.Speed) MaxSpeed = value;
        else if (ObjectStack != null) ObjectStack.MaxStackCount = (int)value;
        if (NavMeshDriver != null) NavMeshDriver.MaxSpeed = MaxSpeed;
        if (Log.Enabled) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "!!! {0}", MaxSpeed));
    }

    public override void OnDriverRunning(CNavMeshDriver driver)
    {
        // A seated rider keeps the Sit pose: a driver callback must not replace it with a running
        // one.
        if (PlayerMode == EPlayerMode.Slave && CurrentTruck != null && CurrentTruck.IsSitEnabled) return;
        AnimatorController?.Play(RunPose());
    }

    public override void OnDriverStoped(CNavMeshDriver driver) => AnimatorController?.Play(IdlePose());

    bool Carrying => ObjectStack != null && ObjectStack.GetObjectCount() > 0;

    /// <summary>
    /// Builds the pose from two bits: 2 for a carried load, 1 for walking under its own driver.
    /// Carrying on foot gives 3, riding with a load 2, walking empty 1 and riding empty 0, so the
    /// enum's numbers must keep this order.
    /// </summary>
    EArcadeIdleAnimatorParams RunPose() => (EArcadeIdleAnimatorParams)((Carrying ? 2 : 0) + (PlayerMode == EPlayerMode.Active ? 1 : 0));

    EArcadeIdleAnimatorParams IdlePose() => Carrying ? EArcadeIdleAnimatorParams.StackIdle : EArcadeIdleAnimatorParams.NoStackIdle;

    public override void OnTriggerEntered(SceneObject other)
    {
        base.OnTriggerEntered(other);
        if (CProductSpecificItemTags.GetIsTicket(other))
        {
            // Add returns false for a piece already in flight, so no second routine starts for it.
            // A ticket pays 1 of currency 2.
            if (_collecting.Add(other)) StartRoutine(MoveTicket(0.5f, other, 2, 1));
        }
        else if (CProductSpecificItemTags.GetIsRefillBot(other) || CProductSpecificItemTags.GetIsDoughCarrierBot(other)) WakeBot(other.GetComponent<ISleepableBot>());
        else if (CProductSpecificItemTags.GetIsCashMoney(other) && other.GetComponent<CCashMachineMoney>() is { } cash && cash.GetIsCollectable() && _collecting.Add(other))
        {
            // The condition above puts _collecting.Add last because it changes the set: cash that
            // is not yet collectable must not be marked, or a later touch would be ignored.
            cash.SetIsCollectStarted(true);
            StartRoutine(MoveTicket(0.5f, other, 0, cash.GetCashValue()));
        }
    }

    // A worker that is awake, already being woken or still walking home is left alone.
    static void WakeBot(ISleepableBot? bot)
    {
        if (bot != null && bot.GetIsSpleeping() && !bot.GetIsAwakeSignalReceived() && !bot.HasPath()) bot.AwakeBot(true);
    }

    public override void OnCoinTouched(CCoin? coin)
    {
        if (coin == null) return;
        var earning = CUpgradableObjectContainer.Instance?.GetUpgradable((int)EUpgradeItemType.Earning);
        // Without an Earning upgrade the multiplier is 1. With a multiplier of 1.5 and coins worth
        // 1, the first coin makes 1.5, pays 1 and keeps 0.5; the second makes 2.0, pays 2 and
        // keeps 0.
        TotalCoin += (earning?.GetValue() ?? 1f) * coin.CoinValue;
        int whole = (int)TotalCoin;
        CGameManagerBase.Instance?.CollectReward(Transform.Position, whole, Vector3.Zero, true, 7f);
        TotalCoin -= whole;
        CCoinFactory.Instance?.RemoveCoin(coin, coin.Creator);
    }

    /// <summary>The piece rises over the player, then flies to the ticket counter, and pays when it arrives.</summary>
    public IEnumerator MoveTicket(float duration, SceneObject obj, int currency, int val)
    {
        float start = EngineTime.Now;
        var from = obj.Transform.Position;
        if (start - CacheMachineHapticTimeRef > PickUpHapticIntervalSec)
        {
            CVibrationManager.Instance?.Haptic(EHapticTypes.LightImpact);
            CacheMachineHapticTimeRef = start;
        }
        float t;
        do
        {
            // The rise takes half a second whatever the duration is: 0.25 s in, t is 0.5 and the
            // piece is halfway. The goal is read again each frame, so the piece follows a walking
            // player.
            t = Math.Clamp(2f * (EngineTime.Now - start), 0f, 1f);
            obj.Transform.Position = from + (Transform.Position + new Vector3(0f, 2f, 0f) - from) * t;
            if (t < 1f) yield return null;
        } while (t < 1f);
        // The flight starts from where the rise ended, with its own clock. The rise does not yield
        // at t = 1, so both phases meet in the same frame.
        start = EngineTime.Now;
        from = obj.Transform.Position;
        do
        {
            // A duration of zero or less jumps straight to the end and avoids the division.
            t = duration > 0f ? Math.Clamp((EngineTime.Now - start) / duration, 0f, 1f) : 1f;
            obj.Transform.Position = from + (TicketCounterPoint() - from) * t;
            if (t < 1f) yield return null;
        } while (t < 1f);
        // Forget the piece before it goes back for reuse: the same object may return as a new
        // piece, and would be ignored if it were still in the set.
        _collecting.Remove(obj);
        CEngineUtil.DestroyRepoolable(obj);
        CCurrencyManagerBase.Instance?.Add(currency, val);
    }

    /// <summary>
    /// Projects the counter's screen position onto the camera's near plane. It is worked out each
    /// frame of the flight, so the goal follows a moving camera; without a camera or a counter the
    /// piece flies to the player.
    /// </summary>
    Vector3 TicketCounterPoint()
    {
        var cam = SceneCamera.Main;
        var ticket = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.GetTicket();
        if (cam == null || ticket == null) return Transform.Position;
        var screen = ticket.Transform.Position;
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, cam.NearClip));
    }

    // ---- vehicles ----

    public override void OnTriggerStayed(SceneObject other)
    {
        base.OnTriggerStayed(other);
        if (CurrentTruck != null) return;
        var truck = other.GetComponentInParent<CResourceTruckEntityProcessor>();
        // A player walking faster than the vehicle's access limit passes it by.
        if (truck != null && truck.MaxPlayerAccessSpeedLimitMetersPerSec >= GetKinematicVelocity().Length()) EnterTruck(truck);
    }

    void ITriggerListener.OnTriggerExited(Collider other)
    {
        var truck = other.Owner.GetComponentInParent<CResourceTruckEntityProcessor>();
        // Leaving the trigger counts only on foot and only for the vehicle being tracked. A
        // rider's exit is ignored, as CurrentTruck must last until ExitTruck.
        if (truck == null || PlayerMode == EPlayerMode.Slave || !ReferenceEquals(truck, CurrentTruck)) return;
        truck.PlayerMovedAwayFromTruck = true;
        CurrentTruck = null;
    }

    /// <summary>
    /// Own motion is switched off first so that it cannot work against the boarding. CurrentTruck
    /// is set before EnterPlayer because the seated callback may depend on it, and PlayerMode stays
    /// Active until that callback reports success.
    /// </summary>
    public void EnterTruck(CResourceTruckEntityProcessor truck)
    {
        if (!EnterTruckEnabled || !truck.IsDrivable) return;
        SetOwnMotion(false, truck);
        CurrentTruck = truck;
        truck.EnterPlayer(this, OnSeated);
    }

    void OnSeated(CResourceTruckEntityProcessor truck, bool entered)
    {
        if (!entered)
        {
            // The seat was refused: the motion and load that EnterTruck switched off come back,
            // and the mode has not changed.
            SetOwnMotion(true, truck);
            return;
        }
        PlayerMode = EPlayerMode.Slave;
        AnimatorController?.Play(truck.IsSitEnabled ? EArcadeIdleAnimatorParams.Sit : IdlePose());
    }

    /// <summary>
    /// Takes the vehicle as an argument because its stacking flag decides whether the load has to
    /// be brought back.
    /// </summary>
    public override void ExitTruck(CResourceTruckEntityProcessor truck)
    {
        if (!EnterTruckEnabled) return;
        SetOwnMotion(true, truck);
        PlayerMode = EPlayerMode.Active;
        CurrentTruck = null;
        // The stack's full indicator is checked 0.2 s after getting off, and the stack is looked
        // up again at that moment.
        Tween.Delay(0.2f, () => ObjectStack?.ExternallyCheckMaxUI(), true);
    }

    public void ExitFromCurrentTruck()
    {
        if (CurrentTruck != null) ExitTruck(CurrentTruck);
    }

    void SetOwnMotion(bool on, CResourceTruckEntityProcessor truck)
    {
        // A driver who does not carry while riding has its load put away until it gets off: left switched on, or
        // switched off but shown, the items would stand where the player climbed on.
        if (ObjectStack != null && !truck.IsDriverStackingEnabled) ObjectStack.SetEnabled(on);
        // The agent and the driver are switched together, so neither moves the character without
        // the other.
        var agent = MotionController?.GetNavMeshAgent();
        if (agent != null) agent.Enabled = on;
        if (NavMeshDriver != null) NavMeshDriver.Enabled = on;
    }

    public void ShowModel(bool val) => PlayerModel?.SetActive(val);

    public void LockMotion(bool val)
    {
        // Only the driver is locked; the agent stays as it is. SetOwnMotion writes the same flag,
        // so the later call wins.
        if (NavMeshDriver != null) NavMeshDriver.Enabled = !val;
    }

    /// <summary>
    /// A rider has the vehicle's velocity, a walker its own, and zero stands in when no controller
    /// exists. OnTriggerStayed measures this against a vehicle's access limit.
    /// </summary>
    public override Vector3 GetKinematicVelocity() =>
        PlayerMode == EPlayerMode.Slave && CurrentTruck != null
            ? CurrentTruck.GetNavmeshBasedMotionController()?.GetVelocity() ?? Vector3.Zero
            : MotionController?.GetVelocity() ?? Vector3.Zero;

    public bool GetIsSlave() => PlayerMode == EPlayerMode.Slave;
    public EPlayerMode GetPlayerMode() => PlayerMode;
    public CNavmeshBasedMotionController? GetMotionController() => MotionController;
    public CProductSpecificObjectStack? GetObjectStack() => ObjectStack;
    /// <summary>
    /// The stack queries answer as for an empty stack when the player has none.
    /// </summary>
    public bool GetIfStackHasIngredients() => ObjectStack?.GetObjectStackHasIngredient() ?? false;
    public bool GetStackHasDough() => ObjectStack?.GetStackHasDough() ?? false;
    public bool GetStackHasEndProduct() => ObjectStack?.GetStackHasEndProduct() ?? false;
    public int GetChocolateCount() => ObjectStack?.GetChocolateCount() ?? 0;
}

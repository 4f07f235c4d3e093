/*
 * Shows and hides the event's accessor and machine, and follows the board's exit event to learn
 * when a granted ride is over. Granted swaps the accessor for the machine, subscribes to the exit
 * and moves the board to this event's position; PlayerExited then unsubscribes, tells the
 * scheduler and calls End. HideMachine is the one method here that hides the machine, so its rider
 * check covers each path that clears the event.
 */
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>
/// The hoverboard event: once granted, a free hoverboard stands where the accessor was; the event ends when the
/// player gets off it. A board with a rider on it is never hidden.
/// </summary>
public class CHoverboardEvent : CAccessorSpecialEvent
{
    public enum EHoverboardMachineState
    {
        Idle = 0,
        Started = 1,
        FindDeployLocation = 2,
        DeployAccessor = 3,
        WaitAccess = 4,
        MachineWorking = 5,
        HostWait = 6,
    }

    static readonly SingletonSlot<CHoverboardEvent> s_instance = new();
    public static CHoverboardEvent? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public float LastSpawnTime;
    public float MoneySpawnInterval = 0.5f;
    [NonSerialized] public CHoverboardEntityProcessor? HoverboardEntityProcessor;
    [NonSerialized] bool _listening;
    readonly Action<CResourceTruckEntityProcessor> _onPlayerExited;

    public CHoverboardEvent() => _onPlayerExited = PlayerExited;

    /// <summary>
    /// A typed view of the base's AccessorStep with no storage of its own, so the reset to IdleStep
    /// in End shows here too.
    /// </summary>
    public EHoverboardMachineState HoverboardState { get => (EHoverboardMachineState)AccessorStep; set => AccessorStep = (int)value; }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        // Without a Machine this stays null: Granted then returns before subscribing, and
        // HideMachine finds no rider to spare.
        HoverboardEntityProcessor = Machine?.GetComponent<CHoverboardEntityProcessor>();
    }

    protected override void OnDestroyed()
    {
        StopListening();
        s_instance.Release(this);
        base.OnDestroyed();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        HideParts();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        HideParts();
    }

    public override int GetEventType() => (int)EProductSpecificSpecialEventType.Hoverboard;

    public override void StartEvent()
    {
        base.StartEvent();
        HideParts();
    }

    public override void Granted()
    {
        CEngineUtil.SetActive(Machine, true);
        CEngineUtil.SetActive(Accessor, false);
        IsGranted = true;
        var board = HoverboardEntityProcessor;
        if (board == null) return;
        // Guards against a second grant before End: two subscriptions would make one exit run
        // PlayerExited twice.
        if (!_listening)
        {
            board.AddPlayerExitEvent(_onPlayerExited);
            _listening = true;
        }
        board.Transform.Position = Transform.Position;
    }

    public override void End()
    {
        base.End();
        StopListening();
        Owner.SetActive(false);
        HideMachine();
        AccessorStep = IdleStep;
    }

    public void PlayerExited(CResourceTruckEntityProcessor proc)
    {
        StopListening();
        // Leaving the scheduler's ongoing list makes this event eligible again, since ChooseEvent
        // passes over events that are still in it.
        CSpecialEventManager.Instance?.NotifySlaveFinish(this);
        CEngineUtil.SetActive(CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.GetHoverboardUIController()?.Owner, false);
        End();
    }

    void StopListening()
    {
        if (!_listening) return;
        HoverboardEntityProcessor?.RemovePlayerExitEvent(_onPlayerExited);
        _listening = false;
    }

    void HideParts()
    {
        CEngineUtil.SetActive(Accessor, false);
        HideMachine();
    }

    // The board may be ridden when its event ends (a time-out, or a finish the scheduler takes): the rider keeps it.
    void HideMachine()
    {
        if (HoverboardEntityProcessor is { Driver: not null }) return;
        CEngineUtil.SetActive(Machine, false);
    }
}

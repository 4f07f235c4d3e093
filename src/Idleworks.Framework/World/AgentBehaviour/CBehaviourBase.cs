using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World.AgentBehaviour;

/// <summary>Where a behaviour stands in its cycle.</summary>
public enum EBehaviourLifeCycleState
{
    WaitStart = 0,
    Idle = 1,
    Active = 2,
    Off = 3,
    Stopped = 4,
}

/// <summary>
/// A bot's behaviour: it cycles on the game clock between idle, active and off periods, each idle period ending in
/// activity with a chance, and does its work (<see cref="Compute"/>) every frame it is active. It advances in its own
/// frame callback, whatever the job runner does. Left at the defaults it is active from creation and stays so.
/// </summary>
public class CBehaviourBase : Component
{
    public float IdlePeriodSec;
    public float ActivityPeriodSec = float.PositiveInfinity;
    public float OffPeriodSec;
    public float IdleToActivePassPercent = 100f;
    public bool AutoStart = true;
    public EBehaviourLifeCycleState BehaviourLifeCycleState = EBehaviourLifeCycleState.Active;
    [NonSerialized] public CTickTock Timer = null!;
    [NonSerialized] public bool StartCmdReceived;

    protected override void OnCreated() => Timer = new CTickTock();

    // The start command is given before the first frame, so a behaviour waiting for it leaves WaitStart at once.
    protected override void OnFirstFrame() => StartCmdReceived = true;

    public virtual void StartBehaviour() { }

    /// <summary>Stops the behaviour for good.</summary>
    public virtual void StopBehaviour() => BehaviourLifeCycleState = EBehaviourLifeCycleState.Stopped;

    protected override void OnFrame()
    {
        UpdateBehaviourLifeCycle();
        if (BehaviourLifeCycleState == EBehaviourLifeCycleState.Active) Compute();
    }

    public virtual void Compute() { }

    public virtual CCommandBase? GetCommand() => null;

    protected override void OnDestroyed() { }

    public void UpdateBehaviourLifeCycle()
    {
        float elapsed = Timer.Tock();
        switch (BehaviourLifeCycleState)
        {
            case EBehaviourLifeCycleState.WaitStart:
                if (AutoStart || StartCmdReceived)
                {
                    StartCmdReceived = false;
                    BehaviourLifeCycleState = EBehaviourLifeCycleState.Idle;
                }
                break;
            case EBehaviourLifeCycleState.Idle:
                if (elapsed >= IdlePeriodSec)
                {
                    if (CEngineUtil.IsWithinRandomPercent(IdleToActivePassPercent)) BehaviourLifeCycleState = EBehaviourLifeCycleState.Active;
                    Timer.Tick();
                }
                break;
            case EBehaviourLifeCycleState.Active:
                if (elapsed >= ActivityPeriodSec) Enter(EBehaviourLifeCycleState.Off);
                break;
            case EBehaviourLifeCycleState.Off:
                if (elapsed >= OffPeriodSec) Enter(EBehaviourLifeCycleState.Idle);
                break;
            case EBehaviourLifeCycleState.Stopped:
                break;
            default:
                throw new NotImplementedException("behaviour state " + (int)BehaviourLifeCycleState);
        }
    }

    void Enter(EBehaviourLifeCycleState state)
    {
        BehaviourLifeCycleState = state;
        Timer.Tick();
    }

    public bool IsBehaviourActive() => BehaviourLifeCycleState == EBehaviourLifeCycleState.Active;
    public bool IsBehaviourIdle() => BehaviourLifeCycleState == EBehaviourLifeCycleState.Idle;
    public bool IsBehaviourOff() => BehaviourLifeCycleState == EBehaviourLifeCycleState.Off;
}

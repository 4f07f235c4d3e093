using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>
/// What the accessor events share: once started, each places its accessor on a point ahead of the walking player
/// (<see cref="CAccessorPlacement"/>), completes with success when the player walks into it and, once the reward is
/// granted, does its own work until it ends. The steps are numbered alike in every such event; each names them in its
/// own enumeration.
/// </summary>
public abstract class CAccessorSpecialEvent : CSpecialAccessibleEntity, ITriggerListener
{
    protected const int IdleStep = 0;
    protected const int FindDeployLocationStep = 2;
    protected const int DeployAccessorStep = 3;
    protected const int WaitAccessStep = 4;
    protected const int MachineWorkingStep = 5;
    protected const int HostWaitStep = 6;

    public SceneObject? Accessor;
    public SceneObject? Machine;
    public CArcadeIdlePlayerBase? MainPlayer;
    public List<CNavigationWayPointEntry?> SpawnPoints = new();
    [NonSerialized] public bool IsStarted;
    [NonSerialized] public float StartTimeRef;
    [NonSerialized] public CNavigationWayPointEntry? SpawnPoint;
    [NonSerialized] public CNavigationWayPointEntry? ExitPoint;
    [NonSerialized] public bool IsContactWithMainPlayer;
    [NonSerialized] public CNavigationWayPointEntry? BestVisibleWp;
    [NonSerialized] public bool IsGranted;
    [NonSerialized] protected int AccessorStep;

    /// <summary>Whether the player walking out of the accessor takes the contact back.</summary>
    protected virtual bool ClearsContactOnLeave => false;

    public override void StartEvent() => SetEventRunning(ref IsStarted, true);

    public override void StopEvent() => SetEventRunning(ref IsStarted, false);

    public override bool GetIsEventDeployable() => BestVisibleWp != null;
    public override bool GetIsCompleted() => IsContactWithMainPlayer;
    public override bool GetIsSuccessed() => IsContactWithMainPlayer;
    public override bool GetIsFailed() => false;

    public override void OnEventAccessedByHost()
    {
        IsContactWithMainPlayer = false;
        base.OnEventAccessedByHost();
    }

    public bool GetIsGranted() => IsGranted;

    public override void End()
    {
        base.End();
        CloseAccessUI();
        CloseFailUI();
        IsContactWithMainPlayer = false;
        BestVisibleWp = null;
        IsGranted = false;
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == CProductSpecificItemTags.MainPlayer) IsContactWithMainPlayer = true;
    }

    void ITriggerListener.OnTriggerExited(Collider other)
    {
        if (ClearsContactOnLeave && other.Owner.Tag == CProductSpecificItemTags.MainPlayer) IsContactWithMainPlayer = false;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        switch (AccessorStep)
        {
            case IdleStep:
                if (!IsStarted) break;
                SpawnPoint = CAccessorPlacement.PickRandom(SpawnPoints);
                IsStarted = false;
                AccessorStep = FindDeployLocationStep;
                break;
            case FindDeployLocationStep:
                BestVisibleWp = CAccessorPlacement.FindBestWaypointToDeploy(MainPlayer ?? CArcadeIdlePlayerBase.ArcadeIdlePlayerInstance, SpawnPoints);
                if (BestVisibleWp != null) AccessorStep = DeployAccessorStep;
                break;
            case DeployAccessorStep:
                CEngineUtil.SetActive(Accessor, true);
                Transform.Position = BestVisibleWp!.GetPosition();
                AccessorStep = WaitAccessStep;
                break;
            case WaitAccessStep:
                if (!IsGranted) break;
                OnStartWorking();
                AccessorStep = MachineWorkingStep;
                break;
            case MachineWorkingStep:
                OnWorking();
                break;
            case HostWaitStep:
                AccessorStep = IdleStep;
                break;
        }
    }

    /// <summary>Called once when the granted event starts its work.</summary>
    protected virtual void OnStartWorking() { }

    /// <summary>One step of the granted event's work.</summary>
    protected virtual void OnWorking() { }

    /// <summary>Ends the event from its own work: the scheduler is told, so that the event can be chosen again.</summary>
    protected void FinishBySelf()
    {
        End();
        StopEvent();
        CSpecialEventManager.Instance?.NotifySlaveFinish(this);
        AccessorStep = IdleStep;
    }
}

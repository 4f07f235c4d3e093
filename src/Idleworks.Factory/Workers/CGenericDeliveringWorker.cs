using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>
/// A route bot that walks a looping route and, before each waypoint, decides from the waypoint's task whether to go
/// there: to an output only when it carries nothing and something lies there, to an input only when it carries
/// something, never to a locked entity. The stack loads and drops on the markers by itself; the worker only keeps it
/// from loading while it walks.
/// </summary>
public class CGenericDeliveringWorker : CEntityProcessorBase, INavigator
{
    public List<CWorkerTaskEntry> Tasks = new();
    [NonSerialized] public CWaypintNavigationManagerBase? NavigationManager;
    [NonSerialized] public CObjectStackBase? ObjectStack;
    [NonSerialized] public CNavmeshBasedMotionController? MotionController;
    [NonSerialized] public CArcadeIdleAIBotPlayerAnimatorController? AnimatorController;
    public float MaxBotWalkingSpeed = 2f;

    protected override void OnCreated()
    {
        base.OnCreated();
        NavigationManager = GetComponent<CWaypintNavigationManagerBase>();
        ObjectStack = GetComponent<CObjectStackBase>();
        MotionController = GetComponent<CNavmeshBasedMotionController>();
        AnimatorController = GetComponentInChildren<CArcadeIdleAIBotPlayerAnimatorController>(true);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var route = NavigationManager;
        if (route == null)
        {
            Log.Error("Worker " + Name + " has no route");
            return;
        }
        // A route that starts by itself has nobody to hand it the walker.
        route.MotionController ??= MotionController;
        var waypoints = route.GetWaypoints();
        if (waypoints.Count < Tasks.Count) Log.Error("Worker " + Name + " has " + Tasks.Count + " tasks but only " + waypoints.Count + " waypoints");
        for (int i = 0; i < Tasks.Count && i < waypoints.Count; i++)
        {
            waypoints[i].UserArgs = Tasks[i];
            Tasks[i]?.SetTaskOrder(i);
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        UpdateAnimation();
    }

    void UpdateAnimation()
    {
        if (AnimatorController == null) return;
        var agent = MotionController?.GetNavMeshAgent();
        bool stopped = agent == null || !agent.IsActiveAndEnabled || agent.Velocity.Length() < CWorkerMarkers.StandingSpeedMeterPerSec;
        AnimatorController.Play(CBotPose.Walk(ObjectStack, !stopped));
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        ApplyBotLevel(upgradable);
    }

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        ApplyBotLevel(upgradable);
    }

    void ApplyBotLevel(CUpgradableObjectBase upgradable) =>
        MaxBotWalkingSpeed = CBotLevelRule.Apply(upgradable, ObjectStack, MotionController, AnimatorController, MaxBotWalkingSpeed,
            CBotLevelRule.FastestAnimationMultiplier, true);

    public virtual ENavigatorMode Can(CNavigationWayPointEntry? entry)
    {
        if (entry == null) return ENavigatorMode.Failed;
        if (entry.UserArgs is not CWorkerTaskEntry task) return ENavigatorMode.Wait;
        bool empty = ObjectStack == null || ObjectStack.GetIsStackEmpty();
        bool unlocked = task.Entity != null && task.Entity.GetIsUnlocked();
        switch (task.MarkerMode)
        {
            case EMarkerMode.Output:
                return unlocked && empty && CWorkerMarkers.GetOutputCount(task.Entity) > 0 ? ENavigatorMode.Ok : ENavigatorMode.Skip;
            case EMarkerMode.Input:
                if (!unlocked) return ENavigatorMode.Skip;
                return empty ? ENavigatorMode.Skip : ENavigatorMode.Ok;
            default:
                return ENavigatorMode.Wait;
        }
    }

    public virtual void OnArrived(CNavigationWayPointEntry entry)
    {
        if (ObjectStack != null) ObjectStack.IsStackingEnabled = true;
    }

    public virtual void OnMotionStarted(CNavigationWayPointEntry entry)
    {
        if (ObjectStack != null) ObjectStack.IsStackingEnabled = false;
    }
}

/*
 * Chooses, stop by stop, where an item-load bot may go next. OnFirstFrame pairs the task list with
 * the route's waypoints by index; afterwards Can reads the task back from a waypoint's UserArgs
 * and answers Ok, Skip or Wait. A purchase stop that passes its checks marks its task, and the
 * stop after it reads that mark through the task order. The animation follows the measured speed,
 * and the walking limit follows the bot's upgrade level.
 */
using System.Numerics;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>
/// The item-load bot: buys a line's ingredients at its purchase station only when the station is open, the last
/// batch has been taken off the generator and the line's machine has room, then carries them on; its follow-up stops
/// come only after such a purchase.
/// </summary>
public class CItemLoadWorker : CEntityProcessorBase, INavigator, IKinematicDataGetter
{
    public List<CItemLoadTaskEntry> Tasks = new();
    [NonSerialized] public CWaypintNavigationManagerBase? NavigationManager;
    [NonSerialized] public CNavmeshBasedMotionController? MotionController;
    [NonSerialized] public CArcadeIdleAIBotPlayerAnimatorController? AnimatorController;
    [NonSerialized] public CObjectStackBase? ObjectStack;
    public float MaxBotWalkingSpeed = 2f;

    protected override void OnCreated()
    {
        base.OnCreated();
        NavigationManager = GetComponent<CWaypintNavigationManagerBase>();
        MotionController = GetComponent<CNavmeshBasedMotionController>();
        AnimatorController = GetComponentInChildren<CArcadeIdleAIBotPlayerAnimatorController>(true);
        ObjectStack = GetComponent<CObjectStackBase>();
    }

    /// <summary>
    /// Must run before Can gives useful answers, since it hands out both the tasks and their order
    /// numbers. Pairing stops at the shorter list: with 3 tasks and 4 waypoints the last waypoint
    /// gets no task here.
    /// </summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var route = NavigationManager;
        if (route == null)
        {
            Log.Error("Item-load bot " + Name + " has no route");
            return;
        }
        // A motion controller already set on the route is kept; the bot's own only fills an empty
        // slot.
        route.MotionController ??= MotionController;
        var waypoints = route.GetWaypoints();
        for (int i = 0; i < Tasks.Count && i < waypoints.Count; i++)
        {
            waypoints[i].UserArgs = Tasks[i];
            Tasks[i]?.SetTaskOrder(i);
        }
        // A follow-up stop at index 0 has no predecessor to open it, so Can would skip it.
        if (Tasks.Count > 0 && Tasks[0]?.ItemPurchase == null) Log.Error("Item-load bot " + Name + ": its first task needs a purchase station");
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (AnimatorController == null) return;
        // Without a motion controller the speed counts as 0, so the bot idles. The comparison is
        // strict: exactly 0.1 already plays Run.
        bool stopped = (MotionController?.GetVelocity().Length() ?? 0f) < CWorkerMarkers.StandingSpeedMeterPerSec;
        AnimatorController.Play(stopped ? EArcadeIdleAIBotAnimatorParams.Idle : EArcadeIdleAIBotAnimatorParams.Run);
    }

    /// <summary>
    /// Besides answering, this records state: an Ok for a purchase stop also opens the stop after
    /// it.
    /// </summary>
    public ENavigatorMode Can(CNavigationWayPointEntry? entry)
    {
        if (entry == null) return ENavigatorMode.Failed;
        if (entry.UserArgs is not CItemLoadTaskEntry task) return ENavigatorMode.Wait;
        if (task.ItemPurchase == null)
        {
            // Order 1 looks at task 0; order 0 gives -1 and is skipped. Only purchase stops set
            // the flag here, so a follow-up has to come directly after one.
            int before = task.GetTaskOrder() - 1;
            return before >= 0 && before < Tasks.Count && Tasks[before] != null && Tasks[before].GetTaskOk() ? ENavigatorMode.Ok : ENavigatorMode.Skip;
        }
        // A missing generator counts as 0 items and does not block, but a missing line machine
        // counts as having no room and does.
        if (task.ItemPurchase.GetIsLocked() || CWorkerMarkers.GetOutputCount(task.Generator) > 0 || !CWorkerMarkers.GetOutputHasSpace(task.LineOutputMachine))
            return ENavigatorMode.Skip;
        // Never cleared: from the first purchase on, the stop after it is always open.
        task.SetTaskOk(true);
        return ENavigatorMode.Ok;
    }

    public void OnArrived(CNavigationWayPointEntry? entry) { }

    public void OnMotionStarted(CNavigationWayPointEntry? entry) { }

    public Vector3 GetKinematicVelocity() => MotionController?.GetVelocity() ?? Vector3.Zero;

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

    /// <summary>
    /// The current limit goes in and the result replaces it, so a later upgrade starts from the
    /// value stored by the previous call.
    /// </summary>
    void ApplyBotLevel(CUpgradableObjectBase upgradable) =>
        MaxBotWalkingSpeed = CBotLevelRule.Apply(upgradable, ObjectStack, MotionController, AnimatorController, MaxBotWalkingSpeed,
            CBotLevelRule.FastestAnimationMultiplier, true);
}

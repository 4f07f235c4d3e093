/*
 * Drives a bot along a route whose stops depend on the stock of a mixture machine's three inputs,
 * and fills milk buckets at a cow. Two flows meet here: Can and OnArrived pick stops and set
 * IsMilking, while the endless MikingCo routine reads that flag each frame and does the milking.
 * The routine answers through CurrentWp, the last stop Can accepted, marking it aborted when the
 * player is at the cow or the milk is over its limit. OnFirstFrame must attach the tasks to the
 * waypoints first, since Can answers Wait for a waypoint without one.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>
/// The mocha bot: walks a looping route around the mocha line, milks the cow at its milking stop and leaves out the
/// stops whose goods the line already has plenty of. It gives way to the player at the cow at once, keeping a bucket
/// it has not filled for its next milking.
/// </summary>
public class CFarmBotWorker : CEntityProcessorBase, INavigator, IKinematicDataGetter
{
    /// <summary>The waypoint key of the stop where the bot hands over to the mocha machine.</summary>
    public const int MochaStopKey = 1;
    public const float FastestAnimationMultiplier = 3f;

    public List<CFarmTaskEntry> Tasks = new();
    public CCowEntityProcessor? Cow;
    [NonSerialized] public CWaypintNavigationManagerBase? NavigationManager;
    [NonSerialized] public CNavmeshBasedMotionController? MotionController;
    [NonSerialized] public CArcadeIdleAIBotPlayerAnimatorController? AnimatorController;
    [NonSerialized] public CObjectStackBase? Stack;
    [NonSerialized] public bool IsMilking;
    [NonSerialized] public CEntityBase? MochaLine;
    [NonSerialized] public CMixtureMachineBase? MochalineProc;
    public float MaxBotWalkingSpeed = 2f;
    /// <summary>
    /// Stock has to exceed a limit, not just reach it: at 16 milk the bot still milks, at 17 it
    /// stops.
    /// </summary>
    public int MaxMilkCount = 16;
    public int MaxChocolateCount = 12;
    public int MaxCocoaCount = 12;
    [NonSerialized] public IDoughFillable? CurrentBucket;
    /// <summary>
    /// Filled share of CurrentBucket from 0 to 1, kept when milking breaks off so the next turn
    /// goes on from there.
    /// </summary>
    [NonSerialized] public float CurrentBucketFillTf;
    [NonSerialized] public CNavigationWayPointEntry? CurrentWp;

    /// <summary>
    /// Set once the bot has turned to the cow, and cleared whenever milking is off, so it turns
    /// once for each stand.
    /// </summary>
    bool _lookedAtCow;

    protected override void OnCreated()
    {
        base.OnCreated();
        NavigationManager = GetComponent<CWaypintNavigationManagerBase>();
        MotionController = GetComponent<CNavmeshBasedMotionController>();
        AnimatorController = GetComponentInChildren<CArcadeIdleAIBotPlayerAnimatorController>(true);
        Stack = GetComponent<CObjectStackBase>();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var route = NavigationManager;
        if (route != null)
        {
            route.MotionController ??= MotionController;
            var waypoints = route.GetWaypoints();
            // Tasks pair with waypoints by index, so reordering either list changes what a stop
            // means. Surplus entries on either side stay unpaired.
            for (int i = 0; i < Tasks.Count && i < waypoints.Count; i++) waypoints[i].UserArgs = Tasks[i];
        }
        else Log.Error("Mocha bot " + Name + " has no route");
        MochaLine = CEntityContainer.Instance?.FindEntity(-1, (int)EEntityType.MochaMachine, EEntityQueryArg.Any, 0);
        if (MochaLine != null && MochaLine.EntityProcessor.Length > 0) MochalineProc = MochaLine.GetEntityProcessor(0) as CMixtureMachineBase;
    }

    // Started whenever the bot is shown: a routine ends when its object is hidden, and the bot's zone hides it after
    // its first frame until the zone is bought.
    protected override void OnEnabled()
    {
        base.OnEnabled();
        StartRoutine(MikingCo());
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        UpdateAnimation();
    }

    // ---- the mocha line ----

    int GetInputCount(int input)
    {
        // A missing machine, slot or stack counts as 0, which reads as a shortage, so no stop is
        // left out because of it.
        var line = MochalineProc;
        if (line == null || input >= line.MixtureInput.Length) return 0;
        return line.GetMixtureInput(input)?.ObjectStack?.GetObjectCount() ?? 0;
    }

    public int GetChocolateCount() => GetInputCount(0);
    public int GetMilkCount() => GetInputCount(1);
    public int GetCocoaCount() => GetInputCount(2);

    public ENavigatorMode Can(CNavigationWayPointEntry? entry)
    {
        if (entry == null) return ENavigatorMode.Failed;
        var task = entry.UserArgs as CFarmTaskEntry;
        if (entry.Key == MochaStopKey)
        {
            // A full output holds the bot here whatever the inputs contain.
            if (!CWorkerMarkers.GetOutputHasSpace(MochaLine)) return ENavigatorMode.Wait;
            // All three inputs must be over their limits: 13 chocolate, 17 milk and 13 cocoa make
            // it wait, but with 12 cocoa it carries on.
            bool plenty = GetChocolateCount() > MaxChocolateCount && GetMilkCount() > MaxMilkCount && GetCocoaCount() > MaxCocoaCount;
            if (task == null || plenty) return ENavigatorMode.Wait;
        }
        else if (task == null) return ENavigatorMode.Wait;
        // Only chocolate and cocoa stops are skipped here; too much milk is handled by MikingCo,
        // which aborts the stop instead.
        if (task.IsChocolateWp && GetChocolateCount() > MaxChocolateCount) return ENavigatorMode.Skip;
        if (task.IsCocoaWp && GetCocoaCount() > MaxCocoaCount) return ENavigatorMode.Skip;
        CurrentWp = entry;
        return ENavigatorMode.Ok;
    }

    public void OnArrived(CNavigationWayPointEntry? entry)
    {
        // Arriving at a stop without milking also switches the flag off. A waypoint without a task
        // leaves it as it was.
        if (entry?.UserArgs is CFarmTaskEntry task) IsMilking = task.MilkingEnabled;
    }

    public void OnMotionStarted(CNavigationWayPointEntry? entry) { }

    public Vector3 GetKinematicVelocity() => MotionController?.GetVelocity() ?? Vector3.Zero;

    // ---- milking ----

    void YieldToPlayer()
    {
        // The bucket is only hidden: CurrentBucket and its filled share survive for the next
        // milking.
        CurrentWp?.SetIsAborted(true);
        IsMilking = false;
        ShowBucket(false);
    }

    void ShowBucket(bool val) => (CurrentBucket as Component)?.Owner.SetActive(val);

    IEnumerator MikingCo()
    {
        while (true)
        {
            var cow = Cow;
            if (cow != null && cow.AtTheCow) YieldToPlayer();
            // Checked before each bucket, not while one is filling, so a bucket already begun is
            // not cut short by this limit.
            if (GetMilkCount() > MaxMilkCount)
            {
                CurrentWp?.SetIsAborted(true);
                IsMilking = false;
                _lookedAtCow = false;
                yield return null;
                continue;
            }
            if (!IsMilking || cow == null)
            {
                _lookedAtCow = false;
                yield return null;
                continue;
            }
            if (!_lookedAtCow)
            {
                _lookedAtCow = true;
                var at = cow.Transform.Position;
                // Aiming at the bot's own height keeps it from tilting towards the cow's origin.
                at.Y = Transform.Position.Y;
                MotionController?.LookAt(at);
            }
            if (cow.MemeFillPercent <= 0f)
            {
                yield return null;
                continue;
            }
            // An unfinished bucket is taken up again; a new one is requested only after the last
            // was handed over.
            CurrentBucket ??= cow.CreateEmptyMilkBucket(true);
            var bucket = CurrentBucket;
            if (bucket == null)
            {
                yield return null;
                continue;
            }
            float start = EngineTime.Now;
            float refill = cow.RefillDurationSec;
            bucket.GetFillEffect()?.Play();
            ShowBucket(true);
            float tf = CurrentBucketFillTf;
            bool full = false;
            while (cow.MemeFillPercent > 0f)
            {
                // The cow loses 100 percent over RefillDurationSec of milking: with 10 s, a frame
                // of 0.02 s takes 0.2 percent.
                cow.DecreaseMemeFillPercent(100f / refill * EngineTime.Delta);
                // Computed from the carried share plus the time since this turn began, not summed
                // per frame. With 0.4 carried and a 5 s fill, the bucket is full after 3 s.
                tf = CurrentBucketFillTf + (EngineTime.Now - start) / cow.BucketFillDurationSec;
                bucket.Fill(tf * 100f);
                // Tested before the player check, so a bucket that fills in the very frame the
                // player steps up is still delivered.
                if (tf >= 1f)
                {
                    full = true;
                    break;
                }
                if (cow.AtTheCow)
                {
                    YieldToPlayer();
                    break;
                }
                // OnArrived can clear the flag between frames, which ends the turn with the bucket
                // part filled.
                if (!IsMilking) break;
                yield return null;
            }
            if (full)
            {
                CurrentBucketFillTf = 0f;
                // The bucket goes to the cow's output, and dropping the reference afterwards makes
                // the next pass ask for a fresh one.
                cow.PlaceMilkBucketOutput(bucket);
                CurrentBucket = null;
            }
            else
            {
                // Reached when the cow runs dry, the player comes or milking is switched off.
                // After a dry cow IsMilking stays set, so filling resumes by itself once there is
                // milk again.
                CurrentBucketFillTf = tf;
                bucket.GetFillEffect()?.Stop();
            }
            yield return null;
        }
    }

    // ---- look and level ----

    void UpdateAnimation()
    {
        if (AnimatorController == null) return;
        bool stopped = (MotionController?.GetVelocity().Length() ?? 0f) < CWorkerMarkers.StandingSpeedMeterPerSec;
        bool carrying = Stack != null && !Stack.GetIsStackEmpty();
        EArcadeIdleAIBotAnimatorParams pose;
        // Milking outranks carrying, but only while standing, so a bot still moving keeps its
        // walking pose. Without a motion controller it counts as standing.
        if (IsMilking && stopped) pose = EArcadeIdleAIBotAnimatorParams.Milking;
        else if (carrying) pose = stopped ? EArcadeIdleAIBotAnimatorParams.StackIdle : EArcadeIdleAIBotAnimatorParams.Carrying;
        else pose = stopped ? EArcadeIdleAIBotAnimatorParams.Idle : EArcadeIdleAIBotAnimatorParams.Run;
        AnimatorController.Play(pose);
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

    /// <summary>
    /// The current speed goes in and the result replaces it, both at setup and after each upgrade.
    /// </summary>
    void ApplyBotLevel(CUpgradableObjectBase upgradable) =>
        MaxBotWalkingSpeed = CBotLevelRule.Apply(upgradable, Stack, MotionController, AnimatorController, MaxBotWalkingSpeed, FastestAnimationMultiplier, true);
}

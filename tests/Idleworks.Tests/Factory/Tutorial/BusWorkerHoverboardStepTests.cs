/*
 * Runs the tutorial manager on a small level from OnboardingLevel and checks the steps about the
 * bus's money pile, the sleeping worker and the hoverboard. A test builds its own level, often
 * with saved progress in the store, puts the world into the state the step cares about, advances
 * frames or seconds through the rig, and then reads JobState, the caption, the arrow or the saved
 * writes. The first test lets the chain itself hand out the start signals after the saved steps.
 * Others set a step's start signal by hand or ask its eligibility directly, so they need not play
 * the chain up to it.
 */
using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>The steps on the bus's money pile, the worker wake-up and the hoverboard, and their place in the chain.</summary>
public sealed class BusWorkerHoverboardStepTests
{
    /// <summary>
    /// The first loop's seven steps and six later ones. Saved as completed, they leave the look at
    /// the money pile as the next step to wait for its turn.
    /// </summary>
    static readonly ETutorialJobIds[] ThroughBusLook =
    [
        .. OnboardingLevel.FirstLoop, ETutorialJobIds.LookAtNextMachine, ETutorialJobIds.LookWorkerUnlocker, ETutorialJobIds.VisitUpgradeLocation,
        ETutorialJobIds.DailyMissionUITutorial, ETutorialJobIds.ShopTutorial, ETutorialJobIds.LookCandyBusUnlocker,
    ];

    /// <summary>
    /// Where the arrow hangs over a target, two units up: for the pile at (-16, 0, 14) that is
    /// (-16, 2, 14).
    /// </summary>
    static Vector3 Above(Vector3 at) => at + new Vector3(0, 2, 0);

    /// <summary>
    /// Plays one hand-over from end to end, pausing before each condition is met to show that the
    /// chain really waits for it: bus bought, pile paid, ten coins, pile emptied, then a delay
    /// before the forklift look.
    /// </summary>
    [Fact]
    public void After_the_bus_look_the_chain_looks_at_the_paid_pile_then_asks_to_collect_it_and_hands_on_to_the_forklift()
    {
        // Five coins are deliberately short of the ten the camera look needs, so the cost check
        // further down has something to hold back.
        using var level = OnboardingLevel.Create(coins: 5, store: OnboardingLevel.Completed(ThroughBusLook), first_zone_open: true);
        var m = level.Manager;
        var look = m.LookCollectMoneyAreaTutorial!;
        var collect = m.CollectMoneyTutorial!;
        var forklift = m.LookForkliftUnlockerTutorial!;
        level.Rig.Seconds(7f);
        // The bus is not bought and has paid nothing: the look holds its start signal and waits.
        Assert.True(look.StartSignalReceived);
        Assert.Equal(EJobstate.Idle, look.JobState);

        // Buying the bus is half of the condition. A whole second passes with the pile still
        // empty, and the look must stay idle.
        level.CandyBus.EntityUnlocker!.Locked = false;
        level.Rig.Seconds(1f);
        Assert.Equal(EJobstate.Idle, look.JobState);
        level.PayOntoBusPile(3);
        level.Rig.Frames(4);
        Assert.Equal(EJobstate.Updating, look.JobState);
        Assert.Equal("", level.Rig.Caption.Text);
        Assert.Equal(Above(level.BusPile.Transform.Position), level.Rig.ToArrow.Transform.Position);

        // Ten coins are needed before the camera goes to the pile.
        level.Rig.Seconds(1f);
        // The step has started but holds at its cost check: five coins are in the wallet and no
        // camera request has been queued.
        Assert.Equal(ELookState.CheckCost, look.LookState);
        Assert.False(level.Rig.Looks.HasLookTask());
        // 5 + 5 makes exactly ten, so this also pins that reaching the need is enough and
        // exceeding it is not required.
        level.Rig.Wallet.Add(CCurrencyIdsBase.Coin, 5);
        level.Rig.StepUntil(() => level.Rig.Looks.HasLookTask(), 0.5f, "the camera look at the pile");
        Assert.Same(level.BusPile.Transform, level.Rig.Looks.RequestList[0].Target);
        level.Rig.StepUntil(() => collect.JobState == EJobstate.Updating, 5f, "the collect step");
        level.Rig.Frames(2);

        Assert.Equal("COLLECT MONEY FROM BUS", level.Rig.Caption.Text);
        Assert.Equal(Above(level.BusPile.Transform.Position), level.Rig.ToArrow.Transform.Position);
        // Time alone must not finish the collect step while notes still lie on the pile.
        level.Rig.Seconds(2f);
        Assert.Equal(EJobstate.Updating, collect.JobState);
        // Emptied without the player walking there, the lesson still counts.
        level.EmptyBusPile();
        level.Rig.Frames(3);
        Assert.True(OnboardingLevel.Done(collect));
        // Completion does not pass the signal on in the same moment. The forklift look gets it
        // after a wait, which has to end within the 5.5 given below.
        Assert.False(forklift.StartSignalReceived);
        level.Rig.StepUntil(() => forklift.StartSignalReceived, 5.5f, "the forklift look's start signal");
    }

    /// <summary>
    /// The bus states the pile look tells apart. The test turns them into the lock flag and, for
    /// UnlockedPaid, one note on the pile.
    /// </summary>
    public enum EBus { Locked, UnlockedEmpty, UnlockedPaid }

    /// <summary>
    /// Both unlocked rows expect one write, with or without money, so saving the purchase depends
    /// on the lock and not on the step being eligible.
    /// </summary>
    [Theory]
    [InlineData(EBus.Locked, false, 0)]
    [InlineData(EBus.UnlockedEmpty, false, 1)]
    [InlineData(EBus.UnlockedPaid, true, 1)]
    public void The_pile_look_needs_a_bought_bus_with_money_on_its_pile_and_saves_the_bus_as_bought_once(EBus bus, bool eligible, int writes)
    {
        var store = new RecordingStore();
        using var level = OnboardingLevel.Create(store: store, first_zone_open: true);
        level.Rig.Frames(3);
        // Set after the first frames, so that the eligibility calls below are the first to find
        // the bus in this state.
        level.CandyBus.EntityUnlocker!.Locked = bus == EBus.Locked;
        if (bus == EBus.UnlockedPaid) level.PayOntoBusPile(1);
        var look = level.Manager.LookCollectMoneyAreaTutorial!;
        // Asking three times shows that the answer is stable and that the write counted below
        // happens once, not once per question.
        for (int i = 0; i < 3; i++) Assert.Equal(eligible, look.GetIsEligbleToStart());
        Assert.Equal(writes, store.WritesOf(CPrefKeys.CandyBusUnlocked).Count);
        Assert.Same(level.BusPile, look.MoneyStack);
    }

    [Fact]
    public void The_pile_getter_targets_the_buses_pile_for_ten_coins_and_finds_nothing_without_a_bus()
    {
        using var level = OnboardingLevel.Create();
        var args = new CLookLocationTutorialArgs();
        Assert.True(level.Manager.LookCandyBusCollectionSpotGetter(args));
        Assert.Same(level.BusPile.Owner, args.TargetItem);
        Assert.Equal((10, 3f), (args.CoinNeeded, args.LookDurationSec));
        // The same args object is passed again, so the null check at the end proves that the
        // failed call clears the earlier target instead of leaving it there.
        level.Manager.CandyBusEntity = null;
        Assert.False(level.Manager.LookCandyBusCollectionSpotGetter(args));
        Assert.Null(args.TargetItem);
    }

    /// <summary>
    /// Stands for one object: Closed keeps the Jelibon blocker active and AllOpen switches it off.
    /// The test leaves the other blockers as they are.
    /// </summary>
    public enum ELines { Closed, AllOpen }

    // A placed worker saves the worker zone as bought on its own first frame; the step saves it once besides, when it
    // finds the zone bought with lines still closed.
    [Theory]
    [InlineData(ELines.AllOpen, true, false, false, false, true, 0)]
    [InlineData(ELines.AllOpen, true, false, false, true, false, 0)]
    [InlineData(ELines.AllOpen, false, false, false, false, true, 0)]
    [InlineData(ELines.Closed, true, false, true, false, false, 1)]
    [InlineData(ELines.Closed, true, false, false, false, false, 1)]
    [InlineData(ELines.Closed, false, true, false, false, false, 1)]
    [InlineData(ELines.Closed, true, true, false, false, true, 1)]
    [InlineData(ELines.Closed, true, true, false, true, false, 1)]
    public void Wake_the_worker_is_eligible_by_lines_zone_sleeper_and_fever(ELines lines, bool zone_bought, bool asleep, bool worker_awake,
        bool fever_running, bool eligible, int saves)
    {
        var store = new RecordingStore();
        // A worker is placed if the row names one, asleep or awake. With both flags false Worker
        // stays null, which is the case of a level without a worker.
        using var level = OnboardingLevel.Create(store: store, first_zone_open: true, worker: asleep || worker_awake);
        var fever = new SceneObject("Fever").AddComponent<CFeverModeProcessor>();
        level.Level.IsFeverModeEnabled = true;
        level.Rig.Frames(3);
        // With a running fever the step is refused even where the same row without it is accepted,
        // as the last two rows show for a sleeper behind closed lines.
        fever.FeverModeState = fever_running ? CFeverModeProcessor.EFeverModeState.InFeverMode : CFeverModeProcessor.EFeverModeState.Idle;
        level.JelibonBlocker.SetActive(lines == ELines.Closed);
        level.WorkerZone.GetComponent<CSpecificEntityUnlocker>()!.Locked = !zone_bought;
        if (level.Worker != null) level.Worker.IsSleeping = asleep;
        for (int i = 0; i < 3; i++) Assert.Equal(eligible, level.Manager.SlapWorkerTutorial!.GetIsEligbleToStart());
        // Counts writes from the worker and the step together. In the rows with closed lines, a
        // bought zone and a sleeper, the total is still one after three questions.
        Assert.Equal(saves, store.WritesOf(CPrefKeys.FirstBotUnlocked).Count);
    }

    /// <summary>
    /// The Jelibon blocker stays active here, so the step qualifies through a bought zone and a
    /// sleeping worker, not through open lines.
    /// </summary>
    [Fact]
    public void Wake_the_worker_points_to_the_sleeper_and_completes_when_the_player_walks_into_it()
    {
        using var level = OnboardingLevel.Create(first_zone_open: true, worker: true);
        var slap = level.Manager.SlapWorkerTutorial!;
        level.Rig.Frames(3);
        level.WorkerZone.GetComponent<CSpecificEntityUnlocker>()!.Locked = false;
        level.Worker!.IsSleeping = true;
        // Given by hand, because the steps before it in the chain are not completed in this store.
        slap.SetStartSignalReceived(true);
        level.Rig.Frames(4);
        Assert.Equal(EJobstate.Updating, slap.JobState);
        Assert.Equal("WAKE THE WORKER", level.Rig.Caption.Text);
        Assert.Equal(Above(level.Worker.Transform.Position), level.Rig.ToArrow.Transform.Position);
        Assert.True(level.Manager.PathShowEnabled);

        // Closer than the default 0.5, so the player's trigger sphere (radius 0.5) surely overlaps
        // the worker's box, which reaches 0.4 from its centre.
        level.WalkTo(level.Worker.Transform.Position, 0.3f);
        level.Rig.Frames(3);
        Assert.True(level.Worker.GetIsAwakeSignalReceived());
        Assert.True(OnboardingLevel.Done(slap));
        Assert.False(level.Rig.ToArrow.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hoverboard_step_runs_only_with_its_switch_on_and_hides_the_board_until_it_starts_with_its_tickets(bool enabled)
    {
        var store = new RecordingStore();
        using var level = OnboardingLevel.Create(store: store, first_zone_open: true, hoverboard: true, hoverboard_enabled: enabled);
        var step = level.Manager.HoverboardTutarialJob!;
        // The spot is the board's parent object. Visibility is read there, because that is the
        // object the step switches.
        var spot = level.Hoverboard!.Transform.Parent!.Owner;
        level.Rig.Frames(3);
        Assert.Equal(enabled, level.Manager.ActiveJobs.Contains(step));
        // The spot is built active. With the switch off nobody hides it, and with the switch on it
        // is hidden until the step starts.
        Assert.Equal(!enabled, spot.ActiveSelf);
        if (!enabled) return;
        // The step sits at the end of the active jobs, so it comes after the rest of the chain.
        Assert.Same(step, level.Manager.ActiveJobs[^1]);
        Assert.Equal(0, level.TicketCount);

        step.SetStartSignalReceived(true);
        level.Rig.Frames(3);
        Assert.Equal(EJobstate.Updating, step.JobState);
        Assert.True(spot.ActiveSelf);
        // One ticket per ticket point, so two here. The write checked next is the mark that they
        // have been handed out.
        Assert.Equal(OnboardingLevel.TicketPoints.Length, level.TicketCount);
        Assert.Equal([1], store.WritesOf(CHoverboardTutarialJob.SpawnedKey));
    }

    // A player whose tickets were already scattered gets none again when the step starts; one who finished the step
    // sees the board at once, without the step starting.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_returning_player_gets_the_hoverboard_tickets_only_once(bool step_finished)
    {
        // The hoverboard step reads its completion from the count saved under LookMobileCourier,
        // so seeding that id is what makes it finished.
        var saved = step_finished ? OnboardingLevel.Completed(ETutorialJobIds.LookMobileCourier) : new MemoryPreferenceStore();
        // Written before the recorder wraps the store, so the final check for no writes covers
        // this session alone.
        saved.SetInt(CHoverboardTutarialJob.SpawnedKey, 1);
        var store = new RecordingStore(saved);
        using var level = OnboardingLevel.Create(store: store, first_zone_open: true, hoverboard: true, hoverboard_enabled: true);
        var step = level.Manager.HoverboardTutarialJob!;
        level.Rig.Frames(6);
        if (!step_finished)
        {
            Assert.False(level.Hoverboard!.Transform.Parent!.Owner.ActiveSelf);
            step.SetStartSignalReceived(true);
            level.Rig.Frames(3);
            Assert.Equal(EJobstate.Updating, step.JobState);
        }
        else Assert.True(step.GetIsComplete());
        Assert.True(level.Hoverboard!.Transform.Parent!.Owner.ActiveSelf);
        Assert.Equal(0, level.TicketCount);
        Assert.Empty(store.WritesOf(CHoverboardTutarialJob.SpawnedKey));
    }

    [Fact]
    public void With_its_switch_on_and_no_hoverboard_in_the_level_the_step_logs_an_error_and_the_chain_goes_on()
    {
        // Opened before the level so that errors logged while it is being built are captured too.
        using var logs = new LogCapture();
        using var level = OnboardingLevel.Create(hoverboard_enabled: true);
        level.Rig.Frames(4);
        Assert.Contains(logs.Errors, e => e.Contains("HOVERBOARD") && e.Contains("no hoverboard"));
        // The store is fresh, so the first step running is the sign that the failed hoverboard
        // set-up did not stop the chain.
        Assert.Equal(EJobstate.Updating, level.StepOf(ETutorialJobIds.UnlockFirstFactroy).JobState);
    }
}

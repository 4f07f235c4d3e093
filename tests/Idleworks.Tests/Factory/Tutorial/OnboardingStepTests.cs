/*
 * Drives a simulated onboarding level through its later steps and checks when a step starts, what
 * it shows and when it ends. A test builds the level with OnboardingLevel.Create, choosing saved
 * progress, coins and open zones, then moves time with level.Rig and reads the step's JobState, so
 * the order of changing the world, stepping time and asserting is part of what is tested. Waits
 * are mostly pinned by one check just short of the limit and one just past it. Where a test does
 * not rely on saved progress to reach its step, it gives the start signal by hand with
 * SetStartSignalReceived.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;
using Idleworks.Tests.Motion;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>The onboarding's target getters and its later steps: upgrade, worker, unlock-zone looks, forklift and HUD buttons.</summary>
public sealed class OnboardingStepTests
{
    /// <summary>
    /// Saved as already completed so that a new level goes on to the upgrade step without playing
    /// the earlier ones.
    /// </summary>
    static readonly ETutorialJobIds[] ThroughWorker = [.. OnboardingLevel.FirstLoop, ETutorialJobIds.LookAtNextMachine, ETutorialJobIds.LookWorkerUnlocker];

    /// <summary>
    /// The getters are named as strings and bound by reflection, so each name must match the
    /// manager's method letter for letter; renaming a method there still compiles and only fails
    /// when this test runs.
    /// </summary>
    [Theory]
    [InlineData("UnlockFactoryGetter", EEntityType.ChocklateDoughMachine, 1f)]
    [InlineData("GetIngridientsGetter", EEntityType.TutorialPointTwo, 2f)]
    [InlineData("PuIngredientsGetter", EEntityType.TutorialPointThree, 2f)]
    [InlineData("GetDoughGetter", EEntityType.TutorialPointFour, 2f)]
    [InlineData("PutDoughGetter", EEntityType.TutorialPointFive, 2f)]
    [InlineData("GetCandyGetter", EEntityType.TutorialPointSix, 2f)]
    [InlineData("SellCandyGetter", EEntityType.TutorialPointSeven, 2f)]
    [InlineData("UpgradeLocationGetter", EEntityType.UpgradePort, 2f)]
    [InlineData("VisitFillGetter", EEntityType.TutorialPointOne, 1f)]
    public void Visit_getters_find_their_entity_in_zone_zero_with_its_tolerance(string getter, EEntityType type, float tolerance)
    {
        using var level = OnboardingLevel.Create();
        var get = (LocationGetterDelegate)Delegate.CreateDelegate(typeof(LocationGetterDelegate), level.Manager, getter);
        // The old value is planted so that the not-found branch can tell a getter that clears
        // TargetItem from one that merely leaves it alone.
        var args = new CVisitLocationTutorialArgs { TargetItem = "stale" };
        bool found = get(args);
        // Checked before the lookup result, because a getter has to set its tolerance even when it
        // finds no entity.
        Assert.Equal(tolerance, args.DistanceTolerance);
        // An entity type that this level does not hold is a valid case: the getter must then
        // return false with a null target.
        if (!level.Entities.TryGetValue(type, out var entity))
        {
            Assert.False(found);
            Assert.Null(args.TargetItem);
            return;
        }
        Assert.True(found);
        Assert.Same(entity, args.TargetItem);
        Assert.Equal(entity.Transform.Position, args.TargetLocation);
        Assert.Same(entity.EntityUnlocker, args.EntityUnlocker);
    }

    /// <summary>
    /// The coins column also carries the expected result: zero or more means the getter must find
    /// its target and ask for that price, while -1 means it must find nothing. LookUpgradeGetter
    /// with 0 therefore has to succeed with a free look, and LookFarmGetter with -1 stops after the
    /// found check.
    /// </summary>
    [Theory]
    [InlineData("VisitCameraGetter", 10)]
    [InlineData("LookUpgradeGetter", 0)]
    [InlineData("LookWorkerGetter", 0)]
    [InlineData("LookCandyBusGetter", 10)]
    [InlineData("LookForkliftGetter", 10)]
    [InlineData("LookFarmGetter", -1)]
    public void Look_getters_ask_their_coins_and_look_for_three_seconds(string getter, int coins)
    {
        using var level = OnboardingLevel.Create();
        var get = (LookLocationGetterDelegate)Delegate.CreateDelegate(typeof(LookLocationGetterDelegate), level.Manager, getter);
        var args = new CLookLocationTutorialArgs();
        bool found = get(args);
        // This floor has no farm zone: its getter finds nothing.
        Assert.Equal(coins >= 0, found);
        if (!found) return;
        Assert.Equal(coins, args.CoinNeeded);
        Assert.Equal(3f, args.LookDurationSec);
        Assert.NotNull(args.TargetLocation);
    }

    /// <summary>
    /// Both rows end in the same state but get there differently: with the machine open from the
    /// start the step is done within 14 frames, and with it locked the ten seconds count from the
    /// unlocking.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_upgrade_step_waits_for_the_bonibon_machine_and_ten_seconds_more_when_it_was_locked_then_ends_without_a_look(bool locked_at_start)
    {
        using var level = OnboardingLevel.Create(store: OnboardingLevel.Completed(ThroughWorker), first_zone_open: true, bonibon_open: !locked_at_start);
        // The listener has to be in place before the first frame, since the step publishes this
        // subject while frames run.
        var heard = MotionRig.Listen(CProductSpecificGameSubjects.OnUpgradeTutorialFinished);
        var upgrade = level.Manager.UpgradeLookTutorial!;
        level.Rig.Frames(8);
        Assert.False(level.Manager.GetIsUpgradeTutorialCompleted());
        if (locked_at_start)
        {
            // Five seconds pass while the zone is locked to show that they do not count towards
            // the wait. After the unlocking, 9.5 s is still too early and 10.5 s is enough.
            level.Rig.Seconds(5f);
            Assert.False(OnboardingLevel.Done(upgrade));
            level.BonibonZone.Locked = false;
            level.Rig.Seconds(9.5f);
            Assert.False(OnboardingLevel.Done(upgrade));
            level.Rig.Seconds(1f);
        }
        else level.Rig.Frames(6);
        // Done already holds here although GetIsUpgradeTutorialCompleted stays false until the
        // post wait has run out, so the two must not be swapped. The finished subject has been
        // heard by this point, before that wait.
        Assert.True(OnboardingLevel.Done(upgrade));
        Assert.False(level.Rig.Looks.HasLookTask());
        Assert.Single(heard);
        // It counts as completed once its 30 s post wait is over.
        level.Rig.Seconds(29f);
        Assert.False(level.Manager.GetIsUpgradeTutorialCompleted());
        level.Rig.Seconds(1.5f);
        Assert.True(level.Manager.GetIsUpgradeTutorialCompleted());
    }

    [Fact]
    public void The_worker_look_waits_for_its_zone_then_pops_it_in_and_looks_after_three_seconds_with_the_line_off()
    {
        // Saved progress stops just before the worker look, so the manager starts that step by
        // itself and no start signal is given.
        var store = OnboardingLevel.Completed([.. OnboardingLevel.FirstLoop, ETutorialJobIds.LookAtNextMachine]);
        using var level = OnboardingLevel.Create(store: store, first_zone_open: true, worker_zone_active: false);
        var worker = level.Manager.LookWorkerUnlockerTutorial!;
        level.Rig.Seconds(2f);
        // The step is already running while its zone is inactive; it holds inside Updating, not in
        // Idle, and ShowOnce stays false until the zone appears.
        Assert.Equal(EJobstate.Updating, worker.JobState);
        Assert.False(worker.ShowOnce);

        level.WorkerZone.SetActive(true);
        level.Rig.Frames(2);
        Assert.True(worker.ShowOnce);
        Assert.True(level.WorkerZone.Transform.GetChild(0).Owner.ActiveSelf);
        // The three seconds count from the pop-in: two frames and 2.8 s are too short, and another
        // 0.5 s brings the total to about 3.3 s.
        level.Rig.Seconds(2.8f);
        Assert.False(level.Rig.Looks.HasLookTask());
        level.Rig.Seconds(0.5f);
        Assert.True(level.Rig.Looks.HasLookTask());
        Assert.False(level.Manager.PathShowEnabled);
        Assert.Same(level.WorkerZone.Transform, level.Rig.Looks.RequestList[0].Target);
    }

    [Fact]
    public void The_bus_look_starts_ten_seconds_after_the_jelibon_blocker_goes_and_then_waits_for_ten_coins()
    {
        using var level = OnboardingLevel.Create(coins: 5, first_zone_open: true);
        var bus = level.Manager.LookCandyBusTutorial!;
        level.Rig.Frames(3);
        bus.SetStartSignalReceived(true);
        // Fifteen seconds is more than the ten-second delay, so a step that is still Idle shows
        // that the blocker holds it and not the clock.
        level.Rig.Seconds(15f);
        Assert.Equal(EJobstate.Idle, bus.JobState);

        level.JelibonBlocker.SetActive(false);
        // The delay runs from the blocker's removal: at 9.8 s the step is Idle, at 10.3 s it is
        // Updating and has its zone shown.
        level.Rig.Seconds(9.8f);
        Assert.Equal(EJobstate.Idle, bus.JobState);
        level.Rig.Seconds(0.5f);
        Assert.Equal(EJobstate.Updating, bus.JobState);
        Assert.True(level.BusZone.ActiveSelf);

        // Five coins do not meet the price of ten, so the look stays in CheckCost however long it
        // runs. The five added next make exactly ten, which is enough.
        level.Rig.Seconds(2f);
        Assert.Equal(ELookState.CheckCost, bus.LookState);
        level.Rig.Wallet.Add(Idleworks.Framework.World.CCurrencyIdsBase.Coin, 5);
        level.Rig.StepUntil(() => level.Rig.Looks.HasLookTask(), 0.5f, "the camera look");
        var look = level.Rig.Looks.RequestList[0];
        // The three-second look is split into a quarter to swing there, half to rest and a quarter
        // to return: 0.75 + 1.5 + 0.75 = 3.
        Assert.Equal((0.75f, 1.5f, 0.75f), (look.DurationToSwitchTargetSec, look.LookTargetDuration, look.RestoreToOrigianalTargetDurationDec));
    }

    [Fact]
    public void Get_in_the_forklift_waits_for_it_to_be_bought_saves_that_once_and_completes_when_the_player_rides()
    {
        // This store keeps a record of its writes, which lets the test count how often the
        // unlocked flag is saved and not just read its last value.
        var store = new RecordingStore();
        using var level = OnboardingLevel.Create(store: store, first_zone_open: true);
        var getIn = level.Manager.GetInTheForkliftTutorial!;
        var getOut = level.Manager.GetOutOfForkliftTutorial!;
        level.Rig.Frames(3);
        getIn.SetStartSignalReceived(true);
        level.Rig.Seconds(1f);
        Assert.Equal(EJobstate.Idle, getIn.JobState);
        Assert.Empty(store.WritesOf(CPrefKeys.ForkliftUnlocked));

        level.Forklift.EntityUnlocker!.Locked = false;
        level.Rig.Frames(4);
        Assert.Equal(EJobstate.Updating, getIn.JobState);
        // The list must hold a single 1: the save happens once, although the step has run for
        // several frames since the purchase.
        Assert.Equal([1], store.WritesOf(CPrefKeys.ForkliftUnlocked));
        Assert.True(level.Rig.ToArrow.ActiveSelf);

        // The exit step does not start while the player is on foot.
        getOut.SetStartSignalReceived(true);
        level.Rig.Frames(3);
        Assert.Equal(EJobstate.Idle, getOut.JobState);

        Assert.False(level.ExitButton.ActiveSelf);
        // Slave is the mode of a riding player. One change both completes the first step and lets
        // the second start, because the start signal given earlier is kept while that step waits
        // in Idle.
        level.Player.PlayerMode = EPlayerMode.Slave;
        level.Rig.Frames(4);
        Assert.True(OnboardingLevel.Done(getIn));
        Assert.Equal(EJobstate.Updating, getOut.JobState);
        Assert.True(level.ExitButton.ActiveSelf);
        // Going back to Active is what the exit step takes as having left the forklift, and the
        // manager's flag follows within four frames.
        level.Player.PlayerMode = EPlayerMode.Active;
        level.Rig.Frames(4);
        Assert.True(level.Manager.GetOutOfResourceTruckCompleted);
    }

    [Fact]
    public void A_returning_player_who_left_the_forklift_is_known_to_have_done_so_at_once()
    {
        using var level = OnboardingLevel.Create(store: OnboardingLevel.Completed(ETutorialJobIds.ExitForklift), first_zone_open: true);
        // The flag is still false straight after creation even though the store holds the
        // completion; it is only taken over once frames run, so code that reads it earlier gets
        // the wrong answer.
        Assert.False(level.Manager.GetOutOfResourceTruckCompleted);
        level.Rig.Frames(3);
        Assert.True(level.Manager.GetOutOfResourceTruckCompleted);
    }

    /// <summary>
    /// Stands in for a HUD button: the step asks it for its indicator through IUITutorial and
    /// switches that object on and off. With Hand unset the indicator is null.
    /// </summary>
    public class TestButton : Component, IUITutorial
    {
        public SceneObject? Hand;
        public SceneObject? GetIndicator() => Hand;
    }

    [Fact]
    public void A_hud_button_step_completes_only_once_its_panel_was_opened_and_closed()
    {
        // Assigned inside the configure callback, which runs during TutorialRig.Create, so they
        // are usable only after that call has returned.
        SceneObject button = null!, hand = null!, panel = null!;
        using var rig = TutorialRig.Create(m => m.Step<CUITutorialJob>(26, "SHOP", s =>
        {
            button = new SceneObject("ShopButton");
            hand = new SceneObject("Hand", button.Transform);
            // Hidden beforehand so that finding it active later proves that the step turned it on.
            hand.SetActive(false);
            button.AddComponent<TestButton>().Hand = hand;
            panel = new SceneObject("ShopPanel");
            s.AccessButton = button;
            s.Panel = panel;
        }));
        var step = (CUITutorialJob)rig.Manager.Steps[0];
        rig.Frames(6);
        Assert.False(panel.ActiveSelf);
        Assert.True(button.ActiveSelf);
        Assert.True(hand.ActiveSelf);

        // A closed panel is not enough to complete the step, as these two seconds show, and
        // neither is an open one. Only the change from open to closed, with frames in between for
        // the step to see each state, ends it.
        rig.Seconds(2f);
        Assert.Equal(EJobstate.Updating, step.JobState);
        panel.SetActive(true);
        rig.Frames(3);
        Assert.Equal(EJobstate.Updating, step.JobState);
        panel.SetActive(false);
        rig.Frames(3);
        Assert.True(OnboardingLevel.Done(step));
        Assert.False(hand.ActiveSelf);
        Assert.True(button.ActiveSelf);
    }
}

/// <summary>Steps the chain registers without a link: what they do once something starts them.</summary>
public sealed class UnlinkedStepTests
{
    [Fact]
    public void Load_the_bus_completes_on_a_bus_delivery_heard_after_it_started_not_on_one_before()
    {
        using var level = OnboardingLevel.Create(first_zone_open: true);
        var load = level.Manager.LoadCandyBusTutorial!;
        level.Rig.Frames(3);
        // Published before the start signal to prove that an old delivery is not remembered; if it
        // were, the step would already be done at the Updating check below.
        CSOA.Publish(CProductSpecificGameSubjects.OnBusDeliveryStarted, new CObserverArgs { Key = CProductSpecificGameSubjects.OnBusDeliveryStarted });
        load.SetStartSignalReceived(true);
        // The bus has to be unlocked for the step to get going, after which the arrow is placed
        // two metres above it.
        level.CandyBus.EntityUnlocker!.Locked = false;
        level.Rig.Frames(6);
        Assert.Equal(EJobstate.Updating, load.JobState);
        Assert.Equal(level.CandyBus.Transform.Position + new Vector3(0, 2, 0), level.Rig.ToArrow.Transform.Position);

        CSOA.Publish(CProductSpecificGameSubjects.OnBusDeliveryStarted, new CObserverArgs { Key = CProductSpecificGameSubjects.OnBusDeliveryStarted });
        level.Rig.Frames(3);
        Assert.True(OnboardingLevel.Done(load));
    }

    [Fact]
    public void Take_the_candy_shows_the_free_pile_once_the_bus_is_bought_and_completes_after_more_than_three_are_taken()
    {
        using var level = OnboardingLevel.Create(first_zone_open: true);
        var take = level.Manager.TakeStackTutorial!;
        var visual = new SceneObject("Free candy sign");
        // Hidden first, so that the later active check can only pass if the step shows the pile's
        // external visuals.
        visual.SetActive(false);
        level.Entities[EEntityType.CandyBusFreeCandy].ExternalVisuals.Add(visual);
        level.Rig.Frames(3);
        take.SetStartSignalReceived(true);
        // The start signal alone leaves the step Idle, as the bus is still locked.
        level.Rig.Frames(4);
        Assert.Equal(EJobstate.Idle, take.JobState);

        level.CandyBus.EntityUnlocker!.Locked = false;
        level.Rig.Frames(4);
        Assert.Equal(EJobstate.Updating, take.JobState);
        Assert.True(visual.ActiveSelf);
        // Detaching child 0 moves the next one into its place, so the same index takes a different
        // candy each time. Three taken leaves the step Updating and the fourth completes it.
        for (int i = 0; i < 3; i++) level.FreeCandy.Transform.GetChild(0).SetParent(null);
        level.Rig.Frames(3);
        Assert.Equal(EJobstate.Updating, take.JobState);
        level.FreeCandy.Transform.GetChild(0).SetParent(null);
        level.Rig.Frames(3);
        Assert.True(OnboardingLevel.Done(take));
    }

    [Fact]
    public void The_courier_look_is_eligible_only_ten_seconds_after_its_precondition_machine_was_last_seen_locked()
    {
        using var level = OnboardingLevel.Create(first_zone_open: true);
        var courier = level.Manager.MobileCourierTutorial!;
        // The manager is not running this step, so the test asks it directly whether it may start
        // and does not wait for a state change.
        Assert.DoesNotContain(courier, level.Manager.ActiveJobs);
        Assert.False(courier.GetIsEligbleToStart());
        level.BonibonZone.Locked = false;
        // At 9.9 s the answer is still no and at 10.1 s it is yes. The query in between does not
        // restart the wait.
        level.Rig.Seconds(9.9f);
        Assert.False(courier.GetIsEligbleToStart());
        level.Rig.Seconds(0.2f);
        Assert.True(courier.GetIsEligbleToStart());
    }
}

/*
 * Checks the order and timing of the onboarding chain by starting it at a chosen point and playing
 * the next step or two. Progress is seeded through the store: completed steps replay in the first
 * frames, and the first unfinished one ends up in Updating. The tests then carry items, walk or
 * let time pass through OnboardingLevel and its rig, and read the step's state, the arrow, the
 * blockers and the recorded analytics. That is why most of them run a few frames before the first
 * check.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Tests.Motion;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>The onboarding chain on a small factory floor: its order, its waits, its first steps and a returning player.</summary>
public sealed class OnboardingChainTests
{
    /// <summary>
    /// A corner away from the tutorial points. The nearest, TutorialPointFive at (-6, 0, 5), is
    /// about 13.5 units off, so standing here cannot count as a visit.
    /// </summary>
    static readonly Vector3 Far = new(-15, 0, 15);

    [Fact]
    public void A_new_game_runs_only_the_chocolate_factory_step_and_guides_to_the_first_zone()
    {
        using var level = OnboardingLevel.Create();
        level.Rig.Frames(5);
        var first = level.StepOf(ETutorialJobIds.UnlockFirstFactroy);
        Assert.Equal(EJobstate.Updating, first.JobState);
        // The jobs all sit in the active list from the start, so being listed does not mean
        // running. Just one may be in Updating.
        Assert.All(level.Manager.ActiveJobs.Where(j => j != first), j => Assert.NotEqual(EJobstate.Updating, j.JobState));
        Assert.Equal("CHOCOLATE FACTORY", level.Rig.Caption.Text);
        // Two units above the first zone at (0, 0, -3.5), although the machine itself stands at
        // (0.55, 0, 0).
        Assert.Equal(new Vector3(0, 2, -3.5f), level.Rig.ToArrow.Transform.Position);
        Assert.Equal(["start CHOCOLATE FACTORY"], level.Rig.Analytics.Tutorial);
        // The zones the later looks pop in start without their markers.
        Assert.False(level.WorkerZone.Transform.GetChild(0).Owner.ActiveSelf);
    }

    /// <summary>
    /// What the player holds and whether it walks to the step's target. CarryChocolateFarAway walks
    /// to the far corner first and receives the chocolate there.
    /// </summary>
    public enum Play { Nothing, WalkThere, Carry2AndWalk, Carry3AndWalk, CarryIngredientAndWalk, EmptyAndWalk, CarryDoughAndWalk, CarryChocolateFarAway }

    /// <summary>
    /// Rows of the same step differ in the one thing that decides it: three cocoa and not two,
    /// hands empty at a put step, dough held at a get step, and for GetCandy holding the chocolate,
    /// wherever the player stands.
    /// </summary>
    [Theory]
    [InlineData(ETutorialJobIds.UnlockFirstFactroy, Play.WalkThere, true)]
    [InlineData(ETutorialJobIds.GetIngridients, Play.Carry2AndWalk, false)]
    [InlineData(ETutorialJobIds.GetIngridients, Play.Carry3AndWalk, true)]
    [InlineData(ETutorialJobIds.PuIngredients, Play.CarryIngredientAndWalk, false)]
    [InlineData(ETutorialJobIds.PuIngredients, Play.EmptyAndWalk, true)]
    [InlineData(ETutorialJobIds.GetDough, Play.EmptyAndWalk, false)]
    [InlineData(ETutorialJobIds.GetDough, Play.CarryDoughAndWalk, true)]
    [InlineData(ETutorialJobIds.PutDough, Play.CarryDoughAndWalk, false)]
    [InlineData(ETutorialJobIds.PutDough, Play.EmptyAndWalk, true)]
    [InlineData(ETutorialJobIds.GetCandy, Play.WalkThere, false)]
    [InlineData(ETutorialJobIds.GetCandy, Play.CarryChocolateFarAway, true)]
    [InlineData(ETutorialJobIds.SellCandy, Play.Nothing, false)]
    [InlineData(ETutorialJobIds.SellCandy, Play.WalkThere, true)]
    public void Each_first_step_completes_by_its_own_rule(ETutorialJobIds id, Play play, bool completes)
    {
        // For GetDough, say, the store has the three steps before it completed. The zone stays
        // locked just for the first step, since an open zone would complete that step without the
        // walk.
        using var level = OnboardingLevel.Create(store: OnboardingLevel.CompletedBefore(id), first_zone_open: id != ETutorialJobIds.UnlockFirstFactroy);
        // What the player carries comes before the step starts, as the step before it leaves the player.
        switch (play)
        {
            case Play.Carry2AndWalk: level.Carry(EStackableObjectType.Cocoa, 2); break;
            case Play.Carry3AndWalk: level.Carry(EStackableObjectType.Cocoa, 3); break;
            case Play.CarryIngredientAndWalk: level.Carry(EStackableObjectType.Milk, 1); break;
            case Play.CarryDoughAndWalk: level.Carry(EStackableObjectType.ChocolateDough, 1); break;
        }
        level.Rig.Frames(8);
        var step = (CVisitLocationTutorial)level.StepOf(id);
        Assert.Equal(EJobstate.Updating, step.JobState);

        // The walk aims at the point under the arrow, not at the bare target. For the first step
        // the offset leads to the unlock zone instead of the machine.
        var target = step.FixedTargetLocation + step.TargetArrowOffsetVector;
        if (play == Play.CarryChocolateFarAway)
        {
            // Two stages: arriving with empty hands must not finish the step, so the completion
            // seen afterwards comes from the chocolate alone.
            level.WalkTo(Far);
            Assert.False(OnboardingLevel.Done(step));
            level.Carry(EStackableObjectType.Chocolate, 1);
        }
        else if (play != Play.Nothing) level.WalkTo(target);
        level.Rig.Frames(4);
        Assert.Equal(completes, OnboardingLevel.Done(step));
    }

    [Fact]
    public void Put_the_ingredients_shows_its_arrows_only_while_ingredients_are_carried_and_opens_the_region_when_done()
    {
        using var level = OnboardingLevel.Create(store: OnboardingLevel.CompletedBefore(ETutorialJobIds.PuIngredients), first_zone_open: true);
        // Chocolate is not an ingredient, so the step runs with its arrow hidden even though the
        // hands are not empty.
        level.Carry(EStackableObjectType.Chocolate, 1);
        level.Rig.Frames(8);
        Assert.False(level.Rig.ToArrow.ActiveSelf);
        level.Carry(EStackableObjectType.Cocoa, 3);
        level.Rig.Frames(1);
        Assert.True(level.Rig.ToArrow.ActiveSelf);
        Assert.Equal(OnboardingLevel.Points[EEntityType.TutorialPointThree] + new Vector3(0, 2, 0), level.Rig.ToArrow.Transform.Position);

        level.WalkTo(OnboardingLevel.Points[EEntityType.TutorialPointThree]);
        // Arriving is not enough. The region stays blocked while the cocoa is still on the stack,
        // and dropping it there completes the step.
        Assert.True(level.Blocker1.ActiveSelf);
        level.DropAll();
        level.Rig.Frames(4);
        Assert.False(level.Blocker1.ActiveSelf);
    }

    /// <summary>
    /// In turn: 30 coins cover the price of 20, 10 do not, and with the zone already open the step
    /// completes with no coins and no walk.
    /// </summary>
    [Theory]
    [InlineData(30, 20, false, true)]
    [InlineData(10, 20, false, false)]
    [InlineData(0, 20, true, true)]
    public void The_chocolate_factory_step_needs_the_zone_price_at_its_spot_or_an_open_zone(int coins, int cost, bool open, bool completes)
    {
        using var level = OnboardingLevel.Create(coins: coins, zone_cost: cost, first_zone_open: open);
        level.Rig.Frames(8);
        var step = level.StepOf(ETutorialJobIds.UnlockFirstFactroy);
        if (!open)
        {
            // For a locked zone the arrow follows the same rule as completion: it appears when the
            // coins cover the price.
            Assert.Equal(completes, level.Rig.ToArrow.ActiveSelf);
            level.WalkTo(OnboardingLevel.FirstZoneAt, 0.6f);
        }
        level.Rig.Frames(4);
        Assert.Equal(completes, OnboardingLevel.Done(step));
    }

    [Fact]
    public void After_the_sale_the_new_line_look_waits_fifteen_seconds_then_completes_the_onboarding_and_the_worker_look_follows_ten_seconds_later()
    {
        var heard = new List<CObserverArgs>();
        using var level = OnboardingLevel.Create(store: OnboardingLevel.CompletedBefore(ETutorialJobIds.SellCandy), first_zone_open: true);
        // Subscribed once the level exists but before its first frames, so an event sent too early
        // would be caught and break the check for a single one.
        heard = MotionRig.Listen(CGameSubjects.TutorialOnboardingStatus);
        level.Rig.Frames(8);
        var sell = level.StepOf(ETutorialJobIds.SellCandy);
        var look = level.Manager.LookAtBonibonLine!;
        var worker = level.Manager.LookWorkerUnlockerTutorial!;
        level.WalkTo(OnboardingLevel.Points[EEntityType.TutorialPointSeven]);
        // The fifteen seconds run from the sale step's post-completion, so the clock below starts
        // here and not at the walk.
        level.Rig.StepUntil(() => sell.GetIsPostComplete(), 1f, "the sale step to complete");

        // Still idle after 14.5 seconds and done within the next 1.5, which places the
        // fifteen-second wait between the two checks.
        level.Rig.Seconds(14.5f);
        Assert.Equal(EJobstate.Idle, look.JobState);
        level.Rig.StepUntil(() => OnboardingLevel.Done(look), 1.5f, "the new-line look");
        Assert.True(level.Level.GetIsRevealRunning());
        Assert.True(level.Manager.GetIsOnBoardingComplete());
        Assert.True(Assert.IsType<CTutorialOnboardingStatus>(Assert.Single(heard)).IsComplete);
        Assert.Single(level.Rig.Analytics.DesignEvents, e => e.StartsWith("onboardingcomplete"));

        level.Rig.Seconds(9.5f);
        Assert.Equal(EJobstate.Idle, worker.JobState);
        // Together with the 9.5 seconds above this makes 10.5, just past the ten-second wait. Any
        // state other than idle then proves the start.
        level.Rig.Seconds(1f);
        Assert.NotEqual(EJobstate.Idle, worker.JobState);
    }

    [Fact]
    public void A_returning_player_resumes_at_the_first_unfinished_step_and_finished_steps_replay_without_analytics()
    {
        var store = OnboardingLevel.Completed(ETutorialJobIds.UnlockFirstFactroy, ETutorialJobIds.GetIngridients, ETutorialJobIds.PuIngredients);
        using var level = OnboardingLevel.Create(store: store, first_zone_open: true);
        level.Rig.Frames(8);
        Assert.Equal(EJobstate.Updating, level.StepOf(ETutorialJobIds.GetDough).JobState);
        // The three replayed steps leave no start entry, so the list holds just the step that is
        // really new to the player.
        Assert.Equal(["start COLLECT THE DOUGH"], level.Rig.Analytics.Tutorial);
        Assert.DoesNotContain(level.Rig.Analytics.DesignEvents, e => e.StartsWith("tutorialcmpltduration"));
        // The replayed "PUT THE INGREDIENTS" opens the region again.
        Assert.False(level.Blocker1.ActiveSelf);
        Assert.False(level.Manager.GetIsOnBoardingComplete());
    }

    [Fact]
    public void A_player_who_finished_the_new_line_look_is_onboarded_again_at_once_without_its_event_and_without_the_reveal()
    {
        var store = OnboardingLevel.Completed([.. OnboardingLevel.FirstLoop, ETutorialJobIds.LookAtNextMachine]);
        using var level = OnboardingLevel.Create(store: store, first_zone_open: true);
        // BuildWorld leaves the fill hidden. It is shown here so that finding it hidden later
        // proves the replayed look switched it off.
        level.BonibonFill.SetActive(true);
        level.Rig.Frames(6);
        Assert.True(level.Manager.GetIsOnBoardingComplete());
        Assert.DoesNotContain(level.Rig.Analytics.DesignEvents, e => e.StartsWith("onboardingcomplete"));
        Assert.False(level.BonibonFill.ActiveSelf);
        // The other two line looks share the saved count and replay as complete too.
        Assert.True(level.Manager.LookAtJelibonLine!.GetIsComplete());
        // The store holds a count for LookAtNextMachine alone, yet this look reports complete as
        // well, because the count is shared.
        Assert.True(level.Manager.LookAtStickCandyLine!.GetIsComplete());
        Assert.DoesNotContain(level.Rig.Analytics.Tutorial, t => t.Contains("UNLOCK NEW MACHINE"));
    }
}

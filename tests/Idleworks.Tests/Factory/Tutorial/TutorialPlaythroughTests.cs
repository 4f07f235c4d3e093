using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>
/// A new player in the shipped level follows the tutorial's own guidance with the joystick, step by step: the walk goes
/// along the guide line the tutorial draws, towards where its arrow points, and stands still while it shows none. Then a
/// relaunch on the same save resumes at the first step not yet done.
/// </summary>
public sealed class TutorialPlaythroughTests
{
    static readonly (ETutorialJobIds Id, string Caption)[] FirstLoop =
    {
        (ETutorialJobIds.UnlockFirstFactroy, "CHOCOLATE FACTORY"),
        (ETutorialJobIds.GetIngridients, "COLLECT THE INGREDIENTS"),
        (ETutorialJobIds.PuIngredients, "PUT THE INGREDIENTS"),
        (ETutorialJobIds.GetDough, "COLLECT THE DOUGH"),
        (ETutorialJobIds.PutDough, "PUT THE DOUGH"),
        (ETutorialJobIds.GetCandy, "GET THE CANDY"),
        (ETutorialJobIds.SellCandy, "SELL THE CANDY"),
    };

    // Where the level stands each point: on the chocolate column's markers (its line sits at x = 16).
    static readonly (EEntityType Type, Vector3 At)[] Points =
    {
        (EEntityType.TutorialPointTwo, new(16, 0, -7.5f)),
        (EEntityType.TutorialPointThree, new(15.5f, 0, -3)),
        (EEntityType.TutorialPointFour, new(19, 0, 1)),
        (EEntityType.TutorialPointFive, new(19, 0, 4.5f)),
        (EEntityType.TutorialPointSix, new(17.8f, 0, 7.3f)),
        (EEntityType.TutorialPointSeven, new(19, 0, 12.3f)),
        (EEntityType.TutorialPointEight, new(3.45f, 0, -3.5f)),
    };

    /// <summary>The shipped level's own tutorial, with its manager wired to the level's player and blockers.</summary>
    static CArcadeIdleTutorialManager PlaceTutorial(FactoryLevel level)
    {
        var placed = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;
        Assert.NotNull(placed);
        var player = FactoryLevel.Obj("Level 1/Player");
        Assert.Same(player, placed.Owner);
        Assert.Same(player.GetComponent<NavAgent>(), placed.mAgent);
        Assert.Same(FactoryLevel.Obj("Level 1/Fog_Bonibon"), placed.WalkabAreaForBonibonFillArea);
        Assert.Same(FactoryLevel.Obj("Level 1/Bonibon Line Locked"), placed.BonibonBlockedArea);
        foreach (var (type, at) in Points)
        {
            var point = FactoryLevel.Obj("Level 1/" + type);
            Assert.Equal(type, point.GetComponent<CProductSpecificEntity>()!.EntityType);
            Assert.True(Vector3.Distance(point.Transform.Position, at) < 0.01f, type + " stands at " + point.Transform.Position);
        }
        return placed;
    }

    static bool Held(Idleworks.Engine.Core.HeadlessHost host, Key key) => host.Input.IsKeyHeld(key);

    static void Steer(FactoryLevel level, Vector3 towards)
    {
        var to = towards - FactoryLevel.PlayerPosition;
        bool go = MathF.Sqrt(to.X * to.X + to.Z * to.Z) >= 0.3f;
        Hold(level, Key.Right, go && to.X > 0.15f);
        Hold(level, Key.Left, go && to.X < -0.15f);
        Hold(level, Key.Up, go && to.Z > 0.15f);
        Hold(level, Key.Down, go && to.Z < -0.15f);
    }

    static void Hold(FactoryLevel level, Key key, bool held)
    {
        if (Held(level.Host, key) == held) return;
        if (held) level.Host.Drive.KeyDown(key);
        else level.Host.Drive.KeyUp(key);
    }

    /// <summary>
    /// Walks where the tutorial guides, frame by frame, until <paramref name="done"/>: towards the next corner of its guide
    /// line while the arrows show, standing still while they do not or once at the arrow.
    /// </summary>
    static void FollowTheArrow(FactoryLevel level, CArcadeIdleTutorialManager tutorial, Func<bool> done, float max_seconds, string what)
    {
        level.StepUntil(() =>
        {
            if (done()) return true;
            var target = tutorial.ToArrow!.ActiveSelf ? NextCorner(tutorial) : FactoryLevel.PlayerPosition;
            Steer(level, target);
            return false;
        }, max_seconds, what);
        Steer(level, FactoryLevel.PlayerPosition);
    }

    static Vector3 NextCorner(CArcadeIdleTutorialManager tutorial)
    {
        var arrow = tutorial.TutorialTargetPos;
        var path = tutorial.LastPath;
        var at = FactoryLevel.PlayerPosition;
        if (path == null || path.Count < 2 || Vector3.Distance(TutorialRig.Flat(path[^1]), arrow) > 0.5f) return arrow;
        foreach (var corner in path)
            if (Vector3.Distance(TutorialRig.Flat(corner), TutorialRig.Flat(at)) > 0.35f) return corner;
        return arrow;
    }

    static int Saved(ETutorialJobIds id) => Prefs.GetInt("job_" + (int)id + "_completecount", 0);

    [Fact]
    public void A_new_player_follows_the_arrow_through_the_first_loop_to_the_bonibon_reveal_and_a_relaunch_resumes_after_it()
    {
        using var saves = new ScratchFolder();
        using (var level = new FactoryLevel(saves))
        {
            var tutorial = PlaceTutorial(level);
            var fence = FactoryLevel.Obj("Level 1/FTUERegionBloker1");
            Assert.Same(fence, tutorial.FTUERegionBloker1);
            level.StartPlay();
            foreach (var (id, caption) in FirstLoop)
            {
                // The fence keeps the new player at the production row until the ingredients are in.
                Assert.Equal(Saved(ETutorialJobIds.PuIngredients) == 0, fence.ActiveInHierarchy);
                var step = tutorial.ActiveJobs.First(j => j.JobId == (int)id);
                level.StepUntil(() => step.GetIsJobUpdating(), 5f, caption + " to start");
                level.Host.Step();
                Assert.Equal(caption, tutorial.FromArrowUIController!.ArrowText!.Text);
                // The canvas draws in screen space only: the caption must be a HUD label pinned over the arrow.
                Assert.NotNull(tutorial.FromArrowUIController.ArrowText.Owner.Transform.Parent?.Owner.GetComponent<Idleworks.Framework.UI.CObjectGUI>());
                FollowTheArrow(level, tutorial, () => Saved(id) == 1, 60f, caption);
                if (id == ETutorialJobIds.PuIngredients) level.StepUntil(() => !fence.ActiveInHierarchy, 2f, "the fence to go");
            }
            // The walk bought the factory, carried chocolate and ended at the counter.
            Assert.False(FactoryLevel.Obj("Level 1/Chocolate Line/Zone").GetComponent<Idleworks.Factory.Level.CSpecificEntityUnlocker>()!.GetIsLocked());
            Assert.True(Vector3.Distance(TutorialRig.Flat(FactoryLevel.PlayerPosition), new Vector3(19, 0, 12.3f)) < 2f);

            var reveal = tutorial.LookAtBonibonLine!;
            level.StepUntil(() => reveal.GetIsJobUpdating() || reveal.GetIsPostComplete(), 17f, "UNLOCK NEW MACHINE");
            level.StepUntil(() => tutorial.GetIsOnBoardingComplete(), 3f, "the onboarding to complete");
            Assert.True(Prefs.GetInt("onboardingcomplete", 0) == 1);
            level.StepUntil(() => Saved(ETutorialJobIds.LookAtNextMachine) == 1, 11f, "the reveal step's count");
            Assert.All(FirstLoop, s => Assert.Equal(1, Saved(s.Id)));
            Assert.Equal(0, Saved(ETutorialJobIds.LookWorkerUnlocker));
            level.Host.Quit();
            Assert.Empty(level.Logs.Errors);
        }

        using (var again = new FactoryLevel(saves))
        {
            var tutorial = PlaceTutorial(again);
            again.StartPlay();
            again.Host.StepFrames(6);
            Assert.True(tutorial.GetIsOnBoardingComplete());
            Assert.False(FactoryLevel.Obj("Level 1/FTUERegionBloker1").ActiveInHierarchy);
            Assert.All(FirstLoop, s => Assert.True(tutorial.ActiveJobs.First(j => j.JobId == (int)s.Id).GetIsPreviouslyCompleted()));
            var worker = tutorial.LookWorkerUnlockerTutorial!;
            Assert.Equal(EJobstate.Updating, worker.JobState);
            Assert.Empty(again.Logs.Errors);
        }
    }
}

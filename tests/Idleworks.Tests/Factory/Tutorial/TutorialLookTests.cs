/*
 * Checks look steps, which wait for a price, swing the camera to a point and complete when it is
 * back, along with saved completion and forced completion. TestLook supplies the target, price and
 * zone. Some tests call GetParams and then OnUpdate by hand to count single updates, while the
 * others let the rig's manager step it over frames. Camera moves are observed as requests in
 * rig.Looks, and saved state through the preference store.
 */
using System.Numerics;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Motion;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>Look steps, the onboarding flag, shared job ids and the ways a step is forced on.</summary>
public sealed class TutorialLookTests
{
    /// <summary>A look step at a point 10 m east, with the price and zone the test sets.</summary>
    public class TestLook : CLookLocationTutorial
    {
        public int Price;
        public CEntityUnlocker? Unlocker;
        public Transform? Point;
        public bool NoTarget;

        /// <summary>
        /// Builds the look point and replaces the getter after the base call. NoTarget makes the
        /// getter return false with null targets; otherwise it reports a two-second look at the
        /// price set by the test.
        /// </summary>
        public override void InitOnce()
        {
            base.InitOnce();
            Point = new SceneObject("LookPoint").Transform;
            Point.Position = new Vector3(10, 0, 0);
            ParamGetterCallback = a =>
            {
                a.TargetItem = NoTarget ? null : Point;
                a.TargetLocation = NoTarget ? null : Point;
                a.CoinNeeded = Price;
                a.LookDurationSec = 2f;
                a.EntityUnlocker = Unlocker;
                return !NoTarget;
            };
        }
    }

    /// <summary>
    /// Records the state after each update, including the one that completes the step. The max
    /// bound turns a stuck step into a failed comparison and not an endless loop.
    /// </summary>
    static void UpdateUntilComplete(CLookLocationTutorial step, List<ELookState> states, int max)
    {
        for (int i = 0; i < max && !step.CompleteSignalReceived; i++)
        {
            step.OnUpdate();
            states.Add(step.LookState);
        }
    }

    [Fact]
    public void A_skipped_look_never_moves_the_camera_and_completes_on_its_fourth_update()
    {
        using var rig = TutorialRig.Create(m => m.Step<TestLook>(41, "LOOK", s => s.IsLookSkip = true));
        var step = (TestLook)rig.Manager.Steps[0];
        // No frames are run here, so the step's parameters must be fetched by hand before its
        // first update.
        step.GetParams();
        var states = new List<ELookState>();
        UpdateUntilComplete(step, states, 10);
        // End appears twice because the third update only enters it; completion is signalled by
        // the fourth.
        Assert.Equal([ELookState.CheckCost, ELookState.LookWait, ELookState.End, ELookState.End], states);
        Assert.False(rig.Looks.HasLookTask());
    }

    [Fact]
    public void A_look_at_an_open_zone_completes_on_its_second_update_without_a_camera_move()
    {
        // Kept as a function so that the zone is built inside the configure callback, during
        // Create. Locked is left at its default, which counts as open.
        var zone = new Func<CEntityUnlocker>(() =>
        {
            var o = new SceneObject("Zone");
            o.SetActive(false);
            var u = o.AddComponent<CEntityUnlocker>();
            u.IsPersistent = false;
            return u;
        });
        using var rig = TutorialRig.Create(m => m.Step<TestLook>(42, "LOOK", s => s.Unlocker = zone()));
        var step = (TestLook)rig.Manager.Steps[0];
        step.GetParams();
        step.OnUpdate();
        Assert.False(step.CompleteSignalReceived);
        step.OnUpdate();
        Assert.True(step.CompleteSignalReceived);
        Assert.False(rig.Looks.HasLookTask());
    }

    [Fact]
    public void A_look_waits_for_its_price_then_swings_the_camera_in_quarters_and_completes_when_it_is_back()
    {
        using var rig = TutorialRig.Create(m => m.Step<TestLook>(43, "LOOK", s => s.Price = 50), coins: 30);
        var step = (TestLook)rig.Manager.Steps[0];
        rig.Seconds(1f);
        Assert.Equal(ELookState.CheckCost, step.LookState);
        Assert.False(rig.Looks.HasLookTask());

        // 30 + 20 gives exactly the price of 50, so a balance equal to the price is enough.
        rig.Wallet.Add(CCurrencyIdsBase.Coin, 20);
        rig.Frames(2);
        var request = Assert.Single(rig.Looks.RequestList);
        // The two seconds are split into a quarter, a half and a quarter: 0.5 + 1 + 0.5 = 2.
        Assert.Equal((0.5f, 1f, 0.5f), (request.DurationToSwitchTargetSec, request.LookTargetDuration, request.RestoreToOrigianalTargetDurationDec));
        Assert.Same(step.Point, request.Target);
        Assert.True(request.RestoreToOriginalTarget);
        Assert.False(rig.FromArrow.ActiveSelf);

        rig.StepUntil(() => step.GetIsComplete(), 5f, "the look to end");
        Assert.False(rig.Looks.HasLookTask());
        Assert.False(rig.ToArrow.ActiveSelf);
        Assert.Equal(1, rig.Manager.Steps[0].TotalCompleteCount);
    }

    [Fact]
    public void A_look_without_a_target_is_skipped_with_a_warning()
    {
        using var rig = TutorialRig.Create(m => m.Step<TestLook>(44, "LOOK", s => s.NoTarget = true));
        var step = (TestLook)rig.Manager.Steps[0];
        // The step must pass and not wait, since a missing target would otherwise hold up whatever
        // is linked after it.
        rig.StepUntil(() => step.GetIsComplete(), 2f, "the step to pass");
        Assert.False(rig.Looks.HasLookTask());
        Assert.Contains(rig.Motion.Logs.Warnings, w => w.Contains("no look target"));
    }

    [Fact]
    public void Onboarding_complete_is_saved_and_told_once_and_not_complete_is_only_saved()
    {
        using var rig = TutorialRig.Create();
        var heard = MotionRig.Listen(CGameSubjects.TutorialOnboardingStatus);

        rig.Manager.SetIsOnBoardingComplete(false);
        // The default of -1 tells a saved 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("onboardingcomplete", -1));
        Assert.Empty(heard);

        // Turning analytics off silences only the design event; listeners on the subject still
        // hear of the completion. The next call, with analytics on, adds the event.
        rig.Manager.SetIsOnBoardingComplete(true, send_analytics: false);
        Assert.True(Assert.IsType<CTutorialOnboardingStatus>(Assert.Single(heard)).IsComplete);
        Assert.DoesNotContain(rig.Analytics.DesignEvents, e => e.StartsWith("onboardingcomplete"));

        rig.Manager.SetIsOnBoardingComplete(true);
        Assert.Equal(1, Prefs.GetInt("onboardingcomplete", -1));
        Assert.True(rig.Manager.GetIsOnBoardingComplete());
        Assert.Contains("onboardingcomplete:complete=true", rig.Analytics.DesignEvents);
    }

    [Fact]
    public void Steps_sharing_an_id_share_their_saved_completion()
    {
        // Both rigs use this one store, and the first is disposed before the second is built, so
        // only the saved count links them.
        var store = new MemoryPreferenceStore();
        using (var rig = TutorialRig.Create(m => m.Step<TestLook>(45, "A", s => s.IsLookSkip = true), store: store))
        {
            rig.StepUntil(() => rig.Manager.Steps[0].GetIsComplete(), 3f, "the first step");
            Assert.Equal(1, store.GetInt("job_45_completecount"));
        }
        using (var rig = TutorialRig.Create(m =>
               {
                   m.Step<TestLook>(46, "B", s => s.IsLookSkip = true);
                   m.Step<TestLook>(45, "A again", s => s.IsLookSkip = true);
               }, store: store))
        {
            rig.Frames(3);
            // The second step has the id that was completed before, so it goes straight to
            // LoopCompleted. Its caption is different, which shows that the id alone decides, and
            // no start is reported to analytics.
            Assert.Equal(EJobstate.LoopCompleted, rig.Manager.Steps[1].JobState);
            Assert.True(rig.Manager.Steps[1].GetIsPreviouslyCompleted());
            Assert.DoesNotContain("start A again", rig.Analytics.Tutorial);
        }
    }

    [Fact]
    public void Completing_all_tutorials_runs_even_an_idle_unlinked_step_through_at_once()
    {
        using var rig = TutorialRig.Create(m =>
        {
            // A price of 1000 keeps both steps from finishing by themselves, and the 30 s post
            // wait on the second would outlast the six frames below if forcing did not skip it.
            m.Step<TestLook>(47, "FIRST", s => s.Price = 1000);
            m.Step<TestLook>(48, "SECOND", s => { s.Price = 1000; s.PostWaitSec = 30f; });
        });
        rig.Frames(5);
        Assert.Equal(EJobstate.Idle, rig.Manager.Steps[1].JobState);
        CSOA.Publish(CGameSubjects.ForceToCompleteAllTutorials, new CObserverArgs { Key = CGameSubjects.ForceToCompleteAllTutorials });
        rig.Frames(6);
        Assert.All(rig.Manager.Steps, s => Assert.True(s.GetIsComplete(), s.JobName));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Right_shift_and_b_force_the_running_step_only_in_developer_mode(bool developer, bool forced)
    {
        // The price keeps the step stuck in its cost check, so completion can only come from the
        // key combination.
        using var rig = TutorialRig.Create(m => m.Step<TestLook>(49, "STUCK", s => s.Price = 1000));
        rig.Host.Runtime.DeveloperMode = developer;
        rig.Frames(5);
        // Shift goes down a frame earlier so that it is already held when B is pressed.
        rig.Host.Drive.KeyDown(Key.RightShift);
        rig.Frames(1);
        rig.Host.Drive.KeyDown(Key.B);
        rig.Frames(1);
        rig.Host.Drive.KeyUp(Key.B);
        rig.Host.Drive.KeyUp(Key.RightShift);
        rig.Frames(4);
        Assert.Equal(forced, rig.Manager.Steps[0].GetIsComplete());
    }
}

/*
 * Tests conditional jobs, wait jobs, job groups and the managers that step them, on a headless
 * engine that a test moves on frame by frame. ChainManager builds three linked persistent steps
 * and PairManager two plain jobs. A test adds what it needs to a FoundationRig, steps a known
 * number of frames, then reads job states, stored counts, logs or analytics. Jobs move through
 * their states over several frames, so the frame counts are part of what is checked. The chain's
 * steps advance only once the round controller is in its Run state.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

/// <summary>A tutorial-like manager: three persistent steps, each the trigger and precondition of the next.</summary>
public class ChainManager : CJobManagerBase
{
    public readonly List<CConditionalJob> Steps = new();
    public int Enables, Disables;

    /// <summary>
    /// The framework runs this when the host is stepped, so a test has to step at least one frame
    /// before it reads Steps.
    /// </summary>
    public override void Setup()
    {
        // Activation is held back so that the id, persistence flag and update policy are in place
        // before a job's creation hook runs.
        using (EngineRuntime.Current.SuspendActivation())
        {
            for (int i = 0; i < 3; i++)
            {
                var step = new SceneObject("Step" + i).AddComponent<CConditionalJob>();
                // With auto start off, a step waits in Idle for a start signal, which comes from
                // the step before it or directly from a caller.
                step.SetAutoStartEnabled(false);
                step.SetIsPersistent(true);
                step.SetUpdatePolicy(EUpdateMethod.UpdatedByHost);
                // The id forms the preference key, so step0 has id 1 and saves its count under
                // job_1_completecount. The name is what the analytics report.
                step.SetJobId(i + 1, "step" + i);
                Steps.Add(step);
                AddJob(step);
            }
        }
        // Linking both ways means that step0 signals step1 when it completes, and that step1
        // refuses to start before then even if something else signals it.
        Steps[0].AddTriggerJobWhenComplete(Steps[1], true);
        Steps[1].AddTriggerJobWhenComplete(Steps[2], true);
        // The first step has no predecessor to signal it, so the chain would stay idle without
        // this.
        Steps[0].SetStartSignalReceived(true);
        SetIsEnabled(true);
    }

    public override void OnEnabled() => Enables++;
    public override void OnDisabled() => Disables++;
}

public class ConditionalJobTests
{
    /// <summary>
    /// The signal only sets a flag that the job acts on when stepped. Three frames are enough to
    /// store the count and bring the successor to Started, but not yet to Updating.
    /// </summary>
    static void Complete(FoundationRig rig, CJobBase job)
    {
        job.SetCompleteSignalReceived(true);
        rig.Host.StepFrames(3); // Completed, OnComplete, counted and the successor signalled
    }

    [Fact]
    public void A_chain_resumes_at_the_first_unfinished_step_after_a_restart()
    {
        // The store is created outside both rigs because it stands for what survives a restart;
        // disposing the first rig clears everything else.
        var store = new MemoryPreferenceStore();
        using (var rig = FoundationRig.Create())
        {
            Prefs.Store = store;
            rig.Game!.SetState(EGameManagerState.Run);
            var analytics = rig.Add<RecordingAnalytics>("Analytics");
            var manager = rig.Add<ChainManager>("Tutorial");
            rig.Host.StepFrames(4);
            Assert.Equal(EJobstate.Updating, manager.Steps[0].JobState);
            Assert.Equal(EJobstate.Idle, manager.Steps[1].JobState);

            Complete(rig, manager.Steps[0]);

            Assert.Equal(1, store.GetInt("job_1_completecount"));
            Assert.Equal(EJobstate.Started, manager.Steps[1].JobState);
            Assert.Equal(["start step0", "complete step0"], analytics.Tutorial);
            Assert.Contains("TutorialSetup:state=complete", analytics.DesignEvents);
        }

        using (var rig = FoundationRig.Create())
        {
            // The store has to be in place before the manager is set up, since the steps find
            // their earlier completion in it.
            Prefs.Store = store;
            rig.Game!.SetState(EGameManagerState.Run);
            var analytics = rig.Add<RecordingAnalytics>("Analytics");
            var manager = rig.Add<ChainManager>("Tutorial");

            rig.Host.StepFrames(4);

            Assert.Equal(EJobstate.LoopCompleted, manager.Steps[0].JobState);
            Assert.True(manager.Steps[0].GetIsPreviouslyCompleted());
            Assert.Equal(EJobstate.Updating, manager.Steps[1].JobState);
            Assert.Equal(EJobstate.Idle, manager.Steps[2].JobState);
            // A step finished in an earlier launch sends no tutorial analytics.
            Assert.Equal(["start step1"], analytics.Tutorial);
        }
    }

    [Fact]
    public void A_precondition_blocks_a_start_signal_until_it_completes()
    {
        using var rig = FoundationRig.Create();
        rig.Game!.SetState(EGameManagerState.Run);
        var manager = rig.Add<ChainManager>("Tutorial");
        rig.Host.StepFrames(4);
        var second = manager.Steps[1];

        second.SetStartSignalReceived(true);
        rig.Host.StepFrames(10);
        Assert.Equal(EJobstate.Idle, second.JobState);
        // The blocked signal is kept rather than used up.
        Assert.True(second.GetStartSignalReceived());

        Complete(rig, manager.Steps[0]);
        Assert.Equal(EJobstate.Started, second.JobState);
    }

    /// <summary>
    /// With half-second frames the job starts at 1.5 s and its completion is handled at 4.0 s, so
    /// the 2.5 s between them must be reported as 2, both as the event value and as the parameter
    /// text.
    /// </summary>
    [Fact]
    public void The_completion_duration_is_reported_in_whole_seconds()
    {
        using var rig = FoundationRig.Create();
        rig.Host.FrameDelta = 0.5f;
        rig.Game!.SetState(EGameManagerState.Run);
        var analytics = rig.Add<RecordingAnalytics>("Analytics");
        var manager = rig.Add<ChainManager>("Tutorial");
        rig.Host.StepFrames(3); // OnStarted at 1.5 s
        rig.Host.StepFrames(3); // updates up to 3.0 s

        manager.Steps[0].SetCompleteSignalReceived(true);
        rig.Host.StepFrames(2); // to Completed at 3.5 s; the completion step at 4.0 s reads 2.5 s

        Assert.Contains("tutorialcmpltduration(2):durationstep0=2", analytics.DesignEvents);
    }

    /// <summary>
    /// An elapsed time equal to the duration is not enough: at 1.5 s the job still updates, and the
    /// next frame, at 1.75 s, completes it. Steps of 0.25 s are exact in binary, so rounding cannot
    /// blur the boundary.
    /// </summary>
    [Fact]
    public void The_wait_job_completes_strictly_after_its_duration()
    {
        using var rig = FoundationRig.Create();
        rig.Host.FrameDelta = 0.25f;
        var wait = rig.AddConfigured<CWaitJob>("Wait", j =>
        {
            j.WaitDurationSec = 1.5f;
            j.UpdateStartMode = EUpdateStartMode.Immediate;
            j.IsPersistent = true; // ignored: a wait job never saves
            j.JobId = 40;
        });
        rig.Host.StepFrames(3); // started at 0.75 s
        float started = wait.StartTime;

        rig.Host.StepFrames(6); // 2.25 s: exactly 1.5 s after the start
        Assert.Equal(1.5f, EngineTime.Now - started, 4);
        Assert.Equal(EJobstate.Updating, wait.JobState);

        rig.Host.Step();
        Assert.Equal(EJobstate.Completed, wait.JobState);
        rig.Host.StepFrames(2);
        Assert.Equal(EJobstate.LoopCompleted, wait.JobState);
        Assert.False(Prefs.HasKey("job_40_completecount"));
    }

    [Fact]
    public void A_group_not_complete_as_a_whole_is_reset()
    {
        using var rig = FoundationRig.Create();
        Prefs.SetInt("job_1_completecount", 1);
        var a = rig.AddConfigured<ProbeJob>("A", j => { j.JobId = 1; j.IsPersistent = true; });
        var b = rig.AddConfigured<ProbeJob>("B", j => { j.JobId = 2; j.IsPersistent = true; });
        var group = new CJobGroup();
        group.AddToGroup(a);
        group.AddToGroup(b);

        // An empty group counts as complete, as it holds no unfinished job.
        Assert.True(new CJobGroup().GetIsCompleted());
        Assert.False(group.GetIsCompleted());
        group.CheckGroupedCompletion();

        // The default of -1 tells a written 0 from a missing key, so this also proves that job 2,
        // which had no count, was given one.
        Assert.Equal(0, Prefs.GetInt("job_1_completecount", -1));
        Assert.Equal(0, Prefs.GetInt("job_2_completecount", -1));
        Prefs.SetInt("job_1_completecount", 1);
        Prefs.SetInt("job_2_completecount", 1);
        group.CheckGroupedCompletion();
        Assert.Equal(1, Prefs.GetInt("job_2_completecount"));
    }

    /// <summary>
    /// In developer mode two presses give one disable and one enable; otherwise neither hook runs.
    /// The zero enables in the second row also show that the SetIsEnabled call in Setup does not
    /// reach OnEnabled.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1, false)]
    [InlineData(false, 0, 0, true)]
    public void Right_shift_and_T_toggle_the_manager_only_in_developer_mode(bool developer, int disables, int enables, bool enabledAfterOnePress)
    {
        using var rig = FoundationRig.Create();
        rig.Host.Runtime.DeveloperMode = developer;
        rig.Game!.SetState(EGameManagerState.Run);
        var manager = rig.Add<ChainManager>("Tutorial");
        rig.Host.StepFrames(2);
        var input = rig.Host.Input;

        input.SetKey(Key.RightShift, true);
        input.SetKey(Key.T, true);
        rig.Host.Step();
        Assert.Equal(enabledAfterOnePress, manager.GetIsEnabled());
        var frozen = manager.Steps[0].JobState;
        // Both keys stay down for these frames. The final counts show that holding them toggles
        // once, not once per frame.
        rig.Host.StepFrames(3);
        if (!enabledAfterOnePress) Assert.Equal(frozen, manager.Steps[0].JobState);

        // T has to be seen released for a frame before it can count as a second press.
        input.SetKey(Key.T, false);
        rig.Host.Step();
        input.SetKey(Key.T, true);
        rig.Host.Step();

        Assert.Equal((disables, enables), (manager.Disables, manager.Enables));
        Assert.True(manager.GetIsEnabled());
    }

    [Fact]
    public void Force_complete_picks_the_current_step_and_otherwise_does_nothing()
    {
        using var rig = FoundationRig.Create();
        var manager = rig.Add<ChainManager>("Tutorial");
        rig.Host.Step(); // set up; the round is not running, so nothing steps
        // Setup has already signalled step0, so the signal is withdrawn to leave no current step.
        manager.Steps[0].SetStartSignalReceived(false);

        manager.ForceCompleteCurrentJob();
        Assert.All(manager.Steps, s => Assert.False(s.ForceToCompleteSignalReceived));

        // A start signal is enough to make step1 current, although its precondition, step0, has
        // not completed.
        manager.Steps[1].SetStartSignalReceived(true);
        manager.ForceCompleteCurrentJob();
        Assert.Equal([false, true, false], manager.Steps.Select(s => s.ForceToCompleteSignalReceived));
    }

    /// <summary>A manager stepping two jobs of its own; the first may throw in every step.</summary>
    public class PairManager : CJobManagerBase
    {
        public ProbeJob First = null!, Second = null!;

        public override void Setup()
        {
            using (EngineRuntime.Current.SuspendActivation())
            {
                First = new SceneObject("First").AddComponent<ProbeJob>();
                Second = new SceneObject("Second").AddComponent<ProbeJob>();
                // First is added ahead of Second, so an exception that escaped the stepping loop
                // would keep Second from being updated.
                foreach (var job in new[] { First, Second })
                {
                    job.SetUpdatePolicy(EUpdateMethod.UpdatedByHost);
                    job.UpdateStartMode = EUpdateStartMode.Immediate;
                    AddJob(job);
                }
            }
            First.ThrowInUpdate = true;
            SetIsEnabled(true);
        }
    }

    [Fact]
    public void A_job_that_throws_is_logged_each_step_and_the_jobs_after_it_still_step()
    {
        using var rig = FoundationRig.Create();
        var manager = rig.Add<PairManager>("Tutorial");
        manager.Setup();

        rig.Host.StepFrames(10);

        // The bound is below the ten frames stepped because starting up takes some of them.
        Assert.True(manager.Second.UpdateCount >= 5);
        Assert.True(rig.Logs.CountStartingWith("error:  jobFirst") >= 5);
    }
}

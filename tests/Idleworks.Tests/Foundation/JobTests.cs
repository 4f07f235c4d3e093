/*
 * Pins down how a CJobBase job moves through its states and how the runner's passes drive it, one
 * pass per list and host step. ProbeJob counts its hooks and can throw from some of them; AddJob
 * configures one, and each test then steps the rig's host a fixed number of frames and compares
 * state, counts, saved values and logs. An undisturbed job goes Init, Idle, Started, Updating,
 * Completed and PostComplete, then back to Idle or on to LoopCompleted. Most frame counts rest on
 * this order, so an added or removed state shifts them. Saved counts go through the static
 * Prefs.Store, which some tests replace before adding a job.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

/// <summary>A job that counts its hooks and can be told to misbehave.</summary>
public class ProbeJob : CJobBase
{
    /// <summary>
    /// Each counter rises before any deliberate throw in its hook, so a failing call is counted
    /// too.
    /// </summary>
    public int InitCount, StartedCount, UpdateCount, CompleteCount, SkippedCount, PostCompleteCount, PrerunCount;
    public Action<ProbeJob>? OnUpdateAction;
    public bool ThrowInUpdate, ThrowInPostComplete, ThrowInPrerun;

    public override void InitOnce() => InitCount++;

    public override void OnStarted()
    {
        base.OnStarted();
        StartedCount++;
    }

    public override void OnUpdate()
    {
        UpdateCount++;
        // The action runs inside the pass, between the count and the throw, which lets a test add
        // or disable jobs while the runner is walking its list.
        OnUpdateAction?.Invoke(this);
        if (ThrowInUpdate) throw new InvalidOperationException("update failed");
    }

    public override void OnComplete()
    {
        base.OnComplete();
        CompleteCount++;
    }

    public override void OnSkipped() => SkippedCount++;

    public override void OnPostComplete()
    {
        PostCompleteCount++;
        if (ThrowInPostComplete) throw new InvalidOperationException("post complete failed");
    }

    public override void OnPrerunOnce()
    {
        PrerunCount++;
        if (ThrowInPrerun) throw new InvalidOperationException("prerun failed");
    }
}

/// <summary>Creates a job in its frame hook, which runs before the runner's pass, so the job is stepped before its first frame.</summary>
[ExecutionOrder(-100)]
public class EarlyJobSpawner : Component
{
    /// <summary>
    /// Frame counts are not negative, so -1 spawns nothing until a test sets a frame.
    /// </summary>
    public int SpawnAtFrame = -1;
    public Action<ProbeJob>? Setup;
    public ProbeJob? Spawned;

    protected internal override void OnFrame()
    {
        // The exact match limits the spawn to a single frame.
        if (EngineTime.FrameCount != SpawnAtFrame) return;
        // Activation is held back until the block ends, so Setup can set the id and the
        // persistence before the new job becomes active.
        using (EngineRuntime.Current.SuspendActivation())
        {
            Spawned = new SceneObject("Spawned").AddComponent<ProbeJob>();
            Setup?.Invoke(Spawned);
        }
    }
}

public class JobTests
{
    /// <summary>
    /// Settings that decide how a job registers, such as UpdatePolicy and Enabled, belong in the
    /// setup callback, not after the call returns. A null setup leaves the defaults.
    /// </summary>
    static ProbeJob AddJob(FoundationRig rig, string name = "Job", Action<ProbeJob>? setup = null) =>
        rig.AddConfigured<ProbeJob>(name, j => setup?.Invoke(j));

    /// <summary>
    /// The first three passes only change state: Init to Idle, Idle to Started, Started to
    /// Updating. OnUpdate runs from the fourth on, so a running job has passes - 3 updates, and 10
    /// passes give 7. A synced job without a running round, or a disabled job, stays in Init
    /// however many passes go by.
    /// </summary>
    public static TheoryData<EUpdateStartMode, bool, bool, int, EJobstate, int> PassCases => new()
    {
        // start mode, round running, component enabled, passes, state after, OnUpdate calls
        { EUpdateStartMode.SyncWithGameManagerStart, true, true, 1, EJobstate.Idle, 0 },
        { EUpdateStartMode.SyncWithGameManagerStart, true, true, 2, EJobstate.Started, 0 },
        { EUpdateStartMode.SyncWithGameManagerStart, true, true, 3, EJobstate.Updating, 0 },
        { EUpdateStartMode.SyncWithGameManagerStart, true, true, 4, EJobstate.Updating, 1 },
        { EUpdateStartMode.SyncWithGameManagerStart, true, true, 10, EJobstate.Updating, 7 },
        { EUpdateStartMode.SyncWithGameManagerStart, false, true, 10, EJobstate.Init, 0 },
        { EUpdateStartMode.Immediate, false, true, 4, EJobstate.Updating, 1 },
        { EUpdateStartMode.Immediate, true, true, 4, EJobstate.Updating, 1 },
        { EUpdateStartMode.Immediate, false, false, 10, EJobstate.Init, 0 },
        { EUpdateStartMode.SyncWithGameManagerStart, true, false, 10, EJobstate.Init, 0 },
    };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void Pass_counts_follow_start_mode_round_state_and_enabled_flag(
        EUpdateStartMode mode, bool running, bool enabled, int passes, EJobstate expectedState, int expectedUpdates)
    {
        using var rig = FoundationRig.Create();
        rig.Game!.SetState(running ? EGameManagerState.Run : EGameManagerState.Prerun);
        var job = AddJob(rig, setup: j => { j.UpdateStartMode = mode; j.Enabled = enabled; });

        rig.Host.StepFrames(passes);

        Assert.Equal(expectedState, job.JobState);
        Assert.Equal(expectedUpdates, job.UpdateCount);
    }

    [Fact]
    public void The_round_starting_later_starts_the_job_from_where_it_waited()
    {
        using var rig = FoundationRig.Create();
        var job = AddJob(rig);
        // No round is running yet, so these five passes must leave the job in Init and must not
        // count towards its later progress.
        rig.Host.StepFrames(5);
        Assert.Equal(EJobstate.Init, job.JobState);

        rig.Game!.SetState(EGameManagerState.Run);
        rig.Host.StepFrames(4);

        Assert.Equal(1, job.UpdateCount);
        // The passes spent waiting must not repeat the one-time initialisation.
        Assert.Equal(1, job.InitCount);
    }

    [Fact]
    public void A_complete_signal_counts_the_completion_two_passes_later_and_loops_with_auto_start()
    {
        using var rig = FoundationRig.Create();
        rig.Game!.SetState(EGameManagerState.Run);
        // Two loops are required, so the first completion sends the job back to Idle instead of
        // ending it in LoopCompleted.
        var job = AddJob(rig, setup: j => j.LoopCountForJobComplete = 2);
        rig.Host.StepFrames(4);

        job.SetCompleteSignalReceived(true);
        rig.Host.Step(); // Updating -> Completed
        Assert.Equal(EJobstate.Completed, job.JobState);
        rig.Host.Step(); // OnComplete
        // The hook has run but the total is still 0: counting is a separate step in the pass after
        // OnComplete.
        Assert.Equal((1, 0), (job.CompleteCount, job.TotalCompleteCount));
        rig.Host.Step(); // counted
        Assert.Equal(1, job.TotalCompleteCount);
        Assert.True(job.IsCompleted);
        Assert.Equal(EJobstate.Idle, job.JobState);

        rig.Host.StepFrames(2); // the second cycle starts: the old complete signal was cleared
        Assert.Equal(EJobstate.Updating, job.JobState);
        Assert.False(job.IsCompleted);
    }

    [Fact]
    public void A_previously_completed_job_skips_to_loop_completed_in_two_passes_without_saving()
    {
        using var rig = FoundationRig.Create();
        var store = new RecordingStore();
        Prefs.Store = store;
        // The key is built from the job id. One saved completion is enough here, because the job
        // keeps its default loop count.
        store.SetInt("job_7_completecount", 1);
        // Seeding the store is itself recorded as a write, so the log is cleared or the check for
        // no writes would fail.
        store.Writes.Clear();
        rig.Game!.SetState(EGameManagerState.Run);
        var job = AddJob(rig, setup: j => { j.JobId = 7; j.IsPersistent = true; });

        // The first pass goes from Init to PreviouslyCompleted and the second to LoopCompleted.
        rig.Host.StepFrames(2);

        Assert.Equal(EJobstate.LoopCompleted, job.JobState);
        Assert.True(job.IsPreviouslyCompleted);
        Assert.True(job.GetIsComplete());
        // The completion hooks still run once for a skipped job, while OnStarted does not run at
        // all.
        Assert.Equal((1, 1, 1, 0), (job.CompleteCount, job.SkippedCount, job.PostCompleteCount, job.StartedCount));
        Assert.Empty(store.Writes);
        // Further passes must not call OnSkipped again.
        rig.Host.StepFrames(5);
        Assert.Equal(1, job.SkippedCount);
    }

    [Fact]
    public void A_job_stepped_before_its_first_frame_still_sees_its_saved_count()
    {
        using var rig = FoundationRig.Create();
        Prefs.SetInt("job_8_completecount", 1);
        rig.Game!.SetState(EGameManagerState.Run);
        var spawner = rig.Add<EarlyJobSpawner>("Spawner");
        // The spawner's frame hook runs before the runner's pass, so the job is created and
        // stepped within frame 2.
        spawner.SpawnAtFrame = 2;
        spawner.Setup = j => { j.JobId = 8; j.IsPersistent = true; };

        rig.Host.StepFrames(2);
        Assert.NotNull(spawner.Spawned);
        // One pass was enough to see the saved count, so loading cannot depend on the job having
        // had a frame of its own.
        Assert.Equal(EJobstate.PreviouslyCompleted, spawner.Spawned!.JobState);

        rig.Host.StepFrames(3);
        Assert.Equal(EJobstate.LoopCompleted, spawner.Spawned.JobState);
        Assert.Equal(0, spawner.Spawned.StartedCount);
        // The saved value is still 1: the skip neither overwrote it with 0 nor counted a further
        // completion.
        Assert.Equal(1, Prefs.GetInt("job_8_completecount"));
    }

    [Fact]
    public void The_post_wait_must_be_exceeded_not_just_reached()
    {
        using var rig = FoundationRig.Create();
        // Half a second is exact in binary, so four frames add up to exactly 2.0 and the boundary
        // itself can be tested.
        rig.Host.FrameDelta = 0.5f;
        rig.Game!.SetState(EGameManagerState.Run);
        var job = AddJob(rig, setup: j => j.PostWaitSec = 2f);
        rig.Host.StepFrames(4);
        job.SetCompleteSignalReceived(true);
        rig.Host.StepFrames(2); // to Completed, then OnComplete at time T
        Assert.Equal(EJobstate.PostComplete, job.JobState);

        // With 2.0 s elapsed and a wait of 2 s the job still waits; the comparison is strictly
        // greater, and the fifth frame, at 2.5 s, passes it.
        rig.Host.StepFrames(4); // T + 2.0 exactly
        Assert.Equal(0, job.TotalCompleteCount);
        Assert.Equal(EJobstate.PostComplete, job.JobState);

        rig.Host.Step(); // T + 2.5
        Assert.Equal(1, job.TotalCompleteCount);
        Assert.Equal(EJobstate.LoopCompleted, job.JobState);
    }

    [Fact]
    public void A_forced_persistent_job_runs_every_cycle_without_waits_and_saves_each_count()
    {
        using var rig = FoundationRig.Create();
        var store = new RecordingStore();
        Prefs.Store = store;
        rig.Game!.SetState(EGameManagerState.Run);
        var job = AddJob(rig, setup: j =>
        {
            j.JobId = 4;
            j.IsPersistent = true;
            j.LoopCountForJobComplete = 3;
            // With auto start off and a wait of 100 s, an unforced job would not get through three
            // cycles in these few frames, so finishing shows that forcing overrides both.
            j.AutoStartEnabled = false;
            j.PostWaitSec = 100f;
        });
        job.SetForceToCompleteSignalReceived(true);

        // One pass leaves Init, then each cycle takes five: to Started, to Updating, the update
        // that completes, OnComplete and the count. Three spare passes show that nothing runs on
        // afterwards, 19 in total.
        rig.Host.StepFrames(1 + 3 * 5 + 3);

        Assert.Equal(EJobstate.LoopCompleted, job.JobState);
        // Every cycle writes its own running total; the count is not saved just once at the end.
        Assert.Equal(new object[] { 1, 2, 3 }, store.WritesOf("job_4_completecount"));
        Assert.Equal(3, job.UpdateCount);
    }

    [Fact]
    public void Saved_completion_counts_survive_a_restart_of_the_store()
    {
        // The random suffix gives each run its own folder, so a file left by another run cannot
        // supply a count.
        string dir = Path.Combine(Path.GetTempPath(), "idleworks-jobs-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "prefs.sqlite");
        try
        {
            using (var rig = FoundationRig.Create())
            {
                // Declared inside the rig's block, so the store is closed before the rig is
                // disposed and before the second half opens the same file.
                using var store = new SqlitePreferenceStore(file);
                Prefs.Store = store;
                rig.Game!.SetState(EGameManagerState.Run);
                var job = AddJob(rig, setup: j => { j.JobId = 21; j.IsPersistent = true; });
                rig.Host.StepFrames(4);
                job.SetCompleteSignalReceived(true);
                // These three passes go to Completed, run OnComplete, and count and save the
                // completion, which ends the only loop.
                rig.Host.StepFrames(3);
                Assert.Equal(EJobstate.LoopCompleted, job.JobState);
            }

            using (var rig = FoundationRig.Create())
            {
                using var store = new SqlitePreferenceStore(file);
                Prefs.Store = store;
                rig.Game!.SetState(EGameManagerState.Run);
                var job = AddJob(rig, setup: j => { j.JobId = 21; j.IsPersistent = true; });
                // The new job shares nothing with the first but the file and the id, so reaching
                // LoopCompleted in two passes means the count was read back.
                rig.Host.StepFrames(2);

                Assert.Equal(1, job.TotalCompleteCount);
                Assert.True(job.IsPreviouslyCompleted);
                Assert.Equal(EJobstate.LoopCompleted, job.JobState);
            }
        }
        finally
        {
            // Prefs.Store is static and would still point at a closed store, so it is replaced
            // before the folder is deleted and other tests run.
            Prefs.Store = new MemoryPreferenceStore();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_throwing_post_complete_hook_counts_the_completion_once()
    {
        using var rig = FoundationRig.Create();
        rig.Game!.SetState(EGameManagerState.Run);
        var job = AddJob(rig, setup: j => { j.JobId = 5; j.IsPersistent = true; j.ThrowInPostComplete = true; });
        rig.Host.StepFrames(4);
        job.SetCompleteSignalReceived(true);

        // Two or three passes would do for one completion; ten give a repeated hook or a second
        // count time to show.
        rig.Host.StepFrames(10);

        Assert.Equal(1, job.TotalCompleteCount);
        Assert.Equal(1, Prefs.GetInt("job_5_completecount"));
        Assert.Equal(EJobstate.LoopCompleted, job.JobState);
        Assert.Equal(1, job.PostCompleteCount);
        // The logged text is a fixed prefix, the object's name, here Job, and the exception's
        // message.
        Assert.Equal(1, rig.Logs.Count("error:  jobJob post complete failed"));
    }

    [Fact]
    public void A_throwing_job_is_reported_every_pass_while_later_jobs_still_step()
    {
        using var rig = FoundationRig.Create();
        var analytics = rig.Add<RecordingAnalytics>("Analytics");
        rig.Game!.SetState(EGameManagerState.Run);
        // Bad is added before Good, so its exception comes first in the pass and would keep Good
        // from being stepped if it got out.
        var bad = AddJob(rig, "Bad", j => j.ThrowInUpdate = true);
        var good = AddJob(rig, "Good");

        // Six passes less the three that only change state leave three updates, and so three
        // reports for Bad.
        rig.Host.StepFrames(6);

        Assert.Equal(EJobstate.Updating, bad.JobState);
        Assert.Equal(3, bad.UpdateCount);
        Assert.Equal(3, good.UpdateCount);
        Assert.Equal(3, rig.Logs.Count("error:  jobBad update failed"));
        // The analytics text joins name and message without a space, and this check depends on
        // that exact form.
        Assert.Equal(["job: Badupdate failed", "job: Badupdate failed", "job: Badupdate failed"], analytics.Exceptions);
    }

    [Fact]
    public void A_missing_round_controller_is_reported_for_the_job_and_the_pass_goes_on()
    {
        // No round controller exists here. The synced job needs one to decide whether to start,
        // while the immediate job does not ask for it.
        using var rig = FoundationRig.Create(game: false);
        var synced = AddJob(rig, "Synced");
        var free = AddJob(rig, "Free", j => j.UpdateStartMode = EUpdateStartMode.Immediate);

        rig.Host.StepFrames(4);

        Assert.Equal(EJobstate.Init, synced.JobState);
        // One report for each of the four passes; only the start of the text is matched, so the
        // wording of the error itself stays open.
        Assert.Equal(4, rig.Logs.CountStartingWith("error:  jobSynced "));
        Assert.Equal(1, free.UpdateCount);
    }

    [Fact]
    public void A_job_registered_during_a_pass_is_first_stepped_in_the_next_pass()
    {
        using var rig = FoundationRig.Create();
        rig.Game!.SetState(EGameManagerState.Run);
        ProbeJob? late = null;
        // The null-coalescing assignment adds the late job at the first update only; later updates
        // would otherwise add one each.
        var spawner = AddJob(rig, "Spawner", j => j.OnUpdateAction = _ => late ??= rig.Add<ProbeJob>("Late"));

        rig.Host.StepFrames(4); // the spawner's first update registers the late job
        Assert.NotNull(late);
        Assert.Equal(EJobstate.Init, late!.JobState);
        // The late job is already in the list after this pass, yet still in Init: joining the list
        // and being stepped are separate.
        Assert.Equal(2, rig.Runner!.RunInUpdateJobList.Count);

        rig.Host.Step();
        Assert.Equal(EJobstate.Idle, late.JobState);
    }

    [Fact]
    public void A_job_disabled_during_a_pass_is_not_stepped_again_and_leaves_the_list_at_the_next_pass()
    {
        using var rig = FoundationRig.Create();
        rig.Game!.SetState(EGameManagerState.Run);
        ProbeJob? victim = null;
        var first = AddJob(rig, "First");
        victim = AddJob(rig, "Victim");
        rig.Host.StepFrames(4);
        Assert.Equal(1, victim.UpdateCount);

        // First stands before Victim in the list, so it disables Victim in the same pass before
        // Victim's turn comes.
        first.OnUpdateAction = _ => victim.Enabled = false;
        rig.Host.Step();
        Assert.Equal(1, victim.UpdateCount);
        // Removal waits for the start of the next pass, so the list is not changed while it is
        // being walked.
        Assert.Contains(victim, rig.Runner!.RunInUpdateJobList);

        first.OnUpdateAction = null;
        rig.Host.Step();
        Assert.DoesNotContain(victim, rig.Runner.RunInUpdateJobList);

        victim.Enabled = true;
        rig.Host.Step();
        // The job resumes in Updating: one pass brings the next update, with no return through
        // Init, Idle and Started.
        Assert.Equal(2, victim.UpdateCount);
    }

    [Fact]
    public void Enabled_disabled_and_enabled_again_before_a_pass_leaves_one_entry()
    {
        using var rig = FoundationRig.Create();
        rig.Game!.SetState(EGameManagerState.Run);
        var job = AddJob(rig);
        // Both changes happen between passes, so the pending removal and the new registration have
        // to settle into a single entry.
        job.Enabled = false;
        job.Enabled = true;

        rig.Host.StepFrames(4);

        Assert.Single(rig.Runner!.RunInUpdateJobList);
        // A double entry would step the job twice per pass, which makes eight steps and five
        // updates instead of one.
        Assert.Equal(1, job.UpdateCount);
    }

    [Theory]
    [InlineData(EUpdateMethod.UpdateByJobRunnerInUpdate)]
    [InlineData(EUpdateMethod.UpdateByJobRunnerInFixedStep)]
    [InlineData(EUpdateMethod.UpdateByJobRunnerInLateFrame)]
    [InlineData(EUpdateMethod.UpdatedByHost)]
    public void Each_policy_goes_to_its_own_list_and_the_pass_delta_is_the_lists_delta(EUpdateMethod policy)
    {
        using var rig = FoundationRig.Create();
        rig.Host.FrameDelta = 0.05f;
        rig.Game!.SetState(EGameManagerState.Run);
        var job = AddJob(rig, setup: j => j.UpdatePolicy = policy);

        rig.Host.StepFrames(4);

        var r = rig.Runner!;
        Assert.Equal(policy == EUpdateMethod.UpdateByJobRunnerInUpdate ? 1 : 0, r.RunInUpdateJobList.Count);
        Assert.Equal(policy == EUpdateMethod.UpdateByJobRunnerInFixedStep ? 1 : 0, r.RunInFixedStepJobList.Count);
        Assert.Equal(policy == EUpdateMethod.UpdateByJobRunnerInLateFrame ? 1 : 0, r.RunInLateFrameJobList.Count);
        // A job updated by its host is in none of the lists, so the frames leave it in Init and
        // only ExternalUpdate moves it, one state per call and with the delta passed in.
        if (policy == EUpdateMethod.UpdatedByHost)
        {
            Assert.Equal(EJobstate.Init, job.JobState);
            job.ExternalUpdate(0.25f);
            Assert.Equal(0.25f, job.DeltaTimeSec);
            Assert.Equal(EJobstate.Idle, job.JobState);
        }
        else
        {
            // The fixed-step list hands out the engine's fixed delta, whatever the frame delta is.
            float expected = policy == EUpdateMethod.UpdateByJobRunnerInFixedStep ? EngineTime.FixedDelta : 0.05f;
            Assert.Equal(expected, job.DeltaTimeSec, 5);
            // Only a lower bound, because the number of fixed steps that fit into four frames
            // depends on the fixed delta.
            Assert.True(job.UpdateCount >= 1);
        }
    }

    [Fact]
    public void Prerun_reaches_every_registered_job_enabled_or_not_and_is_guarded()
    {
        using var rig = FoundationRig.Create();
        var a = AddJob(rig, "A", j => j.ThrowInPrerun = true);
        var b = AddJob(rig, "B", j => j.UpdatePolicy = EUpdateMethod.UpdateByJobRunnerInLateFrame);
        var hosted = AddJob(rig, "Hosted", j => j.UpdatePolicy = EUpdateMethod.UpdatedByHost);
        var c = AddJob(rig, "C");
        c.Enabled = false; // queued for removal, still listed until the next pass

        // Called directly, with no frame stepped before it, so the removal queued for C has not
        // been carried out.
        rig.Runner!.OnPrerunOnce();

        // A counts although it threw, and its exception does not stop B or C. Hosted stays at 0
        // because it is in none of the runner's lists.
        Assert.Equal((1, 1, 0, 1), (a.PrerunCount, b.PrerunCount, hosted.PrerunCount, c.PrerunCount));
        Assert.Equal(1, rig.Logs.Count("error:  jobA prerun failed"));
    }

    /// <summary>
    /// Both flags are needed for a write; either one alone leaves the stored value as it was.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Reset_saves_the_zero_count_only_for_a_job_that_saves(bool persistent, bool saveEnabled, bool written)
    {
        using var rig = FoundationRig.Create();
        var store = new RecordingStore();
        Prefs.Store = store;
        // Another job's count under the same key must survive a job that does not save.
        store.SetInt("job_12_completecount", 3);
        store.Writes.Clear();
        var job = AddJob(rig, setup: j =>
        {
            j.JobId = 12;
            j.IsPersistent = persistent;
            j.SaveEnabled = saveEnabled;
            // Loading is off, so the stored 3 does not enter the job, and the test concerns only
            // what Reset writes.
            j.LoadEnabled = false;
        });

        job.Reset();

        Assert.Equal(written ? new object[] { 0 } : Array.Empty<object>(), store.WritesOf("job_12_completecount"));
        // A job that does not save must leave the stored 3 alone; one that does replaces it with
        // 0.
        Assert.Equal(written ? 0 : 3, store.GetInt("job_12_completecount"));
        Assert.Equal(EJobstate.Init, job.JobState);
        Assert.Equal(0, job.TotalCompleteCount);
    }

    [Fact]
    public void All_keys_deleted_resets_and_saves_the_count()
    {
        using var rig = FoundationRig.Create();
        Prefs.SetInt("job_3_completecount", 2);
        var job = AddJob(rig, setup: j => { j.JobId = 3; j.IsPersistent = true; });
        // One pass is enough to load the saved count of 2, so the reset below has something to
        // clear.
        rig.Host.Step();
        Assert.Equal(2, job.TotalCompleteCount);

        CSOA.Subscribe(CGameSubjects.AllKeyDeleted, job, true);
        CSOA.Publish(CGameSubjects.AllKeyDeleted, new CObserverArgs());

        Assert.Equal(0, job.TotalCompleteCount);
        // The fallback of -1 tells a stored 0 from a missing key: the count has to be written as
        // 0, not just removed.
        Assert.Equal(0, Prefs.GetInt("job_3_completecount", -1));
    }
}

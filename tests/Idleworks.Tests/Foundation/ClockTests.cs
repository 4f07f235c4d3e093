/*
 * Checks the clock, stopwatch, id counter and log switch of the framework by stepping a rig by
 * hand. Tests that compare exact times fix FrameDelta first, so elapsed time is simply frames
 * times delta. The first test creates its rig without the event bus, because it adds
 * CSubjectCreator itself to see the clock restart from zero.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class ClockTests
{
    [Fact]
    public void Before_the_event_system_the_clock_is_engine_time_and_after_it_counts_from_its_creation()
    {
        using var rig = FoundationRig.Create(bus: false, runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        rig.Host.StepFrames(4);
        Assert.Equal(0f, CTime.StartUpTime);
        Assert.Equal(EngineTime.Now, CTime.GetInstance().GetTime());

        // One second (4 × 0.25) has passed by now, yet the clock reads 0 after this line and 0.5
        // two frames later, not 1.5.
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        Assert.Equal(0f, CTime.GetInstance().GetTime());
        rig.Host.StepFrames(2);
        Assert.Equal(0.5f, CTime.GetInstance().GetTime(), 5);
    }

    [Fact]
    public void At_time_scale_zero_stopwatches_and_waits_stand_still_but_real_time_runs()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var watch = new CTickTock();
        rig.Host.StepSeconds(0.5f);
        float frozen = watch.Tock();
        float real = CTime.GetInstance().GetTimeFromStartup();
        EngineTime.Scale = 0f;

        rig.Host.StepSeconds(3f);

        Assert.Equal(frozen, watch.Tock());
        // The watch stays near 0.5 s, below the period; had the 3 s counted, it would read about
        // 3.5 and fire.
        Assert.False(watch.TockPeriodic(1f));
        Assert.True(CTime.GetInstance().GetTimeFromStartup() >= real + 2.9f);
    }

    [Theory]
    [InlineData(1.0f, false, true)]
    [InlineData(1.5f, true, true)]
    [InlineData(0.5f, false, false)]
    public void Elapsed_is_strict_and_periodic_is_inclusive(float elapsed, bool elpExpected, bool periodicExpected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        var watch = new CTickTock();
        float start = CTime.GetInstance().GetTime();

        // Gives 2, 3 and 1 frames for the three rows. The cast truncates, so elapsed should be a
        // multiple of 0.5, which floats hold exactly; the 1.0 row thus lands right on the limit.
        rig.Host.StepFrames((int)(elapsed / 0.5f));

        // At exactly 1 s ElpTime is still false while TockPeriodic already fires. ElpTimeMs takes
        // its limit in milliseconds.
        Assert.Equal(elpExpected, CTime.GetInstance().ElpTime(start, 1f));
        Assert.Equal(elpExpected, CTime.GetInstance().ElpTimeMs(start, 1000f));
        Assert.Equal(periodicExpected, watch.TockPeriodic(1f));
        // Firing restarts the stopwatch, so it reads zero in the same frame.
        if (periodicExpected) Assert.Equal(0f, watch.Tock());
    }

    [Fact]
    public void A_random_wait_arms_without_firing_fires_once_then_draws_anew()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        Rng.Source = new ScriptedRandom(1f); // the wait is always the top of the range
        var watch = new CTickTock();
        var fired = new List<bool>();

        for (int i = 0; i < 8; i++)
        {
            // Called before the step, so call i sees i × 0.5 s: the second wait is armed at 1.5 s
            // and fires at 2.5 s.
            fired.Add(watch.RandomWait(0.5f, 1f));
            rig.Host.Step();
        }

        // arm at 0, fire when 1 s has passed (call 2), re-arm on call 3, fire again on call 5.
        Assert.Equal([false, false, true, false, false, true, false, false], fired);
        Assert.Equal(1f, watch.RandomWaitTime);
    }

    [Fact]
    public void A_stopwatch_from_the_beginning_of_time_fires_at_once_and_restarts()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var watch = new CTickTock();
        watch.CreatedSinceTheBegining();

        // The largest float is about 3.4e38, so the reading exceeds practically any period.
        Assert.True(watch.Tock() > 3e38f);
        Assert.True(watch.TockPeriodic(1e30f));
        Assert.Equal(0f, watch.Tock());
    }

    [Fact]
    public void Unique_ids_start_at_zero_and_the_log_switch_mutes_info()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        // Holds only if nothing has drawn an id earlier, the rig's set-up included.
        Assert.Equal([0, 1, 2], new[] { CUnique.GetInstance().GetUniqueID(), CUnique.GetInstance().GetUniqueID(), CUnique.GetInstance().GetUniqueID() });

        CLog.GetInstance().Log("heard");
        CLog.GetInstance().SetLogEn(false);
        CLog.GetInstance().Log("muted");

        Assert.Equal(1, rig.Logs.Count("heard"));
        Assert.Equal(0, rig.Logs.Count("muted"));
    }
}

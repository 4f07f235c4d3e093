/*
 * Checks the play time statistics: the session count, day count and total time kept in the
 * preference store, and the analytics events sent as whole time steps are reached. Tests prepare a
 * store, add the component to a rig, step the host and compare the recorded calls or the stored
 * values. Passing one store to a second rig plays the part of a restart. The last test swaps the
 * recorder for the desktop services and follows a report into their files, also measuring what it
 * allocates.
 */
using System.Globalization;
using Idleworks.Framework.App;

namespace Idleworks.Tests.App.Services;

public class PlayTimeStatisticsTests
{
    /// <summary>
    /// Matches the event name between the opening bracket and the comma, so asking for sessiontime
    /// does not also return sessiontimelvl.
    /// </summary>
    static List<string> Reports(List<string> calls, string name) =>
        calls.Where(c => c.Contains("(" + name + ",", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_first_frame_reports_the_session_the_day_and_a_saved_total_on_a_whole_step()
    {
        var store = new MemoryPreferenceStore();
        // 40.3 s counts as 40 whole seconds, which is a multiple of the 10 s report step, so the
        // total is reported at once. The session time, at 0, is on a step too.
        store.SetFloat(CPlayTimeStatistics.TotalPlayTimeKey, 40.3f);
        store.SetInt(CPlayTimeStatistics.CurrentDayKey, 2);
        using var rig = ServicesRig.Create(store);
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        var stats = rig.Add<CPlayTimeStatistics>("Statistics");

        rig.Host.Step();

        Assert.Equal(1, stats.GetTotalSessionCount());
        Assert.Equal(new[]
        {
            "A:LogGeneralDesingEvent(totalsessioncount,1,cnt,1,,,,,,)",
            "A:LogGeneralDesingEvent(day,2,day,2,,,,,,)",
            "A:LogGeneralDesingEvent(totalplaytime,40,secconds,40,,,,,,)",
            "A:LogGeneralDesignEventLevelAware(totalplaytimelvl,40,3,7,4,secconds,40)",
            "A:LogGeneralDesingEvent(sessiontime,0,session1,0,,,,,,)",
            "A:LogGeneralDesignEventLevelAware(sessiontimelvl,0,3,7,4,session1,0)",
        }, calls);
        Assert.Equal("day2totaltime40", stats.GetTimeTag());
    }

    [Fact]
    public void A_frame_that_jumps_over_a_whole_step_sends_no_report_for_it()
    {
        using var rig = ServicesRig.Create();
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        rig.Add<CPlayTimeStatistics>("Statistics");

        rig.Host.Step(0.5f);
        rig.Host.Step(9.4f);
        rig.Host.Step(1.3f);
        rig.Host.Step(8.9f);

        // The running times are 0.5, 9.9, 11.2 and 20.1 s, or 0, 9, 11 and 20 in whole seconds. 10
        // never comes up, so its report is left out and not sent late. Field 3 of the split line
        // is the reported value.
        Assert.Equal(new[] { "0", "20" }, Reports(calls, "sessiontime").Select(c => c.Split(',')[3]));
    }

    [Fact]
    public void A_run_a_day_after_the_reference_date_counts_the_day_and_restarts_the_day_in_its_first_frame()
    {
        var store = new MemoryPreferenceStore();
        // 25 hours is past one full day but short of two, so the day goes from 3 to 4 and no
        // further.
        store.SetString(CPlayTimeStatistics.StartDateKey, DateTime.Now.AddHours(-25).ToString("o", CultureInfo.InvariantCulture));
        store.SetInt(CPlayTimeStatistics.CurrentDayKey, 3);
        using var rig = ServicesRig.Create(store);
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        var stats = rig.Add<CPlayTimeStatistics>("Statistics");

        rig.Host.Step();

        // The stored day is reported before the change is noticed, so one frame sends both 3 and
        // 4.
        Assert.Equal(new[] { "A:LogGeneralDesingEvent(day,3,day,3,,,,,,)", "A:LogGeneralDesingEvent(day,4,day,4,,,,,,)" }, Reports(calls, "day"));
        Assert.Equal(4, store.GetInt(CPlayTimeStatistics.CurrentDayKey));
        // The new day begins now, leaving almost all of its 86400 s; the 10 s margin allows for
        // real time passing during the test.
        Assert.InRange(stats.ComputeMissionRemaingDuration(), 86390f, 86400f);
        rig.Host.Step();
        Assert.Equal(2, Reports(calls, "day").Count);
    }

    [Fact]
    public void Totals_are_saved_at_the_reports_and_at_a_pause_and_carried_into_the_next_session()
    {
        IPreferenceStore store;
        using (var rig = ServicesRig.Create())
        {
            rig.Add<CPlayTimeStatistics>("Statistics");
            rig.Host.StepSeconds(12.3f);
            // The store still holds the total from the 10 s report; the 2.3 s since then are
            // written only by the pause that follows.
            Assert.Equal(10f, rig.Store.GetFloat(CPlayTimeStatistics.TotalPlayTimeKey), 1);
            rig.Host.Pause(true);
            Assert.Equal(12.3f, rig.Store.GetFloat(CPlayTimeStatistics.TotalPlayTimeKey), 1);
            Assert.Equal(12.3f, rig.Store.GetFloat(CPlayTimeStatistics.LastSessionTimeKey), 1);
            store = rig.Store;
        }
        using var next = ServicesRig.Create(store);
        var stats = next.Add<CPlayTimeStatistics>("Statistics");
        next.Host.StepSeconds(1f);

        Assert.Equal(2, stats.GetTotalSessionCount());
        Assert.Equal(12.3f, stats.LastSessionTimeSec, 1);
        // The new session adds its own second to the saved total, 12.3 + 1 = 13.3, while its
        // session time starts from zero. The reportable total stays at the last whole step, 10.
        Assert.Equal(13.3f, stats.GetTotalPlayTimeSec(), 1);
        Assert.Equal(1f, stats.GetSessionTimeSec(), 1);
        Assert.Equal(10, stats.GetReportableTotalPlaytimeSec());
    }

    [Fact]
    public void An_unreadable_start_date_is_logged_and_the_day_count_restarts_from_now()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(CPlayTimeStatistics.StartDateKey, "not a date");
        using var rig = ServicesRig.Create(store);
        var stats = rig.Add<CPlayTimeStatistics>("Statistics");

        // No frame has run yet: the date is read, found unreadable and replaced while the
        // component is being added.
        Assert.Equal(1, rig.Logs.CountStartingWith("play statistics: saved start date"));
        Assert.InRange(stats.ComputeMissionRemaingDuration(), 86390f, 86400f);
        Assert.True(DateTime.TryParse(store.GetString(CPlayTimeStatistics.StartDateKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _));
    }

    [Fact]
    public void A_report_through_the_desktop_services_allocates_nothing_and_writes_the_same_lines()
    {
        // These are disposed in reverse order, so the rig goes first and the folder outlasts the
        // store whose database file lies in it.
        using var files = new Idleworks.Tests.Foundation.ScratchFolder();
        using var store = new SqlitePreferenceStore(files.File("prefs.sqlite"));
        using var rig = ServicesRig.Create(store);
        rig.Build("Analytics", o =>
        {
            var service = o.AddComponent<CAnalyticsServiceImplementor>();
            var publisher = o.AddComponent<CKelvaroAnalyticsImplementor>();
            var manager = o.AddComponent<CAnalyticsManager>();
            manager.AnalyticsProvider = service;
            manager.AdditionalAnalyticsProvider = [publisher];
        });
        var stats = rig.Add<CPlayTimeStatistics>("Statistics");
        // With a step of one second, every 1 s frame below sends a report, including the one that
        // is measured.
        stats.PlayTimeReportIntervalSec = 1;
        var consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error;
        Log.SetLogFile(files.File("game.log"));
        long allocated;
        try
        {
            // Five reporting frames come first, so that costs paid only once, such as compiling
            // methods on first use, fall outside the measurement.
            for (int i = 0; i < 5; i++) rig.Host.Step(1f);
            // An observer of the log is handed strings; the game has none.
            rig.Logs.Dispose();
            // The counter covers the current thread only, so allocations made by other threads do
            // not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step(1f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // The log settings are static and would carry over into other tests, so they are put
            // back even when a step throws.
            Log.SetLogFile(null);
            Log.ConsoleLevel = consoleLevel;
        }

        Assert.Equal(0, allocated);
        Assert.Equal(6f, store.GetFloat(CPlayTimeStatistics.TotalPlayTimeKey));
        // The sixth frame sends four events, the last four lines of the file. Each is cut to begin
        // at its event field, which drops whatever comes before it.
        var events = File.ReadAllLines(((DesktopAnalyticsService)PlatformServices.Analytics).EventsFilePath).TakeLast(4)
            .Select(l => l[l.IndexOf("\"event\"", StringComparison.Ordinal)..]);
        Assert.Equal(new[]
        {
            "\"event\":\"design\",\"id\":\"totalplaytime:secconds_6\",\"value\":6}",
            "\"event\":\"design\",\"id\":\"totalplaytimelvl:level_0:reallevel_-1:stage_0:secconds_6\",\"value\":6}",
            "\"event\":\"design\",\"id\":\"sessiontime:session1_6\",\"value\":6}",
            "\"event\":\"design\",\"id\":\"sessiontimelvl:level_0:reallevel_-1:stage_0:session1_6\",\"value\":6}",
        }, events);
        // Only the two session lines are compared, cut to begin at the level in brackets. Each
        // names both providers, showing that the manager passed the event to the main and the
        // additional one.
        var log = File.ReadAllLines(files.File("game.log")).TakeLast(2).Select(l => l[l.IndexOf('[')..]);
        Assert.Equal(new[]
        {
            "[info] CAnalyticsManager LogGeneralDesignEvent sessiontime value: 6 session1: 6 (to CAnalyticsServiceImplementor, CKelvaroAnalyticsImplementor)",
            "[info] CAnalyticsManager LogGeneralDesignEventLevelAware sessiontimelvl value: 6 session1: 6 Level: 0 reallevel: -1"
                + " (to CAnalyticsServiceImplementor, CKelvaroAnalyticsImplementor)",
        }, log);
    }
}

/*
 * Checks how the analytics front end turns one call into calls on its back ends, adding level,
 * real level, stage, score or time on the way. Most tests use ContextAnalytics, whose context is
 * fixed by fields, with RecordingBackEnd components that write each call as text into one shared
 * list. A test then acts on the manager or the host and compares that list with the expected
 * lines, so both content and order count. The touch zone and single instance tests use the plain
 * CAnalyticsManager, as they need no level context.
 */
using System.Numerics;
using Idleworks.Framework.App;

namespace Idleworks.Tests.App.Services;

public class AnalyticsFrontEndTests
{
    [Fact]
    public void Every_call_reaches_every_back_end_in_order_with_a_context_read_afresh_for_each()
    {
        using var rig = ServicesRig.Create();
        var (analytics, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A", "B");
        // The first back end's call moves the level on: the second must see the new value, not a copy taken before.
        var first = (RecordingBackEnd)analytics.AnalyticsProvider!;
        // The hook runs inside A's call, before the front end moves on to B, which is what makes a
        // stale copy of the level visible.
        first.OnCall = _ => analytics.Level++;

        analytics.OnLevelStarted();
        analytics.LogAdRequest(EAdType.RewardedVideo, "107");
        analytics.LogGeneralDesignEventLevelAware("sold", 2.5f, "item", "candy");

        // Only A has the hook, so the level rises once per event: A sees 3 and B sees 4, then 4
        // and 5, then 5 and 6. The score, real level, attempt count and time stay put.
        Assert.Equal(new[]
        {
            "A:LevelStarted(3,120,7,{attemptcount=2})",
            "B:LevelStarted(4,120,7,{attemptcount=2})",
            "A:RequestAdDisplay(4,7,RewardedVideo,107,12.5)",
            "B:RequestAdDisplay(5,7,RewardedVideo,107,12.5)",
            "A:LogGeneralDesignEventLevelAware(sold,2.5,5,7,4,item,candy)",
            "B:LogGeneralDesignEventLevelAware(sold,2.5,6,7,4,item,candy)",
        }, calls);
        // One log line per event, naming both back ends.
        Assert.Equal(3, rig.Logs.CountStartingWith("CAnalyticsManager "));
        // The count above keeps this from passing on an empty selection. The space at the end of
        // the prefix separates event lines from messages that begin with "CAnalyticsManager:".
        Assert.All(rig.Logs.Messages.Where(m => m.Text.StartsWith("CAnalyticsManager ", StringComparison.Ordinal)),
            m => Assert.EndsWith("(to RecordingBackEnd, RecordingBackEnd)", m.Text));
    }

    [Fact]
    public void Stage_comes_from_the_round_controller_and_is_minus_one_without_one()
    {
        using var rig = ServicesRig.Create(game: false);
        var (analytics, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        // Sends GetStage to the base implementation; otherwise ContextAnalytics would answer with
        // its fixed stage 4 and the round controller would not be consulted.
        analytics.UseRoundStage = true;

        analytics.LogButtonClick("skip");
        // Added after the first click on purpose: the same manager must find the controller now,
        // so an earlier miss may not be remembered.
        var round = rig.Add<Idleworks.Tests.Foundation.TestGameManager>("Round");
        round.SetStage(3);
        analytics.LogButtonClick("skip");

        Assert.Equal(new[] { "A:LogButtonClick(3,7,-1,skip,12.5)", "A:LogButtonClick(3,7,3,skip,12.5)" }, calls);
    }

    /// <summary>
    /// Each row runs against a new rig, so switches set in one do not leak into another. Numbers
    /// not given by the call come from the ContextAnalytics defaults: level 3, score 120, real
    /// level 7, stage 4, 2 attempts and 12.5 seconds. In LogGamePlayScreenTouchStart(3,7,3), for
    /// instance, the first 3 is the level and the last is the zone passed in.
    /// </summary>
    public static TheoryData<string, Action<ContextAnalytics>, string[]> GatedCalls => new()
    {
        // The start gate blocks the start event, but a restart still reports itself.
        { "start gate off", a => { a.IsLogLevelStartEventEnabled = false; a.OnLevelRestarted(); },
            new[] { "A:LevelRestarted(3,120,7,{attemptcount=2})" } },
        { "restart with the gate on", a => a.OnLevelRestarted(),
            new[] { "A:LevelStarted(3,120,7,{attemptcount=2})", "A:LevelRestarted(3,120,7,{attemptcount=2})" } },
        // A pseudo level is reported as given, whatever the scene's level, and ignores the start gate.
        { "pseudo start", a => { a.IsLogLevelStartEventEnabled = false; a.OnLevelStartedWithPsuedoStart(9); },
            new[] { "A:LevelStarted(9,120,7,{attemptcount=2})" } },
        { "complete gate off", a => { a.IsLogLevelCompleteEventEnabled = false; a.OnLevelCompleted(); a.OnLevelCompletedPseudoComplete(5); },
            new[] { "A:LevelComplete(5,120,7,{attemptcount=2})" } },
        { "touches off by default", a => { a.LogGamePlayScreenTouchStart(3); a.LogMainMenuScreenTouchEnd(4); }, Array.Empty<string>() },
        { "touches on", a => { a.IsLogTouchEnabled = true; a.LogGamePlayScreenTouchStart(3); },
            new[] { "A:LogGamePlayScreenTouchStart(3,7,3)" } },
        { "system status off by default", a => a.LogSystemStatus(9), Array.Empty<string>() },
        // A restart of a special level reports the special play inside the start and again after the restart.
        { "special level restart", a => { a.SpecialLevel = true; a.OnLevelRestarted(); },
            new[] { "A:LevelStarted(3,120,7,{attemptcount=2})", "A:LogSpecialLevelPlay(3,7,Bonus)",
                "A:LevelRestarted(3,120,7,{attemptcount=2})", "A:LogSpecialLevelPlay(3,7,Bonus)" } },
        { "tutorial names lose underscores and blanks", a => { a.LogTutorialStart("First_Step  Go", 1); a.LogTutorialComplete("A_b C", 2); },
            new[] { "A:TutorialStart(FirstStepGo,1)", "A:TutorialComplete(AbC,2)" } },
        { "one-parameter design event fills the rest with empty texts", a => a.LogGeneralDesignEvent("day", 2, "day", "2"),
            new[] { "A:LogGeneralDesingEvent(day,2,day,2,,,,,,)" } },
        { "the reward carries the stage in the item slot", a => a.LogRewardFromRewardedAd("RewardedVideo", 3),
            new[] { "A:LogRewardFromRewardedAd(3,7,4,RewardedVideo,3,12.5)" } },
    };

    [Theory]
    [MemberData(nameof(GatedCalls))]
    public void Gates_and_forms_of_single_operations(string what, Action<ContextAnalytics> act, string[] expected)
    {
        using var rig = ServicesRig.Create();
        var (analytics, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");

        act(analytics);

        // A blocked operation must leave the list empty or shorter, so the whole sequence is
        // compared and the row's label is put in the message.
        Assert.True(expected.SequenceEqual(calls), what + ": " + string.Join(" | ", calls));
    }

    [Fact]
    public void Application_pause_focus_and_quit_are_reported_as_app_states()
    {
        using var rig = ServicesRig.Create();
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");

        // The test never calls the manager itself. Each host signal has to reach it and cause
        // exactly one call, in the order raised.
        rig.Host.Pause(true);
        rig.Host.Pause(false);
        rig.Host.Focus(false);
        rig.Host.Quit();

        Assert.Equal(new[] { "A:LogAppState(3,7,paused)", "A:LogAppState(3,7,notpaused)", "A:LogAppState(3,7,unfocused)", "A:LogAppState(3,7,quit)" }, calls);
    }

    /// <summary>
    /// The expected zones fit a grid of 4 columns, each 270 wide, and 6 rows, each 320 high,
    /// counted from the lower left corner. The point (540, 960) is in column 2 and row 3, both
    /// counted from zero, so its zone is 3 * 4 + 2 + 1 = 15. A step from x = 269 to x = 270 moves
    /// from zone 1 to zone 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(1079f, 1919f, 24)]
    [InlineData(269f, 0f, 1)]
    [InlineData(270f, 0f, 2)]
    [InlineData(540f, 960f, 15)]
    // On or past an edge the touch stays in the edge's zone instead of spilling into the next row.
    [InlineData(1080f, 0f, 4)]
    [InlineData(1080f, 1920f, 24)]
    [InlineData(-5f, -5f, 1)]
    public void Touch_zones_number_left_to_right_then_bottom_to_top(float x, float y, int zone)
    {
        using var rig = ServicesRig.Create();
        var analytics = rig.Add<CAnalyticsManager>("Analytics");

        Assert.Equal(zone, analytics.GetSceenTouchZone(new Vector3(x, y, 0f)));
    }

    [Fact]
    public void A_provider_that_is_not_a_back_end_is_logged_and_left_out()
    {
        using var rig = ServicesRig.Create();
        var calls = new List<string>();
        CAnalyticsManager manager = null!;
        rig.Build("Analytics", o =>
        {
            var good = o.AddComponent<RecordingBackEnd>();
            good.Calls = calls;
            var wrong = o.AddComponent<CKelvaro>();
            manager = o.AddComponent<ContextAnalytics>();
            // The property takes any Component, so the compiler accepts one that is no back end,
            // and the check has to happen at run time.
            manager.AnalyticsProvider = wrong;
            manager.AdditionalAnalyticsProvider = new Component?[] { null, good };
        });

        manager.LogAppLaunched();

        // Of the three candidates, CKelvaro and the null entry are dropped and only the recorder
        // remains. Its label is the default "A".
        Assert.Single(manager.AnalyticsIFs);
        Assert.Equal(new[] { "A:LogAppLaunched(3,7)" }, calls);
        // Exactly one message is wanted, so the rejected provider must not be reported again when
        // an event is sent.
        Assert.Equal(1, rig.Logs.CountStartingWith("CAnalyticsManager: CKelvaro"));
    }

    [Fact]
    public void The_first_manager_stays_the_instance_and_survives_a_scene_load()
    {
        using var rig = ServicesRig.Create();
        // The scene builds nothing, so a manager found after the load can only be one that existed
        // before it.
        rig.Host.Runtime.Scenes.Register("Level", () => { });
        var first = rig.Add<CAnalyticsManager>("Analytics");
        rig.Add<CAnalyticsManager>("Second");

        rig.Host.Runtime.Scenes.LoadSceneNow("Level");

        // Checked after both the second manager and the scene load, since either could have
        // replaced the instance. The destroyed check is separate because a reference may still
        // point to a destroyed component.
        Assert.Same(first, CAnalyticsManager.AnalyticsManagerInstance);
        Assert.False(first.IsDestroyed);
    }
}

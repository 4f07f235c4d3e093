/*
 * Pins down the exact text that the analytics back ends hand to the platform services. Most tests
 * put a recorder into PlatformServices, add a back end to a rig, call it through its analytics
 * operations and compare the recorder's event list with the expected strings. The general back end
 * is checked for event ids, values, ad events and custom dimensions, the publisher back end for
 * missions. The last test sends events through a front end to the desktop service and reads them
 * back from its file. Recorders must be in place before the back end is added, and the rig must
 * stay undisposed until the checks are done.
 */
using System.Text.Json;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.App.Services;

public class AnalyticsBackEndTests
{
    /// <summary>
    /// The rig is handed back undisposed, and since a tuple deconstruction cannot be a using
    /// declaration, each caller wraps it in its own using block.
    /// </summary>
    static (ServicesRig Rig, RecordingAnalyticsService Service, CAnalyticsServiceImplementor BackEnd) ServiceRig()
    {
        var rig = ServicesRig.Create();
        var service = new RecordingAnalyticsService();
        // Set before the back end is added, so whatever the back end sends while it starts up
        // lands in the recorder too.
        PlatformServices.Analytics = service;
        var backEnd = rig.Add<CAnalyticsServiceImplementor>("Analytics");
        return (rig, service, backEnd);
    }

    /// <summary>
    /// Each row holds a label for failure messages, one call, and the complete list of events it
    /// must cause. A design event reads "id = value", and the id does not follow the argument
    /// order: OnStageStart(3, 2, 50, 7) takes level, stage, score and real level, yet gives
    /// level_3, reallevel_7, stage_2, with the score 50 as value. LogFailReason(1, 3, 7.5f, 0, 2)
    /// likewise moves the real level 2 forward and the reason 3 to the end.
    /// </summary>
    public static TheoryData<string, Action<IAnalytics>, string[]> Sent => new()
    {
        { "stage start", a => a.OnStageStart(3, 2, 50, 7), new[] { "design onstagestart:level_3:reallevel_7:stage_2 = 50" } },
        { "first pair without a name is dropped", a => a.LogGeneralDesingEvent("ev", 1.5f, "", "a", "p", "b", "", "", "q", "c"),
            new[] { "design ev:p_b:q_c = 1.5" } },
        { "level-aware event without a parameter name", a => a.LogGeneralDesignEventLevelAware("ev", 0f, 1, 2, -1, "", "x"),
            new[] { "design ev:level_1:reallevel_2:stage_-1 = 0" } },
        { "upgrade level rounds halves to even (down)", a => a.LogUpgrade(1, 2, "speed", 2.5f), new[] { "design itemupgrade:level_1:reallevel_2:itemname_speed:upgrdlevel_2 = 2.5" } },
        { "upgrade level rounds halves to even (up)", a => a.LogUpgrade(1, 2, "speed", 3.5f), new[] { "design itemupgrade:level_1:reallevel_2:itemname_speed:upgrdlevel_4 = 3.5" } },
        { "frame rate: enumeration names, no maximum class", a => a.LogFPS(1, 2, 42.5f, EFPSClass.FPS_GET40LT45, EFPSClass.FPS_GET30LT35, EFPSClass.FPS_GET60LT75),
            new[] { "design fps:level_1:reallevel_2:avefpslclass_FPS_GET40LT45:minfpslclass_FPS_GET30LT35 = 42.5" } },
        { "play time: a bool as True", a => a.LogPlayTime(4, true, 61.25f, 9), new[] { "design levelplaytime:level_4:reallevel_9:iswin_True = 61.25" } },
        { "round without value", a => a.RoundStarted(2, 1, 0), new[] { "design roundstarted:round_2:wins_1:loses_0" } },
        { "tutorial without its step", a => a.TutorialStart("intro", 3), new[] { "design tutorialstart:tutorialid_intro" } },
        { "fail reason carries the fail time", a => a.LogFailReason(1, 3, 7.5f, 0, 2), new[] { "design failreason:level_1:reallevel_2:stage_0:failreason_3 = 7.5" } },
        { "a request is an ad event only", a => a.RequestAdDisplay(1, 2, EAdType.Intersitial, "LevelEndIntersitial", 3f),
            new[] { "ad Request 4 TestNetwork LevelEndIntersitial" } },
        { "a close is a design event only", a => a.LogAdClosed(1, 2, EAdType.RewardedVideo, "107", 3f),
            new[] { "design adclosed:level_1:reallevel_2:adtype_RewardedVideo:adplacement_107 = 3" } },
        { "a display is both", a => a.LogAdDiplayed(1, 2, EAdType.Banner, "GenericBanner", 3f),
            new[] { "ad Show 6 TestNetwork GenericBanner", "design adisplay:level_1:reallevel_2:adtype_Banner:adplacement_GenericBanner = 3" } },
        { "a reward is always a rewarded-video ad event", a => a.LogRewardFromRewardedAd(1, 2, 0, "RewardedVideo", 3, 4f),
            new[] { "ad RewardReceived 2 TestNetwork RewardedVideo", "design adrewardreceived:level_1:reallevel_2:adplacement_RewardedVideo:reward_3 = 4" } },
        { "level start is a progression event", a => a.LevelStarted(3, 120, 7, new()), new[] { "progression Start world01 level3 reallevel7 120" } },
        { "level fail", a => a.LevelFailed(3, 120, 7, new()), new[] { "progression Fail world01 level3 reallevel7 120" } },
        { "restart is a design event with the score", a => a.LevelRestarted(3, 120, 7, new()), new[] { "design levelrestarted:level_3:reallevel_7 = 120" } },
        { "general events send nothing", a => a.LogGeneralEvent("x", "a", 1, "b", 2, "c", 3), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Sent))]
    public void The_analytics_service_receives_ids_values_and_ad_events(string what, Action<IAnalytics> act, string[] expected)
    {
        var (rig, service, backEnd) = ServiceRig();
        using (rig)
        {
            act(backEnd);
            // Order and count both matter, so an empty expected list passes only if neither the
            // call nor adding the back end sent anything. The message carries the row's label and
            // the events that did arrive.
            Assert.True(expected.SequenceEqual(service.Events), what + ": " + string.Join(" | ", service.Events));
        }
    }

    [Fact]
    public void The_experiment_name_fills_all_three_custom_dimensions_across_level_changes()
    {
        var (rig, service, backEnd) = ServiceRig();
        using (rig)
        {
            // Readiness is asserted before any remote configuration is published, so it does not
            // depend on the experiment name.
            Assert.True(backEnd.GetIsReady());
            // The level scene going drops scene-bound subscriptions; this one is kept.
            CSOA.OnSceneDestroyed();
            CSOA.Publish(CGameSubjects.RemoteConfigDataLoaded, new CRemoteConfigObserverArgs { ExperimentName = "" });
            Assert.Equal(new string?[] { "", "", "" }, service.Dimensions);
            // The second publish must replace the values of the first: the list still has three
            // entries afterwards, now all exp7.
            CSOA.Publish(CGameSubjects.RemoteConfigDataLoaded, new CRemoteConfigObserverArgs { ExperimentName = "exp7" });
            Assert.Equal(new string?[] { "exp7", "exp7", "exp7" }, service.Dimensions);
        }
    }

    /// <summary>
    /// The second value is the one event expected after "setup", or null where the level event must
    /// not reach the publisher. Level 3 appears as the mission name, while the score 120 and the
    /// real level 7 appear in no expected text.
    /// </summary>
    [Theory]
    [InlineData("start", "started 3 {missionName=3}")]
    [InlineData("complete", "complete {missionName=3}")]
    [InlineData("fail", "failed {missionName=3}")]
    [InlineData("skip", "abandoned {missionName=3}")]
    [InlineData("restart", null)]
    public void The_publisher_back_end_reports_level_events_as_missions(string what, string? expected)
    {
        using var rig = ServicesRig.Create();
        var publisher = new RecordingPublisher();
        // The recorder goes in before CKelvaro is added, because "setup" has to be recorded ahead
        // of the mission event.
        PlatformServices.Publisher = publisher;
        rig.Add<CKelvaro>("Publisher");
        var backEnd = rig.Add<CKelvaroAnalyticsImplementor>("Analytics");
        // Passed in empty, so the missionName=3 in the expected text must come from the level
        // argument and not from the test's data.
        var data = new Dictionary<string, object>();
        switch (what)
        {
            case "start": backEnd.LevelStarted(3, 120, 7, data); break;
            case "complete": backEnd.LevelComplete(3, 120, 7, data); break;
            case "fail": backEnd.LevelFailed(3, 120, 7, data); break;
            case "skip": backEnd.LevelSkipped(3, 120, 7, data); break;
            case "restart": backEnd.LevelRestarted(3, 120, 7, data); break;
        }
        // Runs in all five cases and has no counterpart in the expected list, which proves that an
        // app launch adds no publisher event.
        backEnd.LogAppLaunched(3, 7);

        Assert.Equal(expected == null ? new[] { "setup" } : new[] { "setup", expected }, publisher.Events);
    }

    [Fact]
    public void On_the_desktop_each_event_is_one_json_line_to_inspect_after_the_run()
    {
        using var rig = ServicesRig.Create();
        var calls = new List<string>();
        // The null only satisfies the compiler. The Build callback assigns the real manager, so it
        // must have run by the time Build returns.
        ContextAnalytics manager = null!;
        rig.Build("Analytics", o =>
        {
            var service = o.AddComponent<CAnalyticsServiceImplementor>();
            var recording = o.AddComponent<RecordingBackEnd>();
            recording.Calls = calls;
            manager = o.AddComponent<ContextAnalytics>();
            manager.AnalyticsProvider = service;
            // A second back end beside the real one shows that both are served by the same two
            // calls.
            manager.AdditionalAnalyticsProvider = new Component?[] { recording };
        });

        manager.OnLevelStarted();
        manager.LogGeneralDesignEventLevelAware("unlock", 12.75f, "zone", "bus");

        var desktop = rig.Host.Runtime.GetSystem<DesktopAnalyticsService>();
        // The rig is still alive here, so the service must have written its lines out by now and
        // not only on shutdown. Text that is not one complete JSON value per line makes Parse
        // throw and fails the test.
        var lines = File.ReadAllLines(desktop.EventsFilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("progression", lines[0].GetProperty("event").GetString());
        Assert.Equal("level3", lines[0].GetProperty("progression02").GetString());
        // Level 3, real level 7 and stage 4 are the defaults of ContextAnalytics; the name and
        // value pair "zone", "bus" is joined by an underscore at the end.
        Assert.Equal("unlock:level_3:reallevel_7:stage_4:zone_bus", lines[1].GetProperty("id").GetString());
        Assert.Equal(12.75, lines[1].GetProperty("value").GetDouble());
        Assert.Equal(2, calls.Count);
    }
}

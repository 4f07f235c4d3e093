/*
 * Checks the desktop analytics service against real files in a temporary folder. Events are read
 * back as JSON lines, and remote configuration comes from a file the test writes first. The
 * fixture points the data paths and settings there before it creates the engine, so the service
 * found in the constructor works with these names. An event can be read as soon as its call
 * returns, whereas remote configuration becomes ready only after the host has been stepped through
 * its delay.
 */
using System.Text.Json;

namespace Idleworks.Tests.Engine.Services;

public sealed class DesktopAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// The delay of 2 s is twenty frames at the fixture's 0.1 s a frame; the remote configuration
    /// tests step by that number.
    /// </summary>
    const string Settings = """
        { "analytics": { "eventsFile": "events.jsonl", "remoteConfigFile": "remote.json", "remoteConfigDelaySeconds": 2 } }
        """;

    readonly ServiceStandInFixture _f = new(Settings);
    readonly DesktopAnalyticsService _analytics;

    public DesktopAnalyticsServiceTests() => _analytics = _f.Host.Runtime.GetSystem<DesktopAnalyticsService>();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void EachEventIsOneJsonLineWithItsFields()
    {
        _analytics.Initialise();
        _analytics.ProgressionEvent(ProgressionStatus.Start, "world01", "level3", "reallevel7", 120);
        // The null third part must leave its field out of the line altogether, not write a null.
        // The status is written as a number, 1 for Start and 3 for Fail.
        _analytics.ProgressionEvent(ProgressionStatus.Fail, "world01", "level3", null, 0);
        _analytics.DesignEvent("onstagestart:level_3:reallevel_7:stage_2", 50.5f);
        _analytics.DesignEvent("applaunched:level_1");
        _analytics.AdEvent(AnalyticsAdAction.RewardReceived, AnalyticsAdType.RewardedVideo, "Net", "CoinMultiplierRewardedVideo");

        Assert.Equal(Path.Combine(_f.SaveFolder, "events.jsonl"), _analytics.EventsFilePath);
        var lines = _f.ReadLines(_analytics.EventsFilePath);
        Assert.Equal(5, lines.Count);
        Assert.Equal("progression", lines[0].GetProperty("event").GetString());
        Assert.Equal(1, lines[0].GetProperty("status").GetInt32());
        Assert.Equal("world01|level3|reallevel7", string.Join("|", lines[0].GetProperty("progression01").GetString(),
            lines[0].GetProperty("progression02").GetString(), lines[0].GetProperty("progression03").GetString()));
        Assert.Equal(120, lines[0].GetProperty("score").GetInt32());
        Assert.Equal(3, lines[1].GetProperty("status").GetInt32());
        Assert.False(lines[1].TryGetProperty("progression03", out _));
        Assert.Equal("onstagestart:level_3:reallevel_7:stage_2", lines[2].GetProperty("id").GetString());
        // 50.5 has an exact binary form, so the float written and the double read back compare
        // equal without a tolerance.
        Assert.Equal(50.5, lines[2].GetProperty("value").GetDouble());
        // An event sent without a value has no value field, so a reader can tell it from one that
        // sent 0.
        Assert.False(lines[3].TryGetProperty("value", out _));
        Assert.Equal(4, lines[4].GetProperty("action").GetInt32());
        Assert.Equal(2, lines[4].GetProperty("adType").GetInt32());
        Assert.Equal("Net", lines[4].GetProperty("network").GetString());
        Assert.Equal("CoinMultiplierRewardedVideo", lines[4].GetProperty("placement").GetString());
        Assert.All(lines, l => Assert.True(l.TryGetProperty("utc", out _) && l.TryGetProperty("time", out _)));
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void NonFiniteValueStillGivesAValidLine()
    {
        _analytics.Initialise();
        // JSON has no notation for NaN or infinity. The field stays in the line with null, unlike
        // an event without a value, where it is missing.
        _analytics.DesignEvent("fps", float.NaN);
        _analytics.DesignEvent("fps", float.PositiveInfinity);
        var lines = _f.ReadLines(_analytics.EventsFilePath);
        Assert.All(lines, l => Assert.Equal(JsonValueKind.Null, l.GetProperty("value").ValueKind));
    }

    [Fact]
    public void CustomDimensionsRideOnEveryLaterEvent()
    {
        _analytics.Initialise();
        _analytics.DesignEvent("before");
        _analytics.SetCustomDimension(1, "exp");
        // An empty string is a value of its own and is written as one, while slot 2, which is not
        // set here, stays out of the line.
        _analytics.SetCustomDimension(3, "");
        // Slot 4 is refused with a logged error, the only one this test allows, and the event
        // after it is still written.
        _analytics.SetCustomDimension(4, "nope");
        _analytics.DesignEvent("after");
        var lines = _f.ReadLines(_analytics.EventsFilePath);
        Assert.False(lines[0].TryGetProperty("cd01", out _));
        Assert.Equal("exp", lines[1].GetProperty("cd01").GetString());
        Assert.False(lines[1].TryGetProperty("cd02", out _));
        Assert.Equal("", lines[1].GetProperty("cd03").GetString());
        Assert.Single(_f.Log.Errors);
    }

    [Fact]
    public void RemoteConfigurationComesReadyAfterItsDelay()
    {
        // The number is there to show that values come back as text: 3 is returned as "3".
        _f.WriteData("remote.json", """{ "mochalinepos": "late", "count": 3 }""");
        Assert.False(_analytics.IsRemoteConfigReady);
        _analytics.Initialise();
        _f.Host.StepSeconds(1.9f);
        Assert.False(_analytics.IsRemoteConfigReady);
        // Before the delay is over a key reads as null even though the file already holds it, so
        // callers have to check IsRemoteConfigReady to tell "not yet" from "absent".
        Assert.Null(_analytics.GetRemoteConfigValue("mochalinepos"));
        _f.Host.StepSeconds(0.1f);
        Assert.True(_analytics.IsRemoteConfigReady);
        Assert.Equal("late", _analytics.GetRemoteConfigValue("mochalinepos"));
        Assert.Equal("3", _analytics.GetRemoteConfigValue("count"));
        Assert.Null(_analytics.GetRemoteConfigValue("absent"));
    }

    /// <summary>
    /// Cut-off JSON and a root that is not an object each log one error, while a missing file is
    /// normal and logs none. In all three cases the service still becomes ready, so a caller
    /// waiting for it is not held up.
    /// </summary>
    [Theory]
    [InlineData("{ \"mochalinepos\": ", true)]
    [InlineData("[\"early\"]", true)]
    [InlineData(null, false)]
    public void BrokenOrMissingRemoteConfigurationLeavesEveryKeyUnset(string? text, bool error)
    {
        if (text != null) _f.WriteData("remote.json", text);
        _analytics.Initialise();
        _f.Host.StepSeconds(2f);
        Assert.True(_analytics.IsRemoteConfigReady);
        Assert.Null(_analytics.GetRemoteConfigValue("mochalinepos"));
        Assert.Equal(error, _f.Log.Errors.Count == 1);
    }

    [Fact]
    public void ShippedRemoteConfigurationHasTheLinePositionKey()
    {
        // Drops the fixture's data folder so that the settings and the remote configuration are
        // read from the shipped files.
        DataPaths.ReadOnlyDataPath = null;
        AppSettings.Current = AppSettings.Load();
        // Created after the settings have been replaced, unlike _analytics, which belongs to an
        // engine set up with the fixture's settings. The host's frames still carry this instance
        // through its delay.
        var analytics = new DesktopAnalyticsService();
        analytics.Initialise();
        _f.Host.StepSeconds(5f);
        Assert.Contains(analytics.GetRemoteConfigValue("mochalinepos"), new[] { "early", "late" });
    }

    [Fact]
    public void UnwritableEventFileIsLoggedOnceAndPlayGoesOn()
    {
        // A folder where the file should be makes every append fail.
        Directory.CreateDirectory(_analytics.EventsFilePath);
        _analytics.Initialise();
        _analytics.DesignEvent("a");
        _analytics.DesignEvent("b");
        // Both appends fail, but only the first failure is logged, so a long session does not fill
        // the log.
        Assert.Single(_f.Log.Errors);
    }

    [Fact]
    public void EventLinesGoOnInANewFileWhenTheOldOneIsRemovedOrTheSaveFolderMoves()
    {
        _analytics.Initialise();
        _analytics.DesignEvent("before");
        // The next event has to create the file anew, so the service cannot rely on the file still
        // being there from the previous write.
        File.Delete(_analytics.EventsFilePath);
        _analytics.DesignEvent("after removal");
        string moved = Path.Combine(_f.SaveFolder, "moved");
        // The folder does not exist yet and the test does not create it. The next event must both
        // follow the changed path and make the folder.
        DataPaths.PersistentDataPath = moved;
        _analytics.DesignEvent("after move");

        Assert.Equal(["after removal"], _f.ReadLines(Path.Combine(_f.SaveFolder, "events.jsonl")).Select(l => l.GetProperty("id").GetString()));
        Assert.Equal(["after move"], _f.ReadLines(Path.Combine(moved, "events.jsonl")).Select(l => l.GetProperty("id").GetString()));
        Assert.Empty(_f.Log.Errors);
    }
}

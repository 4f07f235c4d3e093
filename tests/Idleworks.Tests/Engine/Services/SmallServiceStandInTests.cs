/*
 * Covers the publisher, haptics and store prompt services that the engine offers on the desktop.
 * The publisher is checked by the JSON lines it writes to the file named in the settings, the
 * other two by their counters and log messages. All are reached through PlatformServices, as game
 * code would reach them.
 */
using System.Text.Json;

namespace Idleworks.Tests.Engine.Services;

public sealed class SmallServiceStandInTests : IDisposable
{
    readonly ServiceStandInFixture _f = new("""{ "publisher": { "eventsFile": "pub.jsonl" } }""");

    public void Dispose() => _f.Dispose();

    [Fact]
    public void PublisherSetUpAndMissionsAreWrittenAsLines()
    {
        var publisher = (DesktopPublisherServices)PlatformServices.Publisher;
        publisher.SetUp();
        // The repeated call must not add a line: the list below expects a single "setup".
        publisher.SetUp();
        publisher.MissionStarted(3, new Dictionary<string, object> { ["missionName"] = "3" });
        publisher.MissionComplete(new Dictionary<string, object> { ["missionName"] = "3", ["time"] = 12.5f, ["won"] = true });
        // Null parameters are written as a JSON object, so a reader of the file can always look
        // inside "parameters".
        publisher.MissionFailed(null);
        publisher.MissionAbandoned(new Dictionary<string, object> { ["n"] = 7 });

        var lines = _f.ReadLines(Path.Combine(_f.SaveFolder, "pub.jsonl"));
        Assert.Equal(new[] { "setup", "missionStarted", "missionComplete", "missionFailed", "missionAbandoned" },
            lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(3, lines[1].GetProperty("mission").GetInt32());
        Assert.Equal("3", lines[1].GetProperty("parameters").GetProperty("missionName").GetString());
        var complete = lines[2].GetProperty("parameters");
        Assert.Equal(12.5, complete.GetProperty("time").GetDouble());
        Assert.True(complete.GetProperty("won").GetBoolean());
        Assert.Equal(JsonValueKind.Object, lines[3].GetProperty("parameters").ValueKind);
        Assert.Equal(7, lines[4].GetProperty("parameters").GetProperty("n").GetInt32());
    }

    /// <summary>
    /// The numbers are the contract here, since callers may cast a stored code to the enum. An
    /// undefined value prints as its digits, so a removed or shifted member fails the comparison.
    /// </summary>
    [Theory]
    [InlineData(0, "Selection")]
    [InlineData(4, "LightImpact")]
    [InlineData(8, "SoftImpact")]
    [InlineData(9, "None")]
    public void HapticKindsKeepTheirFixedOrder(int code, string name) => Assert.Equal(name, ((HapticKind)code).ToString());

    [Fact]
    public void HapticsAndReviewOnlyLog()
    {
        var messages = new List<string>();
        void Capture(LogLevel level, string m) => messages.Add(level + " " + m);
        // The event is static, so the handler has to come off again in the finally block or it
        // would go on collecting messages from later tests.
        Log.MessageLogged += Capture;
        try
        {
            PlatformServices.Haptics.Play(HapticKind.LightImpact);
            // 12 names no member. The call logs an error instead of throwing and is not counted,
            // which is why PulseCount is 1 after two calls.
            PlatformServices.Haptics.Play((HapticKind)12);
            PlatformServices.StoreReview.RequestReview();
        }
        finally { Log.MessageLogged -= Capture; }
        Assert.Equal(1, ((DesktopHaptics)PlatformServices.Haptics).PulseCount);
        Assert.Equal(1, ((DesktopStoreReview)PlatformServices.StoreReview).RequestCount);
        Assert.Contains("Info haptic LightImpact", messages);
        Assert.Contains(messages, m => m.StartsWith("Error haptics: unknown haptic kind 12"));
        Assert.Contains(messages, m => m.StartsWith("Info store review prompt requested"));
    }
}

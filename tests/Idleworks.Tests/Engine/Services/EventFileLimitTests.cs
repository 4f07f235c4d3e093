namespace Idleworks.Tests.Engine.Services;

/// <summary>The stand-in services' event file stays within its size limit however long the game is played.</summary>
public sealed class EventFileLimitTests : IDisposable
{
    readonly ServiceStandInFixture _f = new("""{ "analytics": { "eventsFile": "events.jsonl", "maxFileBytes": 2048 } }""");

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AFileGrownPastItsLimitIsMovedAsideSoThatTwoFilesHoldTheNewestLines()
    {
        var analytics = _f.Host.Runtime.GetSystem<DesktopAnalyticsService>();
        analytics.Initialise();
        for (int i = 0; i < 300; i++) analytics.DesignEvent("event:" + i);

        string current = analytics.EventsFilePath, older = current + ".1";
        Assert.Equal(Path.Combine(_f.SaveFolder, "events.jsonl"), current);
        Assert.True(File.Exists(older));
        long longest = File.ReadAllLines(current).Concat(File.ReadAllLines(older)).Max(l => (long)l.Length + 1);
        Assert.InRange(new FileInfo(current).Length, 0, 2048 + longest);
        Assert.InRange(new FileInfo(older).Length, 2048, 2048 + longest);
        // The lines of both files run on without a gap up to the last event.
        var ids = _f.ReadLines(older).Concat(_f.ReadLines(current)).Select(l => int.Parse(l.GetProperty("id").GetString()!["event:".Length..])).ToList();
        Assert.Equal(299, ids[^1]);
        Assert.Equal(Enumerable.Range(ids[0], ids.Count), ids);
        Assert.Empty(_f.Log.Errors);
    }
}

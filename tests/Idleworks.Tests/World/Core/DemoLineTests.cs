using Idleworks.Factory;
using Idleworks.Factory.Demo;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>The demo scene's production line, loaded from the shipped level data.</summary>
public sealed class DemoLineTests
{
    [Fact]
    public void The_demo_bot_carries_towers_from_one_machine_to_the_other_without_errors()
    {
        using var log = new LogCapture(quiet: true);
        using var host = HeadlessHost.Create();
        host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(host.Runtime.Scenes.LoadSceneNow("Demo"));
        var bot = SceneObject.Find("Production Line/Bot")!.GetComponent<CObjectStackBase>()!;
        var sink = SceneObject.Find("Production Line/Sink Machine")!.GetComponent<DemoItemStation>()!;
        int tallest = 0;
        float end = EngineTime.Now + 20f;
        while (EngineTime.Now < end && sink.ReceivedCount < 8)
        {
            host.Step();
            tallest = Math.Max(tallest, bot.GetObjectCount());
        }
        Assert.True(sink.ReceivedCount >= 8, "delivered " + sink.ReceivedCount);
        Assert.Equal(8, tallest);
        Assert.Empty(log.Errors);
    }
}

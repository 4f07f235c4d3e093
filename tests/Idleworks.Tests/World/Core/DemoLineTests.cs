/*
 * Loads the Demo scene from the level data beside the test binaries into a headless host and steps
 * it without any input. One test counts what the bot unloads and what the machine makes until the
 * line has run end to end; the other loads the scene again mid-run. Both capture the log, since an
 * error there fails the test even when the counts are right.
 */
using Idleworks.Factory;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>The demo scene's production line, loaded from the shipped level data and left to run.</summary>
public sealed class DemoLineTests
{
    [Fact]
    public void The_demo_bot_runs_the_line_from_generator_through_the_machine_to_the_garbage_can()
    {
        using var log = new LogCapture(quiet: true);
        using var host = HeadlessHost.Create();
        host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(host.Runtime.Scenes.LoadSceneNow("Demo"));
        var bot = SceneObject.Find("Production Line/Bot")!.GetComponent<CObjectStackBase>()!;
        var machine = SceneObject.Find("Production Line/Machine")!.GetComponent<CInputOutputMachineEntityProcessor>()!;
        int boxesUnloaded = 0, jarsDumped = 0, made = 0;
        // Stack type 1 is counted as a box for the machine, and any other type as a jar for the
        // garbage can.
        bot.AddOnUnloadEndedCallback(i =>
        {
            if (i.GetStackObjectType() == 1) boxesUnloaded++;
            else jarsDumped++;
        });
        var last = machine.CurrentOutput;
        // The limit is 60 s of engine time, not wall time; the loop ends earlier once two jars are
        // dumped.
        float end = EngineTime.Now + 60f;
        while (EngineTime.Now < end && jarsDumped < 2)
        {
            host.Step();
            // Production is seen by polling: a step after which CurrentOutput differs from the
            // last value counts as one product made.
            if (machine.CurrentOutput != last)
            {
                last = machine.CurrentOutput;
                made++;
            }
        }
        Assert.True(boxesUnloaded >= 2, "boxes unloaded at the machine: " + boxesUnloaded);
        Assert.True(made >= 1, "products made: " + made);
        Assert.True(jarsDumped >= 2, "jars dumped: " + jarsDumped);
        Assert.Empty(log.Errors);
    }

    // Carriers, belts and markers going away with their items mid-run (towers in the air, items on belts).
    [Fact]
    public void Reloading_the_demo_while_the_line_runs_logs_no_error()
    {
        using var log = new LogCapture(quiet: true);
        using var host = HeadlessHost.Create();
        host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(host.Runtime.Scenes.LoadSceneNow("Demo"));
        // Runs long enough for items to be on belts, markers and the bot's stack when the scene is
        // loaded over itself; the 5 s afterwards let late callbacks from the old objects show up
        // as errors.
        host.StepSeconds(20f);
        Assert.True(host.Runtime.Scenes.LoadSceneNow("Demo"));
        host.StepSeconds(5f);
        Assert.NotNull(SceneObject.Find("Production Line/Bot"));
        Assert.Empty(log.Errors);
    }
}

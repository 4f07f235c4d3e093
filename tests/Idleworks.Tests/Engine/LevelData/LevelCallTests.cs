
/*
 * Checks method calls written in level data: a target component, a method name and an optional
 * argument, bound when the scene loads and run by Invoke. Most tests build scene JSON with the
 * Call helper, load it through LevelDataRig and invoke the calls on a CallReceiver, which records
 * what it was asked to do in Heard or Total. The last test builds a CallTarget in code, where a
 * failed binding shows up only on use.
 */
namespace Idleworks.Tests.Engine.LevelData;

public sealed class LevelCallTests : IDisposable
{
    readonly LevelDataRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The argument is raw JSON, so a string brings its own quotes. A C# null leaves the Argument
    /// key out, as Ping needs, while the text "null" writes a JSON null, which reaches Say as "Say
    /// null".
    /// </summary>
    static string Call(string method, string? argument = null, string target = "Panel") =>
        "{ \"Target\": { \"ref\": \"" + target + "\", \"component\": \"CallReceiver\" }, \"Method\": \"" + method + "\"" +
        (argument == null ? "" : ", \"Argument\": " + argument) + " }";

    [Fact]
    public void CallsAreBoundAtLoadAndMadeInOrderWithTheirArguments()
    {
        // Button refers to Panel, which comes later in the file, so references have to be resolved
        // after the objects exist. Single is a lone call aimed back at Button, outside the OnClick
        // list.
        _rig.Load("{ \"objects\": [ { \"name\": \"Button\", \"components\": [ { \"type\": \"CallReceiver\", \"fields\": { \"OnClick\": [ " +
                  string.Join(", ",
                      Call("Ping"), Call("SetCount", "3"), Call("SetSpeed", "2.5"), Call("Say", "\"hi\""), Call("Say", "null"),
                      Call("Toggle", "true"), Call("Choose", "\"Run\""), Call("Either", "\"Jump\""),
                      Call("Point", "{ \"ref\": \"Button\" }"), Call("Aim", "{ \"ref\": \"Panel\" }")) +
                  " ], \"Single\": " + Call("Ping", null, "Button") + " } } ] }, " +
                  "{ \"name\": \"Panel\", \"components\": [ { \"type\": \"CallReceiver\" }, { \"type\": \"ValueSink\" } ] } ] }");
        var button = _rig.Object("Button").GetComponent<CallReceiver>()!;
        var panel = _rig.Object("Panel").GetComponent<CallReceiver>()!;

        button.OnClick.Invoke();
        button.Single!.Invoke();

        Assert.Equal(new[]
        {
            "Ping", "SetCount 3", "SetSpeed 2.5", "Say hi", "Say null", "Toggle True", "Choose Run", "Either mode Jump",
            "Point Button", "Aim Panel",
        }, panel.Heard);
        Assert.Equal(new[] { "Ping" }, button.Heard);
    }

    [Fact]
    public void ACallThatThrowsIsLoggedAndTheRestStillRun()
    {
        _rig.Load("{ \"objects\": [ { \"name\": \"Panel\", \"components\": [ { \"type\": \"CallReceiver\", \"fields\": { \"OnClick\": [ " +
                  Call("Boom") + ", " + Call("Ping") + " ] } } ] } ] }");
        var panel = _rig.Object("Panel").GetComponent<CallReceiver>()!;

        panel.OnClick.Invoke();

        Assert.Equal(new[] { "Ping" }, panel.Heard);
        // Contains is case-sensitive here, so the logged error must hold both "boom" and the
        // method name "Boom".
        Assert.Contains(_rig.Errors, e => e.Contains("boom") && e.Contains("Boom"));
    }

    [Fact]
    public void ACopiedTemplateCallsItsOwnCopy()
    {
        // The call targets "Panel", the template's own root. In a clone that reference must lead
        // to the clone: its Total becomes 2 and the template's stays 0.
        _rig.Write("Templates/Button.json", "{ \"name\": \"Panel\", \"components\": [ { \"type\": \"CallReceiver\", \"fields\": { \"OnClick\": [ " +
                                           Call("Add", "2") + " ] } } ] }");
        var template = _rig.Open().LoadTemplate("Button");

        var copy = SceneObject.Clone(template).GetComponent<CallReceiver>()!;
        copy.OnClick.Invoke();

        Assert.Equal(2, copy.Total);
        Assert.Equal(0, template.GetComponent<CallReceiver>()!.Total);
    }

    [Fact]
    public void InvokingABoundCallAllocatesNothing()
    {
        _rig.Load("{ \"objects\": [ { \"name\": \"Panel\", \"components\": [ { \"type\": \"CallReceiver\", \"fields\": { \"OnClick\": [ " +
                  Call("Add", "1") + ", " + Call("Add", "2") + " ] } } ] } ] }");
        var panel = _rig.Object("Panel").GetComponent<CallReceiver>()!;
        // One call before measuring keeps first-use costs, such as JIT compilation, out of the
        // count.
        panel.OnClick.Invoke();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) panel.OnClick.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each Invoke adds 1 + 2 = 3, and there were 1001 of them with the warm-up, giving 3003.
        // This shows that the measured calls did run.
        Assert.Equal(3 * 1001, panel.Total);
    }

    [Fact]
    public void ACallMadeInCodeThatCannotBindIsReportedOnceAndDoesNothing()
    {
        var receiver = new SceneObject("Panel").AddComponent<CallReceiver>();
        var call = new CallTarget(receiver, "SetCount", "not a number");

        // Invoke does not throw when binding fails; two calls leave a single log entry.
        call.Invoke();
        call.Invoke();

        Assert.Empty(receiver.Heard);
        Assert.Single(_rig.Errors, e => e.Contains("SetCount"));
        // TryBind returns the reason to the caller, and the same method binds once the argument is
        // the integer 4.
        Assert.False(call.TryBind(out var error));
        Assert.Contains("takes no argument of type String", error);
        Assert.True(new CallTarget(receiver, "SetCount", 4).TryBind(out _));
    }
}

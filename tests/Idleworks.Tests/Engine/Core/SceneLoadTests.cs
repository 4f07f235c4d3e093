
/*
 * Checks how scenes registered as build callbacks are loaded, replaced and reported as failed. The
 * constructor registers two scenes and subscribes to the load and unload events; these write to
 * the same _calls list as the hooks of the Probe components that Build creates, so their relative
 * order can be compared. Tests load at once, at the end of the frame or asynchronously, and step
 * the host where the load needs frames. Logged errors are collected by LogCapture and read through
 * _errors.
 */
namespace Idleworks.Tests.Engine.Core;

public sealed class SceneLoadTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly List<string> _calls = new();
    readonly LogCapture _log = new();
    IReadOnlyList<string> _errors => _log.Errors;

    public SceneLoadTests()
    {
        var scenes = _host.Runtime.Scenes;
        // Registration order gives the build index: menu is 0 and level is 1, which the tests that
        // load by index depend on.
        scenes.Register("menu", () => Build("menu-root"));
        scenes.Register("level", () => Build("level-root"));
        scenes.SceneUnloaded += name => _calls.Add("unloaded " + name);
        scenes.SceneLoaded += name => _calls.Add("loaded " + name);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    void Build(string root)
    {
        var o = new SceneObject(root);
        // Calls is assigned after AddComponent, yet the tests expect "created" entries. This works
        // only because OnCreated is held back during a scene load until the build callback has
        // gone past this line.
        o.AddComponent<Probe>().Calls = _calls;
        new SceneObject("child", o.Transform).AddComponent<Probe>().Calls = _calls;
    }

    sealed class Probe : Component
    {
        /// <summary>
        /// Null until assigned, and a hook that runs before that records nothing.
        /// </summary>
        public List<string>? Calls;
        protected internal override void OnCreated() => Calls?.Add("created " + Owner.Name);
        protected internal override void OnDestroyed() => Calls?.Add("destroyed " + Owner.Name);
    }

    [Fact]
    public void PlainLoadsHappenAtTheEndOfTheFrameAndReplaceTheOldScene()
    {
        var scenes = _host.Runtime.Scenes;
        Assert.True(scenes.LoadSceneNow("menu"));
        Assert.Equal(2, scenes.BuildCount);
        Assert.Equal(0, scenes.ActiveSceneIndex);
        _calls.Clear();

        scenes.LoadScene(1);
        // LoadScene only queues the change, so the old scene is still there until the step ends.
        Assert.NotNull(SceneObject.Find("menu-root"));
        _host.Step();
        // The old scene is gone and its unload event raised before anything of the new one is
        // created. Parents come before children in both halves, and the loaded event comes last.
        Assert.Equal(new[]
        {
            "destroyed menu-root", "destroyed child", "unloaded menu",
            "created level-root", "created child", "loaded level",
        }, _calls);
        Assert.Equal("level", scenes.ActiveSceneName);
        Assert.Null(SceneObject.Find("menu-root"));
        Assert.NotNull(SceneObject.Find("level-root/child"));
    }

    [Fact]
    public void ObjectsKeptAcrossScenesSurviveWithTheirChildren()
    {
        var scenes = _host.Runtime.Scenes;
        scenes.LoadSceneNow("menu");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept-child", kept.Transform);
        // Called on the child, yet its root survives as well: keeping an object keeps the tree it
        // belongs to. The loose root shows that objects created outside a build callback are
        // otherwise removed with the scene.
        SceneObject.KeepAcrossScenes(keptChild);
        var loose = new SceneObject("loose");

        scenes.LoadSceneNow("level");
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(keptChild.IsKeptAcrossScenes);
        Assert.True(loose.IsDestroyed);
        Assert.Same(kept, SceneObject.Find("kept"));
    }

    [Fact]
    public void AsyncLoadReportsProgressHoldsActivationAndThenCompletes()
    {
        var scenes = _host.Runtime.Scenes;
        scenes.LoadSceneNow("menu");
        var op = scenes.LoadSceneAsync("level")!;
        // Holds the load at 0.9, with the old scene active, for as long as this stays false.
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;

        float last = op.Progress;
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
            // The previous value is the lower bound, so progress may stand still but not fall, and
            // it may not pass 0.9 while activation is held.
            Assert.InRange(op.Progress, last, 0.9f);
            last = op.Progress;
        }
        Assert.Equal(0.9f, op.Progress, 4);
        Assert.False(op.IsDone);
        Assert.Equal("menu", scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("menu-root"));

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("level", scenes.ActiveSceneName);
        _host.StepFrames(3);
        // Further frames must not raise Completed a second time.
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    [InlineData("async name")]
    [InlineData("async index")]
    public void UnknownScenesAreLoggedAndTheCurrentSceneStays(string how)
    {
        var scenes = _host.Runtime.Scenes;
        scenes.LoadSceneNow("menu");
        switch (how)
        {
            case "name": scenes.LoadScene("nowhere"); break;
            // Only indexes 0 and 1 exist, so 7 lies past the end, and the -1 below lies before the
            // start. The async forms return null instead of an operation, so callers have to check
            // for it.
            case "index": scenes.LoadScene(7); break;
            case "async name": Assert.Null(scenes.LoadSceneAsync("nowhere")); break;
            default: Assert.Null(scenes.LoadSceneAsync(-1)); break;
        }
        _host.StepFrames(5);
        // Exactly one error per request: the five frames neither repeat it nor retry the load.
        Assert.Single(_errors);
        Assert.Equal("menu", scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("menu-root"));
    }

    [Fact]
    public void ASceneThatThrowsWhileBuildingIsAFailureNotALoadAndPlayGoesOn()
    {
        var scenes = _host.Runtime.Scenes;
        var failures = new List<string>();
        scenes.SceneLoadFailed += (name, error) => failures.Add(name + ": " + error);
        RegisterBroken();
        scenes.LoadSceneNow("menu");
        _calls.Clear();
        // The exception does not reach the caller. It shows up as a false result, a log entry, a
        // SceneLoadFailed event and LastLoadError, the last two carrying just the exception
        // message.
        Assert.False(scenes.LoadSceneNow("broken"));
        Assert.Contains(_errors, e => e.Contains("broken") && e.Contains("bad floor"));
        Assert.DoesNotContain("loaded broken", _calls);
        Assert.Equal(new[] { "broken: bad floor" }, failures);
        Assert.Equal("bad floor", scenes.LastLoadError);
        _host.Step();
        // A failed load must not block the next one.
        Assert.True(scenes.LoadSceneNow("level"));
        Assert.NotNull(SceneObject.Find("level-root"));
    }

    [Fact]
    public void AnAsyncLoadOfABrokenSceneEndsAsFailedWithTheReason()
    {
        var scenes = _host.Runtime.Scenes;
        RegisterBroken();
        scenes.LoadSceneNow("menu");
        _calls.Clear();
        var op = scenes.LoadSceneAsync("broken")!;
        bool completed = false;
        op.Completed += _ => completed = true;

        Assert.True(_host.StepUntil(() => op.IsDone, 2f));
        // Completed is raised for a failed load too, so a listener has to read Failed and Error to
        // tell the outcomes apart.
        Assert.True(completed);
        Assert.True(op.Failed);
        Assert.Equal("bad floor", op.Error);
        Assert.DoesNotContain("loaded broken", _calls);
    }

    /// <summary>
    /// Only registers the callback; it throws later, on load. It creates one object first, so the
    /// failure happens in a partly built scene.
    /// </summary>
    void RegisterBroken() => _host.Runtime.Scenes.Register("broken", () =>
    {
        new SceneObject("half");
        throw new InvalidOperationException("bad floor");
    });
}

/*
 * Loads the shipped Demo scene into a headless runtime and plays it, checking the data and the
 * engine systems it uses together. Each test calls LoadDemo, finds objects by path or component
 * type, steps frames and then inspects the outcome. LogCapture collects what is logged meanwhile,
 * and every test asserts that no errors were among it, so a fault that is only logged also fails
 * the test.
 */
using Idleworks.Factory;
using Idleworks.Factory.Demo;

namespace Idleworks.Tests.Engine.LevelData;

/// <summary>The shipped level data (data/, copied beside the tests) loads the way the desktop loads it.</summary>
public sealed class DemoSceneTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();
    IReadOnlyList<string> _errors => _log.Errors;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    void LoadDemo()
    {
        // The level data must be attached before the scene can be loaded by name. LoadSceneNow
        // builds it within the call, so objects can be found without a step.
        _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(_host.Runtime.Scenes.LoadSceneNow("Demo"));
    }

    [Fact]
    public void TheDemosWalkersAndCratesAreCopiesOfTheShippedTemplatesWithTheirOwnOverrides()
    {
        LoadDemo();
        Assert.True(_host.Runtime.Templates.Contains("Demo/Walker"));
        Assert.True(_host.Runtime.Templates.Contains("Demo/Crate"));

        var walkers = new[] { "Walker 1", "Walker 2", "Walker 3" }.Select(n => SceneObject.Find("Walkers/" + n)!).ToArray();
        // Walkers come from one template, so differing start indices and body colours can only
        // come from the overrides of each copy.
        Assert.Equal(new[] { 1, 2, 3 }, walkers.Select(w => w.GetComponent<DemoWanderer>()!.StartIndex));
        Assert.Equal(3, walkers.Select(w => w.Transform.Find("Body")!.Owner.GetComponent<ShapeRenderer>()!.Color).Distinct().Count());
        Assert.All(walkers, w => Assert.NotNull(w.GetComponent<NavAgent>()));

        var crates = new[] { "Crate 1", "Crate 2" }.Select(n => SceneObject.Find("Falling Crates/" + n)!).ToArray();
        Assert.All(crates, c => Assert.NotNull(c.GetComponent<RigidBody>()));
        Assert.NotEqual(crates[0].GetComponent<ShapeRenderer>()!.Color, crates[1].GetComponent<ShapeRenderer>()!.Color);
        Assert.Empty(_errors);
    }

    [Fact]
    public void ClickingTheHudButtonBurstsSparklesCountsAndSwitchesTheLiveCamera()
    {
        LoadDemo();
        // The HUD gets two frames before the button's screen bounds are read for the click
        // position.
        _host.StepFrames(2);
        var button = SceneObject.Find("HUD/Button")!.GetComponent<UiRect>()!;
        var sparkles = SceneObject.Find("HUD/Button/Sparkles")!.GetComponent<UiParticleEmitter>()!;
        var brain = SceneObject.FindFirstOfType<CameraBrain>()!;
        var before = brain.ActiveCamera;
        var centre = button.ScreenBounds.Center;

        _host.Input.SetPointer(centre, true);
        _host.Step();
        // Press and release fall in separate frames here, so that this check can be made while the
        // pointer is still down on the button.
        Assert.True(UiSystem.Current.IsPointerConsumed, "the button did not take the pointer from the world");
        _host.Input.SetPointer(centre, false);
        _host.Step();
        _host.Step();

        Assert.True(sparkles.ParticleCount > 0);
        Assert.Equal("Clicks: 1", SceneObject.Find("HUD/Counter")!.GetComponent<UiText>()!.Text);
        Assert.NotNull(brain.ActiveCamera);
        // The camera noted before the click must differ from the one live now, which shows that
        // the click switched it.
        Assert.NotSame(before, brain.ActiveCamera);
        Assert.Empty(_errors);
    }

    [Fact]
    public void DemoWalkersFindPathsRoundTheObstaclesAndArriveAtTheirWaypoints()
    {
        LoadDemo();
        var agents = SceneObject.FindAllOfType<DemoWanderer>().Select(w => w.GetComponent<NavAgent>()!).ToArray();
        Assert.Equal(3, agents.Length);
        var arrivals = new int[agents.Length];
        for (int i = 0; i < agents.Length; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy, handlers would
            // use the final value of i, which is past the end of arrivals.
            int k = i;
            agents[i].Arrived += _ => arrivals[k]++;
        }
        var grid = _host.Runtime.GetSystem<NavigationWorld>().Grid;
        var animator = agents[0].GetComponent<StateAnimator>()!;
        var states = new HashSet<string>();
        // 1200 frames, or 20 seconds at 60 frames a second, in which each walker must arrive at
        // least once.
        for (int i = 0; i < 20 * 60; i++)
        {
            _host.Step();
            // The state name can be null, and such frames are skipped.
            if (animator.GetCurrentStateName(0) is { } state) states.Add(state);
        }
        Assert.All(arrivals, n => Assert.True(n >= 1, "a walker never arrived"));
        // A HashSet promises no order, so the names are sorted before the comparison.
        Assert.Equal(new[] { "Idle", "Walk" }, states.Order().ToArray());
        foreach (var a in agents)
        {
            Assert.True(a.IsOnNavMesh);
            // The cell indices mean something only when TryGetCell succeeds, so the && must keep
            // this order.
            Assert.True(grid.TryGetCell(a.Transform.Position, out int x, out int z) && grid.IsWalkable(x, z), "a walker stands in a blocked cell");
        }
        Assert.Empty(_errors);
    }

    [Fact]
    public void TheDemoSceneLoadsWithAFloorShapesOfEveryKindAndAMovingObject()
    {
        var rt = _host.Runtime;
        LoadDemo();
        Assert.Equal("Demo", rt.Scenes.ActiveSceneName);
        Assert.Empty(_errors);

        var shapes = SceneObject.FindAllOfType<ShapeRenderer>();
        Assert.Contains(shapes, s => s.Shape == ShapeKind.Plane);
        foreach (var kind in new[] { ShapeKind.Box, ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Capsule })
            Assert.Contains(shapes, s => s.Shape == kind);
        // Equal counts mean that no two shapes in the scene share a colour.
        Assert.Equal(shapes.Length, shapes.Select(s => s.Color).Distinct().Count());

        var mover = SceneObject.FindFirstOfType<DemoOscillator>()!.Transform;
        var start = mover.Position;
        _host.StepSeconds(1f);
        // The distance is measured between two moments only, so it shows displacement after one
        // second, not the path travelled.
        Assert.True((mover.Position - start).Length() > 0.5f, "the oscillator did not move");
        Assert.Empty(_errors);
    }
}

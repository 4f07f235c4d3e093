using Idleworks.Engine;
using Idleworks.Factory;
using Idleworks.Factory.Demo;

namespace Idleworks.Tests.Engine.LevelData;

/// <summary>The shipped level data (data/, copied beside the tests) loads the way the desktop loads it.</summary>
public sealed class DemoSceneTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly List<string> _errors = new();

    public DemoSceneTests() => Log.MessageLogged += OnLog;

    void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message);
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        _host.Dispose();
        Layers.ResetNames();
    }

    [Fact]
    public void TheDemoSceneLoadsWithAFloorShapesOfEveryKindAndAMovingObject()
    {
        var rt = _host.Runtime;
        var source = LevelDataSource.Open(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        rt.Scenes.Source = source;
        rt.Scenes.SetSceneList(source.SceneList);

        Assert.True(rt.Scenes.LoadSceneNow("Demo"));
        Assert.Equal("Demo", rt.Scenes.ActiveSceneName);
        Assert.Empty(_errors);

        var shapes = SceneObject.FindAllOfType<ShapeRenderer>();
        Assert.Contains(shapes, s => s.Shape == ShapeKind.Plane);
        foreach (var kind in new[] { ShapeKind.Box, ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Capsule })
            Assert.Contains(shapes, s => s.Shape == kind);
        Assert.Equal(shapes.Length, shapes.Select(s => s.Color).Distinct().Count());

        var mover = SceneObject.FindFirstOfType<DemoOscillator>()!.Transform;
        var start = mover.Position;
        _host.StepSeconds(1f);
        Assert.True((mover.Position - start).Length() > 0.5f, "the oscillator did not move");
        Assert.Empty(_errors);
    }
}

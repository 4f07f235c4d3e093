using Idleworks.Factory;

namespace Idleworks.Tests.Engine.Rendering;

/// <summary>The shipped look templates (data/Templates/Looks) build from the shipped palette.</summary>
public sealed class LookTemplateTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void EveryLookBuildsAndEveryPartFindsItsPaletteMaterial()
    {
        var source = _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        var looks = source.TemplateNames.Where(n => n.StartsWith("Looks/", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(looks);
        foreach (var name in looks)
        {
            var root = source.LoadTemplate(name);
            var parts = root.GetComponentsInChildren<ShapeRenderer>(true);
            Assert.True(parts.Length > 0, name + " draws nothing");
            // A misspelt material name leaves the part without one: it would draw plain white, off the palette.
            Assert.All(parts, p => Assert.True(p.SharedMaterial != null, name + "/" + p.Owner.Name + " has no material"));
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void TheDoughBucketsFillScalesAboutTheBucketsFloor()
    {
        var source = _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        var fill = source.LoadTemplate("Looks/DoughBucket").Transform.Find("Fill")!;
        var dough = fill.Find("Dough")!.Owner.GetComponent<ShapeRenderer>()!;
        fill.LocalScale = new System.Numerics.Vector3(1f, 0.01f, 1f);
        var low = dough.Bounds;
        fill.LocalScale = System.Numerics.Vector3.One;
        var full = dough.Bounds;
        // Emptying leaves the dough on the bucket's floor instead of floating in the middle of it.
        Assert.Equal(full.Min.Y, low.Min.Y, 3);
        Assert.True(full.Max.Y > low.Max.Y + 0.3f);
    }
}

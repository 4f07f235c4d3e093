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

    [Theory]
    [InlineData(0.4f, 0.4f, 0.4f)]
    [InlineData(1f, 0.05f, 1f)]
    public void TheDoughBucketsFillShrinksOntoTheBucketsFloorAndStaysInsideItsWall(float x, float y, float z)
    {
        var source = _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        var bucket = source.LoadTemplate("Looks/DoughBucket").Transform;
        var fill = bucket.Find("Fill")!;
        var dough = fill.Owner.GetComponent<ShapeRenderer>()!;
        var shell = bucket.Find("Shell")!.Owner.GetComponent<ShapeRenderer>()!.Bounds;
        var full = dough.Bounds;
        fill.LocalScale = new System.Numerics.Vector3(x, y, z);
        var low = dough.Bounds;
        // Emptying leaves the dough on the bucket's floor instead of floating in the middle of it.
        Assert.Equal(full.Min.Y, low.Min.Y, 3);
        Assert.True(full.Max.Y > low.Max.Y + 0.1f);
        Assert.True(full.Min.X > shell.Min.X && full.Max.X < shell.Max.X && full.Max.Y < shell.Max.Y, "the full dough pokes out of the bucket");
    }
}

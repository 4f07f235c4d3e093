using Idleworks.Factory;
using Idleworks.Factory.Items;

namespace Idleworks.Tests.Factory;

/// <summary>
/// Each line's dough bucket as shipped: the dough the machine pours grows from the bucket's floor, stays inside its
/// clear wall when full, and its size is what the cow's milk level reads.
/// </summary>
public sealed class DoughBucketLookTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("Factory/Items/ChocolateDough")]
    [InlineData("Factory/Items/BonibonDough")]
    [InlineData("Factory/Items/JelibonDough")]
    [InlineData("Factory/Items/StickCandyDough")]
    public void The_dough_fills_the_bucket_from_its_floor_and_stays_inside_its_wall(string template)
    {
        var source = _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        var bucket = source.LoadTemplate(template).GetComponent<CDoughBase>()!;
        var dough = bucket.Inside!.GetComponent<ShapeRenderer>()!;
        var shell = bucket.Owner.Transform.Find("Model/Shell")!.Owner.GetComponent<ShapeRenderer>()!.Bounds;
        Assert.NotNull(dough.SharedMaterial);

        bucket.Fill(0f);
        var empty = dough.Bounds;
        var emptySize = bucket.GetBucketSize();
        bucket.Fill(100f);
        var full = dough.Bounds;

        Assert.Equal(full.Min.Y, empty.Min.Y, 3);
        Assert.True(full.Max.Y > empty.Max.Y + 0.1f, "the dough does not rise as it fills");
        Assert.True(full.Min.Y >= shell.Min.Y && full.Max.Y <= shell.Max.Y, "the full dough pokes out of the top or the bottom");
        Assert.True(full.Min.X >= shell.Min.X && full.Max.X <= shell.Max.X, "the full dough pokes through the wall");
        // The bucket's size grows with the fill, so a level read from it follows what is drawn.
        Assert.True(bucket.GetBucketSize().Y > emptySize.Y);
        Assert.Empty(_log.Errors);
    }
}

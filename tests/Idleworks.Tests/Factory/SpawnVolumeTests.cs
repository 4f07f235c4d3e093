/*
 * Checks the random points a spawn volume gives, with and without the object that bounds it. Each
 * test gets its own host and log capture, which Dispose takes down again. The volume component
 * sits on one object and takes its bounds from the shape on another.
 */
using System.Numerics;
using Idleworks.Factory.Template;

namespace Idleworks.Tests.Factory;

/// <summary>The spawn volume the template's generators scatter things in.</summary>
public sealed class SpawnVolumeTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new(quiet: true);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Points_fall_inside_the_volumes_mesh_bounds_scaled_and_placed_as_its_object_and_cover_them()
    {
        // A fixed seed gives the same 400 points on each run, so the spread checks below do not
        // fail by chance.
        Rng.Seed(3);
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(-5, 2, 8);
        box.Transform.LocalScale = new Vector3(3, 1, 0.5f);
        var shape = box.AddComponent<ShapeRenderer>();
        shape.Size = new Vector3(2, 4, 6);
        // The offset is added unscaled, so the expected middle in X is -5 + 1 = -4.
        shape.Offset = new Vector3(1, 0, 0);
        var volume = new SceneObject("Spawner").AddComponent<CSpawnVolume>();
        volume.BoundingVolume = box;

        var points = Enumerable.Range(0, 400).Select(_ => volume.GetRandomPoint()).ToList();
        // Centre (1, 0, 0) of the mesh, half sizes 3, 2 and 1.5 once scaled, offset by the object's position.
        Assert.All(points, p =>
        {
            Assert.InRange(p.X, -4 - 3f, -4 + 3f);
            Assert.InRange(p.Y, 2 - 2f, 2 + 2f);
            Assert.InRange(p.Z, 8 - 1.5f, 8 + 1.5f);
        });
        // The box is 6 wide in X and 3 in Z, so points bunched near the middle would fail these
        // two checks.
        Assert.True(points.Max(p => p.X) - points.Min(p => p.X) > 5f);
        Assert.True(points.Max(p => p.Z) - points.Min(p => p.Z) > 2.5f);
    }

    [Fact]
    public void A_volume_without_its_box_says_so_and_answers_its_own_position()
    {
        var volume = new SceneObject("Spawner").AddComponent<CSpawnVolume>();
        volume.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), volume.GetRandomPoint());
        Assert.Single(_log.Errors);
    }
}

using System.Numerics;
using Idleworks.Engine;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class GeometryTests
{
    [Theory]
    [InlineData(0f, EDirection.Forward)]
    [InlineData(10f, EDirection.Forward)]
    [InlineData(45f, EDirection.ForwardRight)]
    [InlineData(120f, EDirection.BackwardRight)]
    [InlineData(180f, EDirection.Backward)]
    [InlineData(200f, EDirection.BackwardLeft)]
    [InlineData(330f, EDirection.ForwardLeft)]
    [InlineData(355f, EDirection.Forward)]
    public void The_direction_of_another_object_follows_the_clockwise_angle(float degrees, EDirection expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var me = new SceneObject("Me");
        me.Transform.Position = new Vector3(3, 0, 3);
        me.Transform.EulerAngles = new Vector3(0, 30, 0); // facing is not the world's forward
        var other = new SceneObject("Other");
        float rad = (30f + degrees) * MathF.PI / 180f;
        other.Transform.Position = me.Transform.Position + new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * 5f;

        Assert.Equal(expected, CEngineUtil.GetDirection(me.Transform, other.Transform));
    }

    [Fact]
    public void Point_lists_resample_and_average()
    {
        var two = new List<Vector3> { Vector3.Zero, new(2, 0, 4) };
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 2), new Vector3(2, 0, 4)], CEngineUtil.ResampleList(two, 1));
        Assert.Equal(5, CEngineUtil.ResampleList([Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0)], 1).Count);
        Assert.Equal([Vector3.UnitY], CEngineUtil.ResampleList([Vector3.UnitY], 3));
        Assert.Equal(new Vector3(1, 0, 2), CEngineUtil.VectoredListAverage(two));
    }

    [Fact]
    public void Quadratic_roots_and_trajectories()
    {
        Assert.True(CEngineUtil.SolveQuadraticEquation(1, -3, 2, out float r1, out float r2));
        Assert.Equal((2f, 1f), (r1, r2));
        Assert.False(CEngineUtil.SolveQuadraticEquation(1, 0, 1, out _, out _));

        var path = CEngineUtil.CalculateBasicTrajectory(Vector3.Zero, new Vector3(1, 0, 0), 0f, 1f, 0.5f);
        Assert.Equal(3, path.Count);
        Assert.Equal(new Vector3(1f, -0.5f * 9.81f, 0f), path[2]);
        Assert.Empty(CEngineUtil.CalculateBasicTrajectory(Vector3.Zero, Vector3.One, 0f, 1f, 0f));
    }

    [Fact]
    public void Mesh_bounds_give_sizes_and_random_points_inside_the_scaled_box()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var ground = new SceneObject("Ground");
        var shape = ground.AddComponent<ShapeRenderer>();
        shape.Size = new Vector3(10, 0, 4);
        shape.Offset = new Vector3(1, 0, 0);
        ground.Transform.Position = new Vector3(100, 2, 50);
        ground.Transform.LocalScale = new Vector3(2, 1, 1);

        Assert.Equal(new Vector3(20, 0, 4), CEngineUtil.GetSize(ground));
        for (int i = 0; i < 50; i++)
        {
            var p = CEngineUtil.GetRandomPositionWithinBounds(ground);
            Assert.InRange(p.X, 100 + 1 - 10, 100 + 1 + 10);
            Assert.Equal(2f, p.Y);
            Assert.InRange(p.Z, 48f, 52f);
        }
        Assert.Equal(0f, CEngineUtil.GetRandomPositionWithinBounds(ground, out float height).Y);
        Assert.Equal(2f, height);
    }

    [Fact]
    public void Renderer_colour_is_set_when_there_is_a_renderer_and_ignored_otherwise()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var painted = new SceneObject("Painted");
        var renderer = painted.AddComponent<ShapeRenderer>();
        var bare = new SceneObject("Bare");

        CEngineUtil.SetRendererColor(painted, Color.Red, 0.5f);
        CEngineUtil.SetRendererColor(bare, Color.Red);
        CEngineUtil.SetRendererColor(null, Color.Red);

        Assert.Equal(new Color(1, 0, 0, 0.5f), renderer.Color);
        CEngineUtil.RendererControlOnOrChilderen(painted, false);
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void Members_that_need_an_unwired_layer_report_it_and_return_nothing()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var obj = new SceneObject("Obj");

        Assert.False(CEngineUtil.Raycast(Vector3.Zero, Vector3.UnitZ, -1, 10f, out var hit));
        Assert.Null(hit);
        Assert.Null(CEngineUtil.FindTextInChilds(obj, "Label"));
        Assert.Equal(2, rig.Logs.Messages.Count(m => m.Level == LogLevel.Error && m.Text.Contains("not wired")));
    }
}

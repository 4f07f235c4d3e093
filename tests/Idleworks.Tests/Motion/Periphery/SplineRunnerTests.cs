/*
 * Steers a runner by pointer drags while a round is running and checks both its sideways command
 * and its real position. The rig is created with a round because the runner stands still outside
 * one. Runner places it at z = 10 on the default road or on the roads passed in, and Drag presses,
 * jumps to the new position in one frame and holds there without releasing. TestRunner adds just a
 * view of the inherited command, so easing can be followed frame by frame apart from the movement
 * it causes.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>A runner on a straight 300 m road along +z (its right is +x), steered by dragging the pointer, during a round.</summary>
public sealed class SplineRunnerTests : IDisposable
{
    readonly PeripheryRig _rig = new(round: true);
    readonly Spline _road;

    public SplineRunnerTests() => _road = Road(0f);

    public void Dispose() => _rig.Dispose();

    static Spline Road(float x)
    {
        var s = new SceneObject("Road " + x).AddComponent<Spline>();
        for (int i = 0; i <= 3; i++) s.AddPoint(new Vector3(x, 0, i * 100));
        return s;
    }

    /// <summary>
    /// With no roads passed, the params array is empty and the shared road is used. Setup runs
    /// after the roads are assigned and can replace them.
    /// </summary>
    TestRunner Runner(Action<TestRunner>? setup = null, params Spline[] roads) =>
        _rig.Add<TestRunner>(PeripheryRig.At("Runner", new Vector3(0, 0, 10)), r =>
        {
            r.Splines = roads.Length > 0 ? roads : new[] { _road };
            setup?.Invoke(r);
        });

    /// <summary>
    /// The pointer is still down when this returns, so a test can go on with the same drag or
    /// release it itself.
    /// </summary>
    void Drag(float fromX, float toX, int holdFrames)
    {
        _rig.Pointer(new Vector2(fromX, 900), true);
        for (int i = 0; i < holdFrames; i++) _rig.Pointer(new Vector2(toX, 900), true);
    }

    [Fact]
    public void A_100_pixel_drag_aims_1_08_m_to_the_right_closing_half_the_gap_a_frame_at_most_15_m_a_second()
    {
        var runner = Runner();
        _rig.Frames(2);
        // The press alone sets the drag's origin. Pointer movement counts from here, so the next
        // frame's 100 pixels are the whole drag.
        _rig.Pointer(new Vector2(300, 900), true);
        // The first three steps are cut to 0.3 m, which is 15 m/s over a frame of 0.02 s. Near the
        // goal of 1.08 m the steps shrink to 0.1125 and 0.03375, so the command approaches without
        // overshooting.
        var expected = new[] { 0.3f, 0.6f, 0.9f, 1.0125f, 1.04625f };
        foreach (var v in expected)
        {
            _rig.Pointer(new Vector2(400, 900), true);
            Assert.Equal(v, runner.Command, 2);
        }
        _rig.Seconds(0.5f);
        Assert.Equal(1.08f, runner.Command, 3);
        Assert.Equal(1.08f, runner.Transform.Position.X, 2);
    }

    [Fact]
    public void Dragging_past_the_edge_holds_the_runner_there_and_dragging_back_moves_it_inward_at_once()
    {
        var runner = Runner();
        // 900 pixels would mean 9.72 m, but the road's half width holds the command at 3.6.
        Drag(100, 1000, 60);
        Assert.Equal(3.6f, runner.Command, 3);
        Assert.Equal(3.6f, runner.Transform.Position.X, 2);
        Assert.Equal(3.6f, runner.GetCurrentRightValue(), 2);

        // 100 pixels back from where the pointer stands: 1.08 m in from the edge.
        for (int i = 0; i < 60; i++) _rig.Pointer(new Vector2(900, 900), true);
        Assert.Equal(3.6f - 1.08f, runner.Command, 2);

        // Releasing the pointer must keep the offset; the runner does not drift back to the
        // centre.
        _rig.Pointer(new Vector2(900, 900), false);
        _rig.Seconds(0.5f);
        Assert.Equal(3.6f - 1.08f, runner.Transform.Position.X, 2);
    }

    /// <summary>
    /// 1,000 pixels ask for 10.8 m, far past either limit, so the result is the limit itself. The
    /// left limit is given as a positive distance and shows up as a negative x.
    /// </summary>
    [Theory]
    [InlineData(1000f, 2f)]
    [InlineData(-1000f, -1f)]
    public void Side_limits_set_in_the_level_replace_the_half_road_width_for_each_side(float dragPixels, float expectedX)
    {
        var runner = Runner(r =>
        {
            r.SetRightDistanceLimitMeter(2f);
            r.SetLeftDistanceLimitMeter(1f);
        });
        Assert.Equal((2f, 1f), (runner.GetRightDistanceLimitMeter(), runner.GetLeftDistanceLimitMeter()));
        Drag(500, 500 + dragPixels, 60);
        Assert.Equal(expectedX, runner.Transform.Position.X, 2);
    }

    [Fact]
    public void The_runner_advances_at_its_speed_and_with_forward_motion_off_still_follows_the_drag()
    {
        var runner = Runner();
        _rig.Seconds(1f);
        Assert.Equal(20f, runner.Transform.Position.Z, 1);

        runner.SetForwardMotionEnabled(false);
        float z = runner.Transform.Position.Z;
        // With forward motion off, z has to stay put while the sideways command is still worked
        // out and applied.
        Drag(100, 200, 30);
        Assert.Equal(z, runner.Transform.Position.Z, 3);
        Assert.Equal(1.08f, runner.Transform.Position.X, 2);
    }

    [Fact]
    public void Of_two_roads_equally_near_the_first_listed_is_followed()
    {
        // The runner starts at x = 0, 5 m from both roads, so only the order of the list can
        // decide. One frame puts it on the chosen road.
        var runner = Runner(null, Road(-5f), Road(5f));
        _rig.Frames(1);
        Assert.Equal(-5f, runner.Transform.Position.X, 2);
    }

    [Fact]
    public void Outside_a_running_round_the_runner_stands_still()
    {
        var runner = Runner();
        // The state changes before the first frame, so neither forward motion nor the drag may
        // have moved the runner; the position is compared exactly.
        _rig.Round!.SetState(EGameManagerState.Prerun);
        Drag(100, 300, 30);
        Assert.Equal(new Vector3(0, 0, 10), runner.Transform.Position);
    }

    [Fact]
    public void The_camera_target_follows_the_runner_or_the_road_centre_with_its_offset()
    {
        var target = new SceneObject("CamTarget").Transform;
        var runner = Runner(r =>
        {
            r.VirtualCamTarget = target;
            r.VirtualCamOffset = new Vector3(0, 2, 0);
        });
        Drag(100, 200, 30);
        Assert.Equal(runner.Transform.Position + new Vector3(0, 2, 0), target.Position);

        // The runner is still about 1.08 m to the right, so a target at x = 0 shows that it now
        // follows the road's centre. The 2 m of height from the offset stays.
        runner.KeepVirtualTargetRelativeToCenter = true;
        _rig.Frames(1);
        Assert.Equal(0f, target.Position.X, 2);
        Assert.Equal(2f, target.Position.Y, 3);
    }

    [Fact]
    public void A_runner_turned_away_from_the_road_is_turned_back_along_it()
    {
        var runner = Runner(r => r.AlignRotationWithSpline = true);
        runner.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(0, 90, 0));
        _rig.Seconds(2f);
        // A dot product above 0.999 allows roughly 2.5 degrees between the runner's heading and
        // the road.
        Assert.True(Vector3.Dot(runner.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }
}

/// <summary>The runner with its sideways command in view.</summary>
public sealed class TestRunner : CSplineRunner
{
    /// <summary>
    /// Read live from the base class, so it shows the command after the latest frame, while the
    /// transform shows what has been carried out.
    /// </summary>
    public float Command => FilteredHorizontalCommandMagnitude;
}

/*
 * Moves followers along a straight road and checks where they stand after a counted number of
 * frames. The constructor lays the road and Follower puts an object on it with the spline already
 * assigned; two tests build a walkable floor and an agent as well, so that the agent does the
 * moving. A follower spends its first frame finding its place, which is why the tests step at
 * least once before they measure progress. The rig's frame length turns speeds into expected
 * distances.
 */
using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>A follower on a straight 200 m road along +z: progress, sideways offset, the turn limit and agent steps.</summary>
public sealed class SplineFollowerTests : IDisposable
{
    readonly PeripheryRig _rig = new();
    readonly Spline _road;

    public SplineFollowerTests()
    {
        _road = new SceneObject("Road").AddComponent<Spline>();
        _road.AddPoint(new Vector3(0, 0, 0));
        _road.AddPoint(new Vector3(0, 0, 100));
        _road.AddPoint(new Vector3(0, 0, 200));
    }

    public void Dispose() => _rig.Dispose();

    CSplineFollower Follower(Vector3 at, Action<CSplineFollower>? setup = null) =>
        _rig.Add<CSplineFollower>(PeripheryRig.At("Follower", at), f =>
        {
            f.Spline = _road;
            setup?.Invoke(f);
        });

    [Fact]
    public void A_follower_heading_along_the_road_advances_its_speed_each_frame_and_one_facing_across_does_not()
    {
        var along = Follower(new Vector3(0, 0, 10));
        _rig.Frames(1);
        Assert.True(along.IsSplineReady());
        // The first frame only places the follower on the road. Counting starts after it: ten
        // frames at 10 m/s add 10 × 10 × Frame metres.
        Assert.Equal(10f, along.Transform.Position.Z, 3);
        _rig.Frames(10);
        Assert.Equal(10f + 10 * 10f * PeripheryRig.Frame, along.Transform.Position.Z, 2);

        var across = Follower(new Vector3(0, 0, 50));
        // Turned 90 degrees, the follower faces at right angles to the road, so none of its
        // heading points along it and it stays at 50 m.
        across.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(0, 90, 0));
        _rig.Frames(2);
        Assert.Equal(50f, across.Transform.Position.Z, 2);
    }

    [Fact]
    public void Without_an_agent_the_follower_keeps_its_sideways_offset_while_it_advances()
    {
        // The follower's right is tangent × up, which is -x on a road running along +z.
        var f = Follower(new Vector3(-2, 0, 10), f => f.RightDistanceFromSpline = 2f);
        _rig.Frames(30);
        Assert.Equal(-2f, f.Transform.Position.X, 3);
        Assert.Equal(2f, f.RightDistanceFromSpline, 3);
        Assert.True(f.Transform.Position.Z > 15f);
    }

    /// <summary>
    /// After 50 updates the full 90 degrees are taken in one frame; after 105 the turn is limited
    /// to 1.2 degrees a frame. The low speed keeps the follower close to its start meanwhile.
    /// </summary>
    [Theory]
    [InlineData(50, 90f)]
    [InlineData(105, 1.2f)]
    public void A_sudden_turn_of_the_road_is_followed_at_once_at_first_and_at_the_turn_rate_after_a_hundred_updates(int updates, float turnedDeg)
    {
        var f = Follower(new Vector3(0, 0, 0), f => f.SpeedMeterPerSec = 1f);
        // One frame more than the count, for the first one that only places the follower.
        _rig.Frames(updates + 1);
        Assert.True(f.Transform.Forward.Z > 0.9999f);

        // The road swings round to run along +x from where the follower stands.
        _road.Transform.Position = f.Transform.Position;
        _road.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(0, 90, 0));
        _rig.Frames(1);
        float yaw = MathF.Atan2(f.Transform.Forward.X, f.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.Equal(turnedDeg, yaw, 1);
    }

    [Fact]
    public void A_sideways_command_steps_the_agent_once_per_call()
    {
        var floor = new SceneObject("Floor");
        // The surface is sized and placed while inactive and so becomes active complete. Centred
        // at z = 100 with a length of 240, it spans -20 to 220 and covers the whole road.
        floor.SetActive(false);
        floor.AddComponent<NavSurface>().Size = new Vector3(40, 0, 240);
        floor.Transform.Position = new Vector3(0, 0, 100);
        floor.SetActive(true);
        var obj = PeripheryRig.At("Walker", new Vector3(0, 0, 10));
        var agent = _rig.Add<NavAgent>(obj);
        var f = _rig.Add<CSplineFollower>(obj, f =>
        {
            f.Spline = _road;
            f.mNavMeshAgent = agent;
        });
        _rig.Frames(5);
        Assert.Equal(0f, obj.Transform.Position.X, 3);

        // Along the follower's right (tangent × up, -x here): to the left of travel, as the name says.
        f.MoveLeft(1f);
        _rig.Frames(1);
        Assert.Equal(-1f, obj.Transform.Position.X, 2);
        // Ten more frames without a call must leave the agent at -1; a command applied again per
        // frame would carry it further sideways.
        _rig.Frames(10);
        Assert.Equal(-1f, obj.Transform.Position.X, 2);
        Assert.Equal(1f, f.RightDistanceFromSplineCmd);
    }

    [Fact]
    public void With_its_agent_disabled_the_follower_counts_distance_but_does_not_move()
    {
        var floor = new SceneObject("Floor");
        floor.SetActive(false);
        floor.AddComponent<NavSurface>().Size = new Vector3(40, 0, 240);
        floor.Transform.Position = new Vector3(0, 0, 100);
        floor.SetActive(true);
        var obj = PeripheryRig.At("Walker", new Vector3(0, 0, 10));
        var agent = _rig.Add<NavAgent>(obj);
        var f = _rig.Add<CSplineFollower>(obj, f =>
        {
            f.Spline = _road;
            f.mNavMeshAgent = agent;
        });
        _rig.Frames(3);
        agent.Enabled = false;
        var held = obj.Transform.Position;
        _rig.Frames(5);
        Assert.Equal(held, obj.Transform.Position);
        // After five frames Distance is one frame's advance ahead of the body, not five: the
        // advances do not add up while the body stays where it is.
        Assert.Equal(held.Z + 10f * PeripheryRig.Frame, f.Distance, 2);
    }
}

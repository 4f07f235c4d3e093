/*
 * Tests a walking controller on a headless engine: each test builds one actor through Controller,
 * gives it a destination, a velocity or an area command, and checks what changed. xUnit makes a
 * new instance of the class for each case, so each case gets its own rig, which Dispose tears
 * down. The walking and turning tests step two frames before their first command; the arrival and
 * area tests step none and read the result at once.
 */
using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion;

/// <summary>The navigation-agent motion controller: its arrival test, its one-shot callbacks and its manual turning.</summary>
public sealed class MotionControllerTests : IDisposable
{
    readonly MotionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    CNavmeshBasedMotionController Controller(Vector3 at, Action<CNavmeshBasedMotionController>? setup = null)
    {
        var o = new SceneObject("Walker");
        // The object stays inactive while it is assembled, so position, agent radius and the
        // caller's setup are in place before it is activated.
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<NavAgent>().Radius = 0.5f;
        var c = o.AddComponent<CNavmeshBasedMotionController>();
        setup?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    // Radius 0.5 and threshold 2 give a margin of 2.5 m, strictly.
    [Theory]
    [InlineData(2.49f, 0f, EArrivalCheckMode.XZPlane, true)]
    [InlineData(2.5f, 0f, EArrivalCheckMode.XZPlane, false)]
    [InlineData(2.49f, 0f, EArrivalCheckMode.XYZ, true)]
    [InlineData(2f, 10f, EArrivalCheckMode.XZPlane, true)]
    [InlineData(2f, 10f, EArrivalCheckMode.XYZ, false)]
    public void Arrival_is_strictly_within_the_radius_plus_the_threshold_measured_as_the_mode_says(float ground, float height, EArrivalCheckMode mode, bool arrived)
    {
        var c = Controller(Vector3.Zero, c => c.ArrivalCheckMode = mode);
        int calls = 0;
        // With the target 2 m out and 10 m up, the ground distance of 2 is below 2.5 and arrives,
        // while the full distance, the root of 104 or about 10.2 m, does not.
        c.SetDestination(new Vector3(ground, height, 0f), 2f, _ => calls++, null);
        Assert.Equal(arrived, c.CheckIsArrived(true));
        Assert.Equal(arrived ? 1 : 0, calls);
        Assert.Equal(!arrived, c.IsNavigatingByDestination);
    }

    [Fact]
    public void A_walk_raises_the_event_then_the_callback_once_and_a_callback_may_set_the_next_destination()
    {
        var c = Controller(Vector3.Zero);
        _rig.Frames(2);
        var seen = new List<string>();
        c.OnArrived += _ => seen.Add("arrived");
        c.SetDestination(new Vector3(6, 0, 0), 0.5f, first =>
        {
            seen.Add("first " + first);
            // This sets a destination from inside the arrival handling. If the stored callback
            // were cleared after this call rather than before it, B would be lost and the wait
            // below would time out.
            c.SetDestination(new Vector3(6, 0, 6), 0.5f, second => seen.Add("second " + second), "B");
        }, "A");

        _rig.StepUntil(() => seen.Count >= 4, 10f, "both arrivals");
        // Thirty more frames at the goal would expose a repeated arrival.
        _rig.Frames(30);
        Assert.Equal(new[] { "arrived", "first A", "arrived", "second B" }, seen);
        Assert.True(Vector3.Distance(c.Transform.Position, new Vector3(6, 0, 6)) < 1f, "the second walk did not reach its destination");
        Assert.Null(c.OnArrivedCallback);
    }

    [Fact]
    public void A_velocity_command_suspends_the_arrival_test_and_the_stored_callback_fires_only_after_a_later_destination()
    {
        var c = Controller(Vector3.Zero);
        _rig.Frames(2);
        int calls = 0;
        c.SetDestination(new Vector3(0, 0, 1), 0.1f, _ => calls++, null);
        c.SetVelocity(new Vector3(2, 0, 0));
        // Standing by the destination while moving by velocity is no arrival.
        _rig.Frames(10);
        Assert.Equal(0, calls);
        Assert.False(c.IsNavigatingByDestination);

        // The callback survived the velocity command.
        c.SetDestination(new Vector3(3, 0, 3), 0.2f, c.OnArrivedCallback, null);
        _rig.StepUntil(() => calls > 0, 10f, "the arrival");
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 240f)]
    public void Manual_turning_at_1000_faces_the_travel_direction_within_a_frame_and_a_standing_actor_keeps_its_facing(float delta)
    {
        _rig.Host.FrameDelta = delta;
        var c = Controller(Vector3.Zero, c => c.UpdateRotationByNavMeshAgent = false);
        _rig.Frames(2);
        c.SetVelocity(new Vector3(3, 0, 0));
        _rig.Frames(1);
        // A dot product above 0.999 allows about 2.6 degrees of error, at the long frame and the
        // short one alike.
        Assert.True(Vector3.Dot(c.Transform.Forward, Vector3.UnitX) > 0.999f, "not facing the travel direction after one frame");

        c.SetVelocity(Vector3.Zero);
        _rig.Frames(20);
        Assert.True(Vector3.Dot(c.Transform.Forward, Vector3.UnitX) > 0.999f, "a standing actor turned");
    }

    [Fact]
    public void Areas_are_banned_and_allowed_by_name_and_an_unknown_name_changes_nothing()
    {
        EngineRuntime.Current.GetSystem<NavigationWorld>().DefineArea(5, "Grass");
        var c = Controller(Vector3.Zero);
        var agent = c.GetNavMeshAgent()!;
        c.BanArea("Grass");
        // Bit 5 alone is cleared: 1 << 5 is 32, and its complement keeps the other 31 bits set.
        Assert.Equal(~(1 << 5), agent.AreaMask);
        c.BanArea("Nowhere");
        Assert.Equal(~(1 << 5), agent.AreaMask);
        c.AllowArea("Grass");
        Assert.Equal(NavigationWorld.AllAreas, agent.AreaMask);
        Assert.Equal(CNavmeshBasedMotionController.PathfindingIterationsPerFrame,
            EngineRuntime.Current.GetSystem<NavigationWorld>().PathfindingIterationsPerFrame);
    }
}

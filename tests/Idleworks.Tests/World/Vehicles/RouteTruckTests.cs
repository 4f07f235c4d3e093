/*
 * Runs a CWaypointNavigatingTruck with one crate through its delivery rounds and records how its
 * states, stops and returns follow each other. Build places the van with its route and delivery
 * processor, Load fills the stack, which sends it off, and Van's overrides note the stops reached
 * and play the unloader. The two round tests differ in what ends a round: finishing the whole
 * route, or being emptied. A last test covers stopping and resuming.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Vehicles;

/// <summary>
/// A van on a three-stop route from its base at (0, 0, 3): S0 (6, 0, 3), S1 (6, 0, 10), S2 (0, 0, 10). Its stack
/// holds one crate; a stop can stand in for whoever unloads it. The base is reached within 0.1 m plus the agent's 0.5 m radius.
/// </summary>
public sealed class RouteTruckTests : IDisposable
{
    static readonly Vector3 BaseAt = new(0f, 0f, 3f);
    static readonly Vector3[] Stops = { new(6f, 0f, 3f), new(6f, 0f, 10f), new(0f, 0f, 10f) };

    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A route truck that records the stops it reaches and empties its stack at <see cref="UnloadAt"/>.</summary>
    public sealed class Van : CWaypointNavigatingTruck
    {
        /// <summary>
        /// The default of -1 matches none of the keys 0 to 2, so the van keeps its crate unless a
        /// test names a stop.
        /// </summary>
        public int UnloadAt = -1;
        public readonly List<int> Reached = new();
        public int Returns;

        public override void OnWaypointReached(CNavigationWayPointEntry? entry)
        {
            Reached.Add(entry!.Key);
            // The count is checked first because the van may reach this stop with nothing aboard,
            // and RemoveAt(0) needs an item.
            if (entry.Key == UnloadAt && ObjectStack!.GetObjectCount() > 0) ObjectStack.RemoveAt(0);
        }

        public override void OnReturnedToBase() => Returns++;
    }

    /// <summary>
    /// The setup callback runs last, so a test can override any setting made here. Passing a
    /// position starts the van away from its base.
    /// </summary>
    Van Build(Action<Van> setup, Vector3? at = null)
    {
        var van = _rig.MakeTruck<Van>(at ?? BaseAt, t =>
        {
            t.ControlMode = EControlMode.WaypointDelivery;
            t.IsDrivable = false;
            var route = t.Owner.AddComponent<CWaypintNavigationManagerBase>();
            for (int i = 0; i < Stops.Length; i++) route.AddEntry(Stops[i], i, null);
            t.Owner.AddComponent<CWaypointDeliveryModeProcessor>();
            // With room for one, a single crate fills the van, so one Load is enough to start a
            // round.
            t.Owner.GetComponent<CObjectStackBase>()!.MaxStackCount = 1;
            setup(t);
        }, "Van");
        // A van placed elsewhere gets its base moved to the usual spot before the first step, so
        // its drive home has the right target.
        if (at != null) van.TruckBaseTransform!.Position = BaseAt;
        _rig.Host.Step();
        return van;
    }

    void Load(Van van)
    {
        var crate = new SceneObject("Crate").AddComponent<DemoItem>();
        crate.ItemType = 7;
        // The crate lives through one frame before it goes on the stack.
        _rig.Host.Step();
        Assert.True(van.ObjectStack!.Add(crate));
    }

    /// <summary>
    /// Keeps only changes, so a state lasting many frames appears once. Coming back to an earlier
    /// state adds it again, which is why Idle is expected twice.
    /// </summary>
    static void Record<T>(List<T> states, T state)
    {
        if (states.Count == 0 || !EqualityComparer<T>.Default.Equals(states[^1], state)) states.Add(state);
    }

    [Fact]
    public void A_van_waits_unloaded_then_runs_the_whole_route_returns_to_base_and_waits_again()
    {
        var van = Build(t =>
        {
            t.InitialWorkDelaySec = 0.5f;
            // The van is emptied at S1 but must still go on to S2 before turning back.
            t.CompleteAllWaypointForDeliveryComplete = true;
            t.UnloadAt = 1;
        });
        var delivery = van.WaypointDeliveryModeProcessor!;
        var states = new List<WaypointNavigatingTruckState>();
        var rounds = new List<EDeliveryModeState>();
        // Recorded before the next step because the expected list begins with Created, which the
        // van leaves once it starts work.
        Record(states, van.State);

        // Not loaded, it stands at its base.
        for (int i = 0; i < 120; i++) { _rig.Host.Step(); Record(states, van.State); }
        Assert.Equal(WaypointNavigatingTruckState.Idle, van.State);
        Assert.True(VehicleRig.Flat(van.Transform.Position, BaseAt) < 0.01f);

        Load(van);
        // States are sampled once per frame, after the step. The closing Idle is therefore already
        // in the list on the frame that counts the return.
        _rig.StepUntil(() =>
        {
            Record(states, van.State);
            Record(rounds, delivery.DeliveryModeState);
            return van.Returns == 1;
        }, 30f, "the return to base");
        // Nothing is recorded during these 2 s. They give a second departure or a repeated return
        // time to show in the checks of the final state and of Returns.
        _rig.Seconds(2f);

        Assert.Equal(new[]
        {
            WaypointNavigatingTruckState.Created, WaypointNavigatingTruckState.Idle, WaypointNavigatingTruckState.Delivery,
            WaypointNavigatingTruckState.Delivered, WaypointNavigatingTruckState.WaitBaseReturn, WaypointNavigatingTruckState.Returned,
            WaypointNavigatingTruckState.Idle,
        }, states);
        Assert.Equal(new[] { 0, 1, 2 }, van.Reached);
        Assert.Contains(EDeliveryModeState.PathComplete, rounds);
        Assert.Equal(new[] { EDeliveryModeState.ReachBase, EDeliveryModeState.Idle }, rounds.TakeLast(2));
        Assert.Equal(EDeliveryModeState.Idle, delivery.DeliveryModeState);
        Assert.False(delivery.IsDeliveryEnabled);
        // The base counts as reached within 0.1 + 0.5 = 0.6 m, so 0.7 leaves a small margin.
        Assert.True(VehicleRig.Flat(van.Transform.Position, BaseAt) < 0.7f);
        Assert.False(van.GetNavmeshBasedMotionController()!.GetNavMeshAgent()!.Enabled);
        Assert.Equal(1, van.Returns);
    }

    [Fact]
    public void By_default_a_round_ends_when_the_van_is_emptied_and_a_wait_in_progress_does_not_send_it_on()
    {
        // Six metres from the base, so the opening drive is a real one.
        var away = new Vector3(-6f, 0f, 3f);
        var van = Build(t =>
        {
            // Makes the van go to its base first, and OnReturnedToBase counts that drive. The
            // return after the delivery is therefore the second.
            t.InitialBaseReachedEnabled = true;
            t.UnloadAt = 1;
        }, at: away);
        var route = van.WaypointDeliveryModeProcessor!.GetWaypintNavigationManager()!;
        // The wait is put on the stop where the van is emptied, so it is still running when the
        // return begins.
        route.Waypoints[1].WaitEnabled = true;
        route.Waypoints[1].WaitDurationSec = 1f;

        // The first drive is to its base.
        _rig.StepUntil(() => van.Returns == 1, 10f, "the first drive to base");
        Assert.True(VehicleRig.Flat(van.Transform.Position, BaseAt) < 0.7f);
        Assert.Empty(van.Reached);

        Load(van);
        _rig.StepUntil(() => van.Returns == 2, 30f, "the return after the unload");
        // S2 is missing because CompleteAllWaypointForDeliveryComplete is not set here, so the
        // unload at S1 ends the round.
        Assert.Equal(new[] { 0, 1 }, van.Reached);

        // S1's wait runs out meanwhile; the van stays home.
        _rig.Seconds(4f);
        Assert.True(VehicleRig.Flat(van.Transform.Position, BaseAt) < 0.7f);
        Assert.Equal(WaypointNavigatingTruckState.Idle, van.State);
        // An expired wait that still pushed the route on would add key 2 here.
        Assert.Equal(new[] { 0, 1 }, van.Reached);
    }

    [Fact]
    public void Stopping_and_resuming_gives_back_the_speed_it_started_with()
    {
        var van = Build(_ => { });
        var controller = van.GetNavmeshBasedMotionController()!;
        controller.SetSpeed(2f);
        van.StopMotion();
        Assert.Equal(0f, controller.GetSpeed());
        van.ResumeMotion();
        // Resuming restores the speed the van was built with, 5, and not the 2 set just before the
        // stop. Code that changes the speed has to set it again after a resume.
        Assert.Equal(5f, controller.GetSpeed());
    }
}

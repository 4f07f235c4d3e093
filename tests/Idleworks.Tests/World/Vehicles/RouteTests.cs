/*
 * Sends a walker over three stops with a CWaypintNavigationManagerBase and checks the order of
 * arrivals, the waits and the effect of each navigator answer. Build makes the walker and the
 * route and runs one frame; Start then begins the run and fills _arrivals and _ends through its
 * callbacks. Tests change waits or the navigator's answer between these two calls, or during the
 * run. The external start test skips Start and raises a flag on the route instead.
 */
using System.Numerics;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Vehicles;

/// <summary>A walker driven along a route of three stops 5 m apart: A (0, 0, 5), B (5, 0, 5), C (5, 0, 0).</summary>
public sealed class RouteTests : IDisposable
{
    /// <summary>
    /// The index of a stop is also its key in the route, so keys in the assertions point into this
    /// array.
    /// </summary>
    static readonly Vector3[] Stops = { new(0f, 0f, 5f), new(5f, 0f, 5f), new(5f, 0f, 0f) };

    readonly VehicleRig _rig = new();
    /// <summary>
    /// Each arrival carries its game time, which lets the wait tests measure how long the next leg
    /// was held.
    /// </summary>
    readonly List<(int Key, float At)> _arrivals = new();
    readonly List<int> _ends = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A navigator whose answers the test sets; it records what it is told.</summary>
    public sealed class TestNavigator : Component, INavigator
    {
        /// <summary>
        /// Read on each call, so a test can replace it, or change a variable it captures, in the
        /// middle of a run.
        /// </summary>
        public Func<CNavigationWayPointEntry, ENavigatorMode> Answer = _ => ENavigatorMode.Ok;
        public readonly List<int> Asked = new();
        public readonly List<int> Arrived = new();
        public readonly List<int> Started = new();

        /// <summary>
        /// Notes the key before answering, so refused and waiting requests are counted as well as
        /// granted ones.
        /// </summary>
        public ENavigatorMode Can(CNavigationWayPointEntry entry)
        {
            Asked.Add(entry.Key);
            return Answer(entry);
        }

        public void OnArrived(CNavigationWayPointEntry entry) => Arrived.Add(entry.Key);
        public void OnMotionStarted(CNavigationWayPointEntry entry) => Started.Add(entry.Key);
    }

    (CWaypintNavigationManagerBase Route, CNavmeshBasedMotionController Walker, TestNavigator Navigator) Build(
        bool loop = false, bool navigator = false, Action<CWaypintNavigationManagerBase>? setup = null)
    {
        var walker = new SceneObject("Walker");
        walker.SetActive(false);
        var controller = VehicleRig.AddWalker(walker, 5f, 0.3f);
        walker.SetActive(true);

        var o = new SceneObject("Route");
        o.SetActive(false);
        // The navigator component is added in either case but wired to the route only on request.
        // Callers get a usable object back, though it hears nothing when it is not wired.
        var gate = o.AddComponent<TestNavigator>();
        var route = o.AddComponent<CWaypintNavigationManagerBase>();
        route.IsLoopEnabled = loop;
        if (navigator) route.NavigatorComp = gate;
        // Runs before activation, so a navigator assigned here is present when the route wakes.
        setup?.Invoke(route);
        o.SetActive(true);
        for (int i = 0; i < Stops.Length; i++) route.AddEntry(Stops[i], i, null);
        _rig.Host.Step();
        return (route, controller, gate);
    }

    /// <summary>
    /// Both callbacks take the entry's key without a null check, so they rely on the route passing
    /// an entry each time.
    /// </summary>
    void Start(CWaypintNavigationManagerBase route, CNavmeshBasedMotionController walker) =>
        route.StartNavigation(walker, e => _arrivals.Add((e!.Key, EngineTime.Now)), e => _ends.Add(e!.Key));

    /// <summary>
    /// True as soon as the leg is under way, long before arrival. The exact comparison works only
    /// while the walker keeps the stop's coordinates unchanged.
    /// </summary>
    static bool Heading(CNavmeshBasedMotionController walker, int stop) =>
        walker.IsNavigatingByDestination && walker.LastDestination == Stops[stop];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_stops_are_reached_in_order_and_the_path_end_stops_or_starts_over(bool loop)
    {
        var (route, walker, _) = Build(loop);
        Start(route, walker);
        _rig.StepUntil(() => _arrivals.Count == 3, 15f, "the third stop");

        Assert.Equal(new[] { 0, 1, 2 }, _arrivals.Select(a => a.Key));
        // The end callback comes with the third arrival whether or not the route loops, and it
        // carries the last stop's entry.
        Assert.Equal(new[] { 2 }, _ends);
        // The index has already wrapped round to the first stop, even on a route that will not go
        // there again.
        Assert.Equal(0, route.CurrentWaypoint);
        // The walker halts short of the stop: the agent's 0.5 m radius plus the 0.3 given to
        // AddWalker, with 1 cm to spare.
        Assert.True(VehicleRig.Flat(walker.Transform.Position, Stops[2]) < 0.5f + 0.3f + 0.01f);
        if (loop)
        {
            Assert.True(Heading(walker, 0), "the loop did not head back to the first stop");
            _rig.StepUntil(() => _arrivals.Count == 4, 10f, "the first stop again");
            Assert.Equal(0, _arrivals[3].Key);
        }
        else
        {
            // The first stop is about 7 m from the last, so a walker that had started over would
            // be well beyond the 1 m allowed after 3 s.
            _rig.Seconds(3f);
            Assert.Equal(3, _arrivals.Count);
            Assert.True(VehicleRig.Flat(walker.Transform.Position, Stops[2]) < 1f);
        }
    }

    [Theory]
    [InlineData(false, 4f)]
    [InlineData(true, 1f)]
    public void A_wait_at_a_stop_holds_the_next_leg_for_its_length_or_until_it_is_aborted(bool abort, float held)
    {
        var (route, walker, _) = Build(setup: r => { });
        // The wait belongs to the entry itself and is set after Build but before the walker
        // starts.
        var b = route.Waypoints[1];
        b.WaitEnabled = true;
        b.WaitDurationSec = 4f;
        Start(route, walker);
        _rig.StepUntil(() => _arrivals.Count == 2, 10f, "the second stop");
        float arrived = _arrivals[1].At;
        if (abort)
        {
            _rig.Seconds(1f);
            // Raised one second into the 4 s wait, so the next leg should begin about 1 s after
            // arrival instead of 4.
            b.SetIsAborted(true);
        }
        _rig.StepUntil(() => Heading(walker, 2), 6f, "the leg to the third stop");

        // The margin of 0.05 s is about three frames, which covers the steps between the end of
        // the wait and the new destination.
        Assert.InRange(EngineTime.Now - arrived, held - 0.05f, held + 0.05f);
        // The flag is used up by the wait it cuts short; left standing, it could cut the next one
        // too.
        Assert.False(b.GetIsAborted());
    }

    [Fact]
    public void A_skipped_stop_is_passed_by_and_its_wait_cut_to_a_hundredth_even_after_a_stop_without_a_wait()
    {
        var (route, walker, gate) = Build(navigator: true);
        var b = route.Waypoints[1];
        b.WaitEnabled = true;
        b.WaitDurationSec = 4f;
        // Only the middle stop is skipped; the other two are granted.
        gate.Answer = e => e.Key == 1 ? ENavigatorMode.Skip : ENavigatorMode.Ok;
        Start(route, walker);
        _rig.StepUntil(() => _arrivals.Count == 1, 10f, "the first stop");
        float arrived = _arrivals[0].At;
        _rig.StepUntil(() => Heading(walker, 2), 1f, "the leg to the third stop");

        // A has no wait; its gate is asked all the same, and B's 4 s become 0.04 s.
        Assert.InRange(EngineTime.Now - arrived, 0.03f, 0.1f);
        _rig.StepUntil(() => _arrivals.Count == 2, 10f, "the third stop");
        // The skipped stop shows up neither in the route's callbacks nor in the navigator's
        // record, yet the end of the path is still reported.
        Assert.Equal(new[] { 0, 2 }, _arrivals.Select(a => a.Key));
        Assert.Equal(new[] { 0, 2 }, gate.Arrived);
        Assert.Equal(new[] { 2 }, _ends);
    }

    [Fact]
    public void A_navigator_holding_a_leg_is_asked_every_frame_until_it_lets_the_walker_go()
    {
        var (route, walker, gate) = Build(navigator: true);
        bool open = false;
        // Only the leg to the second stop is held. The lambda captures the variable, so setting it
        // later changes the next answer.
        gate.Answer = e => e.Key != 1 || open ? ENavigatorMode.Ok : ENavigatorMode.Wait;
        Start(route, walker);
        _rig.StepUntil(() => _arrivals.Count == 1, 10f, "the first stop");
        // Requests made before the first arrival are subtracted, leaving only those made while the
        // leg is held.
        int asked = gate.Asked.Count;
        _rig.Seconds(2f);

        // Two seconds at about 60 frames a second give some 120 requests, one per frame. Asking
        // once, or twice per frame, would fall outside the range.
        Assert.InRange(gate.Asked.Count - asked, 110, 130);
        Assert.True(VehicleRig.Flat(walker.Transform.Position, Stops[0]) < 1f);
        // While the navigator says Wait, the walker is not even given the destination.
        Assert.False(Heading(walker, 1));

        open = true;
        _rig.StepUntil(() => _arrivals.Count == 2, 10f, "the second stop");
        Assert.Equal(1, _arrivals[1].Key);
    }

    [Fact]
    public void A_refusing_navigator_halts_the_route_for_good_with_one_warning()
    {
        var (route, walker, gate) = Build(navigator: true);
        gate.Answer = e => e.Key == 1 ? ENavigatorMode.Failed : ENavigatorMode.Ok;
        Start(route, walker);
        _rig.StepUntil(() => _arrivals.Count == 1, 10f, "the first stop");
        _rig.Seconds(3f);

        Assert.Single(_arrivals);
        // Single means exactly one match: the refusal is logged once and not again in the 3 s,
        // about 180 frames, that follow.
        Assert.Single(_rig.Economy.Logs.Warnings, w => w.Contains("halted"));
        Assert.True(VehicleRig.Flat(walker.Transform.Position, Stops[0]) < 1f);
    }

    [Fact]
    public void An_external_start_waits_for_the_navigator_and_then_runs_the_route_without_delegates()
    {
        var (route, walker, gate) = Build(navigator: true);
        // StartNavigation normally hands over the walker, and this test does not call it, so the
        // controller is set directly.
        route.MotionController = walker;
        bool open = false;
        gate.Answer = _ => open ? ENavigatorMode.Ok : ENavigatorMode.Wait;
        route.ExternalStartEn = true;
        _rig.Seconds(1f);
        // The flag works as a pending request: it stays up while the navigator says Wait and drops
        // once the route starts.
        Assert.True(route.ExternalStartEn);
        Assert.False(walker.IsNavigatingByDestination);

        open = true;
        _rig.StepUntil(() => !route.ExternalStartEn, 1f, "the start");
        _rig.StepUntil(() => gate.Arrived.Count == 3, 15f, "the route's end");
        // With no callbacks registered, the navigator is the only witness to the arrivals.
        Assert.Equal(new[] { 0, 1, 2 }, gate.Arrived);
        Assert.Empty(_arrivals);
    }

    [Fact]
    public void A_route_navigator_that_is_no_navigator_is_reported_and_the_route_runs_ungated()
    {
        // An object stack is a component but does not implement INavigator, so the route must
        // reject it and go on as if none were set.
        var (route, walker, _) = Build(setup: r => r.NavigatorComp = r.Owner.AddComponent<CObjectStackBase>());
        Assert.Null(route.Navigator);
        Assert.Contains(_rig.Economy.Logs.Errors, e => e.Contains("no navigator"));
        Start(route, walker);
        _rig.StepUntil(() => _arrivals.Count == 3, 15f, "the route's end");
    }
}

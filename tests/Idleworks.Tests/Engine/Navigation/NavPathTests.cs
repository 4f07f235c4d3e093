/*
 * Walks one agent at a time over small floors and checks the path it plans, where it ends up and
 * how often it reports arrival. A test lays out floors, walls and obstacles with NavRig's static
 * helpers, steps the host once so that the layout and the agent take effect, then sets a
 * destination and steps frames until a condition holds or a time limit runs out. The helpers take
 * no rig argument, so the rig field must exist before they are called. xUnit creates the class
 * anew for every test case and disposes it afterwards, so cases share no scene.
 */
using System.Numerics;
using static Idleworks.Tests.Engine.Navigation.NavRig;

namespace Idleworks.Tests.Engine.Navigation;

public sealed class NavPathTests : IDisposable
{
    readonly NavRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Start and Goal lie 12 m apart on the line z = 0, inside a 20 m floor whose edges are at ±10.
    /// A direct walk keeps z near 0, so a corner with a large z shows a detour.
    /// </summary>
    static readonly Vector3 Start = new(-6f, 0f, 0f);
    static readonly Vector3 Goal = new(6f, 0f, 0f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AgentWalksAroundAWallAndReportsArrivalOnce(bool carvingObstacle)
    {
        Floor(Vector3.Zero, 20f, 20f);
        // A 12 m wall across the straight line, open beyond z = 4.
        var wallCenter = new Vector3(0f, 0f, -2f);
        // Both forms cover the same box, so one set of checks serves a baked wall and a carved
        // one. Below z = -8 the floor is open too, but the way round the other end is shorter from
        // z = 0.
        if (carvingObstacle) Obstacle(wallCenter, 1f, 12f);
        else Wall(wallCenter, 1f, 12f);
        var agent = Agent(Start);
        int arrivals = 0;
        agent.Arrived += _ => arrivals++;
        _rig.Host.Step();

        Assert.True(agent.SetDestination(Goal));
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.PathCorners.Count >= 3, "the path must turn round the wall's end");
        // The straight line is 12 m, so this asks for more than 13 m. Round the wall's end near z
        // = 4.5 the way is about 15 m: two legs of some 7.1 m and 1 m across the end.
        Assert.True(agent.RemainingDistance > Vector3.Distance(Start, Goal) + 1f);

        float closestToWall = float.MaxValue;
        bool arrived = _rig.StepUntil(() => arrivals > 0, 15f, () =>
        {
            var p = agent.Transform.Position;
            // Distance from the wall's outline (x in [-0.5, 0.5], z in [-8, 4]).
            float dx = MathF.Max(0f, MathF.Abs(p.X) - 0.5f), dz = MathF.Max(0f, MathF.Max(-8f - p.Z, p.Z - 4f));
            // dx and dz are 0 while the point lies within the box's span on that axis, so the root
            // is the distance to the nearest side or corner. At x = 2, z = 7 they are 1.5 and 3,
            // giving about 3.35 m.
            closestToWall = MathF.Min(closestToWall, MathF.Sqrt(dx * dx + dz * dz));
        });

        Assert.True(arrived, "agent did not arrive; it stands at " + agent.Transform.Position);
        // One cell of slack, because a wall stored in grid cells is only as exact as the cell
        // size.
        Assert.True(closestToWall >= agent.Radius - _rig.World.CellSize, "agent came within " + closestToWall + " m of the wall");
        Assert.True(Flat(agent.Transform.Position, Goal) < 0.05f);
        Assert.True(agent.HasArrived);
        // Three more seconds of standing at the goal would bring out a repeated arrival event or a
        // slow drift.
        _rig.StepSeconds(3f);
        Assert.Equal(1, arrivals);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.True(Flat(agent.Transform.Position, Goal) < 0.05f);
    }

    /// <summary>
    /// Arrival belongs to the SetDestination call and not to the place: an accepted call raises one
    /// event even when the agent already stands there. The count goes to 1 at Start, 2 at Goal and
    /// 3 for Goal again, and further frames add nothing.
    /// </summary>
    [Fact]
    public void ADestinationWhereTheAgentStandsArrivesOnceAndTheSameDestinationAgainArrivesAgain()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(Start);
        int arrivals = 0;
        agent.Arrived += _ => arrivals++;
        _rig.Host.Step();

        Assert.True(agent.SetDestination(Start));
        _rig.StepSeconds(1f);
        Assert.Equal(1, arrivals);

        Assert.True(agent.SetDestination(Goal));
        Assert.True(_rig.StepUntil(() => arrivals == 2, 15f));
        Assert.True(agent.SetDestination(Goal));
        _rig.StepSeconds(1f);
        Assert.Equal(3, arrivals);
        _rig.StepSeconds(2f);
        Assert.Equal(3, arrivals);
    }

    [Fact]
    public void ArrivalHandlersMayChainTheNextWaypointOrSwitchTheAgentOff()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(Start);
        agent.StoppingDistance = 0.5f;
        // The last waypoint lies within the stopping distance of the one before: it is reached before any step.
        var route = new[] { new Vector3(-6f, 0f, 6f), new Vector3(6f, 0f, 6f), new Vector3(6f, 0f, 6.3f) };
        var reached = new List<int>();
        int next = 0;
        agent.Arrived += a =>
        {
            // The index is noted before the handler sends the agent on, so a skipped or doubled
            // arrival shows up in the list. SetDestination runs here while the agent is still
            // raising its event, and the last call disables the agent, which is what StepUntil
            // below waits for.
            reached.Add(next);
            if (++next < route.Length) a.SetDestination(route[next]);
            else a.Enabled = false;
        };
        _rig.Host.Step();
        agent.SetDestination(route[0]);

        Assert.True(_rig.StepUntil(() => !agent.Enabled, 20f));
        _rig.StepSeconds(1f);
        Assert.Equal(new[] { 0, 1, 2 }, reached);
        // The agent halts about 0.5 m short of route[1], and the last waypoint is only 0.3 m
        // further on, so it must end within the stopping distance of route[1] plus 0.05 m.
        Assert.True(Flat(agent.Transform.Position, route[1]) < 0.55f);
        Assert.DoesNotContain(_rig.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void StoppingDistanceEndsTheWalkShortOfTheDestination()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(Start);
        agent.StoppingDistance = 2f;
        int arrivals = 0;
        agent.Arrived += _ => arrivals++;
        _rig.Host.Step();
        agent.SetDestination(Goal);
        Assert.True(_rig.StepUntil(() => arrivals > 0, 10f));
        _rig.StepSeconds(1f);
        float left = Flat(agent.Transform.Position, Goal);
        // A frame at 3.5 m/s covers about 0.06 m, so the stop cannot be expected at exactly 2 m.
        // The range allows 0.2 m too far and 0.1 m too short.
        Assert.InRange(left, 1.8f, 2.1f);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void UnreachableDestinationGivesAPartialPathToTheNearestReachablePoint()
    {
        Floor(Vector3.Zero, 20f, 20f);
        // An island 3 m beyond the main floor's edge at x = 10.
        Floor(new Vector3(15f, 0f, 0f), 4f, 4f);
        var agent = Agent(Start);
        int arrivals = 0;
        agent.Arrived += _ => arrivals++;
        _rig.Host.Step();

        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 0f)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(Flat(agent.Destination, new Vector3(15f, 0f, 0f)) < 0.3f, "the destination stays the island's point");
        _rig.StepSeconds(8f);

        var p = agent.Transform.Position;
        // The body's 0.5 m radius keeps the centre near x = 9.5, before the edge at 10. That is
        // 15.5 m from Start, about 4.4 s at full speed, so 8 s leaves time to settle.
        Assert.InRange(p.X, 8.5f, 10f);
        Assert.True(MathF.Abs(p.Z) < 0.5f);
        // Reaching the end of a partial path is not an arrival, neither as an event nor as a
        // state.
        Assert.Equal(0, arrivals);
        Assert.False(agent.HasArrived);
    }

    [Theory]
    [InlineData(10.6f, 0f, true)]     // just past the floor's edge: moved onto the floor
    [InlineData(3f, -0.4f, true)]     // a little below the floor: moved up onto it
    [InlineData(60f, 60f, false)]     // far from any floor
    [InlineData(float.NaN, 0f, false)]
    public void OffFloorDestinationsAreSnappedOrRefused(float x, float y, bool accepted)
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(Start);
        _rig.Host.Step();
        var target = new Vector3(x, y, 0f);

        Assert.Equal(accepted, agent.SetDestination(target));
        if (!accepted)
        {
            Assert.False(agent.HasPath);
            _rig.StepSeconds(1f);
            Assert.True(Flat(agent.Transform.Position, Start) < 1e-3f, "a refused destination must not move the agent");
            Assert.Contains(_rig.Logs, l => l.Level >= LogLevel.Warning && l.Text.Contains("SetDestination"));
            return;
        }
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // A target at x = 10.6 must come back to 9.5 or less, so that the body fits on the floor.
        // The target at x = 3 meets this anyway; for that one the height check below matters, as y
        // goes from -0.4 to 0.
        Assert.True(agent.Destination.X <= 10f - agent.Radius + 0.01f);
        Assert.Equal(0f, agent.Destination.Y, 3);
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 10f));
    }

    [Fact]
    public void ClosingAGateMidWalkReroutesThroughTheOtherDoor()
    {
        Floor(Vector3.Zero, 20f, 20f);
        // A wall along x = 0 with a door at z in [-1.5, 1.5] and another at z in [6, 9].
        Wall(new Vector3(0f, 0f, -5.75f), 0.5f, 8.5f);
        Wall(new Vector3(0f, 0f, 3.75f), 0.5f, 4.5f);
        Wall(new Vector3(0f, 0f, 9.5f), 0.5f, 1f);
        // The gate is 3 m deep in z and so fills the near door exactly. It is switched off before
        // the first step, so the first path is planned with the door open.
        var gate = Make<NavObstacle>("gate", Vector3.Zero, o => o.Size = new Vector3(0.5f, 2f, 3f));
        gate.Enabled = false;
        var agent = Agent(Start);
        _rig.Host.Step();

        agent.SetDestination(Goal);
        // The largest |z| tells the doors apart: the near one lets the path run along z = 0, while
        // the far one only begins at z = 6.
        Assert.True(MaxAbsZ(agent.PathCorners) < 2f, "with the gate open the path goes through the near door");
        _rig.StepUntil(() => agent.Transform.Position.X > -3f, 5f);

        gate.Enabled = true;
        // A single step must both carve the gate and plan the agent's path anew, since the corners
        // are read right after it and SetDestination is not called again.
        _rig.Host.Step();
        Assert.True(MaxAbsZ(agent.PathCorners) > 5f, "with the gate closed the path must use the far door");
        bool crossedGate = false;
        bool arrived = _rig.StepUntil(() => agent.HasArrived, 20f, () =>
        {
            var p = agent.Transform.Position;
            // The box reaches beyond the gate, ±0.5 by ±2 against ±0.25 by ±1.5. With about 0.06 m
            // walked in a frame, the agent cannot pass through its 1 m depth between two samples.
            if (MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 2f) crossedGate = true;
        });
        Assert.True(arrived, "agent stuck at " + agent.Transform.Position);
        Assert.False(crossedGate);
    }

    [Fact]
    public void OpeningTheOnlyGateTurnsAPartialPathComplete()
    {
        Floor(Vector3.Zero, 20f, 20f);
        // The two pieces cover z from -10 to -1.5 and from 1.5 to 10, so the gate's 3 m are the
        // only link between the floor's halves.
        Wall(new Vector3(0f, 0f, -5.75f), 0.5f, 8.5f);
        Wall(new Vector3(0f, 0f, 5.75f), 0.5f, 8.5f);
        var gate = Make<NavObstacle>("gate", Vector3.Zero, o => o.Size = new Vector3(0.5f, 2f, 3f));
        var agent = Agent(Start);
        int arrivals = 0;
        agent.Arrived += _ => arrivals++;
        _rig.Host.Step();

        agent.SetDestination(Goal);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        _rig.StepSeconds(4f);
        Assert.True(agent.Transform.Position.X < 0f);
        Assert.Equal(0, arrivals);

        gate.Enabled = false;
        // No new destination is given: the agent has kept its goal and must replan by itself once
        // the gate stops carving.
        Assert.True(_rig.StepUntil(() => arrivals > 0, 10f), "agent did not go through the opened gate");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void AnAgentStandingInsideAnObstacleWalksOnceTheObstacleIsGone()
    {
        // A locked area's blocker covers the agent's spot by far more than the snap distance.
        Floor(Vector3.Zero, 40f, 40f);
        var blocker = Obstacle(Vector3.Zero, 24f, 24f);
        var agent = Agent(Vector3.Zero);
        _rig.Host.Step();
        Assert.False(agent.SetDestination(new Vector3(15f, 0f, 15f)));

        blocker.Owner.SetActive(false);
        // No frame runs between switching the blocker off and this call, so SetDestination itself
        // has to see the freed floor and find the agent a place on it.
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 15f)));
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 10f), "agent stuck at " + agent.Transform.Position);
    }

    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(false, 50f, true)]
    public void AreaMaskAndCostKeepAgentsOffAnArea(bool banned, float cost, bool detour)
    {
        Floor(Vector3.Zero, 20f, 20f);
        // A road strip across the straight line, ending at z = 6 so that a walkable way round stays open.
        AreaStrip(new Vector3(0f, 0f, -2f), 2f, 16f, 3, "Road", cost);
        var agent = Agent(Start);
        _rig.Host.Step();
        int road = _rig.World.GetAreaFromName("Road");
        Assert.Equal(3, road);
        // The mask has one bit for each area index, so clearing bit 3 bans the road and leaves the
        // other areas as they were.
        if (banned) agent.AreaMask &= ~(1 << road);

        agent.SetDestination(Goal);
        Assert.Equal(detour, MaxAbsZ(agent.PathCorners) > 5f);
        bool onRoad = false;
        var grid = _rig.World.Grid;
        bool arrived = _rig.StepUntil(() => agent.HasArrived, 20f, () =>
        {
            // Looks up the area of the cell under the agent every frame, so the walk itself is
            // checked and not just the planned corners.
            if (grid.TryGetCell(agent.Transform.Position, out int cx, out int cz) && grid.GetArea(cx, cz) == road) onRoad = true;
        });
        Assert.True(arrived);
        Assert.Equal(!detour, onRoad);
    }

    [Fact]
    public void CalculatePathReportsCornersWithoutMovingTheAgent()
    {
        Floor(Vector3.Zero, 20f, 20f);
        Wall(new Vector3(0f, 0f, -2f), 1f, 12f);
        var agent = Agent(Start);
        _rig.Host.Step();
        var path = new NavPath();

        Assert.True(agent.CalculatePath(Goal, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(Flat(path.Corners[0], Start) < 1e-3f);
        Assert.True(Flat(path.Corners[^1], Goal) < 1e-3f);
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(_rig.World.IsLineWalkable(path.Corners[i - 1], path.Corners[i], NavigationWorld.AllAreas), "leg " + i + " crosses the wall");
        // CalculatePath only fills the path it is handed; the agent takes it up when SetPath is
        // called.
        Assert.False(agent.HasPath);

        Assert.True(agent.SetPath(path));
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 15f));

        // The path object still holds the earlier result, so a failed call has to clear its
        // corners and status and not leave the old route in place.
        Assert.False(_rig.World.CalculatePath(Start, new Vector3(80f, 0f, 0f), NavigationWorld.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// Gives the largest distance of a corner from the line z = 0 on either side, or 0 for an empty
    /// list.
    /// </summary>
    static float MaxAbsZ(IReadOnlyList<Vector3> corners)
    {
        float m = 0f;
        foreach (var c in corners) m = MathF.Max(m, MathF.Abs(c.Z));
        return m;
    }
}

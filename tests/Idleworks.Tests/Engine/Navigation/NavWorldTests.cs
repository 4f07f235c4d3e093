/*
 * Checks how the navigation world keeps up as floors, areas, obstacles and agents are added,
 * moved, switched off or destroyed, and how it spreads path planning over frames. A test builds
 * its scene with NavRig's helpers, changes something, usually steps the host so that the world
 * takes the change in, and then reads the agents, the grid or the captured log. The planning tests
 * lower the world's per-frame budgets only after the scene has settled, so that destinations queue
 * up instead of being planned at once. Two tests count allocated bytes and need their warm-up
 * frames first.
 */
using System.Numerics;
using static Idleworks.Tests.Engine.Navigation.NavRig;

namespace Idleworks.Tests.Engine.Navigation;

public sealed class NavWorldTests : IDisposable
{
    readonly NavRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AgentsLoadedBeforeTheirFloorStillLandOnIt()
    {
        NavAgent agent;
        // Both objects become active together when this block ends, with the agent created ahead
        // of its floor. The agent must not decide that there is no floor before the floor has been
        // added.
        using (EngineRuntime.Current.SuspendActivation())
        {
            var a = new SceneObject("agent");
            a.Transform.Position = new Vector3(1f, 0.3f, 1f);
            agent = a.AddComponent<NavAgent>();
            var f = new SceneObject("floor");
            f.AddComponent<NavSurface>().Size = new Vector3(10f, 0f, 10f);
        }
        // Read before any frame has run, so the agent has to be placed by the time it is asked.
        Assert.True(agent.IsOnNavMesh);
        _rig.Host.Step();
        // Only the height changes, from 0.3 to 0; x and z must come through exactly.
        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Transform.Position);
        Assert.DoesNotContain(_rig.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AFloorAddedLaterPicksUpAnAgentThatFoundNone()
    {
        var agent = Agent(new Vector3(20f, 0f, 0f));
        _rig.Host.Step();
        Assert.False(agent.IsOnNavMesh);
        // Exactly one warning: the agent reports the missing floor once.
        Assert.Single(_rig.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("walkable floor"));

        // The floor covers x from 17 to 23 around the waiting agent. Nothing is called on the
        // agent itself, so the world has to try it again when the floor changes.
        Floor(new Vector3(20f, 0f, 0f), 6f, 6f);
        _rig.Host.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(22f, 0f, 1f)));
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 3f));
    }

    [Fact]
    public void AnAgentCreatedInsideALargeCarvingObstacleLandsWhenTheObstacleIsSwitchedOff()
    {
        Floor(Vector3.Zero, 30f, 30f);
        // Wider than the snap distance: the agent in its middle finds no floor at first.
        var cover = Obstacle(Vector3.Zero, 12f, 12f);
        // Stepped before the agent exists, so the hole is already carved when it looks for floor.
        // The nearest edge of the hole is 5.5 m from where the agent is put.
        _rig.Host.Step();
        var agent = Agent(new Vector3(0.5f, 0f, 0.5f));
        _rig.Host.Step();
        Assert.False(agent.IsOnNavMesh);

        cover.Owner.SetActive(false);
        _rig.Host.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 2f)));
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 3f));
    }

    [Fact]
    public void RemovingTheFloorUnderAnAgentMovesItToTheNearestFloorOrOffIt()
    {
        var west = Floor(new Vector3(-5f, 0f, 0f), 10f, 10f);
        var east = Floor(new Vector3(5f, 0f, 0f), 10f, 10f);
        // The floors meet at x = 0 and the agent stands 1 m inside the eastern one, so floor is
        // still close by when that one goes.
        var agent = Agent(new Vector3(1f, 0f, 0f));
        _rig.Host.Step();
        Assert.True(agent.IsOnNavMesh);

        east.Enabled = false;
        _rig.Host.Step();
        Assert.True(agent.IsOnNavMesh);
        // The remaining floor ends at x = 0 and the body needs its 0.5 m radius, so the agent
        // should land near x = -0.5.
        Assert.InRange(agent.Transform.Position.X, -1f, -0.4f);

        west.Owner.SetActive(false);
        _rig.Host.Step();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void DestinationsBeyondTheFrameBudgetWaitForTheNextFrame()
    {
        Floor(Vector3.Zero, 20f, 20f);
        Make<NavArea>("wall", new Vector3(0f, 0f, -2f), a => { a.Size = new Vector3(1f, 2f, 12f); a.Area = NavigationWorld.NotWalkableArea; });
        var first = Agent(new Vector3(-6f, 0f, 0f));
        var second = Agent(new Vector3(-6f, 0f, 3f));
        _rig.Host.Step();
        // Ten iterations are fewer than a path round the wall takes. The first destination is
        // still planned at once and uses the budget up, which leaves the second one waiting.
        _rig.World.PathfindingIterationsPerFrame = 10;

        Assert.True(first.SetDestination(new Vector3(6f, 0f, 0f)));
        Assert.True(first.HasPath);
        // True means that the destination was accepted, not that a path exists yet.
        Assert.True(second.SetDestination(new Vector3(6f, 0f, 3f)));
        Assert.True(second.PathPending);
        Assert.False(second.HasPath);
        // Infinity while waiting, so a caller comparing the remaining distance with a small limit
        // does not take the agent as arrived.
        Assert.Equal(float.PositiveInfinity, second.RemainingDistance);

        // The new frame brings a new budget, and the waiting plan is made from it without another
        // call.
        _rig.Host.Step();
        Assert.False(second.PathPending);
        Assert.True(second.HasPath);
        Assert.True(_rig.StepUntil(() => first.HasArrived && second.HasArrived, 15f));
    }

    [Fact]
    public void QueuedPlansAreUsedOnceReadyWhileTheAgentsWalkTheirOldPaths()
    {
        Floor(Vector3.Zero, 30f, 30f);
        Wall(new Vector3(0f, 0f, -4f), 1f, 20f);
        var agents = new List<NavAgent>();
        var arrivals = new int[30];
        for (int i = 0; i < 30; i++)
        {
            var a = Agent(new Vector3(-9f, 0f, -12f + i * 0.8f), radius: 0.3f);
            // A for loop's variable is shared by the lambdas made in it, so the handler needs a
            // copy of its own; with i itself, they would all index with the final value 30,
            // outside the array.
            int k = i;
            a.Arrived += _ => arrivals[k]++;
            agents.Add(a);
        }
        _rig.Host.Step();
        for (int i = 0; i < agents.Count; i++) Assert.True(agents[i].SetDestination(new Vector3(-8f, 0f, -12f + i * 0.8f)));
        // After half a second the agents must still be short of these goals 1 m away: the checks
        // below need them to walk more than 0.1 m further, with no arrival counted yet.
        _rig.StepSeconds(0.5f);

        // Nothing left to spend: one waiting plan a frame.
        _rig.World.PathfindingMillisecondsPerFrame = 0f;
        var oldEnds = agents.Select(a => a.PathCorners[^1]).ToArray();
        var starts = agents.Select(a => a.Transform.Position).ToArray();
        for (int i = 0; i < agents.Count; i++) Assert.True(agents[i].SetDestination(new Vector3(8f, 0f, -12f + i * 0.8f)));
        // A queued destination does not take away the path in use, so both hold at once.
        Assert.All(agents, a => Assert.True(a.PathPending && a.HasPath));

        _rig.StepSeconds(20 / 60f);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            // Twenty frames at one plan a frame serve the agents in the order they asked: 0 to 19
            // have their new paths, 20 to 29 still wait.
            Assert.Equal(i >= 20, a.PathPending);
            if (!a.PathPending) Assert.True(Flat(a.PathCorners[^1], new Vector3(8f, 0f, -12f + i * 0.8f)) < 0.1f);
            else
            {
                // Still on its old path, walked on to its end meanwhile, waiting there with no arrival announced.
                Assert.Equal(oldEnds[i], a.PathCorners[^1]);
                Assert.True(Flat(a.Transform.Position, starts[i]) > 0.1f);
                Assert.True(Flat(a.Transform.Position, oldEnds[i]) < 0.05f);
                Assert.False(a.HasArrived);
            }
        }
        // Coming to the end of the old path raises no event, because a newer destination has
        // already replaced that goal.
        Assert.All(arrivals, n => Assert.Equal(0, n));

        Assert.True(_rig.StepUntil(() => agents.All(a => a.HasArrived), 20f));
        // One event each, for the second destination only.
        Assert.All(arrivals, n => Assert.Equal(1, n));
    }

    [Fact]
    public void ReplanningAgentsAllocateNothingInSteadyState()
    {
        Floor(Vector3.Zero, 40f, 40f);
        Make<NavArea>("wall", new Vector3(0f, 0f, -4f), a => { a.Size = new Vector3(1f, 2f, 24f); a.Area = NavigationWorld.NotWalkableArea; });
        var gate = Obstacle(new Vector3(8f, 0f, 10f), 2f, 2f);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 20; i++) agents.Add(Agent(new Vector3(-10f + i % 5, 0f, -10f + i / 5 * 4f)));
        _rig.Host.Step();
        var path = new NavPath();
        int frame = 0;
        void Frame()
        {
            for (int i = 0; i < agents.Count; i++)
            {
                // The side flips with every frame and differs between neighbours, so the agents
                // keep being sent to the other side of the wall. For agent 3 in frame 5 the sum is
                // 8, so x = 12 and z = -12 + 26 % 24 = -10.
                float side = (frame + i) % 2 == 0 ? 12f : -12f;
                agents[i].SetDestination(new Vector3(side, 0f, -12f + (i * 7 + frame) % 24));
            }
            agents[0].CalculatePath(new Vector3(15f, 0f, 15f), path);
            // Switching the gate every 20 frames brings carving, and the replanning it causes,
            // into both the warm-up and the measured frames.
            if (frame % 20 == 0) gate.Enabled = !gate.Enabled;
            frame++;
            _rig.Host.Step();
        }
        // The warm-up lets buffers grow to their working size and gets the code compiled, so that
        // neither counts below.
        for (int i = 0; i < 60; i++) Frame();

        // Counts this thread only, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void DestinationsAllLeftWaitingAllocateNothing()
    {
        Floor(Vector3.Zero, 40f, 40f);
        var agents = new List<NavAgent>();
        // Twenty columns by fifteen rows, 1.5 m apart: x from -15 to 13.5 and z from -15 to 6.
        for (int i = 0; i < 300; i++) agents.Add(Agent(new Vector3(-15f + i % 20 * 1.5f, 0f, -15f + i / 20 * 1.5f)));
        _rig.Host.Step();
        // No time left in any frame: every destination waits for the queue, which plans one a frame.
        _rig.World.PathfindingMillisecondsPerFrame = 0f;
        // A static local function cannot capture anything, so the helper adds no closure to the
        // measured bytes.
        static void Send(NavAgent a) => a.SetDestination(new Vector3(-a.Transform.Position.X, 0f, 17f));
        // Four destinations and six frames at one plan a frame run the queue through once and
        // leave it empty before measuring.
        for (int i = 0; i < 4; i++) Send(agents[i]);
        for (int i = 0; i < 6; i++) _rig.Host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // All 300 agents ask at once after a warm-up with only four, so a queue that had to grow
        // here would show up as allocated bytes.
        foreach (var a in agents) Send(a);
        for (int i = 0; i < 3; i++) _rig.Host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Confirms that the last agent was still waiting, so the measurement did cover a long
        // queue.
        Assert.True(agents[^1].PathPending);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(-10f, 10f)]
    public void DegenerateFloorsBakeNothingWithoutFailing(float sizeX, float sizeZ)
    {
        Make<NavSurface>("floor", Vector3.Zero, s => s.Size = new Vector3(sizeX, 0f, sizeZ));
        var agent = Agent(Vector3.Zero);
        _rig.Host.Step();
        if (sizeX < 0f)
        {
            // A mirrored box is still a box.
            Assert.True(agent.IsOnNavMesh);
            return;
        }
        // One side of zero or NaN is enough to leave the floor without cells, even when the other
        // side is 10 m. The agent then finds no floor and its destination is refused.
        Assert.True(_rig.World.Grid.IsEmpty);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.One));
    }

    [Fact]
    public void AHugeFloorIsBakedWithCoarserCellsAndAWarning()
    {
        Floor(Vector3.Zero, 5000f, 5000f);
        var agent = Agent(Vector3.Zero);
        _rig.Host.Step();
        var grid = _rig.World.Grid;
        // The floor is 25,000,000 square metres, so with at most 1,000,000 cells a cell must be at
        // least 5 m wide.
        Assert.True(grid.CellCount <= 1_000_000);
        Assert.True(grid.CellSize > _rig.World.CellSize);
        Assert.Contains(_rig.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("cells widened"));
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void AnAreaOutsideTheTableIsLoggedAndWalkedAsArea0()
    {
        Floor(Vector3.Zero, 10f, 10f, area: 40);
        var agent = Agent(Vector3.Zero);
        // A mask of 1 allows area 0 alone, so a complete path proves that the floor asked for as
        // area 40 was baked as area 0.
        agent.AreaMask = 1;
        _rig.Host.Step();
        Assert.Contains(_rig.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("area 40"));
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void AreasAreLookedUpByNameAndRenamedAreasMove()
    {
        var world = _rig.World;
        Assert.Equal(0, world.GetAreaFromName("Walkable"));
        Assert.Equal(1, world.GetAreaFromName("Not Walkable"));
        Assert.Equal(-1, world.GetAreaFromName("Road"));
        world.DefineArea(5, "Road", 3f);
        Assert.Equal(5, world.GetAreaFromName("Road"));
        Assert.Equal(3f, world.GetAreaCost(5));
        // A name belongs to one area at a time: giving "Road" to 6 takes it from 5, whose name
        // becomes empty.
        world.DefineArea(6, "Road");
        Assert.Equal(6, world.GetAreaFromName("Road"));
        Assert.Equal("", world.GetAreaName(5));
        // An index outside the table is ignored, so its name cannot be looked up afterwards.
        world.DefineArea(99, "Bad");
        Assert.Equal(-1, world.GetAreaFromName("Bad"));
    }

    [Fact]
    public void AMovingCarvingObstacleCarvesOnlyOnceItStandsStill()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var truck = Obstacle(new Vector3(-5f, 0f, 0f), 2f, 4f);
        _rig.Host.Step();
        // The grid is fetched once and read to the end of the test, so carving and its removal
        // must show in this same object.
        var grid = _rig.World.Grid;
        Assert.True(truck.IsCarving);
        Assert.True(CarvedAt(grid, new Vector3(-5f, 0f, 0f)));

        for (int i = 0; i < 60; i++)
        {
            // 0.15 m a frame for 60 frames is 9 m, taking the truck from x = -5 to x = 4.
            truck.Transform.Position += new Vector3(0.15f, 0f, 0f);
            _rig.Host.Step();
            Assert.False(truck.IsCarving, "a moving obstacle must not carve");
        }
        // The old hole has to close when the truck leaves, without waiting for it to stand still
        // again.
        Assert.False(CarvedAt(grid, new Vector3(-5f, 0f, 0f)));
        _rig.StepSeconds(truck.TimeToStationary + 0.1f);
        Assert.True(truck.IsCarving);
        Assert.True(CarvedAt(grid, truck.Transform.Position));
        Assert.False(CarvedAt(grid, new Vector3(-5f, 0f, 0f)));

        SceneObject.Destroy(truck.Owner);
        _rig.Host.Step();
        // x = 4 is where the truck last stood; destroying it must give that floor back and drop it
        // from the world's list.
        Assert.False(CarvedAt(grid, new Vector3(4f, 0f, 0f)));
        Assert.Empty(_rig.World.Obstacles);
    }

    /// <summary>
    /// A point outside the grid counts as not carved.
    /// </summary>
    static bool CarvedAt(NavGrid grid, Vector3 p) => grid.TryGetCell(p, out int x, out int z) && grid.IsCarved(x, z);

    [Fact]
    public void ABlockingObstacleWithoutCarvingPushesAgentsOutButNotItsOwnCarrier()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var block = Obstacle(new Vector3(0f, 0f, 3f), 2f, 2f, carve: false);
        var walker = Agent(new Vector3(0f, 0f, 0f));
        var carrier = Agent(new Vector3(5f, 0f, 5f));
        var own = carrier.Owner.AddComponent<NavObstacle>();
        own.Carve = false;
        _rig.Host.Step();
        Assert.False(_rig.World.Grid.IsCarved(0, 0));

        // The destination is the middle of the obstacle. Without carving the grid knows nothing of
        // it, so the path is complete and leads straight in, and only the push while walking keeps
        // the agent out.
        walker.SetDestination(new Vector3(0f, 0f, 3f));
        _rig.StepSeconds(3f);
        // The obstacle spans z in [2, 4]; the walker's body stays outside it.
        Assert.True(walker.Transform.Position.Z <= 2f - walker.Radius + 0.05f, "walker entered the obstacle: " + walker.Transform.Position);
        Assert.Equal(NavPathStatus.Complete, walker.PathStatus);

        carrier.SetDestination(new Vector3(8f, 0f, 5f));
        // The carrier's obstacle sits on the same object and moves with it, so it overlaps the
        // agent in every frame; 3 m in 3 s is only possible if that one is left out.
        Assert.True(_rig.StepUntil(() => carrier.HasArrived, 3f), "the agent's own obstacle must not push it");
        Assert.True(block.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyingAWalkingAgentLeavesTheWorldClean()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var a = Agent(new Vector3(-5f, 0f, 0f));
        var b = Agent(new Vector3(-5f, 0f, 2f));
        _rig.Host.Step();
        a.SetDestination(new Vector3(5f, 0f, 0f));
        b.SetDestination(new Vector3(5f, 0f, 2f));
        _rig.StepSeconds(0.5f);

        SceneObject.Destroy(a.Owner);
        // The step runs with one walker destroyed in the middle of its path, so the world must
        // drop it without an error and keep moving the other.
        _rig.Host.Step();
        Assert.Single(_rig.World.Agents);
        Assert.True(_rig.StepUntil(() => b.HasArrived, 5f));
        Assert.DoesNotContain(_rig.Logs, l => l.Level == LogLevel.Error);

        b.Enabled = false;
        // Read with no step in between: disabling an agent drops its path, its place on the floor
        // and its entry in the world at once.
        Assert.False(b.HasPath);
        Assert.False(b.IsOnNavMesh);
        Assert.Empty(_rig.World.Agents);
    }
}

/*
 * Drives navigation agents over small floors in a stepped rig and checks where they end up. The
 * tests share a pattern: lay a floor, add agents, step the host once so that they are placed, then
 * give orders and step on for a stretch of time or until a condition holds. They cover spacing in
 * groups, motion by velocity, path or warp, holding and dropping a path, turning, and following
 * floor height. Bounds are ranges, not exact values, where stepping or avoidance makes the result
 * approximate.
 */
using System.Numerics;
using static Idleworks.Tests.Engine.Navigation.NavRig;

namespace Idleworks.Tests.Engine.Navigation;

public sealed class NavAgentMotionTests : IDisposable
{
    readonly NavRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Compares each pair once, since j starts after i. Two agents of radius 0.4 with a slack of
    /// 0.05 must stand at least 0.75 m apart.
    /// </summary>
    static void AssertNoOverlap(IReadOnlyList<NavAgent> agents, float slack)
    {
        for (int i = 0; i < agents.Count; i++)
        for (int j = i + 1; j < agents.Count; j++)
        {
            float d = Flat(agents[i].Transform.Position, agents[j].Transform.Position);
            float min = agents[i].Radius + agents[j].Radius;
            Assert.True(d >= min - slack, $"agents {i} and {j} overlap: {d:0.###} m apart, {min} needed");
        }
    }

    [Fact]
    public void AGroupSentToOnePointGathersWithoutOverlapping()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agents = new List<NavAgent>();
        // Makes two rows of three, at z = -3 and z = 3, with x at -6, -4.5 and -3. Agent 4, for
        // instance, starts at (-4.5, 0, 3).
        for (int i = 0; i < 6; i++) agents.Add(Agent(new Vector3(-6f + (i % 3) * 1.5f, 0f, -3f + (i / 3) * 6f), 0.4f));
        _rig.Host.Step();
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(4f, 0f, 0f)));

        _rig.StepSeconds(8f);

        AssertNoOverlap(agents, 0.05f);
        // Six bodies cannot share one point, so the agents only need to end up in a crowd around
        // it.
        foreach (var a in agents) Assert.True(Flat(a.Transform.Position, new Vector3(4f, 0f, 0f)) < 2.5f, "agent strayed to " + a.Transform.Position);
    }

    [Fact]
    public void AQueueWalkingUpBehindItsHeadKeepsItsSpacing()
    {
        Floor(Vector3.Zero, 30f, 6f);
        // The head stands at the counter; the rest walk single file into the same narrow lane behind it.
        var agents = new List<NavAgent>();
        // Agent 0 starts rearmost at x = -12 and has the farthest goal, x = 8; agent 4 starts at
        // -7.2 and goes to 5.6. The goals are 0.6 m apart while two radii make 1 m, so the agents
        // cannot all stand on their own goals and have to settle around them.
        for (int i = 0; i < 5; i++) agents.Add(Agent(new Vector3(-12f + i * 1.2f, 0f, 0f), 0.5f));
        _rig.Host.Step();
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(8f - i * 0.6f, 0f, 0f));

        // Keeps the smallest distance of any pair over the whole walk, because the check at the
        // end would miss a brief squeeze on the way.
        float worst = float.MaxValue;
        _rig.StepSeconds(10f, () =>
        {
            for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                worst = MathF.Min(worst, Flat(agents[i].Transform.Position, agents[j].Transform.Position));
        });

        AssertNoOverlap(agents, 0.05f);
        // The limit on the way is looser than at rest: 0.7 m here against 0.95 m at the end.
        Assert.True(worst > 0.7f, "agents came " + worst + " m close at some frame");
    }

    [Fact]
    public void VelocityDrivesWithoutAPathAndDecaysUnderAcceleration()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(Vector3.Zero);
        agent.Acceleration = 10f;
        _rig.Host.Step();

        for (int i = 0; i < 30; i++)
        {
            // Velocity is set again before each step because acceleration would otherwise slow the
            // agent down, as the second half of the test shows. Half a second at 3 m/s covers 1.5
            // m, the middle of the range checked below.
            agent.Velocity = new Vector3(3f, 0f, 0f);
            _rig.Host.Step();
        }
        Assert.InRange(agent.Transform.Position.X, 1.4f, 1.6f);
        Assert.Equal(3f, agent.Velocity.X, 2);
        Assert.False(agent.HasPath);

        // Released: 3 m/s at 10 m/s² stops within 0.3 s and 0.45 m.
        float released = agent.Transform.Position.X;
        _rig.StepSeconds(1f);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        // The stopping distance is v²/2a = 9/20 = 0.45 m. The range leaves room for braking in
        // whole steps.
        Assert.InRange(agent.Transform.Position.X - released, 0.3f, 0.5f);
    }

    [Fact]
    public void MotionIsHeldOnTheFloorAndSlidesAlongItsEdge()
    {
        Floor(Vector3.Zero, 10f, 10f);
        var agent = Agent(new Vector3(3f, 0f, 0f));
        _rig.Host.Step();

        agent.Move(new Vector3(10f, 0f, 0f));
        // The floor reaches x = 5, but an agent's centre has to stay one agent radius inside it.
        // The move asks for x = 13 and takes effect without a step in between.
        float edge = 5f - _rig.World.AgentRadius;
        Assert.InRange(agent.Transform.Position.X, edge - 0.3f, edge + 0.01f);

        // Driving diagonally into the edge keeps the motion along it.
        float z0 = agent.Transform.Position.Z;
        for (int i = 0; i < 30; i++)
        {
            agent.Velocity = new Vector3(2f, 0f, 2f);
            _rig.Host.Step();
        }
        Assert.True(agent.Transform.Position.X <= edge + 0.01f);
        // The x part of the motion is blocked while the z part goes on at its full 2 m/s, about 1
        // m in half a second. An agent that stuck to the edge would fall short of 0.9.
        Assert.InRange(agent.Transform.Position.Z - z0, 0.9f, 1.01f);

        // Assigning NextPosition moves the object at once, so no step is needed before the check.
        agent.NextPosition = new Vector3(-2f, 0f, -1f);
        Assert.True(Flat(agent.Transform.Position, new Vector3(-2f, 0f, -1f)) < 1e-3f);
    }

    [Fact]
    public void WarpPlacesAtOnceAndFailsOffTheFloor()
    {
        Floor(Vector3.Zero, 10f, 10f);
        var agent = Agent(Vector3.Zero);
        _rig.Host.Step();
        agent.SetDestination(new Vector3(4f, 0f, 4f));

        // The target is 2 m above the floor, and the agent lands on the floor below it, at y = 0.
        // A successful warp also drops the path that was under way.
        Assert.True(agent.Warp(new Vector3(-3f, 2f, 2f)));
        Assert.Equal(new Vector3(-3f, 0f, 2f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.True(agent.IsOnNavMesh);

        // A failed warp also takes the agent off the floor, so the next SetDestination is refused
        // with a warning. Only the later warp back onto the floor makes it usable again.
        Assert.False(agent.Warp(new Vector3(50f, 0f, 0f)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.Contains(_rig.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("walkable floor"));

        Assert.True(agent.Warp(new Vector3(1f, 0f, 1f)));
        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 1f)));
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 5f));
    }

    [Fact]
    public void MovingTheObjectWhileEnabledPlacesTheAgentThereAndKeepsItsPath()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        _rig.Host.Step();
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        _rig.StepSeconds(0.5f);

        // Writes the object's position directly, past the agent, which has to adopt it on the next
        // step. The 0.2 m tolerance covers the walking done in that step. The later arrival needs
        // no new SetDestination, so the path must have survived.
        agent.Transform.Position = new Vector3(3f, 0f, 3f);
        _rig.Host.Step();
        Assert.True(Flat(agent.Transform.Position, new Vector3(3f, 0f, 3f)) < 0.2f);
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 5f));
    }

    [Fact]
    public void StoppedAgentsHoldTheirPathAndResetPathDropsIt()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        _rig.Host.Step();
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        _rig.StepSeconds(0.5f);

        agent.IsStopped = true;
        // The first second lets the agent brake to a halt; only then is its position taken and
        // compared after another second.
        _rig.StepSeconds(1f);
        float held = agent.Transform.Position.X;
        _rig.StepSeconds(1f);
        Assert.Equal(held, agent.Transform.Position.X, 4);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 5f));

        agent.SetDestination(new Vector3(-5f, 0f, 0f));
        _rig.StepSeconds(0.5f);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        // Without a path the remaining distance reads 0, so a zero here does not by itself mean
        // arrival.
        Assert.Equal(0f, agent.RemainingDistance);
        _rig.StepSeconds(1f);
        Assert.True(agent.Velocity.Length() < 1e-3f);
    }

    [Fact]
    public void SpeedZeroHoldsTheWalkerAndRestoringItResumes()
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(new Vector3(-5f, 0f, 0f));
        _rig.Host.Step();
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        _rig.StepSeconds(0.5f);
        float speed = agent.Speed;
        agent.Speed = 0f;
        // Gives the agent time to lose its speed before the held position is measured. It later
        // arrives without a new order, so a speed of 0 must not cost it its destination.
        _rig.StepSeconds(1.5f);
        float held = agent.Transform.Position.X;
        _rig.StepSeconds(1f);
        Assert.Equal(held, agent.Transform.Position.X, 4);

        agent.Speed = speed;
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 6f));
    }

    /// <summary>
    /// The side is the sign of the target's x, so both turning directions are covered. The last
    /// case turns rotation off and returns early, after checking that the heading has not changed.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f)]
    [InlineData(true, true, -1f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    public void RotationFollowsMotionOnlyWhenAsked(bool updateRotation, bool updateUpAxis, float side)
    {
        Floor(Vector3.Zero, 20f, 20f);
        var agent = Agent(Vector3.Zero);
        agent.UpdateRotation = updateRotation;
        agent.UpdateUpAxis = updateUpAxis;
        agent.AngularSpeed = 90f;
        // A slight roll that only the upright mode straightens.
        agent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        _rig.Host.Step();

        agent.SetDestination(new Vector3(8f * side, 0f, 0f));
        // 90 degrees at 90 deg/s: half-way after half a second.
        _rig.StepSeconds(0.5f);
        var f = agent.Transform.Forward;
        // Atan2(x, z) gives 0 for facing +z and 90 for facing +x. Multiplying by side below makes
        // a left turn comparable with a right one.
        float yaw = MathF.Atan2(f.X, f.Z) * Transform.Rad2Deg;
        if (!updateRotation)
        {
            Assert.Equal(0f, yaw, 1);
            return;
        }
        Assert.InRange(yaw * side, 35f, 50f);
        _rig.StepSeconds(1f);
        f = agent.Transform.Forward;
        Assert.Equal(90f * side, MathF.Atan2(f.X, f.Z) * Transform.Rad2Deg, 0);
        // Rounding can push Up.Y just past 1, where Acos would return NaN, hence the clamp. The
        // tilt is in radians and started at 0.1.
        float tilt = MathF.Acos(Math.Clamp(agent.Transform.Up.Y, -1f, 1f));
        if (updateUpAxis) Assert.True(tilt < 1e-3f, "upright mode must straighten the object");
        else Assert.True(tilt > 0.05f, "the object's own up must be kept");
    }

    [Fact]
    public void AgentsFollowTheHeightOfARamp()
    {
        Floor(Vector3.Zero, 10f, 10f);
        // A 10 m ramp rising 2 m, its low end meeting the floor's edge at x = 5.
        float angle = MathF.Atan2(2f, 10f);
        Make<NavSurface>("ramp", new Vector3(10f, 1f, 0f), s =>
        {
            // The size runs along the slope, so it is divided by the cosine: about 10.2 m of
            // surface covers 10 m of ground. Centred at (10, 1), the ramp spans x from 5 to 15 and
            // y from 0 to 2.
            s.Size = new Vector3(10f / MathF.Cos(angle), 0f, 4f);
        }).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var agent = Agent(new Vector3(0f, 0f, 0f));
        _rig.Host.Step();

        Assert.True(agent.SetDestination(new Vector3(12f, 0f, 0f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 8f));
        // At x = 12 the agent is 7 m up a ramp that rises 0.2 m per metre, which gives 1.4 m.
        Assert.Equal(1.4f, agent.Transform.Position.Y, 1);
    }

    [Fact]
    public void AgentsWalkAtTheHeightOfALevelFloorAboveTheGround()
    {
        Floor(new Vector3(0f, 1.5f, 0f), 10f, 10f);
        var agent = Agent(new Vector3(-3f, 0f, 0f));
        _rig.Host.Step();

        // The agent was created at y = 0, 1.5 m below the floor, and the first step has to lift it
        // onto the surface.
        Assert.Equal(1.5f, agent.Transform.Position.Y, 4);
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 2f)));
        Assert.True(_rig.StepUntil(() => agent.HasArrived, 8f));
        Assert.Equal(1.5f, agent.Transform.Position.Y, 4);
    }
}

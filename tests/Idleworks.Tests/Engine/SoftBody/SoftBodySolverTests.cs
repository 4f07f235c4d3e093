/*
 * Runs the soft body solver in a headless engine and checks how its particles behave: filling a
 * shape, hanging, being pulled, colliding, sleeping and waking. The constructor builds one
 * ellipsoid body under a solver object, held at its top group and free at the bottom, and the
 * tests step the host to let it move. Positions come in two frames, local to the solver from
 * GetPosition and in the world from GetWorldPosition, so expected values must be given in the
 * matching one. The bounds are physical ranges rather than exact results, except where particles
 * are held or asleep.
 */
using System.Numerics;
using Idleworks.Tests.Engine.Storage;

namespace Idleworks.Tests.Engine.SoftBody;

public sealed class SoftBodySolverTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new(quiet: true);
    readonly SoftBodySolver _solver;
    /// <summary>
    /// The full name is needed because this namespace itself ends in SoftBody, so the short name
    /// would mean the namespace and not the class.
    /// </summary>
    readonly Idleworks.Engine.SoftBody.SoftBody _body;

    /// <summary>Pulls a group at every fixed step, the way a caller drives the solver.</summary>
    sealed class Puller : Component
    {
        public SoftBodySolver? Solver;
        public ParticleGroup? Group;
        public Vector3 Force;

        protected internal override void OnFixedStep()
        {
            // Release needs no call of its own: a force lasts a single fixed step, so it is enough
            // to stop setting it.
            if (Group == null || Force == Vector3.Zero) return;
            foreach (int i in Group.Indices) Solver!.SetExternalForce(i, Force);
        }
    }

    public SoftBodySolverTests()
    {
        // Fifty frames make a second, so the 4 s that tests allow for settling are 200 frames.
        _host.FrameDelta = 0.02f;
        var udder = new SceneObject("udder");
        // Placed off the origin so that mixing up the two frames shows: the lowest point of the
        // shape is (0, -0.3, 0) in the solver and (2, 0.7, 0) in the world.
        udder.Transform.Position = new Vector3(2f, 1f, 0f);
        _solver = udder.AddComponent<SoftBodySolver>();
        // The body finds its solver through the parent object, so it has to be created under it.
        _body = new SceneObject("shape", udder.Transform).AddComponent<Idleworks.Engine.SoftBody.SoftBody>();
        // Built before the body is enabled: a component added to an active object starts at once.
        _body.Enabled = false;
        // Size is the full extent. With a height of 0.6 the shape reaches from -0.3 to 0.3, which
        // puts the two group centres at its top and bottom ends. PinnedGroup is an index into
        // Groups, so 0 holds "top", and changing their order would hold the other end.
        _body.Blueprint = new SoftBodyBlueprint
        {
            Size = new Vector3(1f, 0.6f, 1f),
            Resolution = 7,
            PinnedGroup = 0,
            Groups =
            {
                new ParticleGroupRegion { Name = "top", Center = new Vector3(0f, 0.3f, 0f), Radius = 0.2f },
                new ParticleGroupRegion { Name = "bottom", Center = new Vector3(0f, -0.3f, 0f), Radius = 0.15f },
            },
        };
        // The body fills the solver with particles at this point, so every test starts with the
        // groups ready for use.
        _body.Enabled = true;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Needs a group with particles in it; an empty one would divide by zero and give NaN. The
    /// blueprint test checks that both groups have some.
    /// </summary>
    Vector3 MeanWorld(ParticleGroup g)
    {
        var sum = Vector3.Zero;
        foreach (int i in g.Indices) sum += _solver.GetWorldPosition(i);
        return sum / g.Count;
    }

    /// <summary>
    /// Max throws on an empty sequence, so this needs at least one particle in the solver.
    /// </summary>
    float MaxSpeed() => Enumerable.Range(0, _solver.ParticleCount).Max(i => _solver.GetVelocity(i).Length());

    [Fact]
    public void BlueprintFillsTheShapeAndGroupsPickByRegion()
    {
        Assert.Same(_solver, _body.JoinedSolver);
        Assert.InRange(_solver.ParticleCount, 20, 125);
        var half = _body.Blueprint.Size / 2f;
        for (int i = 0; i < _solver.ParticleCount; i++)
        {
            var local = _solver.GetPosition(i);
            // Dividing by the half size turns the ellipsoid into a unit sphere, so a squared
            // length up to 1 means inside. The bottom end (0, -0.3, 0) becomes (0, -1, 0) and lies
            // exactly on the limit; the extra 0.001 absorbs rounding.
            Assert.True((local / half).LengthSquared() <= 1.001f, "particle " + i + " outside the ellipsoid");
        }
        Assert.Equal(new[] { "top", "bottom" }, _body.Groups.Select(g => g.Name));
        Assert.All(_body.Groups, g => Assert.True(g.Count > 0));
        foreach (int i in _body.Groups[1].Indices) Assert.True(_solver.GetPosition(i).Y < 0f);
    }

    [Fact]
    public void HangingShapeSettlesCloseToItsRestShape()
    {
        // Copied before the first step, because the solver's positions change from then on.
        var rest = Enumerable.Range(0, _solver.ParticleCount).Select(_solver.GetPosition).ToArray();
        _host.StepSeconds(4f);
        Assert.True(MaxSpeed() < 0.01f, "still moving at " + MaxSpeed());
        float sag = Enumerable.Range(0, rest.Length).Max(i => Vector3.Distance(rest[i], _solver.GetPosition(i)));
        // The lower bound proves that gravity acted at all, and the upper one allows a sag of a
        // quarter of the 0.6 height.
        Assert.InRange(sag, 0.001f, 0.15f);
        // Held particles stay exactly where the body holds them.
        foreach (int i in _body.Groups[0].Indices) Assert.Equal(rest[i], _solver.GetPosition(i));
    }

    [Fact]
    public void PullStretchesTheShapeAndReleaseLetsItSpringBack()
    {
        var puller = new SceneObject("hand").AddComponent<Puller>();
        puller.Solver = _solver;
        puller.Group = _body.Groups[1];
        // The shape first hangs without a pull, so that the sag from gravity is part of the
        // baseline and not counted as stretch.
        _host.StepSeconds(3f);
        float settled = MeanWorld(_body.Groups[1]).Y;

        // Applied to each particle of the group at every fixed step, not once to the group as a
        // whole.
        puller.Force = new Vector3(0f, -40f, 0f);
        _host.StepSeconds(2f);
        float pulled = MeanWorld(_body.Groups[1]).Y;
        Assert.True(settled - pulled > 0.1f, "pulled by only " + (settled - pulled));
        Assert.True(settled - pulled < 1f, "torn away by " + (settled - pulled));

        puller.Force = Vector3.Zero;
        _host.StepSeconds(4f);
        // Compared to two decimals, since the shape comes back close to its earlier height but not
        // to the same bits.
        Assert.Equal(settled, MeanWorld(_body.Groups[1]).Y, 2);
    }

    [Fact]
    public void HugeForceStretchesWithoutBlowingUp()
    {
        var puller = new SceneObject("hand").AddComponent<Puller>();
        puller.Solver = _solver;
        puller.Group = _body.Groups[1];
        puller.Force = new Vector3(0f, -1e5f, 0f);
        _host.StepSeconds(1f);
        puller.Force = Vector3.Zero;
        // The shape gets six seconds to recover, because the test asks for calm after the pull and
        // not only for finite numbers during it.
        _host.StepSeconds(6f);
        for (int i = 0; i < _solver.ParticleCount; i++)
            Assert.True(float.IsFinite(_solver.GetPosition(i).Length()), "particle " + i + " is not finite");
        Assert.True(MaxSpeed() < 0.05f, "still moving at " + MaxSpeed());
    }

    [Fact]
    public void ExternalForceLastsOneFixedStep()
    {
        int i = _body.Groups[1].Indices[0];
        _solver.SetExternalForce(i, new Vector3(0f, -5f, 0f));
        // A second call replaces the first; if forces added up, the result would be (1, -5, 0).
        _solver.SetExternalForce(i, new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector3(1f, 0f, 0f), _solver.GetExternalForce(i));
        _host.Step();
        Assert.Equal(Vector3.Zero, _solver.GetExternalForce(i));
        // A force with a NaN part is stored as zero, which keeps it from spreading through the
        // positions.
        _solver.SetExternalForce(i, new Vector3(float.NaN, 0f, 0f));
        Assert.Equal(Vector3.Zero, _solver.GetExternalForce(i));
    }

    [Theory]
    [InlineData(SoftBodyColliderShape.Sphere)]
    [InlineData(SoftBodyColliderShape.Plane)]
    public void CollidersKeepParticlesOut(SoftBodyColliderShape shape)
    {
        var obstacle = new SceneObject("obstacle");
        var collider = obstacle.AddComponent<SoftBodyCollider>();
        collider.Shape = shape;
        collider.Radius = 0.2f;
        // The sphere sits inside the lower half; the plane cuts the shape at its middle.
        obstacle.Transform.Position = new Vector3(2f, shape == SoftBodyColliderShape.Sphere ? 0.85f : 1f, 0f);
        // Gives the shape time to be pushed off the obstacle, since it starts out overlapping it.
        _host.StepSeconds(1f);
        for (int i = 0; i < _solver.ParticleCount; i++)
        {
            // Held particles stay where the body puts them, so they are no measure of how contacts
            // work.
            if (_body.Groups[0].Indices.Contains(i)) continue;
            var p = _solver.GetWorldPosition(i);
            // The surface of a particle has to stay out, not just its centre, so its radius is
            // added to the limit: 0.2 + r from the sphere's centre, or r above the plane. The 1e-3
            // is tolerance.
            float r = _solver.GetParticleRadius(i);
            if (shape == SoftBodyColliderShape.Sphere)
                Assert.True(Vector3.Distance(p, obstacle.Transform.Position) >= 0.2f + r - 1e-3f, "particle " + i + " inside the sphere");
            else
                Assert.True(p.Y >= 1f + r - 1e-3f, "particle " + i + " below the plane");
        }
    }

    [Fact]
    public void ParticlesMoveWithTheSolverObject()
    {
        _host.StepSeconds(2f);
        var before = _solver.GetWorldPosition(0);
        _solver.Transform.Position += new Vector3(0f, 0f, 3f);
        // Checked without a step in between: world positions follow the object's transform at
        // once.
        Assert.Equal(before + new Vector3(0f, 0f, 3f), _solver.GetWorldPosition(0));
    }

    [Fact]
    public void SecondBodyGetsTheNextIndicesAndTheFirstKeepsItsState()
    {
        _host.StepSeconds(1f);
        var before = _solver.GetPosition(5);
        int firstCount = _solver.ParticleCount;
        var second = new SceneObject("second", _solver.Transform);
        // Kept inactive until the blueprint is set, for the same reason the first body is built
        // disabled.
        second.SetActive(false);
        var body = second.AddComponent<Idleworks.Engine.SoftBody.SoftBody>();
        // Resolution 2 in a box gives 2 x 2 x 2 = 8 particles, and a region of radius 5 reaches
        // them all, so the group must list exactly the new indices.
        body.Blueprint = new SoftBodyBlueprint { Shape = SoftBodyShape.Box, Resolution = 2, Groups = { new ParticleGroupRegion { Radius = 5f } } };
        second.SetActive(true);
        Assert.Equal(firstCount + 8, _solver.ParticleCount);
        Assert.Equal(firstCount, body.ParticleOffset);
        Assert.Equal(Enumerable.Range(firstCount, 8), body.Groups[0].Indices.ToArray());
        // Exact equality holds because no step has run; adding a body must not move or reset the
        // particles already there.
        Assert.Equal(before, _solver.GetPosition(5));
        // Turning the object off takes its eight particles out of the solver again and empties its
        // groups, so indices must not be kept beyond that point.
        second.SetActive(false);
        Assert.Equal(firstCount, _solver.ParticleCount);
        Assert.Equal(0, body.Groups[0].Count);
    }

    [Fact]
    public void SettledShapeSleepsAndHoldsItsPlace()
    {
        _host.StepSeconds(4f);
        Assert.True(_solver.IsAsleep);
        var settled = _solver.Positions.ToArray();
        _host.StepSeconds(2f);
        Assert.True(_solver.IsAsleep);
        // Compared exactly: a sleeping shape must not creep, not even by rounding.
        Assert.Equal(settled, _solver.Positions.ToArray());
        Assert.Equal(0f, MaxSpeed());
    }

    public enum Disturbance { Force, BodyMoved, SolverTurned, GravityChanged, ColliderAdded, ColliderMoved, ColliderRemoved, BodyAdded }

    [Theory]
    [InlineData(Disturbance.Force)]
    [InlineData(Disturbance.BodyMoved)]
    [InlineData(Disturbance.SolverTurned)]
    [InlineData(Disturbance.GravityChanged)]
    [InlineData(Disturbance.ColliderAdded)]
    [InlineData(Disturbance.ColliderMoved)]
    [InlineData(Disturbance.ColliderRemoved)]
    [InlineData(Disturbance.BodyAdded)]
    public void SleepingShapeWakesAndRespondsWhenDisturbed(Disturbance disturbance)
    {
        // A sphere collider well away from the shape, to move in; or a floor the shape's bottom rests on, to take away.
        var obstacle = new SceneObject("obstacle");
        var collider = obstacle.AddComponent<SoftBodyCollider>();
        collider.Radius = 0.2f;
        obstacle.Transform.Position = new Vector3(9f, 0f, 0f);
        // The shape's lowest point is at 0.7 in the world, so a floor at 0.8 holds its bottom up
        // by about 0.1. Taking the floor away then leaves it unsupported, which is the disturbance
        // being tested.
        if (disturbance == Disturbance.ColliderRemoved)
        {
            collider.Shape = SoftBodyColliderShape.Plane;
            obstacle.Transform.Position = new Vector3(0f, 0.8f, 0f);
        }
        _host.StepSeconds(4f);
        Assert.True(_solver.IsAsleep);
        int tip = _body.Groups[1].Indices[0];

        switch (disturbance)
        {
            case Disturbance.Force: _solver.SetExternalForce(tip, new Vector3(30f, 0f, 0f)); break;
            case Disturbance.BodyMoved: _body.Transform.LocalPosition += new Vector3(0.3f, 0f, 0f); break;
            // Gravity keeps its world direction, so turning the solver by one radian changes the
            // direction in which it pulls inside the solver's frame, and the local positions have
            // to shift.
            case Disturbance.SolverTurned: _solver.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f); break;
            case Disturbance.GravityChanged: _solver.Gravity = new Vector3(9.81f, 0f, 0f); break;
            case Disturbance.ColliderAdded:
                var other = new SceneObject("other");
                other.Transform.Position = new Vector3(2f, 0.85f, 0f);
                // At height 0.85 the sphere overlaps the lower half of the shape, so the solver
                // must notice a collider that did not exist when it fell asleep.
                other.AddComponent<SoftBodyCollider>().Radius = 0.2f;
                break;
            case Disturbance.ColliderMoved: obstacle.Transform.Position = new Vector3(2f, 0.85f, 0f); break;
            case Disturbance.ColliderRemoved: collider.Enabled = false; break;
            case Disturbance.BodyAdded:
                var second = new SceneObject("second", _solver.Transform);
                second.SetActive(false);
                // This body pins no group, so it is free to fall once it is active.
                second.AddComponent<Idleworks.Engine.SoftBody.SoftBody>().Blueprint = new SoftBodyBlueprint { Shape = SoftBodyShape.Box, Resolution = 2 };
                second.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                second.SetActive(true);
                break;
        }
        // Taken after the disturbance and before any step. For BodyAdded it therefore includes the
        // new body's particles, whose movement counts as well.
        var settled = _solver.Positions.ToArray();
        // Ten frames are enough to see movement but too few for the shape to settle and fall
        // asleep again.
        _host.StepSeconds(0.2f);
        Assert.False(_solver.IsAsleep);
        float moved = 0f;
        for (int i = 0; i < settled.Length; i++) moved = MathF.Max(moved, Vector3.Distance(settled[i], _solver.GetPosition(i)));
        Assert.True(moved > 1e-3f, "the shape moved only " + moved);
    }

    [Fact]
    public void BodyWithoutASolverIsAnError()
    {
        var lone = new SceneObject("lone");
        // Adding the component to an active object starts it at once, so the error is logged here
        // without a step and nothing is thrown.
        lone.AddComponent<Idleworks.Engine.SoftBody.SoftBody>();
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void SteppingAllocatesNothing()
    {
        // The floor brings a collider into the measured steps, so that they cover more than a
        // shape hanging in free space.
        new SceneObject("floor").AddComponent<SoftBodyCollider>().Shape = SoftBodyColliderShape.Plane;
        var puller = new SceneObject("hand").AddComponent<Puller>();
        puller.Solver = _solver;
        puller.Group = _body.Groups[1];
        // A steady pull goes through SetExternalForce in each fixed step, so that path is measured
        // too.
        puller.Force = new Vector3(0f, -5f, 0f);
        // Warm-up frames let one-time allocations happen before the counter is read.
        _host.StepFrames(5);
        // Counts only what this thread allocates, so other tests running in parallel do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

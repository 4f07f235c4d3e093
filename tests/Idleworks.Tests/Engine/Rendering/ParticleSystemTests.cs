/*
 * Checks how particles are born, age, move and die, and how playing and stopping spread to child
 * systems. Make builds a system with known settings and a scripted random source, and the host
 * then steps frames of 0.125 s, so expected counts and lifetimes can be worked out by hand. Tests
 * that need exact particles set the emission rate to zero and call Emit themselves. Results are
 * read through ParticleCount, Particles or a buffer filled by GetParticles.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();

    // A power-of-two step keeps every sum of frame times exact.
    public ParticleSystemTests() => _host.FrameDelta = 0.125f;

    public void Dispose() => _host.Dispose();

    /// <summary>Hands out the same value for every draw, so each drawn start value is known.</summary>
    sealed class FixedRandom(float value) : IRandomSource
    {
        public int Draws;
        public float NextFloat01() { Draws++; return value; }
        /// <summary>
        /// The low end is returned whatever the range, and such a draw is not counted.
        /// </summary>
        public int NextInt(int min, int maxExclusive) => min;
    }

    /// <summary>
    /// Builds a system whose particles start at the owner's position and stay there: no shape, no
    /// speed. The setup runs after these defaults, so a test can replace any of them, the random
    /// source included. Activating the object comes last and starts play unless the setup turned
    /// PlayOnEnable off.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem>? setup = null, float random = 0.5f)
    {
        var o = new SceneObject("fx");
        // Added inactive so the settings are in place before it first plays.
        o.SetActive(false);
        var p = o.AddComponent<ParticleSystem>();
        p.RandomSource = new FixedRandom(random);
        p.Shape = ParticleShapeKind.None;
        p.StartSpeed = 0f;
        setup?.Invoke(p);
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// The long lifetime keeps deaths out of the count. At 20 per second a frame is due 2.5
    /// particles and at 4 per second only half of one, so the fraction has to carry over between
    /// frames: 4 frames × 2.5 = 10, and 8 × 0.5 = 4.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f, 8)]
    [InlineData(20f, 0.5f, 10)]
    [InlineData(4f, 1f, 4)]
    public void EmissionRateSetsHowManyAreBornPerSecond(float rate, float seconds, int expected)
    {
        var p = Make(s =>
        {
            s.EmissionRate = rate;
            s.StartLifetime = 100f;
        });
        _host.StepSeconds(seconds);
        Assert.Equal(expected, p.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndOneShotSystemsThenStop()
    {
        var p = Make(s =>
        {
            s.Looping = false;
            s.Duration = 1f;
            s.EmissionRate = 8f;
            s.StartLifetime = 0.5f;
        });
        Assert.True(p.IsPlaying);
        _host.StepSeconds(1f);
        // One born every frame of 1/8 s, each living four frames: the four youngest are alive.
        Assert.Equal(4, p.ParticleCount);
        // The 1 s duration is used up, so births have ended, but the system counts as playing
        // until its last particle is gone.
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);
        Assert.True(p.IsAlive());
        // Three more frames end three of the four, and the step after that ends the youngest. Only
        // then do IsPlaying and IsAlive turn false.
        _host.StepSeconds(0.375f);
        Assert.Equal(1, p.ParticleCount);
        _host.Step();
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void PlayingAOneShotAgainWhileItsLastParticlesFlyStartsANewCycle()
    {
        var p = Make(s =>
        {
            s.Looping = false;
            s.Duration = 0.25f;
            s.EmissionRate = 8f;
            s.StartLifetime = 10f;
        });
        _host.StepSeconds(0.5f);
        // 0.25 s at 8 per second gives two births; the second quarter second adds none. The 10 s
        // lifetime keeps both in flight when Play is called.
        Assert.Equal(2, p.ParticleCount);
        Assert.False(p.IsEmitting);
        p.Play();
        _host.StepSeconds(0.5f);
        // The two old particles remain and the new cycle adds two, so Play does not clear what is
        // still flying.
        Assert.Equal(4, p.ParticleCount);
        // Play while emitting keeps the running cycle.
        p.Play();
        _host.Step();
        p.Play();
        // The first of these two calls found an ended cycle and started again from 0, the step
        // took it to 0.125, and the second call left it there.
        Assert.Equal(0.125f, p.Time);
    }

    [Fact]
    public void StartValuesAreDrawnBetweenTheirRangeEnds()
    {
        var p = Make(s =>
        {
            s.EmissionRate = 0f;
            s.StartLifetime = new FloatRange(1f, 3f);
            s.StartSize = new FloatRange(0.2f, 0.4f);
            s.StartSpeed = new FloatRange(2f, 6f);
            s.StartColor = new ColorRange(Color.Black, Color.White);
        }, random: 0.25f);
        // Each value is low + 0.25 × (high - low): lifetime 1 + 0.25 × 2 = 1.5, size 0.2 + 0.25 ×
        // 0.2 = 0.25, speed 2 + 0.25 × 4 = 3.
        p.Emit(3);
        var buffer = new Particle[8];
        Assert.Equal(3, p.GetParticles(buffer));
        // The buffer has room for eight but only the first three entries were filled, as the
        // returned count says.
        foreach (var particle in buffer.AsSpan(0, 3))
        {
            Assert.Equal(1.5f, particle.StartLifetime, 5);
            Assert.Equal(1.5f, particle.RemainingLifetime, 5);
            Assert.Equal(0.25f, particle.Size, 5);
            Assert.Equal(0.25f, particle.Color.R, 5);
            // No shape: straight along the forward axis at the drawn speed.
            Assert.Equal(new Vector3(0f, 0f, 3f), particle.Velocity);
        }
    }

    [Fact]
    public void EmitIsCappedByMaxParticlesAndParametersOverrideTheDraws()
    {
        var p = Make(s =>
        {
            s.EmissionRate = 0f;
            s.MaxParticles = 4;
        });
        p.Emit(10);
        Assert.Equal(4, p.ParticleCount);
        // The system is full at its limit of four, so it is emptied to make room for the next two.
        p.Clear();
        var at = new ParticleEmitParameters { Position = new Vector3(1, 2, 3), StartLifetime = 9f, StartColor = Color.Red };
        p.Emit(at, 2);
        var buffer = new Particle[4];
        p.GetParticles(buffer);
        // The second particle is checked, which shows that the given values apply to the whole
        // batch and not just to its first.
        Assert.Equal(new Vector3(1, 2, 3), buffer[1].Position);
        Assert.Equal(9f, buffer[1].RemainingLifetime);
        Assert.Equal(Color.Red, buffer[1].Color);
    }

    [Fact]
    public void WrittenParticlesAreKeptAndAZeroLifetimeEndsOne()
    {
        var p = Make(s => s.EmissionRate = 0f);
        var records = new[]
        {
            new Particle { Position = Vector3.Zero, Velocity = new Vector3(1, 0, 0), RemainingLifetime = 5f, StartLifetime = 5f, Size = 1f },
            new Particle { Position = Vector3.One, RemainingLifetime = 0f, StartLifetime = 5f },
        };
        p.SetParticles(records, 2);
        // The record with no lifetime left is still counted after being written; the next step
        // removes it.
        Assert.Equal(2, p.ParticleCount);
        Assert.True(p.IsAlive());
        _host.Step();
        Assert.Equal(1, p.ParticleCount);
        var back = new Particle[1];
        p.GetParticles(back);
        // One frame at speed 1 moves the particle by 0.125 and takes the same amount off its 5 s
        // lifetime.
        Assert.Equal(0.125f, back[0].Position.X, 4);
        Assert.Equal(4.875f, back[0].RemainingLifetime, 4);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 0f)]
    [InlineData(ParticleSimulationSpace.World, 5f)]
    public void SimulationSpaceDecidesWhetherParticlesMoveWithTheirObject(ParticleSimulationSpace space, float expectedWorldX)
    {
        var p = Make(s =>
        {
            s.EmissionRate = 0f;
            s.SimulationSpace = space;
            s.Owner.Transform.Position = new Vector3(5f, 0f, 0f);
        });
        p.Emit(1);
        // The owner moves from 5 to -20 after the birth. In local space the particle goes along to
        // -20; in world space it stays at 5.
        p.Transform.Position = new Vector3(-20f, 0f, 0f);
        var world = Vector3.Transform(p.Particles[0].Position, p.SimulationToWorld);
        Assert.Equal(space == ParticleSimulationSpace.Local ? -20f : expectedWorldX, world.X, 4);
    }

    [Fact]
    public void CustomSpaceKeepsParticlesInAnotherObjectsAxes()
    {
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0f, 10f, 0f);
        var p = Make(s =>
        {
            s.EmissionRate = 0f;
            s.SimulationSpace = ParticleSimulationSpace.Custom;
            s.CustomSimulationSpace = cam.Transform;
            s.Owner.Transform.Position = new Vector3(0f, 10f, 2f);
        });
        p.Emit(1);
        // Stored relative to cam: born at the owner's (0, 10, 2), less cam's (0, 10, 0).
        Assert.Equal(new Vector3(0f, 0f, 2f), p.Particles[0].Position);
        cam.Transform.Position = new Vector3(3f, 10f, 0f);
        // Only cam moved, yet the particle's world X follows it to 3.
        Assert.Equal(3f, Vector3.Transform(p.Particles[0].Position, p.SimulationToWorld).X, 4);
    }

    [Fact]
    public void SimulationSpeedAndUnscaledTimeChangeHowFastTheyAge()
    {
        var fast = Make(s => { s.EmissionRate = 0f; s.SimulationSpeed = 2f; });
        var unscaled = Make(s => { s.EmissionRate = 0f; s.UseUnscaledTime = true; });
        fast.Emit(1);
        unscaled.Emit(1);
        EngineTime.Scale = 0f;
        _host.Step();
        // At time scale 0 the scaled system keeps its full 5 s, while the unscaled one ages by a
        // whole frame.
        Assert.Equal(5f, fast.Particles[0].RemainingLifetime, 4);
        Assert.Equal(4.875f, unscaled.Particles[0].RemainingLifetime, 4);
        EngineTime.Scale = 1f;
        _host.Step();
        // One frame at double speed: 5 - 0.125 × 2 = 4.75.
        Assert.Equal(4.75f, fast.Particles[0].RemainingLifetime, 4);
    }

    [Fact]
    public void ConeSpraysWithinItsAngleAndBoxStartsInsideItsSize()
    {
        var cone = Make(s =>
        {
            s.EmissionRate = 0f;
            s.Shape = ParticleShapeKind.Cone;
            s.ConeAngle = 30f;
            s.ConeRadius = 0.5f;
            s.StartSpeed = 1f;
            // Replaces the fixed source from Make, which would give each particle the same draws
            // and so no spread to measure. The seed keeps the run repeatable.
            s.RandomSource = new SeededRandomSource(3);
        });
        cone.Emit(200);
        float maxAngle = 0f;
        foreach (var q in cone.Particles)
        {
            // Births lie on the flat disc at z 0 within the radius; the extra 0.0001 allows for
            // rounding.
            Assert.True(new Vector2(q.Position.X, q.Position.Y).Length() <= 0.5001f && q.Position.Z == 0f);
            maxAngle = MathF.Max(maxAngle, MathF.Acos(Vector3.Normalize(q.Velocity).Z) * Transform.Rad2Deg);
        }
        // The upper end checks the limit of 30 degrees, the lower one that the spray really
        // spreads and is not a narrow beam.
        Assert.InRange(maxAngle, 20f, 30.01f);

        var box = Make(s =>
        {
            s.EmissionRate = 0f;
            s.Shape = ParticleShapeKind.Box;
            s.BoxSize = new Vector3(2f, 4f, 6f);
            s.RandomSource = new SeededRandomSource(4);
        });
        box.Emit(100);
        // The box is centred on the origin, so each coordinate reaches at most half its size: 1, 2
        // and 3.
        foreach (var q in box.Particles)
            Assert.True(MathF.Abs(q.Position.X) <= 1f && MathF.Abs(q.Position.Y) <= 2f && MathF.Abs(q.Position.Z) <= 3f);
    }

    [Fact]
    public void PlayStopAndAliveReachChildSystems()
    {
        var parent = Make(s => { s.EmissionRate = 0f; s.PlayOnEnable = false; });
        var childObj = new SceneObject("sparks", parent.Transform);
        // Same order as in Make: inactive while the settings are made, so that PlayOnEnable is
        // already off when the child is activated.
        childObj.SetActive(false);
        var child = childObj.AddComponent<ParticleSystem>();
        child.PlayOnEnable = false;
        child.EmissionRate = 0f;
        childObj.SetActive(true);
        Assert.False(parent.IsAlive());

        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
        // Emit works on a stopped system, and the child's one particle is enough to make the
        // parent count as alive, unless children are left out of the question.
        child.Emit(1);
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
        // The mode is passed down as well: the child's particle must be cleared for the parent to
        // be no longer alive.
        parent.Stop(mode: ParticleStopMode.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysAgain()
    {
        var p = Make(s => s.EmissionRate = 10f);
        _host.StepSeconds(0.5f);
        Assert.True(p.ParticleCount > 0);
        p.Owner.SetActive(false);
        Assert.False(p.IsAlive());
        Assert.DoesNotContain(p, RenderRegistry.Current.ParticleSystems);
        p.Owner.SetActive(true);
        Assert.True(p.IsPlaying);
        // Time is back at 0 rather than 0.5, so activation starts a fresh cycle instead of
        // resuming the old one.
        Assert.Equal(0f, p.Time);
        Assert.Contains(p, RenderRegistry.Current.ParticleSystems);
    }
}

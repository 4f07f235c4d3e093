using System.Numerics;

namespace Idleworks.Engine.Rendering;

/// <summary>Where new particles start and which way they fly, in the system's own axes (forward is +Z).</summary>
public enum ParticleShapeKind
{
    /// <summary>From the object's origin, straight along its forward axis.</summary>
    None = 0,
    /// <summary>From a disc of <see cref="ParticleSystem.ConeRadius"/> across the forward axis, spreading up to <see cref="ParticleSystem.ConeAngle"/> from it.</summary>
    Cone = 1,
    /// <summary>From anywhere inside a box of <see cref="ParticleSystem.BoxSize"/>, along the forward axis.</summary>
    Box = 2,
}

/// <summary>The space particle positions and velocities are kept in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>The system's own object: particles move with it.</summary>
    Local = 0,
    /// <summary>The world: particles stay where they were emitted when the object moves.</summary>
    World = 1,
    /// <summary>The local space of <see cref="ParticleSystem.CustomSimulationSpace"/> (world when it is not set).</summary>
    Custom = 2,
}

public enum ParticleStopMode
{
    /// <summary>No new particles; live ones play out their lifetimes.</summary>
    StopEmitting = 0,
    /// <summary>No new particles and the live ones are removed at once.</summary>
    StopEmittingAndClear = 1,
}

/// <summary>
/// A particle emitter simulated headless in a fixed buffer of <see cref="MaxParticles"/> particles: while playing it
/// emits <see cref="EmissionRate"/> particles a second for <see cref="Duration"/> seconds (again and again when
/// <see cref="Looping"/>), each with start values drawn from its ranges, and moves them in straight lines until their
/// lifetimes end. <see cref="Emit(int)"/> adds particles at once, playing or not. Particles are stepped once a frame
/// after the late pass by <see cref="RenderRegistry"/>, by the scaled (or unscaled) frame time times
/// <see cref="SimulationSpeed"/>. Play, stop, clear and the alive test include the systems on child objects unless
/// told otherwise. Disabling the component clears it; enabling plays it again when <see cref="PlayOnEnable"/>.
/// Steady-state stepping allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool Looping = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    public bool PlayOnEnable = true;

    /// <summary>Most particles alive at once; emissions beyond it are dropped.</summary>
    public int MaxParticles = 1000;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate = 10f;

    public FloatRange StartLifetime = 5f;
    public FloatRange StartSpeed = 5f;
    public FloatRange StartSize = 1f;
    public ColorRange StartColor = Color.White;

    public ParticleShapeKind Shape = ParticleShapeKind.Cone;

    /// <summary>Cone half-angle in degrees.</summary>
    public float ConeAngle = 25f;
    public float ConeRadius = 1f;
    public Vector3 BoxSize = Vector3.One;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public Transform? CustomSimulationSpace;

    /// <summary>Multiplier of the time the particles and the emission clock advance by.</summary>
    public float SimulationSpeed = 1f;
    public bool UseUnscaledTime;

    /// <summary>How the view draws the particles (its main texture and colour); null draws plain soft dots.</summary>
    public Material? Material;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _time;
    float _emitCarry;
    bool _playing;
    bool _emitting;
    internal int _registryIndex = -1;

    /// <summary>Draws for shapes and start values; the engine's <see cref="Rng"/> when null.</summary>
    public IRandomSource? RandomSource { get; set; }

    IRandomSource Random => RandomSource ?? Rng.Source;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or, without looping, until the cycle ended and its particles died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the system makes new particles.</summary>
    public bool IsEmitting => _emitting;

    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles as stored, for the view; do not keep the span.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Maps the simulation space to the world, for drawing the particles where they are.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace switch
    {
        ParticleSimulationSpace.World => Matrix4x4.Identity,
        ParticleSimulationSpace.Custom => CustomSimulationSpace != null && !CustomSimulationSpace.Owner.IsDestroyed
            ? CustomSimulationSpace.LocalToWorld : Matrix4x4.Identity,
        _ => Transform.LocalToWorld,
    };

    protected internal override void OnEnabled()
    {
        RenderRegistry.Current.Add(this);
        if (PlayOnEnable) Play(false);
    }

    protected internal override void OnDisabled()
    {
        RenderRegistry.Current.Remove(this);
        _playing = _emitting = false;
        _count = 0;
    }

    // ---- control ----

    /// <summary>Starts emitting, from the start of a cycle unless it is emitting already.</summary>
    public void Play(bool withChildren = true)
    {
        // A one-shot whose cycle has ended but whose last particles still fly counts as finished: play it again.
        if (!_emitting)
        {
            _time = 0f;
            _emitCarry = 0f;
        }
        _playing = true;
        _emitting = true;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleStopMode mode = ParticleStopMode.StopEmitting)
    {
        _playing = false;
        _emitting = false;
        if (mode == ParticleStopMode.StopEmittingAndClear) _count = 0;
        if (withChildren)
        {
            if (mode == ParticleStopMode.StopEmittingAndClear) ForChildren(static p => p.Stop(false, ParticleStopMode.StopEmittingAndClear));
            else ForChildren(static p => p.Stop(false));
        }
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>True while the system plays or still has particles (and so, by default, does any system below it).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    static bool AnyChildAlive(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var p = c.Owner.GetComponent<ParticleSystem>();
            if (p != null && p.IsActiveAndEnabled && (p._playing || p._count > 0)) return true;
            if (AnyChildAlive(c)) return true;
        }
        return false;
    }

    void ForChildren(Action<ParticleSystem> action) => ForChildren(Transform, action);

    static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var p = c.Owner.GetComponent<ParticleSystem>();
            if (p != null && p.IsActiveAndEnabled) action(p);
            ForChildren(c, action);
        }
    }

    // ---- emission ----

    /// <summary>Emits <paramref name="count"/> particles now from the shape with the start values.</summary>
    public void Emit(int count)
    {
        var none = default(ParticleEmitParameters);
        Emit(none, count);
    }

    /// <summary>Emits <paramref name="count"/> particles now, with the values set in <paramref name="parameters"/> in place of the drawn ones.</summary>
    public void Emit(in ParticleEmitParameters parameters, int count)
    {
        if (count <= 0) return;
        EnsureCapacity();
        var random = Random;
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            ref var p = ref _particles[_count++];
            SampleShape(random, out var localPos, out var localDir);
            float speed = StartSpeed.Draw(random);
            ToSimulationSpace(ref localPos, ref localDir);
            p.Position = parameters.Position ?? localPos;
            p.Velocity = parameters.Velocity ?? localDir * speed;
            float life = parameters.StartLifetime ?? StartLifetime.Draw(random);
            p.StartLifetime = life;
            p.RemainingLifetime = life;
            p.Size = parameters.StartSize ?? StartSize.Draw(random);
            p.Color = parameters.StartColor ?? StartColor.Draw(random);
        }
    }

    void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var resized = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }

    void SampleShape(IRandomSource random, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShapeKind.Cone:
            {
                // One disc sample sets both where the particle starts and how far it leans out, so the spray fans
                // out from the rim like a real nozzle.
                float angle = random.NextFloat01() * MathF.PI * 2f;
                float r = MathF.Sqrt(random.NextFloat01());
                var disc = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89.9f) * Transform.Deg2Rad);
                position = new Vector3(disc * MathF.Max(0f, ConeRadius), 0f);
                direction = Vector3.Normalize(new Vector3(disc * spread, 1f));
                break;
            }
            case ParticleShapeKind.Box:
                position = new Vector3(
                    (random.NextFloat01() - 0.5f) * BoxSize.X,
                    (random.NextFloat01() - 0.5f) * BoxSize.Y,
                    (random.NextFloat01() - 0.5f) * BoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }
    }

    void ToSimulationSpace(ref Vector3 position, ref Vector3 direction)
    {
        if (SimulationSpace == ParticleSimulationSpace.Local) return;
        var t = Transform;
        position = t.TransformPoint(position);
        direction = t.TransformDirection(direction);
        if (SimulationSpace == ParticleSimulationSpace.Custom && CustomSimulationSpace != null && !CustomSimulationSpace.Owner.IsDestroyed)
        {
            position = CustomSimulationSpace.InverseTransformPoint(position);
            direction = CustomSimulationSpace.InverseTransformDirection(direction);
        }
    }

    // ---- particle access ----

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(_count, destination.Length);
        _particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    public int GetParticles(Particle[] destination) => GetParticles(destination.AsSpan());

    /// <summary>Replaces the live particles with <paramref name="particles"/> (cut to <see cref="MaxParticles"/>).</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        EnsureCapacity();
        int n = Math.Min(particles.Length, _particles.Length);
        particles[..n].CopyTo(_particles);
        _count = n;
    }

    public void SetParticles(Particle[] particles, int count) =>
        SetParticles(particles.AsSpan(0, Math.Clamp(count, 0, particles.Length)));

    // ---- simulation ----

    /// <summary>Advances the system by <paramref name="delta"/> seconds before <see cref="SimulationSpeed"/>; the registry calls it every frame.</summary>
    public void Simulate(float delta)
    {
        float dt = delta * SimulationSpeed;
        if (!(dt > 0f)) return;
        // Aging first drops particles whose lifetime was set to 0 by code, as it expects.
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            if (p.RemainingLifetime <= 0f) continue;
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Position += p.Velocity * dt;
            if (kept != i) _particles[kept] = p;
            kept++;
        }
        _count = kept;

        if (_emitting)
        {
            float step = dt;
            float duration = MathF.Max(1e-4f, Duration);
            if (!Looping && _time + step >= duration)
            {
                step = MathF.Max(0f, duration - _time);
                _emitting = false;
            }
            _time += step;
            if (Looping && _time >= duration) _time %= duration;
            _emitCarry += MathF.Max(0f, EmissionRate) * step;
            int due = (int)_emitCarry;
            if (due > 0)
            {
                _emitCarry -= due;
                Emit(due);
            }
        }
        else if (_playing && _count == 0)
        {
            // A finished one-shot system stops once its last particle died.
            _playing = false;
        }
    }

    public override string ToString() => "ParticleSystem (" + Name + ")";
}

using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// Particles drawn inside the canvas (reward sparkles, bursts): each is a sprite (or a soft dot) that flies from the
/// element's pivot, in the element's own space (reference pixels), and fades from <see cref="UiGraphic.Color"/> to
/// <see cref="EndColor"/> over its life. It emits <see cref="EmissionRate"/> particles per second while playing, and any
/// number at once through <see cref="Emit"/>. The particles live in fixed arrays of <see cref="Capacity"/>; a full emitter
/// skips new ones. It does not take the pointer unless told to.
/// </summary>
public sealed class UiParticleEmitter : UiGraphic
{
    [Serialized] int _capacity = 64;
    [Serialized] bool _playOnEnable = true;
    [Serialized] bool _loop = true;
    [Serialized] float _duration = 1f;
    [Serialized] float _emissionRate = 10f;
    [Serialized] Vector2 _lifetime = new(0.6f, 1f);
    [Serialized] Vector2 _speed = new(100f, 200f);
    [Serialized] Vector2 _size = new(20f, 30f);
    [Serialized] Color _endColor = new(1f, 1f, 1f, 0f);
    [Serialized] float _endSize = 1f;
    [Serialized] Vector2 _gravity;
    [Serialized] float _direction = 90f;
    [Serialized] float _spreadAngle = 360f;
    [Serialized] float _radius;
    [Serialized] string? _sprite;
    [Serialized] float _scale = 1f;
    [Serialized] bool _useUnscaledTime = true;

    Vector2[] _positions = Array.Empty<Vector2>();
    Vector2[] _velocities = Array.Empty<Vector2>();
    float[] _ages = Array.Empty<float>();
    float[] _lifetimes = Array.Empty<float>();
    float[] _sizes = Array.Empty<float>();
    int _count;
    float _time;
    float _emitDebt;

    public UiParticleEmitter() => PointerTarget = false;

    /// <summary>Most particles alive at once (at least 1); changing it clears the emitter.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            value = Math.Max(1, value);
            if (value == _capacity && _positions.Length == value) return;
            _capacity = value;
            Allocate();
        }
    }

    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>Keeps emitting after <see cref="Duration"/>; otherwise the emitter stops then.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(0f, value);
    }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = MathF.Max(0f, value);
    }

    /// <summary>Seconds each particle lives: drawn between X and Y.</summary>
    public Vector2 Lifetime
    {
        get => _lifetime;
        set => _lifetime = value;
    }

    /// <summary>Start speed in reference pixels per second: drawn between X and Y.</summary>
    public Vector2 Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Start size in reference pixels: drawn between X and Y.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>The size at the end of a particle's life, as a multiple of its start size.</summary>
    public float EndSize
    {
        get => _endSize;
        set => _endSize = value;
    }

    /// <summary>Acceleration in reference pixels per second squared (negative y pulls down).</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>The middle of the emission cone, degrees counter-clockwise from the right (90 is up).</summary>
    public float Direction
    {
        get => _direction;
        set => _direction = value;
    }

    /// <summary>Width of the emission cone in degrees; 360 emits in every direction.</summary>
    public float SpreadAngle
    {
        get => _spreadAngle;
        set => _spreadAngle = Math.Clamp(value, 0f, 360f);
    }

    /// <summary>Particles start at random points of a circle of this radius around the pivot.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    public string? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Scales the whole effect: the particles' sizes and how far they fly.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value;
    }

    public bool UseUnscaledTime
    {
        get => _useUnscaledTime;
        set => _useUnscaledTime = value;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles' positions in the element's space (unscaled by <see cref="Scale"/>).</summary>
    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, _count);

    /// <summary>The live particles' velocities in reference pixels per second.</summary>
    public ReadOnlySpan<Vector2> Velocities => _velocities.AsSpan(0, _count);

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Allocate();
    }

    protected internal override void OnEnabled()
    {
        if (_playOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        IsPlaying = false;
        _count = 0;
    }

    void Allocate()
    {
        int n = Math.Max(1, _capacity);
        _positions = new Vector2[n];
        _velocities = new Vector2[n];
        _ages = new float[n];
        _lifetimes = new float[n];
        _sizes = new float[n];
        _count = 0;
    }

    /// <summary>Starts (or restarts) emitting; particles already alive keep flying.</summary>
    public void Play()
    {
        IsPlaying = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (_positions.Length == 0) Allocate();
        for (int i = 0; i < count && _count < _positions.Length; i++) Spawn();
    }

    void Spawn()
    {
        int i = _count++;
        float half = _spreadAngle * 0.5f;
        float angle = (_direction + Rng.Range(-half, half)) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        _positions[i] = _radius > 0f ? Rng.InsideUnitCircle * _radius : Vector2.Zero;
        _velocities[i] = dir * Rng.Range(_speed.X, _speed.Y);
        _ages[i] = 0f;
        _lifetimes[i] = MathF.Max(1e-3f, Rng.Range(_lifetime.X, _lifetime.Y));
        _sizes[i] = Rng.Range(_size.X, _size.Y);
    }

    protected internal override void OnFrame()
    {
        float dt = _useUnscaledTime ? EngineTime.UnscaledDelta : EngineTime.Delta;
        Simulate(dt);
        if (!IsPlaying) return;
        _time += dt;
        if (!_loop && _time >= _duration)
        {
            IsPlaying = false;
            return;
        }
        _emitDebt += _emissionRate * dt;
        int n = (int)_emitDebt;
        if (n <= 0) return;
        _emitDebt -= n;
        Emit(n);
    }

    void Simulate(float dt)
    {
        if (dt <= 0f) return;
        int i = 0;
        while (i < _count)
        {
            float age = _ages[i] + dt;
            if (age >= _lifetimes[i])
            {
                // Swap-remove keeps the arrays dense without shifting.
                int last = --_count;
                _positions[i] = _positions[last];
                _velocities[i] = _velocities[last];
                _ages[i] = _ages[last];
                _lifetimes[i] = _lifetimes[last];
                _sizes[i] = _sizes[last];
                continue;
            }
            _ages[i] = age;
            _velocities[i] += _gravity * dt;
            _positions[i] += _velocities[i] * dt;
            i++;
        }
    }

    internal override bool HitTest(Vector2 local) => false;

    internal override void Draw(UiDrawContext context)
    {
        for (int i = 0; i < _count; i++)
        {
            float t = _ages[i] / _lifetimes[i];
            float size = _sizes[i] * (1f + (_endSize - 1f) * t) * _scale;
            if (size <= 0f) continue;
            var color = Color.LerpUnclamped(Color, _endColor, t);
            var p = _positions[i] * _scale;
            var cmd = context.Begin(UiDrawKind.Particle, this, new UiRectF(p.X - size * 0.5f, p.Y - size * 0.5f, size, size), color);
            cmd.Sprite = _sprite;
            // A particle turns with its element only through its position; the sprite itself stays upright.
            cmd.Origin = new Vector2(cmd.Rect.Width * 0.5f, cmd.Rect.Height * 0.5f);
            var centre = context.ToScreen(p);
            cmd.Rect = new UiRectF(centre.X - cmd.Origin.X, centre.Y - cmd.Origin.Y, cmd.Rect.Width, cmd.Rect.Height);
            cmd.Rotation = 0f;
            context.Add(cmd);
        }
    }
}

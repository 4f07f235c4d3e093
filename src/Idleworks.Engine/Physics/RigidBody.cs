using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> treat their amount.</summary>
public enum ForceKind
{
    /// <summary>Newtons (newton-metres), spread over the next fixed step and divided by mass (inertia).</summary>
    Force,
    /// <summary>Metres per second squared, spread over the next fixed step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once and divided by mass (inertia).</summary>
    Impulse,
    /// <summary>Metres (radians) per second added at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Moves its object by physics. A dynamic body falls under gravity, is pushed by forces and by solid contacts, and
/// writes its pose back to its transform after every fixed step; a kinematic body follows its transform (or
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/>) and pushes dynamic bodies without being pushed.
/// Setting the transform of a dynamic body between steps places it there (its velocity is kept).
/// The body's origin is its centre of mass; its inertia comes from the first solid collider attached to it.
/// A body that stays almost still for half a second sleeps until something touches it, moves it or adds a force.
/// Angular values are radians per second about world axes. Forces and velocities given to a kinematic body are
/// ignored; a body that turns from kinematic to dynamic starts at rest.
/// </summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic;
    public bool UseGravity = true;
    /// <summary>Kilograms; values at or below zero count as a very light body.</summary>
    public float Mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float Drag;
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 0.05f;
    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity = 7f;
    public BodyConstraints Constraints;

    internal PhysicsWorld? _world;
    internal int _worldIndex = -1;
    internal int _id;
    internal int _depth;

    internal Vector3 _v, _w;
    internal Vector3 _force, _torque;
    internal Vector3 _accel, _angAccel;
    internal Vector3 _pos;
    internal Quaternion _rot = Quaternion.Identity;
    internal Vector3 _lastPos;
    /// <summary>The pose read from the transform at the start of the step.</summary>
    internal Vector3 _readPos;
    internal Quaternion _readRot = Quaternion.Identity;
    /// <summary>The step that read <see cref="_readPos"/>.</summary>
    internal int _readStamp = -1;
    internal Quaternion _lastRot = Quaternion.Identity;
    internal bool _hasLast;
    internal bool _hasMoveTarget, _hasRotTarget;
    internal Vector3 _moveTarget;
    internal Quaternion _rotTarget;
    internal bool _moving;
    internal bool _sleeping;
    internal float _stillTime;
    internal bool _wasKinematic;

    // Solver view of the body for the current step; zero inverse mass for kinematic and sleeping bodies.
    internal float _invMass;
    internal Vector3 _invMassAxes;
    // Inverse inertia of the body at unit mass, in its own axes.
    internal Vector3 _invInertiaLocal = new(10f);
    internal Mat3 _invInertiaWorld;
    internal Collider? _massCollider;

    /// <summary>Metres per second (for a kinematic body, the speed of its last move). Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => _v;
        set
        {
            if (!AcceptsMotion() || !IsFinite(value)) return;
            _v = value * LinearMask();
            WakeUp();
        }
    }

    /// <summary>Radians per second about world axes. Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => _w;
        set
        {
            if (!AcceptsMotion() || !IsFinite(value)) return;
            _w = ClampAngular(value * AngularMask());
            WakeUp();
        }
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public bool IsSleeping => _sleeping;

    public void WakeUp()
    {
        _sleeping = false;
        _stillTime = 0f;
    }

    public void Sleep()
    {
        if (IsKinematic) return;
        _sleeping = true;
        _v = Vector3.Zero;
        _w = Vector3.Zero;
    }

    public void AddForce(Vector3 amount, ForceKind kind = ForceKind.Force)
    {
        if (!AcceptsMotion() || !IsFinite(amount)) return;
        switch (kind)
        {
            case ForceKind.Force: _force += amount; break;
            case ForceKind.Acceleration: _accel += amount; break;
            case ForceKind.Impulse: _v += amount / SafeMass * LinearMask(); break;
            case ForceKind.VelocityChange: _v += amount * LinearMask(); break;
        }
        WakeUp();
    }

    public void AddTorque(Vector3 amount, ForceKind kind = ForceKind.Force)
    {
        if (!AcceptsMotion() || !IsFinite(amount)) return;
        switch (kind)
        {
            case ForceKind.Force: _torque += amount; break;
            case ForceKind.Acceleration: _angAccel += amount; break;
            case ForceKind.Impulse: _w = ClampAngular(_w + WorldInverseInertia().Mul(amount)); break;
            case ForceKind.VelocityChange: _w = ClampAngular(_w + amount * AngularMask()); break;
        }
        WakeUp();
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next fixed step. A kinematic body travels there with the
    /// matching velocity, so it pushes what is in the way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        _moveTarget = position;
        _hasMoveTarget = true;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next fixed step (as <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f) return;
        _rotTarget = Quaternion.Normalize(rotation);
        _hasRotTarget = true;
        WakeUp();
    }

    /// <summary>Applies a switch between kinematic and dynamic: a body let go by its animation or tween starts at rest.</summary>
    internal bool AcceptsMotion()
    {
        if (_wasKinematic != IsKinematic)
        {
            _wasKinematic = IsKinematic;
            _v = Vector3.Zero;
            _w = Vector3.Zero;
            _force = _torque = _accel = _angAccel = Vector3.Zero;
            WakeUp();
        }
        return !IsKinematic;
    }

    internal float SafeMass => Mass > 1e-4f && float.IsFinite(Mass) ? Mass : 1e-4f;

    internal Vector3 LinearMask() => new(
        (Constraints & BodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (Constraints & BodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (Constraints & BodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    internal Vector3 AngularMask() => new(
        (Constraints & BodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (Constraints & BodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (Constraints & BodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    internal Mat3 WorldInverseInertia() =>
        Mat3.RotateDiagonal(_owner != null ? Transform.Rotation : Quaternion.Identity, _invInertiaLocal / SafeMass).Masked(AngularMask());

    internal Vector3 ClampAngular(Vector3 w)
    {
        float max = MaxAngularVelocity > 0f ? MaxAngularVelocity : 0f;
        float len2 = w.LengthSquared();
        return len2 > max * max && len2 > 0f ? w * (max / MathF.Sqrt(len2)) : w;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnabled()
    {
        _wasKinematic = IsKinematic;
        _hasLast = false;
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        _world.Register(this);
    }

    protected internal override void OnDisabled() => _world?.Unregister(this);
}

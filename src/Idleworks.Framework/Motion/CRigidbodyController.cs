using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Steers a physics body toward a commanded velocity at every fixed step: an internal target eases toward the command
/// (losing speed when the command turns against it), a force closes part of the gap between the body's velocity and that
/// target, the speed is capped at the target's, a torque turns the body to face the eased direction, and an optional pull
/// holds it down onto the ground. <see cref="ApplyShockForce"/> knocks the body and suspends the control for a while.
/// </summary>
public class CRigidbodyController : Component
{
    /// <summary>Master switch of the fixed-step control (the component's own enabled flag is separate).</summary>
    public new bool Enabled;
    public RigidBody? mMainRigidBody;
    public Vector3 TargetVelocity;
    public float MaxSpeed;
    public float MaxAcceleration;
    public float TurnAngularAcceleration = 20f;
    public float SpeedDropPercentWhenTurn = 100f;
    public float TurnRateDropPercentWrtSpeed = 10f;
    public float SpeedLagPercent = 50f;
    public float RotationLagPecent = 50f;
    public float NominalSpeed;
    public bool GroundingEnabled;
    public int GroundLayer;
    public float GroundingDeadZoneMeter = 2f;
    public float MaxGroundingSpeed = 5f;
    public float MaxGroundingRaycastDistance = 100f;

    [NonSerialized] public EForceControlMode ForceControlMode = EForceControlMode.ComputedControl;
    [NonSerialized] public bool EnableForceControl = true;
    [NonSerialized] public bool EnableTorqueControl = true;
    [NonSerialized] public Vector3 CurrentTargetVelocity;
    [NonSerialized] public Vector3 CurrentTurnDirection;
    [NonSerialized] public float CurrentSpeed;
    [NonSerialized] public float InitialNominalSpeed;
    [NonSerialized] public float InitialAcceleration;
    [NonSerialized] public Vector3 VelocityBeforePhysicsUpdate;
    [NonSerialized] public Vector3 GroundingVelocityCommand;
    [NonSerialized] public bool GroundingIsActive;

    // A MaxSpeed of 0 would divide the body's speed by zero in the turn rate; such a controller is refused at load.
    bool _refused;
    int _shocksRunning;
    bool _enabledBeforeShock;

    protected override void OnCreated()
    {
        InitialNominalSpeed = NominalSpeed;
        InitialAcceleration = MaxAcceleration;
        if (MaxSpeed > 0f) return;
        _refused = true;
        Log.Error("CRigidbodyController on " + Name + ": MaxSpeed must be above 0 (level data gives " +
                  MaxSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "); the body is not controlled");
    }

    protected override void OnFirstFrame() => Setup();

    /// <summary>The set-up before the first frame, for subclasses.</summary>
    protected virtual void Setup() { }

    protected override void OnFrame() => OnUpdate();

    /// <summary>The per-frame hook; the control itself runs at the fixed step.</summary>
    protected virtual void OnUpdate() { }

    protected override void OnFixedStep()
    {
        var body = mMainRigidBody;
        if (!Component.Exists(body)) return;
        VelocityBeforePhysicsUpdate = body!.Velocity;
        if (!Enabled || _refused) return;
        if (GroundingEnabled) UpdateGrounding(body);
        float dt = EngineTime.Delta;
        if (dt <= 0f) return;
        if (EnableForceControl && ForceControlMode == EForceControlMode.ComputedControl) ApplyForceControl(body, dt);
        if (EnableTorqueControl) ApplyTorqueControl(body, dt);
        CurrentSpeed = body.Velocity.Length();
    }

    void UpdateGrounding(RigidBody body)
    {
        if (!CEngineUtil.Raycast(body.Position, -Vector3.UnitY, GroundLayer, MaxGroundingRaycastDistance, out var hit)) return;
        float c = Math.Clamp((hit.Distance - GroundingDeadZoneMeter) * 0.5f, 0f, 1f);
        GroundingVelocityCommand = -Vector3.UnitY * c * MaxGroundingSpeed;
        GroundingIsActive = GroundingVelocityCommand.Length() > 0f;
    }

    void ApplyForceControl(RigidBody body, float dt)
    {
        float m = body.Mass;
        var v = body.Velocity;
        float k = Math.Clamp(dt * MaxAcceleration, 0f, 1f);

        float r = Math.Clamp(v.Length() / MaxSpeed, 0f, 1f);
        float kt = Math.Clamp((1f - TurnRateDropPercentWrtSpeed / 100f * r) * dt * TurnAngularAcceleration, 0f, 1f);
        CurrentTurnDirection += (TargetVelocity - CurrentTurnDirection) * kt;

        float c = Vector3.Dot(MotionVector.NormalizedOrZero(CurrentTargetVelocity), MotionVector.NormalizedOrZero(TargetVelocity));
        float s = CMath.Remap(c, -1f, 1f, 1f - SpeedDropPercentWhenTurn / 100f, 1f);

        var e = CurrentTargetVelocity + (TargetVelocity - CurrentTargetVelocity) * k;
        CurrentTargetVelocity = MotionVector.NormalizedOrZero(e) * TargetVelocity.Length() * s;

        float fixedStep = EngineTime.FixedDelta;
        var force = m * GroundingVelocityCommand / fixedStep + (m * e - m * v) / fixedStep * SpeedLagPercent / 100f;
        body.AddForce(force, ForceKind.Force);

        float cap = e.Length();
        if (v.Length() > cap) body.Velocity = MotionVector.NormalizedOrZero(v) * cap;
    }

    void ApplyTorqueControl(RigidBody body, float dt)
    {
        var target = Transform.LookRotation(MotionVector.NormalizedOrZero(CurrentTurnDirection), Vector3.UnitY);
        var error = Quaternion.Normalize(target * Quaternion.Inverse(body.Rotation));
        ToAngleAxis(error, out float angleDeg, out var axis);
        if (angleDeg > 180f) angleDeg -= 360f;
        if (MathF.Abs(angleDeg) < MathF.Max(1e-6f * MathF.Abs(angleDeg), 8f * float.Epsilon))
        {
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        var torque = axis * (angleDeg * Transform.Deg2Rad) / dt * RotationLagPecent / 100f - body.AngularVelocity;
        body.AddTorque(torque, ForceKind.VelocityChange);
    }

    static void ToAngleAxis(Quaternion q, out float angleDeg, out Vector3 axis)
    {
        if (q.W < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        float w = Math.Clamp(q.W, -1f, 1f);
        angleDeg = 2f * MathF.Acos(w) * Transform.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }


    public void SetTargetVelocity(Vector3 val) => TargetVelocity = val;
    public Vector3 GetCurrentVelocity() => mMainRigidBody?.Velocity ?? Vector3.Zero;
    public Vector3 GetVelocityBeforePhysicsUpdate() => VelocityBeforePhysicsUpdate;
    public float GetInitialNominalSpeed() => InitialNominalSpeed;
    public float GetInitialAcceleration() => InitialAcceleration;
    public void SetEnableForceControl(bool val) => EnableForceControl = val;
    public bool GetEnableForceControl() => EnableForceControl;
    public void SetEnableTorqueControl(bool val) => EnableTorqueControl = val;
    public bool GetEnableTorqueControl() => EnableTorqueControl;

    /// <summary>
    /// Knocks the body with an impulse and suspends the control for <paramref name="duration_sec"/>. Afterwards the master
    /// switch returns to what it was before the shock (a disabled controller stays disabled); overlapping shocks restore it
    /// to its state before the first of them.
    /// </summary>
    public void ApplyShockForce(Vector3 force, float duration_sec)
    {
        if (_shocksRunning == 0) _enabledBeforeShock = Enabled;
        _shocksRunning++;
        mMainRigidBody?.AddForce(force, ForceKind.Impulse);
        Enabled = false;
        EnableForceControl = false;
        EnableTorqueControl = false;
        if (StartRoutine(CrShock(duration_sec)) == null) EndShock();
    }

    IEnumerator CrShock(float duration_sec)
    {
        float start = EngineTime.Now;
        while (true)
        {
            yield return null;
            if ((EngineTime.Now - start) / duration_sec >= 1f) break;
        }
        EndShock();
    }

    void EndShock()
    {
        _shocksRunning = Math.Max(0, _shocksRunning - 1);
        Enabled = _enabledBeforeShock;
        EnableForceControl = true;
        EnableTorqueControl = true;
    }
}

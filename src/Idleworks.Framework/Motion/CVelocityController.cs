using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Brings a rigid body to a velocity with one correcting force, then switches itself off; with the wait flag it keeps
/// correcting whenever the speed drifts more than 5 % away, until the control time is over.
/// </summary>
public class CVelocityController : Component
{
    const float SpeedTolerance = 0.05f;

    /// <summary>True while a control is in progress (the component's own enabled flag is separate).</summary>
    public new bool Enabled;
    public Vector3 TargetVelocity;
    public float ControlDurationSec;

    [NonSerialized] public RigidBody? mRigidBody;
    [NonSerialized] public float ControlStartTime;
    [NonSerialized] public bool ReachedTargetSpeed = true;
    [NonSerialized] public bool WaitControlTime;

    protected override void OnCreated() => mRigidBody = GetComponent<RigidBody>();

    public void SetVelocity(Vector3 target_vel, float control_time_sec, bool wait_control_time)
    {
        TargetVelocity = target_vel;
        ControlDurationSec = control_time_sec;
        WaitControlTime = wait_control_time;
        ControlStartTime = EngineTime.Now;
        ReachedTargetSpeed = false;
        Enabled = true;
        base.Enabled = true;
    }

    protected override void OnFixedStep()
    {
        if (!Enabled) return;
        if ((ReachedTargetSpeed && !WaitControlTime) || EngineTime.Now - ControlStartTime > ControlDurationSec)
        {
            base.Enabled = false;
            return;
        }
        var body = mRigidBody;
        if (body == null || body.IsKinematic) return;
        float target = TargetVelocity.Length();
        if (MathF.Abs(body.Velocity.Length() - target) <= SpeedTolerance * target) return;
        body.AddForce(body.Mass * (TargetVelocity - body.Velocity) / EngineTime.FixedDelta, ForceKind.Force);
        ReachedTargetSpeed = true;
    }
}

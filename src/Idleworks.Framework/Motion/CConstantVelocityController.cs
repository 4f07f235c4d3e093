using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Holds a rigid body at a constant velocity during a window of engine time: from five fixed steps after
/// <see cref="SetTime"/> up to <see cref="UpdateTimeSec"/> seconds after it.
/// </summary>
public class CConstantVelocityController : Component
{
    public Vector3 ConstantVelocity;
    public float SetTime;
    public float UpdateTimeSec;

    [NonSerialized] public RigidBody? mRigidBody;

    protected override void OnCreated() => mRigidBody = GetComponent<RigidBody>();

    protected override void OnFixedStep()
    {
        if (mRigidBody == null) return;
        float e = EngineTime.Now - SetTime;
        if (5f * EngineTime.FixedDelta < e && e <= UpdateTimeSec) mRigidBody.Velocity = ConstantVelocity;
    }
}

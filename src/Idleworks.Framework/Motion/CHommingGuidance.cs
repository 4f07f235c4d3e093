using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Steers a physics body toward a target at a limited turn rate, flying at <see cref="MaxSpeed"/>. The angle error of
/// every frame adds up; once the flight is half a second old, a sum beyond <see cref="TargetMissSumOfErrorLimit"/>
/// counts as a miss: guidance stops and the body falls. <see cref="Init"/> prepares a flight and must run first.
/// </summary>
public class CHommingGuidance : Component
{
    const float MissCheckDelaySec = 0.5f;
    const float CloseRangeMeter = 5f;
    const float OnTargetDeg = 1f;

    public SceneObject? Target;
    public float RotationRateDegPerSec = 100f;
    public float RotationRateWhenCloseToTargetDegPerSec = 10f;
    public float MaxSpeed;
    public Vector3 LaunchDirection;
    public float TargetMissSumOfErrorLimit = 2000f;
    public float Kp = 0.5f;
    public bool ShouldUseUserAngularVel;
    public Vector3 AngularVelOfObjectDegPerSec;

    [NonSerialized] public Vector3 Dir;
    [NonSerialized] public float CurrRotationRateDeg;
    [NonSerialized] public float SumOfErrorDeg;
    [NonSerialized] public bool IsMissed;
    [NonSerialized] public bool GuidanceEnabled = true;
    [NonSerialized] public RigidBody? mRigidBody;
    [NonSerialized] public CTickTock? Timer;

    public void Init()
    {
        mRigidBody = GetComponent<RigidBody>();
        Dir = LaunchDirection.LengthSquared() > 0f ? Vector3.Normalize(LaunchDirection) : Vector3.Zero;
        CurrRotationRateDeg = RotationRateDegPerSec;
        if (ShouldUseUserAngularVel && mRigidBody != null)
        {
            var w = AngularVelOfObjectDegPerSec * Transform.Deg2Rad;
            mRigidBody.MaxAngularVelocity = w.Length();
            mRigidBody.AngularVelocity = w;
        }
        Timer = new CTickTock();
    }

    public bool GetIsMissed() => IsMissed;

    protected override void OnFrame()
    {
        if (!GuidanceEnabled || Timer == null || mRigidBody == null || !SceneObject.Exists(Target)) return;
        float dt = EngineTime.Delta;
        if (dt <= 0f) return;

        var to = Target!.Transform.Position - Transform.Position;
        float d = to.Length();
        var cross = Vector3.Cross(Dir, to);
        var axis = cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) : Vector3.Zero;
        var toDir = d > CMath.ZERO_TEST_LIMIT ? to / d : Vector3.Zero;
        float a = CMath.AngleBetweenVectors360(Dir, toDir, axis);
        SumOfErrorDeg += a;

        if (d > CloseRangeMeter && a < OnTargetDeg) CurrRotationRateDeg = RotationRateWhenCloseToTargetDegPerSec;

        float turn = a * Kp;
        if (MathF.Abs(turn / dt) > CurrRotationRateDeg) turn = CurrRotationRateDeg * dt;
        if (axis != Vector3.Zero) Dir = Vector3.Normalize(CMath.RotateVec(Dir, axis, turn));
        mRigidBody.Velocity = Dir * MaxSpeed;
        if (!ShouldUseUserAngularVel && Dir != Vector3.Zero) Transform.Rotation = Transform.LookRotation(Dir, Vector3.UnitY);

        // The sum is checked, not added to again: each frame's error counts once.
        if (Timer.Tock() >= MissCheckDelaySec && SumOfErrorDeg > TargetMissSumOfErrorLimit)
        {
            IsMissed = true;
            GuidanceEnabled = false;
            mRigidBody.UseGravity = true;
        }
    }
}

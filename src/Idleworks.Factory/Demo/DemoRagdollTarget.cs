using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Factory.Demo;

/// <summary>
/// The runner scene's target: when the homing missile reaches its trigger, the character's ragdoll is switched on and
/// thrown by the hit; after a while the character stands up again (its limbs back in their first pose, animated) and
/// the missile is launched anew from where it started. A missile that gave up is launched anew too.
/// </summary>
public sealed class DemoRagdollTarget : Component, ITriggerListener
{
    public CRagdollBase? Ragdoll;
    public CHommingGuidance? Missile;
    public float HitImpulse = 6f;
    public float StandUpAfterSec = 3f;

    readonly List<(Transform Bone, Vector3 Position, Quaternion Rotation)> _pose = new();
    Vector3 _launchPosition;
    float _fallenAt = -1f;
    float _missedAt = -1f;

    protected override void OnFirstFrame()
    {
        if (Ragdoll != null)
            foreach (var body in Ragdoll.RigidBodies) _pose.Add((body.Transform, body.Transform.LocalPosition, body.Transform.LocalRotation));
        if (Missile != null) _launchPosition = Missile.Transform.Position;
    }

    public void OnTriggerEntered(Collider other)
    {
        if (Missile == null || Ragdoll == null || _fallenAt >= 0f || other.AttachedBody?.Owner != Missile.Owner) return;
        var push = Missile.mRigidBody?.Velocity ?? Vector3.Zero;
        Missile.Owner.SetActive(false);
        Ragdoll.ActivateRagdoll(true);
        if (push.LengthSquared() > 0f) Ragdoll.GetHip()?.AddForce(Vector3.Normalize(push) * HitImpulse + Vector3.UnitY * HitImpulse * 0.5f, ForceKind.Impulse);
        _fallenAt = EngineTime.Now;
    }

    protected override void OnFrame()
    {
        if (_fallenAt >= 0f && EngineTime.Now - _fallenAt >= StandUpAfterSec)
        {
            StandUp();
            Launch();
        }
        if (Missile == null || !Missile.GetIsMissed()) return;
        if (_missedAt < 0f) _missedAt = EngineTime.Now;
        else if (EngineTime.Now - _missedAt >= StandUpAfterSec) Launch();
    }

    void StandUp()
    {
        _fallenAt = -1f;
        Ragdoll?.ActivateRagdoll(false);
        foreach (var (bone, position, rotation) in _pose) bone.SetLocalPose(position, rotation);
    }

    /// <summary>Sends the missile off again from its launch point. Also bound to the scene's relaunch call.</summary>
    public void Launch()
    {
        if (Missile == null) return;
        _missedAt = -1f;
        Missile.Owner.SetActive(true);
        Missile.Transform.Position = _launchPosition;
        if (Missile.mRigidBody != null) Missile.mRigidBody.UseGravity = false;
        Missile.IsMissed = false;
        Missile.GuidanceEnabled = true;
        Missile.SumOfErrorDeg = 0f;
        Missile.Init();
    }
}

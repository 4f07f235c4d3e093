using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Switches a character between animated and simulated limbs. Off, every body under the character is kinematic and
/// without gravity, so the animation moves the bones; on, they fall and tumble under physics, held together by their
/// character joints. The state at creation is <see cref="EnabledOnAwake"/>, so a character that must start animated
/// has it cleared in the level data.
/// </summary>
public class CRagdollBase : Component
{
    public bool EnabledOnAwake = true;

    [NonSerialized] public RigidBody[] RigidBodies = Array.Empty<RigidBody>();
    [NonSerialized] public CharacterJoint[] CharacterJoints = Array.Empty<CharacterJoint>();

    public RigidBody? Head;
    public RigidBody? Hip;
    public RigidBody? Spine;
    public RigidBody? RightArm;
    public RigidBody? LeftArm;
    public RigidBody? RightHand;
    public RigidBody? LeftHand;
    public RigidBody? RightLeg;
    public RigidBody? LeftLeg;
    public RigidBody? RightFoot;
    public RigidBody? LeftFoot;

    [NonSerialized] public Dictionary<ERagdollBoneId, CRagdollBoneEntry> BoneInfo = new();

    protected override void OnCreated()
    {
        RigidBodies = GetComponentsInChildren<RigidBody>();
        CharacterJoints = GetComponentsInChildren<CharacterJoint>();
        EnableProjection(true);
        ActivateRagdoll(EnabledOnAwake);
        AddBone(ERagdollBoneId.Head, Head);
        AddBone(ERagdollBoneId.Hips, Hip);
        AddBone(ERagdollBoneId.Spine, Spine);
        AddBone(ERagdollBoneId.RightArm, RightArm);
        AddBone(ERagdollBoneId.LeftArm, LeftArm);
        AddBone(ERagdollBoneId.RightHand, RightHand);
        AddBone(ERagdollBoneId.LeftHand, LeftHand);
        AddBone(ERagdollBoneId.RightLeg, RightLeg);
        AddBone(ERagdollBoneId.LeftLeg, LeftLeg);
        AddBone(ERagdollBoneId.RightFoot, RightFoot);
        AddBone(ERagdollBoneId.LeftFoot, LeftFoot);
    }

    void AddBone(ERagdollBoneId id, RigidBody? body)
    {
        if (!Component.Exists(body)) return;
        BoneInfo[id] = new CRagdollBoneEntry(id, body!, body!.GetComponent<CharacterJoint>());
    }

    public virtual void ActivateRagdoll(bool is_active)
    {
        foreach (var body in RigidBodies)
        {
            body.IsKinematic = !is_active;
            body.UseGravity = is_active;
        }
    }

    public RigidBody? GetHip() => Hip;

    public CRagdollBoneEntry? GetBoneEntry(ERagdollBoneId bone_id) => BoneInfo.TryGetValue(bone_id, out var e) ? e : null;

    public void EnableProjection(bool is_active)
    {
        foreach (var joint in CharacterJoints) joint.EnableProjection = is_active;
    }

    public void SetProjectionDistance(float distance)
    {
        foreach (var joint in CharacterJoints) joint.ProjectionDistance = distance;
    }

    public void SetProjectionAngleInDegrees(float angle_in_degrees)
    {
        foreach (var joint in CharacterJoints) joint.ProjectionAngle = angle_in_degrees;
    }

    public void SetDrag(float val)
    {
        foreach (var body in RigidBodies) body.Drag = val;
    }

    public void SetAngularDrag(float val)
    {
        foreach (var body in RigidBodies) body.AngularDrag = val;
    }

    public void SetVelocities(Vector3 val)
    {
        foreach (var body in RigidBodies) body.Velocity = val;
    }

    /// <summary>Replaces every body's constraints with a freeze of position X alone.</summary>
    public void FreezePositionX()
    {
        foreach (var body in RigidBodies) body.Constraints = BodyConstraints.FreezePositionX;
    }

    /// <summary>Stops every body's sideways (x) motion, keeping the rest of its velocity.</summary>
    public void LimitVelocity()
    {
        foreach (var body in RigidBodies)
        {
            var v = body.Velocity;
            body.Velocity = new Vector3(0f, v.Y, v.Z);
        }
    }

    /// <summary>Sets both swing limits of a registered bone's joint, keeping their bounciness and contact distance.</summary>
    public void LimitSwingAxis(ERagdollBoneId bone_id, float swing1_limit_deg, float swing2_limit_deg)
    {
        var joint = GetBoneEntry(bone_id)?.Joint;
        if (!Component.Exists(joint)) return;
        var s1 = joint!.Swing1Limit;
        s1.Limit = swing1_limit_deg;
        joint.Swing1Limit = s1;
        var s2 = joint.Swing2Limit;
        s2.Limit = swing2_limit_deg;
        joint.Swing2Limit = s2;
    }
}

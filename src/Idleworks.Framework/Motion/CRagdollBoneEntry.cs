namespace Idleworks.Framework.Motion;

/// <summary>One named bone of a ragdoll: its body and the character joint on the body's object, if any.</summary>
public class CRagdollBoneEntry
{
    public ERagdollBoneId BoneId;
    public CharacterJoint? Joint;
    public RigidBody? mRigidbody;

    public CRagdollBoneEntry() { }

    public CRagdollBoneEntry(ERagdollBoneId bone_id, RigidBody rigidbody, CharacterJoint? joint)
    {
        BoneId = bone_id;
        mRigidbody = rigidbody;
        Joint = joint;
    }
}

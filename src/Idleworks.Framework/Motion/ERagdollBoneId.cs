namespace Idleworks.Framework.Motion;

/// <summary>Bone names of a humanoid rig, as the ragdoll's bone registry keys them.</summary>
public enum ERagdollBoneId
{
    Hips = 0,
    LeftUpLeg = 1,
    LeftLeg = 2,
    LeftFoot = 3,
    LeftToeBase = 4,
    LeftToe_End = 5,
    RightUpLeg = 6,
    RightLeg = 7,
    RightFoot = 8,
    RightToeBase = 9,
    RightToe_End = 10,
    Spine = 11,
    Spine1 = 12,
    Spine2 = 13,
    LeftShoulder = 14,
    LeftArm = 15,
    LeftForeArm = 16,
    LeftHand = 17,
    Neck = 18,
    Head = 19,
    HeadTopEnd = 20,
    RightShoulder = 21,
    RightArm = 22,
    RightForeArm = 23,
    RightHand = 24,
}

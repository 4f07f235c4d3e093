namespace Idleworks.Framework.Motion.MotionLoop;

/// <summary>The axes a motion loop's position and rotation amounts are given in.</summary>
public enum MotionSpace
{
    LocalSpace = 0,
    WorldSpace = 1,
    CustomSpace = 2,
}

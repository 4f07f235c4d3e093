using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>The axes a spinner turns about: the object's own or the world's.</summary>
public enum ERotationSpace
{
    Self = 0,
    World = 1,
}

/// <summary>Spins its object about an axis at a constant rate.</summary>
public class CRotater : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public float RotationDegPerSec;
    public ERotationSpace RotationSpace = ERotationSpace.Self;

    protected override void OnFrame()
    {
        if (Axis.LengthSquared() <= 0f) return;
        Transform.Rotate(Axis, RotationDegPerSec * EngineTime.Delta, RotationSpace == ERotationSpace.World);
    }
}

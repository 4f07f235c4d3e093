using System.Numerics;

namespace Idleworks.Engine.Cameras;

/// <summary>The pose and lens a virtual camera asks the main camera to take this frame.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public CameraLens Lens;

    public CameraState(Vector3 position, Quaternion rotation, CameraLens lens)
    {
        Position = position;
        Rotation = rotation;
        Lens = lens;
    }

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Position and lens blend linearly, rotation spherically; t is not clamped.</summary>
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) => new(
        Vector3.Lerp(from.Position, to.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
        CameraLens.Lerp(from.Lens, to.Lens, t));
}

using System.Numerics;

namespace Idleworks.Engine.Cameras;

/// <summary>
/// Turns its virtual camera to face the look-at target, aiming at <see cref="TrackedObjectOffset"/> from the target's
/// centre, in the target's own axes.
/// </summary>
public sealed class VirtualCameraAim : Component
{
    public Vector3 TrackedObjectOffset;

    public VirtualCamera? Camera => GetComponentInParent<VirtualCamera>();
}

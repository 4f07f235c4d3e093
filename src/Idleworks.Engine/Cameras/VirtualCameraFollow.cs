using System.Numerics;

namespace Idleworks.Engine.Cameras;

/// <summary>
/// Keeps its virtual camera at <see cref="FollowOffset"/> (world axes) from the camera's follow target.
/// </summary>
public sealed class VirtualCameraFollow : Component
{
    public Vector3 FollowOffset = new(0f, 10f, -10f);

    /// <summary>The virtual camera this body belongs to (on this object or above).</summary>
    public VirtualCamera? Camera => GetComponentInParent<VirtualCamera>();
}

using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>Steers a physics body toward a commanded velocity; the joystick rigid-body driver writes the command.</summary>
public class CRigidbodyController : Component
{
    /// <summary>Commanded velocity, m/s.</summary>
    public Vector3 TargetVelocity;

    public void SetTargetVelocity(Vector3 val) => TargetVelocity = val;
}

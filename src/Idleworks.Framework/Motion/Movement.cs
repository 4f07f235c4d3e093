using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>Moves its object at a constant velocity (m/s).</summary>
public class Movement : Component
{
    public Vector3 movementVector;

    protected override void OnFrame() => Transform.Position += movementVector * EngineTime.Delta;
}

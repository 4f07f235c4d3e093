using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>What a 2D ray cast (on the world's XY plane) hit.</summary>
public struct RayHit2D
{
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly SceneObject? Object => Collider?.Owner;
}

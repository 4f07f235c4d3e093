using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>
/// Casts, overlaps and settings of the running scene's <see cref="PhysicsWorld"/>. Layer masks have one bit per layer
/// (<see cref="Layers"/>); the default mask leaves out the "Ignore Raycast" layer. Casts hit triggers unless told not to.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static PhysicsWorld World => EngineRuntime.Current.GetSystem<PhysicsWorld>();

    /// <summary>Metres per second squared (default straight down at 9.81).</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool hitTriggers = true) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool hitTriggers = true) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool SphereCast(Ray ray, float radius, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the ball; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true) =>
        World.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    public static bool Raycast2D(Vector2 origin, Vector2 direction, out RayHit2D hit, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        World.Raycast2D(origin, direction, out hit, distance, layerMask);
}

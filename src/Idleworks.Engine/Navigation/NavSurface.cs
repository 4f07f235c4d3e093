using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// A walkable floor: the top face of a box (or cylinder) in this object's local space, baked into the navigation
/// grid with its area. Yaw, tilt and scale of the object apply, so a tilted box is a ramp. Switching a floor on or
/// off re-bakes the whole walkable area; moving one after it was baked has no effect until the next bake.
/// </summary>
public sealed class NavSurface : Component
{
    public NavShape Shape = NavShape.Box;

    /// <summary>Box size in local units; Y is the thickness, and the top face (centre + Y / 2) is walked on.</summary>
    public Vector3 Size = new(10f, 0f, 10f);

    public Vector3 Center;

    /// <summary>Radius of a cylinder floor.</summary>
    public float Radius = 5f;

    /// <summary>Area index (0..31) of the floor's cells; 1 is not walkable.</summary>
    public int Area = NavigationWorld.WalkableArea;

    NavigationWorld? _world;

    internal NavFootprint CaptureFootprint() => NavFootprint.Capture(Transform, Shape, Center, Size, Radius, topFace: true);

    protected internal override void OnEnabled()
    {
        _world = EngineRuntime.Current.GetSystem<NavigationWorld>();
        _world.Register(this);
    }

    protected internal override void OnDisabled()
    {
        _world?.Unregister(this);
        _world = null;
    }
}

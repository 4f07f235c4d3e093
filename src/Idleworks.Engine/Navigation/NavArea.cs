using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// A volume that gives the floor cells inside it (centre on the ground plane, floor height within the volume) its
/// area index, over the floors' own area. Area 1 makes them not walkable. When <see cref="AreaName"/> is set the
/// area is also given that name (and <see cref="Cost"/>, when above 0), so agents can ban or allow it by name.
/// Changes take effect at the next bake, like floors.
/// </summary>
public sealed class NavArea : Component
{
    public NavShape Shape = NavShape.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
    public float Radius = 0.5f;
    public int Area = NavigationWorld.WalkableArea;
    public string AreaName = "";

    /// <summary>Cost per metre of walking the area; 0 keeps the area's current cost.</summary>
    public float Cost;

    NavigationWorld? _world;

    internal NavFootprint CaptureFootprint() => NavFootprint.Capture(Transform, Shape, Center, Size, Radius, topFace: false);

    protected internal override void OnEnabled()
    {
        _world = EngineRuntime.Current.GetSystem<NavigationWorld>();
        if (!string.IsNullOrEmpty(AreaName)) _world.DefineArea(Area, AreaName, Cost > 0f ? Cost : _world.GetAreaCost(Area));
        else if (Cost > 0f) _world.SetAreaCost(Area, Cost);
        _world.Register(this);
    }

    protected internal override void OnDisabled()
    {
        _world?.Unregister(this);
        _world = null;
    }
}

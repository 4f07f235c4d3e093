using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// Something agents must not walk through: a parked vehicle, a closed gate. While enabled it pushes agents out of its
/// outline; with <see cref="Carve"/> it also closes the grid cells under it (grown by the bake's agent radius), so
/// paths route around it, and every agent with a destination re-plans when it is switched on or off. A carving
/// obstacle that moves stops carving until it has stood still for <see cref="TimeToStationary"/> seconds (unless
/// <see cref="CarveOnlyStationary"/> is off, when it re-carves wherever it has moved).
/// </summary>
public sealed class NavObstacle : Component
{
    public NavShape Shape = NavShape.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
    public float Radius = 0.5f;
    public bool Carve = true;
    public bool CarveOnlyStationary = true;

    /// <summary>Metres the obstacle may drift before it counts as moved.</summary>
    public float MoveThreshold = 0.1f;

    public float TimeToStationary = 0.5f;

    NavigationWorld? _world;
    internal int _worldIndex = -1;
    internal bool _carved;
    internal NavFootprint _carvedPrint;
    internal float _carvedInflate;
    internal NavFootprint _current;
    internal Vector3 _anchorPosition;
    internal Quaternion _anchorRotation;
    internal float _stillSince;

    /// <summary>True while the obstacle's cells are closed on the grid.</summary>
    public bool IsCarving => _carved;

    internal NavFootprint CaptureFootprint() => NavFootprint.Capture(Transform, Shape, Center, Size, Radius, topFace: false);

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

using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider takes part in physics while it is enabled on an active object; it is solid
/// unless <see cref="IsTrigger"/>. It belongs to the nearest enabled <see cref="RigidBody"/> on its object or above
/// (<see cref="AttachedBody"/>); without one it is static scenery. Contacts are only looked for between two colliders
/// when at least one of them has an attached body (an actor moved by its navigation agent carries a kinematic body to
/// touch triggers). Its layer is its object's layer. Shape sizes follow the object's world scale.
/// Switching a collider off (disabling it, deactivating or destroying its object) ends its contacts at once:
/// see <see cref="PhysicsWorld"/> for the exits that are sent.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Coulomb friction coefficient; the pair uses the mean of both colliders.</summary>
    public float Friction = 0.5f;

    /// <summary>Share of the approach speed given back on impact (0 none, 1 full); the pair uses the larger.</summary>
    public float Bounciness;

    internal PhysicsWorld? _world;
    internal int _worldIndex = -1;
    internal int _id;
    internal RigidBody? _body;
    /// <summary>The contact callbacks taken on the collider's object and its body's object (see <see cref="PhysicsWorld"/>).</summary>
    internal int _listeners;
    internal WorldShape _shape;
    internal Vector3 _prevCenter;
    internal bool _swept;
    internal Vector3 _boxMin, _boxMax;
    // What _shape was built from: it is built again only when the pose or a shape setting changed.
    int _shapePose;
    Vector4 _shapeInputA, _shapeInputB;
    bool _shapeBuilt;

    /// <summary>The object's layer.</summary>
    public int Layer => Owner.Layer;

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public RigidBody? AttachedBody => FindBody();

    /// <summary>True while the collider takes part in physics.</summary>
    public bool IsInWorld => _worldIndex >= 0;

    /// <summary>The world-space box around the shape as it stands now.</summary>
    public BoundingBox WorldBounds
    {
        get
        {
            if (_owner == null) return default;
            BuildShape(out var s);
            return BoundingBox.FromMinMax(s.AabbMin, s.AabbMax);
        }
    }

    /// <summary>The shape as it stands now, in world space (what a debug view draws).</summary>
    public ColliderShape GetWorldShape()
    {
        if (_owner == null) return default;
        BuildShape(out var s);
        return new ColliderShape(s);
    }

    internal abstract void BuildShape(out WorldShape shape);

    /// <summary>The collider's own settings its shape depends on (besides its object's pose).</summary>
    internal abstract void ShapeInputs(out Vector4 a, out Vector4 b);

    /// <summary>Brings <see cref="_shape"/> up to date with the object's pose and the shape settings; true when it changed.</summary>
    internal bool RefreshShape()
    {
        int pose = Transform.WorldVersion;
        ShapeInputs(out var a, out var b);
        if (_shapeBuilt && pose == _shapePose && a == _shapeInputA && b == _shapeInputB) return false;
        BuildShape(out _shape);
        _shapePose = pose;
        _shapeInputA = a;
        _shapeInputB = b;
        _shapeBuilt = true;
        return true;
    }

    internal RigidBody? FindBody()
    {
        for (var t = _owner?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody b && b._worldIndex >= 0) return b;
        }
        return null;
    }

    protected internal override void OnEnabled()
    {
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        _world.Register(this);
    }

    protected internal override void OnDisabled() => _world?.Unregister(this);

    /// <summary>The larger absolute scale component: spheres and capsule radii grow with it.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

using System.Numerics;

namespace Idleworks.Engine.SoftBody;

public enum SoftBodyColliderShape { Sphere, Plane }

/// <summary>
/// Keeps soft-body particles out of a sphere (of <see cref="Radius"/> times the object's largest scale, around
/// <see cref="Center"/>) or on the upper side of a plane through <see cref="Center"/> facing the object's up axis.
/// It acts on every solver while it is enabled.
/// </summary>
public sealed class SoftBodyCollider : Component
{
    public SoftBodyColliderShape Shape = SoftBodyColliderShape.Sphere;

    public float Radius = 0.5f;

    /// <summary>In the object's local space.</summary>
    public Vector3 Center;

    protected internal override void OnEnabled() => EngineRuntime.Current.GetSystem<SoftBodySystem>().Add(this);

    protected internal override void OnDisabled() => EngineRuntime.Current.FindSystem<SoftBodySystem>()?.Remove(this);

    internal SoftBodySystem.ColliderShape WorldShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        return new SoftBodySystem.ColliderShape(Shape == SoftBodyColliderShape.Plane, t.TransformPoint(Center), t.Up,
            Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}

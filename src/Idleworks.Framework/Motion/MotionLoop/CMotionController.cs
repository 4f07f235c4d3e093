using System.Numerics;

namespace Idleworks.Framework.Motion.MotionLoop;

/// <summary>
/// Collects the changes every motion loop on one target makes in a frame (or fixed step) and applies their sum once:
/// to the transform in the frame update, or through the rigid body at the fixed step. It runs after the components of
/// default order, so it applies what the loops did in the same frame.
/// </summary>
[ExecutionOrder(100)]
public class CMotionController : Component
{
    const float ZeroSq = 1e-10f;

    [NonSerialized] public RigidBody? ObjectRigidbody;
    [NonSerialized] public Transform? ObjectTransform;
    [NonSerialized] public Vector3 PositionConjugate;
    [NonSerialized] public Quaternion RotationConjugate = Quaternion.Identity;
    [NonSerialized] public Quaternion LocalRotationConjugate = Quaternion.Identity;
    [NonSerialized] public Vector3 ScaleConjugate;
    [NonSerialized] public List<CMotionLoop>? MotionLoops;

    public void AddMotionLoop(CMotionLoop loop) => (MotionLoops ??= new List<CMotionLoop>()).Add(loop);

    public void SetRigidbody(RigidBody body, CMotionLoop caller)
    {
        ObjectRigidbody = body;
        AddMotionLoop(caller);
    }

    public void SetTransform(Transform transform, CMotionLoop caller)
    {
        ObjectTransform = transform;
        AddMotionLoop(caller);
    }

    public void MovePosition(Vector3 delta) => PositionConjugate += delta;

    public void MoveRotation(Quaternion delta, bool local_space)
    {
        if (local_space) LocalRotationConjugate *= delta;
        else RotationConjugate *= delta;
    }

    public void Scale(Vector3 delta) => ScaleConjugate += delta;

    protected override void OnFrame()
    {
        if (ObjectTransform == null || ObjectRigidbody != null) return;
        var tr = ObjectTransform;
        if (PositionConjugate.LengthSquared() >= ZeroSq) tr.Position += PositionConjugate;
        if (HasRotation()) tr.Rotation = RotationConjugate * tr.Rotation * LocalRotationConjugate;
        if (ScaleConjugate.LengthSquared() >= ZeroSq) tr.LocalScale += ScaleConjugate;
        Clear();
    }

    protected override void OnFixedStep()
    {
        var body = ObjectRigidbody;
        if (body == null) return;
        if (PositionConjugate.LengthSquared() >= ZeroSq) body.MovePosition(body.Position + PositionConjugate);
        if (HasRotation()) body.MoveRotation(RotationConjugate * body.Rotation * LocalRotationConjugate);
        if (ScaleConjugate.LengthSquared() >= ZeroSq) body.Transform.LocalScale += ScaleConjugate;
        Clear();
    }

    bool HasRotation() =>
        Quaternion.Dot(RotationConjugate, Quaternion.Identity) <= 0.999999f ||
        Quaternion.Dot(LocalRotationConjugate, Quaternion.Identity) <= 0.999999f;

    void Clear()
    {
        PositionConjugate = Vector3.Zero;
        RotationConjugate = Quaternion.Identity;
        LocalRotationConjugate = Quaternion.Identity;
        ScaleConjugate = Vector3.Zero;
    }
}

using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>
/// Links the body on its own object to <see cref="ConnectedBody"/> (or to a fixed point in the world when none) at
/// <see cref="Anchor"/>, like a shoulder or a hip: the two bodies keep the anchor together and the limb's
/// <see cref="Axis"/> may swing away from its starting direction by at most <see cref="Swing1Limit"/> about
/// <see cref="SwingAxis"/> and <see cref="Swing2Limit"/> about the third axis (an elliptical cone; 180 degrees or more
/// leaves that way free). Twist about the limb is free. Bodies linked by a joint do not collide with each other.
/// With projection on, a limb that drifts further than <see cref="ProjectionDistance"/> from its anchor, or swings more
/// than <see cref="ProjectionAngle"/> degrees past its limit, is put back at once.
/// The starting direction is taken when the joint first runs, or again after <see cref="ConnectedBody"/> changes.
/// A joint whose connected body is switched off does nothing until it is back.
/// </summary>
public sealed class CharacterJoint : Component
{
    public RigidBody? ConnectedBody;
    /// <summary>The anchor in the own object's local space.</summary>
    public Vector3 Anchor;
    /// <summary>The limb's direction in the own object's local space.</summary>
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>The first swing axis in the own object's local space.</summary>
    public Vector3 SwingAxis = Vector3.UnitY;
    public JointLimit Swing1Limit = new(40f);
    public JointLimit Swing2Limit = new(40f);
    public bool EnableProjection;
    public float ProjectionDistance = 0.1f;
    public float ProjectionAngle = 180f;

    internal PhysicsWorld? _world;
    internal int _worldIndex = -1;
    internal RigidBody? _body;
    internal RigidBody? _other;
    internal bool _active;

    bool _bound;
    RigidBody? _boundTo;
    Vector3 _anchorA, _anchorB;
    Vector3 _refAxis, _refSwing;

    /// <summary>Radians inside the cone's edge from which the limit starts to look ahead.</summary>
    const float SwingWindow = 0.5f;

    // Per step.
    Vector3 _rA, _rB;
    Mat3 _pointMass;
    Vector3 _pointBias;
    bool _swingActive;
    Vector3 _swingDir;
    float _swingMass, _swingBias, _swingLambda;

    /// <summary>The body this joint moves: the one on its own object.</summary>
    public RigidBody? Body => _owner?.GetComponent<RigidBody>();

    /// <summary>How far the limb stands from its starting direction, in degrees (0 before the joint has run).</summary>
    public float CurrentSwingDegrees
    {
        get
        {
            if (!_bound || _body == null) return 0f;
            GetAxes(_body._pos, _body._rot, out var a, out var r, out _);
            return MathF.Acos(Math.Clamp(Vector3.Dot(a, r), -1f, 1f)) * Transform.Rad2Deg;
        }
    }

    /// <summary>The distance between the two sides of the anchor, in metres.</summary>
    public float AnchorGap
    {
        get
        {
            if (!_bound || _body == null) return 0f;
            return Vector3.Distance(_body._pos + Vector3.Transform(_anchorA, _body._rot), OtherAnchor());
        }
    }

    protected internal override void OnEnabled()
    {
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        _world.Register(this);
    }

    protected internal override void OnDisabled() => _world?.Unregister(this);

    Vector3 OtherAnchor() => _other != null ? _other._pos + Vector3.Transform(_anchorB, _other._rot) : _anchorB;

    Quaternion OtherRotation() => _other != null ? _other._rot : Quaternion.Identity;

    /// <summary>Finds the two bodies for this step; false when the joint has nothing to do.</summary>
    internal bool Resolve()
    {
        _active = false;
        _body = null;
        _other = null;
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody b && b._worldIndex >= 0) { _body = b; break; }
        if (_body == null) return false;
        if (ConnectedBody != null)
        {
            if (ConnectedBody._worldIndex < 0 || ConnectedBody == _body) return false;
            _other = ConnectedBody;
        }
        if (!_bound || _boundTo != ConnectedBody) Bind();
        return true;
    }

    void Bind()
    {
        var a = _body!;
        var worldAnchor = Transform.TransformPoint(Anchor);
        _anchorA = Vector3.Transform(worldAnchor - a._pos, Quaternion.Inverse(a._rot));
        var otherInv = Quaternion.Inverse(OtherRotation());
        _anchorB = _other != null ? Vector3.Transform(worldAnchor - _other._pos, otherInv) : worldAnchor;
        var axis = SafeNormal(Vector3.Transform(Axis, a._rot), Vector3.UnitX);
        var swing = Vector3.Transform(SwingAxis, a._rot);
        swing -= axis * Vector3.Dot(swing, axis);
        swing = SafeNormal(swing, Perpendicular(axis));
        _refAxis = Vector3.Transform(axis, otherInv);
        _refSwing = Vector3.Transform(swing, otherInv);
        _bound = true;
        _boundTo = ConnectedBody;
    }

    void GetAxes(Vector3 pos, Quaternion rot, out Vector3 limb, out Vector3 reference, out Vector3 swing1)
    {
        var other = OtherRotation();
        limb = SafeNormal(Vector3.Transform(Axis, rot), Vector3.UnitX);
        reference = SafeNormal(Vector3.Transform(_refAxis, other), Vector3.UnitX);
        swing1 = SafeNormal(Vector3.Transform(_refSwing, other), Perpendicular(reference));
    }

    /// <summary>
    /// The swing beyond the cone: the axis that turns the reference direction toward the limb, and how many radians
    /// the limb stands outside its limit (0 or less inside).
    /// </summary>
    float SwingExcess(Vector3 pos, Quaternion rot, out Vector3 dir)
    {
        GetAxes(pos, rot, out var a, out var r, out var s1);
        float cos = Math.Clamp(Vector3.Dot(a, r), -1f, 1f);
        float angle = MathF.Acos(cos);
        var cross = Vector3.Cross(r, a);
        float len = cross.Length();
        if (len < 1e-6f)
        {
            dir = Perpendicular(r);
            return angle < 1e-3f ? -1f : angle - LimitAlong(dir, r, s1);
        }
        dir = cross / len;
        return angle - LimitAlong(dir, r, s1);
    }

    float LimitAlong(Vector3 dir, Vector3 reference, Vector3 swing1)
    {
        var swing2 = Vector3.Cross(reference, swing1);
        float c1 = Vector3.Dot(dir, swing1), c2 = Vector3.Dot(dir, swing2);
        float l1 = Swing1Limit.Limit, l2 = Swing2Limit.Limit;
        float t1 = l1 >= 180f ? 0f : c1 / (MathF.Max(l1, 0.05f) * Transform.Deg2Rad);
        float t2 = l2 >= 180f ? 0f : c2 / (MathF.Max(l2, 0.05f) * Transform.Deg2Rad);
        float sum = t1 * t1 + t2 * t2;
        return sum < 1e-12f ? MathF.PI * 2f : 1f / MathF.Sqrt(sum);
    }

    internal void Prepare(float dt, float baumgarte)
    {
        var a = _body!;
        var b = _other;
        if (a._invMass <= 0f && (b == null || b._invMass <= 0f)) return;
        _active = true;
        _rA = Vector3.Transform(_anchorA, a._rot);
        _rB = b != null ? Vector3.Transform(_anchorB, b._rot) : Vector3.Zero;
        var k = PointMass(a, _rA);
        if (b != null) k += PointMass(b, _rB);
        if (!k.TryInvert(out _pointMass)) _pointMass = Mat3.Zero;
        var error = a._pos + _rA - OtherAnchor();
        _pointBias = error * (baumgarte / dt);

        float excess = SwingExcess(a._pos, a._rot, out _swingDir);
        // Near the edge of the cone the limit already holds back the part of the swing that would cross it this step.
        _swingActive = excess > -SwingWindow;
        _swingLambda = 0f;
        if (_swingActive)
        {
            float kk = Vector3.Dot(_swingDir, a._invInertiaWorld.Mul(_swingDir));
            if (b != null) kk += Vector3.Dot(_swingDir, b._invInertiaWorld.Mul(_swingDir));
            _swingMass = kk > 1e-12f ? 1f / kk : 0f;
            _swingBias = excess > 0f ? baumgarte * excess / dt : excess / dt;
        }
    }

    static Mat3 PointMass(RigidBody body, Vector3 r)
    {
        var skew = Mat3.Skew(r);
        return Mat3.Diagonal(body._invMassAxes) - skew * body._invInertiaWorld * skew;
    }

    internal void Solve()
    {
        if (!_active) return;
        var a = _body!;
        var b = _other;
        var cdot = a._v + Vector3.Cross(a._w, _rA);
        if (b != null) cdot -= b._v + Vector3.Cross(b._w, _rB);
        var p = -_pointMass.Mul(cdot + _pointBias);
        a._v += a._invMassAxes * p;
        a._w += a._invInertiaWorld.Mul(Vector3.Cross(_rA, p));
        if (b != null)
        {
            b._v -= b._invMassAxes * p;
            b._w -= b._invInertiaWorld.Mul(Vector3.Cross(_rB, p));
        }
        if (!_swingActive) return;
        float opening = Vector3.Dot(a._w - (b?._w ?? Vector3.Zero), _swingDir);
        float delta = (opening + _swingBias) * _swingMass;
        float next = MathF.Max(_swingLambda + delta, 0f);
        delta = next - _swingLambda;
        _swingLambda = next;
        a._w -= a._invInertiaWorld.Mul(_swingDir) * delta;
        if (b != null) b._w += b._invInertiaWorld.Mul(_swingDir) * delta;
    }

    /// <summary>Puts a limb that drifted too far back at its anchor and inside its cone (after positions moved).</summary>
    internal void Project()
    {
        if (!_active || !EnableProjection) return;
        var a = _body!;
        if (a._invMass <= 0f) return;
        float excess = SwingExcess(a._pos, a._rot, out var dir);
        if (excess > MathF.Max(ProjectionAngle, 0f) * Transform.Deg2Rad)
            a._rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(dir, -excess) * a._rot);
        var gap = OtherAnchor() - (a._pos + Vector3.Transform(_anchorA, a._rot));
        if (gap.LengthSquared() > ProjectionDistance * ProjectionDistance) a._pos += gap;
    }

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }

    static Vector3 Perpendicular(Vector3 v)
    {
        var c = Vector3.Cross(v, MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        return Vector3.Normalize(c);
    }
}

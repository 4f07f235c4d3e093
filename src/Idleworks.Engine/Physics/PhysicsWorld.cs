using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>
/// The physics of the running scene: colliders, rigid bodies and joints register while they are enabled on active
/// objects, and every fixed step (after the components' fixed pass) the world
/// <list type="number">
/// <item>reads the bodies' poses from their transforms (kinematic bodies get the velocity of their move);</item>
/// <item>adds gravity, forces and drag to the dynamic bodies' velocities;</item>
/// <item>finds solid contacts (a uniform-grid broad phase, speculative margins so fast bodies do not pass through
/// thin floors) and solves them with joints in a few velocity iterations;</item>
/// <item>moves the dynamic bodies and writes their poses to their transforms;</item>
/// <item>finds trigger overlaps at the new poses; a fast dynamic body is swept along its step, so it does not
/// jump over a thin trigger (moves by transform, kinematic moves and teleports are not swept);</item>
/// <item>sends the contact events of the step.</item>
/// </list>
/// Contact events go to the listeners (<see cref="ITriggerListener"/>, <see cref="ICollisionListener"/>) among the active
/// and enabled components of each collider's object and, when different, of its body's object: enter once, stay on every
/// later step, exit once. A pair needs at least one attached body (trigger contacts) or one dynamic body (solid ones).
/// When a collider is switched off, its partners hear their exits at once (inside the call that switched it off, or
/// later in the same event delivery when that happens in a contact callback). The switched-off side itself hears its
/// exits only when the collider component alone was disabled; when its object is deactivated or destroyed, its own
/// components, going away with it, hear nothing. Bodies that rested on it wake up.
/// Nothing allocates per step once the lists have grown to the scene's size.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem
{
    /// <summary>Metres per second squared; applied to bodies with gravity on.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Velocity passes per step; more make stacks and ragdolls stiffer.</summary>
    public int SolverIterations { get; set; } = 10;

    const float SleepLinearSpeed = 0.08f;
    const float SleepAngularSpeed = 0.15f;
    const float SleepDelay = 0.5f;
    /// <summary>Speed of a body that wakes a sleeping body it touches.</summary>
    const float WakeSpeed = 0.2f;

    readonly SlotList<Collider> _colliders = new(static x => ref x._worldIndex, 256);
    readonly SlotList<RigidBody> _bodies = new(static x => ref x._worldIndex, 64);
    readonly List<RigidBody> _bodyOrder = new(64);
    readonly SlotList<CharacterJoint> _joints = new(static x => ref x._worldIndex, 16);
    readonly BroadPhaseGrid _stepGrid = new();
    readonly List<(int A, int B)> _gridPairs = new(512);
    readonly List<(Collider A, Collider B)> _candidates = new(512);
    readonly Dictionary<ulong, ContactPair> _pairs = new(512);
    readonly List<ContactPair> _activePairs = new(512);
    readonly Stack<ContactPair> _pairPool = new(64);
    readonly List<ContactEvent> _events = new(256);
    readonly HashSet<ulong> _jointLinks = new();
    int _stamp;
    int _nextColliderId;
    int _nextBodyId;
    /// <summary>Grows with every collider switched on or off and every step: the query grid is rebuilt when it moved.</summary>
    int _changes;
    bool _dispatching;
    bool _stepping;

    /// <summary>Colliders taking part in physics now, for debug views (see <see cref="Collider.GetWorldShape"/>).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Pairs touching or overlapping after the last step.</summary>
    public int ContactCount => _activePairs.Count;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (!_colliders.Add(c)) return;
        if (c._id == 0) c._id = ++_nextColliderId;
        _changes++;
        c._body = c.FindBody();
        c._listeners = ListenersOf(c);
        c._swept = false;
    }

    internal void Unregister(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        _changes++;
        EndPairsOf(c);
    }

    internal void Register(RigidBody b)
    {
        if (!_bodies.Add(b)) return;
        if (b._id == 0) b._id = ++_nextBodyId;
        _bodyOrder.Add(b);
        _bodyChanges++;
        _orderStale = true;
    }

    internal void Unregister(RigidBody b)
    {
        if (!_bodies.Remove(b)) return;
        _bodyOrder.Remove(b);
        _bodyChanges++;
    }

    internal void Register(CharacterJoint j) => _joints.Add(j);

    internal void Unregister(CharacterJoint j) => _joints.Remove(j);

    // ---- the step ----

    public void OnFixedStep(float dt)
    {
        if (!(dt > 0f)) return;
        _stepping = true;
        try
        {
            _stamp++;
            _changes++;
            ReadBodies(dt);
            ReadColliders();
            PrepareBodies(dt);
            PrepareJointLinks();
            FindSolidContacts(dt);
            PrepareJoints(dt);
            Solve();
            MoveBodies(dt);
            FindTriggerOverlaps();
            EndStalePairs();
            RememberPoses();
        }
        finally
        {
            _stepping = false;
        }
        Dispatch();
    }

    /// <summary>Colliders the last step's broad phase looked at (equal to the collider count right after a step).</summary>
    internal int BroadphaseItemCount => _stepGrid.Count;

    /// <summary><see cref="Transform.PoseChanges"/> when the step began reading the bodies.</summary>
    int _posesAtRead;
    /// <summary>The step whose read poses stand as the bodies' last poses (none: the last poses are set).</summary>
    int _readPosesKept = int.MinValue;
    /// <summary>Kinematic bodies with a move or turn target this step.</summary>
    int _kinematicMoves;

    void ReadBodies(float dt)
    {
        _posesAtRead = Transform.PoseChanges;
        _dynamicBodies = 0;
        _kinematicMoves = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.AcceptsMotion();
            if (b._readStamp == _readPosesKept)
            {
                b._lastPos = b._readPos;
                b._lastRot = b._readRot;
            }
            var t = b.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            int depth = Depth(t);
            if (depth != b._depth)
            {
                b._depth = depth;
                _orderStale = true;
            }
            if (!b._hasLast)
            {
                b._lastPos = pos;
                b._lastRot = rot;
                b._hasLast = true;
            }
            b._massCollider = null;
            b._invInertiaLocal = UnitInverseInertia(null);
            b._moving = false;
            if (b.IsKinematic)
            {
                b._sleeping = false;
                // Kinematic bodies take no part in the solve: cleared here, while the body is at hand, and passed over
                // when the dynamic ones are prepared. Forces never build up on them (they refuse motion).
                if (b._invMass != 0f) ClearSolverMass(b);
                if (b._hasMoveTarget || b._hasRotTarget) _kinematicMoves++;
                if (b._hasMoveTarget)
                {
                    b._v = (b._moveTarget - pos) / dt;
                    b._moving = true;
                }
                else b._v = (pos - b._lastPos) / dt;
                if (b._hasRotTarget)
                {
                    b._w = AngularVelocityBetween(rot, b._rotTarget, dt);
                    b._moving = true;
                }
                else b._w = AngularVelocityBetween(b._lastRot, rot, dt);
            }
            else
            {
                _dynamicBodies++;
                // Placed from outside since the last step: take the new pose and look again at what it touches.
                if (pos != b._lastPos || rot != b._lastRot) b.WakeUp();
                if (b._hasMoveTarget || b._hasRotTarget)
                {
                    // A dynamic body is placed, not driven: its shapes start the step at the new pose.
                    if (b._hasMoveTarget) pos = b._moveTarget;
                    if (b._hasRotTarget) rot = b._rotTarget;
                    b._hasMoveTarget = b._hasRotTarget = false;
                    t.SetPositionAndRotation(pos, rot);
                }
            }
            b._pos = pos;
            b._rot = rot;
            b._readPos = pos;
            b._readRot = rot;
            b._readStamp = _stamp;
        }
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        // Most bodies did not turn: spare them the quaternion algebra.
        if (from == to) return Vector3.Zero;
        var dq = to * Quaternion.Inverse(from);
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var v = new Vector3(dq.X, dq.Y, dq.Z);
        float s = v.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return v / s * (angle / dt);
    }

    // A collider's body changes only when a body comes or goes or an object changes parent; until then the one found
    // stands, and a crowd's colliders are not walked up their hierarchies every step.
    int _bodyChanges;
    long _bodyLinksSeen = -1;
    /// <summary>The colliders were filed for the trigger pass as they were read.</summary>
    bool _triggersFiled;
    int _listenersSeen = -1;

    void ReadColliders()
    {
        long links = ((long)Transform.ParentChanges << 32) | (uint)_bodyChanges;
        bool findBodies = links != _bodyLinksSeen;
        _bodyLinksSeen = links;
        // Which contacts are heard changes with the body found and with listeners added: both are kept on the collider.
        bool findListeners = findBodies || _listenersSeen != SceneObject.ContactListenerChanges;
        _listenersSeen = SceneObject.ContactListenerChanges;
        // Nothing dynamic and nothing driven: no shape changes before the trigger pass, so the colliders are filed for
        // it in this walk instead of in another one.
        _triggersFiled = _dynamicBodies == 0 && _kinematicMoves == 0;
        if (_triggersFiled) _stepGrid.Begin(_colliders.Count);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (findBodies) c._body = c.FindBody();
            if (findListeners) c._listeners = ListenersOf(c);
            c.RefreshShape();
            c._prevCenter = c._shape.Center;
            c._swept = false;
            if (_triggersFiled)
            {
                c._boxMin = c._shape.AabbMin;
                c._boxMax = c._shape.AabbMax;
                File(i, c, true);
            }
            if (c._body != null && !c.IsTrigger && c._body._massCollider == null)
            {
                c._body._massCollider = c;
                c._body._invInertiaLocal = UnitInverseInertia(c);
            }
        }
    }

    /// <summary>Bodies that are not kinematic (asleep or not) in this step, counted as they are read: without one no solid contact can arise.</summary>
    int _dynamicBodies;

    void PrepareBodies(float dt)
    {
        if (_dynamicBodies == 0) return;
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic) continue;
            if (b._sleeping)
            {
                ClearSolverMass(b);
                b._force = b._torque = b._accel = b._angAccel = Vector3.Zero;
                continue;
            }
            SetSolverMass(b);
            var lin = b.LinearMask();
            var acc = b._force * b._invMass + b._accel;
            if (b.UseGravity) acc += g;
            var v = (b._v + acc * dt) * lin;
            var w = b._w + (b._invInertiaWorld.Mul(b._torque) + b._angAccel * b.AngularMask()) * dt;
            if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
            b._v = v;
            b._w = b.ClampAngular(w * b.AngularMask());
            b._force = b._torque = b._accel = b._angAccel = Vector3.Zero;
        }
    }

    static void ClearSolverMass(RigidBody b)
    {
        b._invMass = 0f;
        b._invMassAxes = Vector3.Zero;
        b._invInertiaWorld = Mat3.Zero;
    }

    static void SetSolverMass(RigidBody b)
    {
        b._invMass = 1f / b.SafeMass;
        b._invMassAxes = b.LinearMask() * b._invMass;
        b._invInertiaWorld = Mat3.RotateDiagonal(b._rot, b._invInertiaLocal * b._invMass).Masked(b.AngularMask());
    }

    /// <summary>Wakes a sleeping body during the step, so that it takes part in the solve that follows.</summary>
    static void WakeInStep(RigidBody b)
    {
        if (!b._sleeping || b.IsKinematic) return;
        b.WakeUp();
        SetSolverMass(b);
    }

    /// <summary>Inverse of the body's inertia at unit mass, from its first solid collider (a half-metre ball without one).</summary>
    static Vector3 UnitInverseInertia(Collider? c)
    {
        if (c == null) return new Vector3(10f);
        ref readonly var s = ref c._shape;
        Vector3 i;
        switch (s.Kind)
        {
            case ColliderShapeKind.Sphere:
                i = new Vector3(0.4f * s.Radius * s.Radius);
                break;
            case ColliderShapeKind.Capsule:
            {
                float length = Vector3.Distance(s.P0, s.P1) + 2f * s.Radius;
                i = new Vector3((3f * s.Radius * s.Radius + length * length) / 12f);
                break;
            }
            default:
            {
                var h = s.Half * s.Half;
                i = new Vector3(h.Y + h.Z, h.X + h.Z, h.X + h.Y) / 3f;
                break;
            }
        }
        const float tiny = 1e-6f;
        return new Vector3(1f / MathF.Max(i.X, tiny), 1f / MathF.Max(i.Y, tiny), 1f / MathF.Max(i.Z, tiny));
    }

    void PrepareJointLinks()
    {
        _jointLinks.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.Resolve() || j._other == null) continue;
            _jointLinks.Add(ContactPair.MakeKey(j._body!._id, j._other._id));
            // A limb moving wakes the rest of the chain.
            bool aAwake = !j._body!._sleeping && !j._body.IsKinematic, bAwake = !j._other._sleeping && !j._other.IsKinematic;
            if (aAwake && j._other._sleeping) j._other.WakeUp();
            if (bAwake && j._body._sleeping) j._body.WakeUp();
        }
    }

    void PrepareJoints(float dt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j._body == null) continue;
            if (j._body._sleeping && !j._body.IsKinematic && j._other is { _sleeping: false, IsKinematic: false }) WakeInStep(j._body);
            if (j._other != null && j._other._sleeping && !j._body._sleeping && !j._body.IsKinematic) WakeInStep(j._other);
            j.Prepare(dt, Baumgarte);
        }
    }

    /// <summary>A body came or changed depth since <see cref="_bodyOrder"/> was last sorted.</summary>
    bool _orderStale;

    void MoveBodies(float dt)
    {
        // Parents first, so that a child's world pose is written under its parent's new pose.
        for (int i = 1; _orderStale && i < _bodyOrder.Count; i++)
        {
            var b = _bodyOrder[i];
            int k = i - 1;
            while (k >= 0 && _bodyOrder[k]._depth > b._depth)
            {
                _bodyOrder[k + 1] = _bodyOrder[k];
                k--;
            }
            _bodyOrder[k + 1] = b;
        }
        _orderStale = false;
        if (_dynamicBodies == 0 && _kinematicMoves == 0)
        {
            // Nothing is driven this step: no body moves but by its transform, and no transform is written.
            for (int i = 0; i < _joints.Count; i++) _joints[i].Project();
            return;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic)
            {
                if (b._hasMoveTarget) b._pos = b._moveTarget;
                if (b._hasRotTarget) b._rot = b._rotTarget;
                b._hasMoveTarget = b._hasRotTarget = false;
                continue;
            }
            if (b._sleeping) continue;
            // The cap on spin is applied before the solve, so joints and contacts may exceed it within a step.
            b._w *= b.AngularMask();
            b._v *= b.LinearMask();
            b._pos += b._v * dt;
            b._rot = Integrate(b._rot, b._w, dt);
            b._moving = true;
        }
        for (int i = 0; i < _joints.Count; i++) _joints[i].Project();
        for (int i = 0; i < _bodyOrder.Count; i++)
        {
            var b = _bodyOrder[i];
            if (!b._moving) continue;
            if (!RigidBody.IsFinite(b._pos) || !float.IsFinite(b._rot.X + b._rot.Y + b._rot.Z + b._rot.W))
            {
                // A blown-up body is put back where it was and stopped, instead of poisoning every transform it touches.
                Log.Error("physics: body on " + b.Name + " reached an invalid pose; it is stopped where it was");
                b._pos = b._lastPos;
                b._rot = b._lastRot;
                b._v = b._w = Vector3.Zero;
            }
            b.Transform.SetPositionAndRotation(b._pos, b._rot);
            // Every awake dynamic body moves, so this walk is the place to see whether it has come to rest.
            if (!b.IsKinematic && !b._sleeping) UpdateSleep(b, dt);
        }
    }

    static Quaternion Integrate(Quaternion q, Vector3 w, float dt)
    {
        if (w.LengthSquared() < 1e-14f) return q;
        var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
        var r = new Quaternion(q.X + spin.X * 0.5f * dt, q.Y + spin.Y * 0.5f * dt, q.Z + spin.Z * 0.5f * dt, q.W + spin.W * 0.5f * dt);
        return Quaternion.Normalize(r);
    }

    static void UpdateSleep(RigidBody b, float dt)
    {
        if (b._v.LengthSquared() < SleepLinearSpeed * SleepLinearSpeed && b._w.LengthSquared() < SleepAngularSpeed * SleepAngularSpeed)
        {
            b._stillTime += dt;
            if (b._stillTime >= SleepDelay) b.Sleep();
        }
        else b._stillTime = 0f;
    }

    void RememberPoses()
    {
        if (Transform.PoseChanges == _posesAtRead)
        {
            // No transform has moved since the bodies were read (a crowd of kinematic walkers, resting scenery): each
            // body's pose is still the one read then, and its transform need not be looked at again. The read poses
            // are taken as the last ones when each body is next read, sparing a walk over every body now.
            _readPosesKept = _stamp;
            return;
        }
        _readPosesKept = int.MinValue;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            b._lastPos = t.Position;
            b._lastRot = t.Rotation;
        }
    }

    // ---- broad phase ----

    // Flags of the broad phase's items.
    const byte NoBody = 1, Trigger = 2, NotDynamic = 4;

    /// <summary>Lists the pairs of colliders whose boxes (<see cref="Collider._boxMin"/>, _boxMax) overlap and that may touch.</summary>
    void FindCandidates(bool triggerPass)
    {
        int n = _colliders.Count;
        _stepGrid.Begin(n);
        for (int i = 0; i < n; i++) File(i, _colliders[i], triggerPass);
        PairCandidates(triggerPass);
    }

    /// <summary>Puts collider <paramref name="i"/> with its box into the step's broad phase.</summary>
    void File(int i, Collider c, bool triggerPass)
    {
        byte flags = 0;
        if (c._body == null) flags |= NoBody;
        if (!IsDynamic(c._body)) flags |= NotDynamic;
        if (c.IsTrigger) flags |= triggerPass ? Trigger : BroadPhaseGrid.Excluded;
        _stepGrid.Set(i, c._boxMin, c._boxMax, flags);
    }

    /// <summary>The pairs of the filed colliders that may touch, into the candidates.</summary>
    void PairCandidates(bool triggerPass)
    {
        _candidates.Clear();
        var grid = _stepGrid;
        grid.Build();
        // Trigger contacts need a trigger and a body (two colliders without one share the "null" body); solid ones a dynamic body.
        grid.FindPairs(_gridPairs, triggerPass ? Trigger : (byte)0, triggerPass ? NoBody : NotDynamic);
        for (int k = 0; k < _gridPairs.Count; k++)
        {
            var (i, j) = _gridPairs[k];
            var a = _colliders[i];
            var b = _colliders[j];
            if (a._body == b._body) continue;
            if (!triggerPass && a._body != null && b._body != null && _jointLinks.Count > 0 &&
                _jointLinks.Contains(ContactPair.MakeKey(a._body._id, b._body._id))) continue;
            _candidates.Add((a, b));
        }
    }

    static bool IsDynamic(RigidBody? b) => b != null && !b.IsKinematic;

    // ---- pairs and events ----

    void Touch(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ulong key = ContactPair.MakeKey(a._id, b._id);
        if (_pairs.TryGetValue(key, out var p))
        {
            if (p.Stamp == _stamp) return;
            if (p.IsTrigger == trigger)
            {
                p.Stamp = _stamp;
                p.Point = point;
                p.Normal = p.A == a ? normal : -normal;
                p.RelativeVelocity = p.A == a ? relativeVelocity : -relativeVelocity;
                // A crowd keeps thousands of pairs touching; a stay nobody on either side would hear is not queued.
                int listener = trigger ? ComponentTypeInfo.TriggerListener : ComponentTypeInfo.CollisionListener;
                if (((a._listeners | b._listeners) & listener) != 0) Queue(p, ContactEventKind.Stay, true, true);
                return;
            }
            // The collider turned between trigger and solid: the old kind of contact ends, the new one begins.
            QueueExit(p, true, true);
            Recycle(p);
        }
        if (_pairPool.Count == 0) GrowPairPool();
        p = _pairPool.Pop();
        p.A = a;
        p.B = b;
        p.Key = key;
        p.IsTrigger = trigger;
        p.Stamp = _stamp;
        p.Announced = false;
        p.Point = point;
        p.Normal = normal;
        p.RelativeVelocity = relativeVelocity;
        p.ListIndex = _activePairs.Count;
        _activePairs.Add(p);
        _pairs.Add(key, p);
        Queue(p, ContactEventKind.Enter, true, true);
    }

    /// <summary>
    /// Adds spare pairs, and room for them in the lists, a quarter of the pairs in use at a time: a crowd whose
    /// number of contacts wanders up and down then stops allocating once it has grown, instead of allocating a
    /// little at every new highest count.
    /// </summary>
    void GrowPairPool()
    {
        int add = Math.Max(16, _activePairs.Count / 4);
        // Every pair made is in use or in the pool, so the pool must hold them all for the step in which all end.
        _pairPool.EnsureCapacity(_activePairs.Count + _pairPool.Count + add);
        for (int i = 0; i < add; i++) _pairPool.Push(new ContactPair());
        int room = _activePairs.Count + add;
        _activePairs.EnsureCapacity(room);
        _pairs.EnsureCapacity(room);
        _events.EnsureCapacity(room + room / 2);
    }

    void Recycle(ContactPair p)
    {
        _pairs.Remove(p.Key);
        int i = p.ListIndex;
        int last = _activePairs.Count - 1;
        _activePairs[i] = _activePairs[last];
        _activePairs[i].ListIndex = i;
        _activePairs.RemoveAt(last);
        p.ListIndex = -1;
        p.Serial++;
        p.A = null!;
        p.B = null!;
        _pairPool.Push(p);
    }

    void EndStalePairs()
    {
        for (int i = _activePairs.Count - 1; i >= 0; i--)
        {
            if (i >= _activePairs.Count) continue;
            var p = _activePairs[i];
            if (p.Stamp == _stamp) continue;
            QueueExit(p, true, true);
            Recycle(p);
        }
    }

    void EndPairsOf(Collider c)
    {
        // Disabling only the collider keeps its object's listeners around to hear the end of its contacts.
        bool ownSide = !c.Enabled && c._owner != null && c._owner.ActiveInHierarchy;
        bool any = false;
        for (int i = _activePairs.Count - 1; i >= 0; i--)
        {
            if (i >= _activePairs.Count) continue;
            var p = _activePairs[i];
            if (p.A != c && p.B != c) continue;
            var other = p.A == c ? p.B : p.A;
            if (!p.IsTrigger && other._body != null) other._body.WakeUp();
            QueueExit(p, p.A != c || ownSide, p.B != c || ownSide);
            Recycle(p);
            any = true;
        }
        if (any && !_stepping) Dispatch();
    }

    void QueueExit(ContactPair p, bool toA, bool toB)
    {
        // An enter that never reached anyone is dropped with its pair; no exit may follow it.
        if (!p.Announced) return;
        Queue(p, ContactEventKind.Exit, toA, toB);
    }

    /// <summary>The kinds of contact callback the components of the collider's object, or of its body's object, take.</summary>
    static int ListenersOf(Collider c) => (c._owner?._contactListeners ?? 0) | (c._body?._owner?._contactListeners ?? 0);

    void Queue(ContactPair p, ContactEventKind kind, bool toA, bool toB)
    {
        _events.Add(new ContactEvent
        {
            Kind = kind,
            IsTrigger = p.IsTrigger,
            Pair = p,
            Serial = p.Serial,
            A = p.A,
            B = p.B,
            BodyA = p.A._body,
            BodyB = p.B._body,
            Point = p.Point,
            Normal = p.Normal,
            RelativeVelocity = p.RelativeVelocity,
            ToA = toA,
            ToB = toB,
        });
    }

    void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Callbacks may switch colliders off; their exits join the end of this list and are sent in this same pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Kind != ContactEventKind.Exit)
                {
                    if (e.Pair.Serial != e.Serial) continue;
                    if (e.Kind == ContactEventKind.Enter) e.Pair.Announced = true;
                }
                if (e.ToA) Deliver(e, e.A, e.B, e.BodyA, e.BodyB, 1f);
                if (e.ToB) Deliver(e, e.B, e.A, e.BodyB, e.BodyA, -1f);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    static void Deliver(in ContactEvent e, Collider self, Collider other, RigidBody? selfBody, RigidBody? otherBody, float sign)
    {
        var owner = self._owner;
        if (owner == null) return;
        DeliverTo(owner, e, self, other, otherBody, sign);
        var bodyOwner = selfBody?._owner;
        if (bodyOwner != null && bodyOwner != owner) DeliverTo(bodyOwner, e, self, other, otherBody, sign);
    }

    static void DeliverTo(SceneObject obj, in ContactEvent e, Collider self, Collider other, RigidBody? otherBody, float sign)
    {
        if ((obj._contactListeners & (e.IsTrigger ? ComponentTypeInfo.TriggerListener : ComponentTypeInfo.CollisionListener)) == 0) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (e.IsTrigger)
                {
                    if (comp is not ITriggerListener t) continue;
                    switch (e.Kind)
                    {
                        case ContactEventKind.Enter: t.OnTriggerEntered(other); break;
                        case ContactEventKind.Stay: t.OnTriggerStayed(other); break;
                        default: t.OnTriggerExited(other); break;
                    }
                }
                else
                {
                    if (comp is not ICollisionListener l) continue;
                    var contact = new CollisionContact(self, other, otherBody, e.Point, -e.Normal * sign, e.RelativeVelocity * sign);
                    switch (e.Kind)
                    {
                        case ContactEventKind.Enter: l.OnCollisionEntered(contact); break;
                        case ContactEventKind.Stay: l.OnCollisionStayed(contact); break;
                        default: l.OnCollisionExited(contact); break;
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "contact callback of " + comp);
            }
        }
    }
}

using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// A character or vehicle that walks the navigation grid. Give it a destination and it plans a path, steers to each
/// corner in turn (speed, acceleration, braking, stopping distance), turns its object toward its motion, keeps out of
/// other agents' way and of obstacles, and raises <see cref="Arrived"/> once when it reaches the end of a complete path.
/// It can also be driven directly by <see cref="Velocity"/> or <see cref="Move"/>, always held on the walkable cells.
/// <para>On enabling it is placed on the walkable cell nearest its object (within the world's snap distance), at the
/// latest by the next navigation frame, so floors loaded after it are found. Disabling it drops its path. Moving its
/// object directly while it is enabled places it anew at the object's position, keeping its path.</para>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in metres per second; 0 holds the agent where it is.</summary>
    public float Speed = 3.5f;

    /// <summary>Metres per second squared by which the velocity may change toward the wanted one.</summary>
    public float Acceleration = 8f;

    /// <summary>Degrees per second the object may turn toward its motion.</summary>
    public float AngularSpeed = 120f;

    public float Radius = 0.5f;

    /// <summary>The agent stops and counts as arrived this far (along the path) from its destination.</summary>
    public float StoppingDistance;

    /// <summary>Slow down so as to stop at the destination instead of running into it at speed.</summary>
    public bool AutoBraking = true;

    /// <summary>The agent turns its object toward its motion.</summary>
    public bool UpdateRotation = true;

    /// <summary>While turning, keep the object upright (yaw only); off, it turns about the object's own up axis.</summary>
    public bool UpdateUpAxis = true;

    /// <summary>Hold still on the current path (it is kept) until cleared; a velocity set meanwhile still moves the agent.</summary>
    public bool IsStopped;

    /// <summary>Bit i allows area i; paths planned from now on keep to the allowed areas.</summary>
    public int AreaMask = NavigationWorld.AllAreas;

    /// <summary>Raised once per destination when the agent reaches the end of a complete path (within the stopping distance).</summary>
    public event Action<NavAgent>? Arrived;

    const float ArriveEpsilon = 0.01f;
    const float CornerReach = 0.1f;

    NavigationWorld? _world;
    internal int _worldIndex = -1;
    internal bool _queued;
    internal Vector3 _position;
    Vector3 _velocity;
    Vector3 _frameStart;
    bool _stepped;
    bool _velocitySet;
    bool _onMesh;
    bool _needsPlacement;
    int _triedAtOpenings;
    bool _placementWarned;
    Vector3 _written;
    bool _hasWritten;
    readonly List<Vector3> _corners = new(16);
    int _corner;
    bool _hasPath;
    NavPathStatus _status = NavPathStatus.Invalid;
    bool _hasDestination;
    Vector3 _requested;
    Vector3 _destination;
    bool _pending;
    bool _arrived;

    // ---- state ----

    /// <summary>Enabled and standing on the walkable area.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            EnsurePlaced();
            return _onMesh;
        }
    }

    /// <summary>The walkable point nearest the requested destination once its path is planned; setting it calls <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => _hasPath;
    public bool PathPending => _pending;
    public NavPathStatus PathStatus => _status;

    /// <summary>Corners of the current path, from where it was planned to its end (empty without a path).</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>Index in <see cref="PathCorners"/> of the corner the agent is heading for.</summary>
    public int CurrentCornerIndex => _corner;

    /// <summary>True once the agent has reached the end of its current complete path.</summary>
    public bool HasArrived => _arrived && _hasPath && _status == NavPathStatus.Complete;

    /// <summary>Distance left along the path; 0 without a path, infinite while the first path is still pending.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _corners.Count == 0) return _pending ? float.PositiveInfinity : 0f;
            float total = Vector3.Distance(_position, _corners[_corner]);
            for (int i = _corner + 1; i < _corners.Count; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    /// <summary>The corner the agent is steering for (its own position without a path).</summary>
    public Vector3 SteeringTarget => _hasPath && _corners.Count > 0 ? _corners[_corner] : CurrentPosition;

    /// <summary>
    /// How the agent moves, in metres per second. Setting it moves the agent at that velocity in the next navigation
    /// frame, then steering takes over again with its acceleration (slowing to a stop without a path).
    /// </summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _velocity = value;
            _velocitySet = true;
        }
    }

    /// <summary>The agent's simulated position; setting it moves the agent there, held on the walkable cells.</summary>
    public Vector3 NextPosition
    {
        get => CurrentPosition;
        set => Move(value - CurrentPosition);
    }

    Vector3 CurrentPosition => _onMesh ? _position : Owner.Transform.Position;

    internal bool IsPlaced => _onMesh && IsActiveAndEnabled;

    internal bool IsMoving =>
        _velocity.X * _velocity.X + _velocity.Z * _velocity.Z > 0.01f || (_hasPath && !_arrived && !IsStopped);

    internal bool WantsRepath => _hasDestination && IsPlaced;

    // ---- commands ----

    /// <summary>
    /// Plans a path to <paramref name="target"/> (at once, or in a later navigation frame when this frame's planning
    /// budget is spent, walking the old path meanwhile) and walks it. False, with the agent's path cleared, when the agent is not on the walkable area or no
    /// walkable cell lies within the snap distance of the target. An unreachable target gives a partial path to the
    /// reachable point nearest to it, with no arrival.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || _world == null)
        {
            Log.Error("SetDestination on " + Name + ": the navigation agent is not active");
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Error("SetDestination on " + Name + ": the destination is not a finite point");
            return false;
        }
        EnsurePlaced();
        if (!_onMesh)
        {
            Log.Error("SetDestination on " + Name + ": the navigation agent is not on the walkable area");
            return false;
        }
        _requested = target;
        _hasDestination = true;
        _arrived = false;
        if (_world.CanPlanNow)
        {
            if (Plan(target)) return true;
            Log.Warning("SetDestination on " + Name + ": no walkable floor within " +
                        _world.MaxSnapDistance.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m of " + target);
            return false;
        }
        _destination = target;
        _pending = true;
        _world.QueuePath(this);
        return true;
    }

    /// <summary>Drops the path; the agent slows to a stop and plans nothing until given a new destination.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
        _pending = false;
        _hasDestination = false;
        _status = NavPathStatus.Invalid;
    }

    /// <summary>Follows a path computed before (for instance by <see cref="CalculatePath"/>); false for an invalid or empty one.</summary>
    public bool SetPath(NavPath path)
    {
        if (path == null || path.Status == NavPathStatus.Invalid || path.CornerCount == 0 || !IsPlaced)
        {
            ResetPath();
            return false;
        }
        _corners.Clear();
        _corners.AddRange(path._corners);
        _corner = 0;
        _status = path.Status;
        _hasPath = true;
        _pending = false;
        _destination = _requested = _corners[^1];
        _hasDestination = true;
        _arrived = false;
        return true;
    }

    /// <summary>Plans a path from the agent to <paramref name="target"/> into <paramref name="path"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsActiveAndEnabled || _world == null)
        {
            path.Clear();
            return false;
        }
        EnsurePlaced();
        if (!_onMesh)
        {
            path.Clear();
            return false;
        }
        return _world.CalculatePath(_position, target, AreaMask, path);
    }

    /// <summary>
    /// Places the agent at the walkable point nearest <paramref name="position"/> at once, dropping its path and
    /// velocity; false (and off the walkable area) when none lies within the snap distance.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || _world == null) return false;
        _world.EnsureBaked();
        _needsPlacement = false;
        ResetPath();
        _velocity = Vector3.Zero;
        _velocitySet = false;
        if (!TryPlace(position)) return false;
        WritePosition();
        return true;
    }

    /// <summary>Moves the agent by <paramref name="offset"/> at once, as far as the walkable cells allow; the path is kept.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsActiveAndEnabled || _world == null) return;
        EnsurePlaced();
        if (!_onMesh || !float.IsFinite(offset.X) || !float.IsFinite(offset.Z)) return;
        _position = _world.ConstrainMove(_position, offset, AreaMask);
        WritePosition();
    }

    // ---- life cycle ----

    protected internal override void OnEnabled()
    {
        _world = EngineRuntime.Current.GetSystem<NavigationWorld>();
        _world.Register(this);
        _needsPlacement = true;
        _placementWarned = false;
        _onMesh = false;
        _hasWritten = false;
        _velocity = Vector3.Zero;
        _velocitySet = false;
        ResetPath();
    }

    protected internal override void OnDisabled()
    {
        _world?.Unregister(this);
        _world = null;
        ResetPath();
        _onMesh = false;
        _velocity = Vector3.Zero;
        _velocitySet = false;
    }

    // ---- driven by the navigation world ----

    internal void OnRebaked()
    {
        if (!IsActiveAndEnabled) return;
        if (!_onMesh)
        {
            // The floor it looked for may be there now.
            _needsPlacement = true;
            return;
        }
        // Still on floor (a carving obstacle over it lets it walk out): stay. Its floor gone: move to the nearest one.
        if (_world!.IsEscapableAt(_position, NavigationWorld.AllAreas)) _position.Y = _world.SampleHeight(_position.X, _position.Z);
        else TryPlace(_position);
    }

    void EnsurePlaced()
    {
        if (_world == null) return;
        // Off the floor since the last try, and an obstacle has been lifted since: the floor may be there now.
        if (!_needsPlacement && (_onMesh || _triedAtOpenings == _world.FloorOpenings)) return;
        _world.EnsureBaked();
        _needsPlacement = false;
        _triedAtOpenings = _world.FloorOpenings;
        if (TryPlace(Transform.Position))
        {
            // The object is moved onto the floor by the next navigation frame; that is not a move by someone else.
            _written = Transform.Position;
            _hasWritten = true;
        }
    }

    bool TryPlace(Vector3 p)
    {
        var world = _world!;
        int cell = world.NearestOpenCell(p, NavigationWorld.AllAreas);
        if (cell < 0)
        {
            _onMesh = false;
            if (!_placementWarned)
            {
                _placementWarned = true;
                Log.Warning("navigation agent " + Name + " is not within " +
                            world.MaxSnapDistance.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m of a walkable floor");
            }
            return false;
        }
        _position = world.IsOpenAt(p, NavigationWorld.AllAreas) ? new Vector3(p.X, world.SampleHeight(p.X, p.Z), p.Z) : world.PointInCell(cell, p);
        _onMesh = true;
        return true;
    }

    internal void PlanQueued()
    {
        if (!_hasDestination || !IsPlaced)
        {
            _pending = false;
            return;
        }
        Plan(_requested);
    }

    bool Plan(Vector3 target)
    {
        var status = _world!.FindPath(_position, target, AreaMask, _corners, out var goal);
        _pending = false;
        _corner = 0;
        if (status == NavPathStatus.Invalid)
        {
            _corners.Clear();
            _hasPath = false;
            _hasDestination = false;
            _status = status;
            _destination = target;
            return false;
        }
        // Only an arrival at a real destination survives a re-plan; the end of a partial path was no arrival.
        if (_status != NavPathStatus.Complete) _arrived = false;
        _status = status;
        _hasPath = true;
        _destination = goal;
        return true;
    }

    internal void Steer(float dt)
    {
        if (!IsActiveAndEnabled || _world == null) return;
        EnsurePlaced();
        if (!_onMesh) return;
        if (_hasWritten)
        {
            var tp = Transform.Position;
            if (Vector3.DistanceSquared(tp, _written) > 1e-6f)
            {
                _hasWritten = false;
                if (!TryPlace(tp)) return;
            }
        }

        _frameStart = _position;
        _stepped = true;
        float hx = 0f, hz = 0f;
        float maxStep = float.PositiveInfinity;
        if (_hasPath && _corners.Count > 0)
        {
            AdvanceCorners(dt);
            float stop = MathF.Max(StoppingDistance, ArriveEpsilon);
            // Once there, a small nudge (another agent taking its place) is not worth walking back for.
            if (_arrived) stop += MathF.Max(0f, Radius) * 0.5f;
            if (RemainingAtMost(stop))
            {
                // The end of the old path while the new one is being planned: wait there, it is no arrival.
                if (!_arrived && !_pending)
                {
                    ReachEnd();
                    // The arrival handler may have switched the agent off.
                    if (!IsPlaced || _world == null) return;
                }
                maxStep = 0f;
            }
            else if (!IsStopped)
            {
                var target = _corners[_corner];
                float dx = target.X - _position.X, dz = target.Z - _position.Z;
                float dist = MathF.Sqrt(dx * dx + dz * dz);
                float speed = MathF.Max(0f, Speed);
                bool last = _corner == _corners.Count - 1;
                if (AutoBraking && last)
                {
                    float remaining = RemainingDistance;
                    float brake = MathF.Sqrt(2f * MathF.Max(0.01f, Acceleration) * MathF.Max(0f, remaining - StoppingDistance));
                    speed = MathF.Min(speed, brake);
                }
                if (dist > 1e-5f)
                {
                    hx = dx / dist * speed;
                    hz = dz / dist * speed;
                }
                if (last) maxStep = dist;
            }
        }

        float vx, vz;
        if (_velocitySet)
        {
            _velocitySet = false;
            vx = _velocity.X;
            vz = _velocity.Z;
            maxStep = float.PositiveInfinity;
        }
        else
        {
            float ddx = hx - _velocity.X, ddz = hz - _velocity.Z;
            float dv = MathF.Sqrt(ddx * ddx + ddz * ddz);
            float maxDv = MathF.Max(0f, Acceleration) * dt;
            if (dv > maxDv && dv > 0f)
            {
                ddx *= maxDv / dv;
                ddz *= maxDv / dv;
            }
            vx = _velocity.X + ddx;
            vz = _velocity.Z + ddz;
        }

        float sx = vx * dt, sz = vz * dt;
        float len = MathF.Sqrt(sx * sx + sz * sz);
        if (len > maxStep)
        {
            float k = len > 0f ? maxStep / len : 0f;
            sx *= k;
            sz *= k;
        }
        if (sx != 0f || sz != 0f) _position = _world.ConstrainMove(_position, new Vector3(sx, 0f, sz), AreaMask);
        _velocity = (_position - _frameStart) / dt;
        if (_hasPath && !_arrived && !_pending && RemainingAtMost(MathF.Max(StoppingDistance, ArriveEpsilon))) ReachEnd();
    }

    /// <summary>
    /// <see cref="RemainingDistance"/> &lt;= <paramref name="limit"/>, without summing the path's legs when the first
    /// one alone is longer: every leg adds a length of at least 0, so the sum is never below it.
    /// </summary>
    bool RemainingAtMost(float limit)
    {
        if (!_hasPath || _corners.Count == 0) return RemainingDistance <= limit;
        float first = Vector3.Distance(_position, _corners[_corner]);
        if (_corner == _corners.Count - 1) return first <= limit;
        return first <= limit && RemainingDistance <= limit;
    }

    void AdvanceCorners(float dt)
    {
        float reach = MathF.Max(CornerReach, MathF.Sqrt(_velocity.X * _velocity.X + _velocity.Z * _velocity.Z) * dt);
        while (_corner < _corners.Count - 1)
        {
            var c = _corners[_corner];
            float dx = c.X - _position.X, dz = c.Z - _position.Z;
            if (dx * dx + dz * dz <= reach * reach)
            {
                _corner++;
                continue;
            }
            // Overshot the corner (pushed, or too fast to turn): go on once the next corner is in plain sight.
            var n = _corners[_corner + 1];
            float px = _position.X - c.X, pz = _position.Z - c.Z;
            if (px * (n.X - c.X) + pz * (n.Z - c.Z) > 0f && _world!.IsLineWalkable(_position, n, AreaMask))
            {
                _corner++;
                continue;
            }
            break;
        }
    }

    void ReachEnd()
    {
        _arrived = true;
        if (_status != NavPathStatus.Complete) return;
        try { Arrived?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "arrival handler of " + this); }
    }

    internal void WriteTransform(float dt)
    {
        if (!IsPlaced) return;
        if (_stepped && dt > 0f)
        {
            // Velocity reads what really happened this frame: walls, the path's end and other agents' pushes take
            // their share, so an agent held back by a crowd slows down instead of running on the spot.
            _velocity = (_position - _frameStart) / dt;
        }
        _stepped = false;
        var t = Transform;
        // Turning first reads the rotation while the transform is still up to date; moving it first would make the
        // transform recompute its matrices for the read, and again for whoever reads it next.
        if (UpdateRotation && dt > 0f) Turn(t, dt);
        if (!_hasWritten || _position != _written) t.Position = _position;
        // A top-level object's position is its local one exactly; only a child needs the world position worked out.
        _written = t.Parent == null ? t.LocalPosition : t.Position;
        _hasWritten = true;
    }

    void WritePosition()
    {
        var t = Transform;
        t.Position = _position;
        _written = t.Position;
        _hasWritten = true;
    }

    void Turn(Transform t, float dt)
    {
        float vx = _velocity.X, vz = _velocity.Z;
        if (vx * vx + vz * vz < 1e-4f) return;
        float maxTurn = MathF.Max(0f, AngularSpeed) * dt * Transform.Deg2Rad;
        if (UpdateUpAxis)
        {
            // Worked out from the sine and cosine of the angle between facing and velocity on the ground rather than
            // from the two headings: every walking agent turns every frame, and arc tangents were a good part of it.
            var f = t.Forward;
            float fx = f.X, fz = f.Z;
            float fl = MathF.Sqrt(fx * fx + fz * fz);
            float vl = MathF.Sqrt(vx * vx + vz * vz);
            bool upright = MathF.Abs(t.Up.Y - 1f) < 1e-5f;
            if (fl < 1e-6f)
            {
                // Facing straight up or down: no heading to turn from, so face the velocity.
                t.Rotation = Heading(vx / vl, vz / vl);
                return;
            }
            fx /= fl;
            fz /= fl;
            float ux = vx / vl, uz = vz / vl;
            float sin = ux * fz - uz * fx, cos = fx * ux + fz * uz;
            // Less than 1e-5 rad off and upright: nothing to do.
            if (upright && cos > 0f && MathF.Abs(sin) < 0.99e-5f * cos) return;
            if (maxTurn >= MathF.PI || cos >= CosOf(maxTurn))
            {
                t.Rotation = Heading(ux, uz);
                return;
            }
            // Turn the most allowed towards the velocity from the current heading.
            float half = 0.5f * (sin >= 0f ? maxTurn : -maxTurn);
            t.Rotation = new Quaternion(0f, MathF.Sin(half), 0f, MathF.Cos(half)) * Heading(fx, fz);
            return;
        }
        // Turn about the object's own up, leaving its tilt alone.
        var up = t.Up;
        var fwd = t.Forward;
        var want = new Vector3(vx, 0f, vz);
        var fp = fwd - up * Vector3.Dot(fwd, up);
        var wp = want - up * Vector3.Dot(want, up);
        if (fp.LengthSquared() < 1e-8f || wp.LengthSquared() < 1e-8f) return;
        fp = Vector3.Normalize(fp);
        wp = Vector3.Normalize(wp);
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(fp, wp), up), Vector3.Dot(fp, wp));
        if (MathF.Abs(angle) < 1e-5f) return;
        float turn = Math.Clamp(angle, -maxTurn, maxTurn);
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(up, turn) * t.Rotation);
    }

    /// <summary>The upright rotation facing the unit ground direction (x, z): a turn about Y by its heading.</summary>
    static Quaternion Heading(float x, float z)
    {
        float c = Math.Clamp(z, -1f, 1f);
        float sinHalf = MathF.Sqrt(MathF.Max(0f, (1f - c) * 0.5f));
        float cosHalf = MathF.Sqrt(MathF.Max(0f, (1f + c) * 0.5f));
        return new Quaternion(0f, x < 0f ? -sinHalf : sinHalf, 0f, cosHalf);
    }

    float CosOf(float maxTurn)
    {
        if (maxTurn != _cosTurnFor)
        {
            _cosTurnFor = maxTurn;
            _cosTurn = MathF.Cos(maxTurn);
        }
        return _cosTurn;
    }

    float _cosTurnFor = float.NaN, _cosTurn;
}

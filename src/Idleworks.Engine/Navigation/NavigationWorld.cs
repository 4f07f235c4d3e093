using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// The navigation service: bakes the enabled <see cref="NavSurface"/> floors and <see cref="NavArea"/> volumes into a
/// <see cref="NavGrid"/> (lazily, at the first query or frame after they change), keeps the cells of carving
/// <see cref="NavObstacle"/>s closed, answers path and nearest-point queries and, every frame after the components'
/// frame pass, moves the enabled <see cref="NavAgent"/>s: queued paths are planned, agents steer along their corners,
/// are pushed apart and out of obstacles, and their transforms are written.
/// <para>Paths are planned within a budget per navigation frame: a time (<see cref="PathfindingMillisecondsPerFrame"/>)
/// and a number of expanded cells (<see cref="PathfindingIterationsPerFrame"/>). A destination set while the budget
/// lasts is planned at once; later ones, and every agent re-planning after the walkable area changed, wait in a queue
/// with <see cref="NavAgent.PathPending"/> set, walking their old path meanwhile, and are planned first thing in the
/// following navigation frames, at least one per frame. A search once begun always runs to its end.</para>
/// </summary>
public sealed class NavigationWorld : IRuntimeSystem
{
    public const int AreaCount = 32;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;
    public const int JumpArea = 2;
    public const int AllAreas = -1;

    readonly NavGrid _grid = new();
    readonly NavPathfinder _finder = new();
    readonly List<NavSurface> _surfaces = new();
    readonly List<NavArea> _areas = new();
    readonly SlotList<NavObstacle> _obstacles = new(static x => ref x._worldIndex);
    readonly SlotList<NavAgent> _agents = new(static x => ref x._worldIndex, 64);
    readonly List<NavAgent> _pathQueue = new(64);
    readonly string?[] _areaNames = new string?[AreaCount];
    readonly float[] _areaCosts = new float[AreaCount];
    float _cellSize = 0.25f;
    float _agentRadius = 0.5f;
    float _snapDistance = 3f;
    bool _bakeDirty;
    bool _navChanged;

    /// <summary>How many times carved floor was given back; an agent that found no floor retries when this changes.</summary>
    internal int FloorOpenings { get; private set; }
    int _iterationsThisFrame;
    long _planTicksThisFrame;

    public NavigationWorld()
    {
        Array.Fill(_areaCosts, 1f);
        _areaNames[WalkableArea] = "Walkable";
        _areaNames[NotWalkableArea] = "Not Walkable";
        _areaNames[JumpArea] = "Jump";
        _areaCosts[JumpArea] = 2f;
    }

    // ---- settings ----

    /// <summary>Edge of a grid cell in metres (0.02 at least). Changing it re-bakes.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            float v = float.IsFinite(value) ? MathF.Max(0.02f, value) : 0.25f;
            if (v == _cellSize) return;
            _cellSize = v;
            _bakeDirty = true;
        }
    }

    /// <summary>Clearance the bake keeps from floor edges, unwalkable areas and carving obstacles. Changing it re-bakes.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            float v = float.IsFinite(value) ? MathF.Max(0f, value) : 0.5f;
            if (v == _agentRadius) return;
            _agentRadius = v;
            _bakeDirty = true;
        }
    }

    /// <summary>How far (on the ground plane) a destination or an agent's position may lie from the walkable cells and still be moved onto them.</summary>
    public float MaxSnapDistance
    {
        get => _snapDistance;
        set => _snapDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 3f;
    }

    /// <summary>Cells all path searches of one frame may expand before further requests wait for the next frame.</summary>
    public int PathfindingIterationsPerFrame { get; set; } = 1_000_000;

    /// <summary>
    /// Milliseconds all path searches of one frame may take before further requests wait for the next frame (at
    /// least one waiting request is still planned every frame).
    /// </summary>
    public float PathfindingMillisecondsPerFrame
    {
        get => _planBudgetMs;
        set => _planBudgetMs = float.IsFinite(value) ? MathF.Max(0f, value) : 2f;
    }

    float _planBudgetMs = 2f;

    /// <summary>Cells expanded by path searches since the last navigation frame began.</summary>
    public int IterationsThisFrame => _iterationsThisFrame;

    // ---- areas ----

    /// <summary>The index of a named area, or -1 when no area has the name.</summary>
    public int GetAreaFromName(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < AreaCount; i++)
            if (_areaNames[i] == name) return i;
        return -1;
    }

    public string GetAreaName(int index) => (uint)index < AreaCount ? _areaNames[index] ?? "" : "";

    public float GetAreaCost(int index) => (uint)index < AreaCount ? _areaCosts[index] : 1f;

    /// <summary>Sets the cost per metre of an area (kept above 0); affects paths planned from now on.</summary>
    public void SetAreaCost(int index, float cost)
    {
        if ((uint)index >= AreaCount)
        {
            Log.Error("navigation area " + index + " is outside 0.." + (AreaCount - 1));
            return;
        }
        _areaCosts[index] = float.IsFinite(cost) && cost > 0f ? MathF.Max(cost, 1e-3f) : 1f;
    }

    /// <summary>Names an area and sets its cost.</summary>
    public void DefineArea(int index, string name, float cost = 1f)
    {
        if ((uint)index >= AreaCount)
        {
            Log.Error("navigation area " + index + " ('" + name + "') is outside 0.." + (AreaCount - 1));
            return;
        }
        int existing = GetAreaFromName(name);
        if (existing >= 0 && existing != index) Log.Warning("navigation area name '" + name + "' moves from area " + existing + " to " + index);
        if (existing >= 0) _areaNames[existing] = null;
        _areaNames[index] = name;
        SetAreaCost(index, cost);
    }

    internal float[] AreaCosts => _areaCosts;

    // ---- contents ----

    /// <summary>The baked grid (baked first when something changed), for queries and the debug view.</summary>
    public NavGrid Grid
    {
        get
        {
            EnsureBaked();
            return _grid;
        }
    }

    public IReadOnlyList<NavAgent> Agents => _agents;
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;
    public IReadOnlyList<NavSurface> Surfaces => _surfaces;

    internal void Register(NavSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        _bakeDirty = true;
    }

    internal void Unregister(NavSurface s)
    {
        if (_surfaces.Remove(s)) _bakeDirty = true;
    }

    internal void Register(NavArea a)
    {
        if (!_areas.Contains(a)) _areas.Add(a);
        _bakeDirty = true;
    }

    internal void Unregister(NavArea a)
    {
        if (_areas.Remove(a)) _bakeDirty = true;
    }

    internal void Register(NavObstacle o)
    {
        if (!_obstacles.Add(o)) return;
        o._current = o.CaptureFootprint();
        o._anchorPosition = o.Transform.Position;
        o._anchorRotation = o.Transform.Rotation;
        o._stillSince = EngineTime.Now;
        // Switched on where it stands (a gate closing, a bus parked): it carves at once.
        if (o.Carve && !_bakeDirty) CarveObstacle(o, o._current);
    }

    internal void Unregister(NavObstacle o)
    {
        if (!_obstacles.Contains(o)) return;
        if (o._carved) UncarveObstacle(o);
        _obstacles.Remove(o);
    }

    internal void Register(NavAgent a)
    {
        if (!_agents.Add(a)) return;
        _agentChurn++;
        // The queue lists an agent once at most: with room for every agent it never grows in play, however many
        // destinations a slow frame leaves waiting.
        _pathQueue.EnsureCapacity(_agents.Count);
    }

    internal void Unregister(NavAgent a)
    {
        if (_agents.Remove(a)) _agentChurn++;
    }

    /// <summary>
    /// Grows whenever an agent comes or goes (the agents' places in the list may have changed) and whenever an
    /// arrival handler runs (it may have moved or changed any agent).
    /// </summary>
    int _agentChurn;

    internal void OnArrivalHandlerRuns() => _agentChurn++;

    void CarveObstacle(NavObstacle o, in NavFootprint fp)
    {
        o._carvedPrint = fp;
        o._carvedInflate = _agentRadius;
        o._carved = true;
        NavBaker.Carve(_grid, in fp, _agentRadius, +1);
        _navChanged = true;
    }

    void UncarveObstacle(NavObstacle o)
    {
        o._carved = false;
        NavBaker.Carve(_grid, in o._carvedPrint, o._carvedInflate, -1);
        _navChanged = true;
        // Agents that found no floor (one stood in this footprint) look again when next asked; counted, not looped,
        // because moving obstacles re-carve every frame.
        FloorOpenings++;
    }

    // ---- baking ----

    /// <summary>Bakes now when floors, areas or settings changed since the last bake.</summary>
    public void EnsureBaked()
    {
        if (!_bakeDirty) return;
        _bakeDirty = false;
        NavBaker.Bake(_grid, _surfaces, _areas, _cellSize, _agentRadius);
        _finder.Attach(_grid);
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            o._carved = false;
            if (!o.Carve) continue;
            o._current = o.CaptureFootprint();
            CarveObstacle(o, o._current);
        }
        _navChanged = true;
        // Agents that found no floor before (the floor came later, or grew) try again.
        for (int i = 0; i < _agents.Count; i++) _agents[i].OnRebaked();
    }

    // ---- queries ----

    /// <summary>
    /// Plans a path between two points for agents of the area mask into <paramref name="path"/>; true unless the
    /// path is Invalid (a partial path counts). Runs at once, whatever the frame's budget, and counts toward it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Status = FindPath(from, to, areaMask, path._corners, out _);
        if (path.Status == NavPathStatus.Invalid) path._corners.Clear();
        return path.Status != NavPathStatus.Invalid;
    }

    internal NavPathStatus FindPath(Vector3 from, Vector3 to, int areaMask, List<Vector3> corners, out Vector3 goal)
    {
        EnsureBaked();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var status = _finder.Find(from, to, areaMask, _areaCosts, _snapDistance, corners, out goal);
        _planTicksThisFrame += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        _iterationsThisFrame += _finder.LastIterations;
        return status;
    }

    /// <summary>The walkable point (for the mask) nearest to <paramref name="point"/> within <paramref name="maxDistance"/> on the ground plane.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out Vector3 hit)
    {
        EnsureBaked();
        int cell = _grid.FindNearestOpen(point.X, point.Z, maxDistance, areaMask);
        if (cell < 0)
        {
            hit = point;
            return false;
        }
        hit = _grid.ClosestPointInCell(cell, point.X, point.Z);
        return true;
    }

    /// <summary>True when the straight line between two points stays on walkable cells of the mask.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to, int areaMask)
    {
        EnsureBaked();
        return _grid.LineOpen(from.X, from.Z, to.X, to.Z, areaMask, float.MaxValue, _areaCosts);
    }

    internal bool CanPlanNow =>
        _iterationsThisFrame < PathfindingIterationsPerFrame &&
        _planTicksThisFrame < _planBudgetMs * (System.Diagnostics.Stopwatch.Frequency / 1000.0);

    internal void QueuePath(NavAgent agent)
    {
        if (agent._queued) return;
        agent._queued = true;
        _pathQueue.Add(agent);
    }

    /// <summary>
    /// Moves from <paramref name="from"/> by <paramref name="delta"/> as far as the walkable cells allow, then slides
    /// along the X and Z axes with what is left; the result stands on the floor.
    /// </summary>
    internal Vector3 ConstrainMove(Vector3 from, Vector3 delta, int mask)
    {
        // Most moves (a step, a push) stay in the open cell they start in: that is the whole line check.
        float tx = from.X + delta.X, tz = from.Z + delta.Z;
        int cell = _grid.CellIndex(from.X, from.Z);
        if (cell >= 0 && (delta.X != 0f || delta.Z != 0f) && cell == _grid.CellIndex(tx, tz) && _grid.IsOpen(cell, mask))
            return new Vector3(tx, _grid.HeightInCell(cell, tx, tz), tz);
        var p = Advance(from, delta.X, delta.Z, mask, out float done);
        if (done < 1f)
        {
            float restX = delta.X * (1f - done), restZ = delta.Z * (1f - done);
            // Slide along the larger remaining axis first, so a glancing hit keeps most of the motion.
            if (MathF.Abs(restX) >= MathF.Abs(restZ))
            {
                p = Advance(p, restX, 0f, mask, out _);
                p = Advance(p, 0f, restZ, mask, out _);
            }
            else
            {
                p = Advance(p, 0f, restZ, mask, out _);
                p = Advance(p, restX, 0f, mask, out _);
            }
        }
        p.Y = _grid.SampleHeight(p.X, p.Z);
        return p;
    }

    Vector3 Advance(Vector3 p, float dx, float dz, int mask, out float fraction)
    {
        fraction = 1f;
        if (dx == 0f && dz == 0f) return p;
        if (_grid.LineOpen(p.X, p.Z, p.X + dx, p.Z + dz, mask, float.MaxValue, _areaCosts))
            return new Vector3(p.X + dx, p.Y, p.Z + dz);
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 7; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (_grid.LineOpen(p.X, p.Z, p.X + dx * mid, p.Z + dz * mid, mask, float.MaxValue, _areaCosts)) lo = mid;
            else hi = mid;
        }
        fraction = lo;
        return new Vector3(p.X + dx * lo, p.Y, p.Z + dz * lo);
    }

    internal float SampleHeight(float x, float z) => _grid.SampleHeight(x, z);

    internal int NearestOpenCell(Vector3 p, int mask) => _grid.FindNearestOpen(p.X, p.Z, _snapDistance, mask);

    internal Vector3 PointInCell(int cell, Vector3 p) => _grid.ClosestPointInCell(cell, p.X, p.Z);

    internal bool IsOpenAt(Vector3 p, int mask)
    {
        int cell = _grid.CellIndex(p.X, p.Z);
        return cell >= 0 && _grid.IsOpen(cell, mask);
    }

    internal bool IsEscapableAt(Vector3 p, int mask)
    {
        int cell = _grid.CellIndex(p.X, p.Z);
        return cell >= 0 && _grid.IsEscapable(cell, mask);
    }

    // ---- the frame ----

    public void OnFrame(float delta)
    {
        // Requests that waited get a fresh budget first; requests made before the next navigation frame draw on what is left.
        _iterationsThisFrame = 0;
        _planTicksThisFrame = 0;
        EnsureBaked();
        UpdateObstacles();
        if (_navChanged)
        {
            _navChanged = false;
            for (int i = 0; i < _agents.Count; i++)
                if (_agents[i].WantsRepath) QueuePath(_agents[i]);
        }
        ProcessPathQueue();
        if (delta > 0f)
        {
            // What the separation needs of each agent is read right after it steered, while the agent is at hand; an
            // agent coming or going meanwhile (an arrival handler) moves others in the list, and it is read again.
            int churn = _agentChurn;
            EnsureSeparationRoom(_agents.Count);
            for (int i = 0; i < _agents.Count; i++)
            {
                var a = _agents[i];
                a.Steer(delta);
                if (i < _sepPos.Length) GatherForSeparation(i, a);
            }
            _sepGathered = churn == _agentChurn;
            Separate();
            PushOutOfObstacles();
        }
        for (int i = 0; i < _agents.Count; i++) _agents[i].WriteTransform(delta);
    }

    void UpdateObstacles()
    {
        float now = EngineTime.Now;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            var fp = o.CaptureFootprint();
            o._current = fp;
            if (!o.Carve)
            {
                if (o._carved) UncarveObstacle(o);
                continue;
            }
            float threshold = MathF.Max(1e-4f, o.MoveThreshold);
            var t = o.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // Only the object moving counts as motion; a shape edited in place is re-carved at once.
            if (Vector3.DistanceSquared(pos, o._anchorPosition) > threshold * threshold ||
                1f - MathF.Abs(Quaternion.Dot(rot, o._anchorRotation)) > 1e-4f)
            {
                o._anchorPosition = pos;
                o._anchorRotation = rot;
                o._stillSince = now;
            }
            bool mayCarve = !o.CarveOnlyStationary || now - o._stillSince >= o.TimeToStationary;
            if (o._carved)
            {
                if (!fp.DiffersFrom(o._carvedPrint, threshold)) continue;
                UncarveObstacle(o);
                if (mayCarve) CarveObstacle(o, fp);
            }
            else if (mayCarve)
            {
                CarveObstacle(o, fp);
            }
        }
    }

    void ProcessPathQueue()
    {
        int i = 0;
        for (; i < _pathQueue.Count; i++)
        {
            // However tight the budget, the queue moves on by one request a frame.
            if (i > 0 && !CanPlanNow) break;
            var a = _pathQueue[i];
            a._queued = false;
            a.PlanQueued();
        }
        if (i > 0) _pathQueue.RemoveRange(0, i);
    }

    /// <summary>Relaxation passes of the separation; one pass can push an agent into a third one, a few settle a crowd.</summary>
    const int SeparationPasses = 4;

    /// <summary>How far two walkers that overlap step aside each, as a share of their overlap.</summary>
    const float SidestepShare = 0.5f;

    readonly NavCrowdGrid _crowd = new();
    float[] _sepX = Array.Empty<float>(), _sepZ = Array.Empty<float>(), _sepRadius = Array.Empty<float>(), _sepWeight = Array.Empty<float>();
    float[] _sepShift = Array.Empty<float>();
    // The agents' positions and masks are worked on in arrays during the passes and written back at the end: a
    // crowd's agents lie all over memory, and a push reads two of them for every pair looked at.
    Vector3[] _sepPos = Array.Empty<Vector3>();
    int[] _sepMask = Array.Empty<int>();
    /// <summary>The last pass in which each agent was moved by a push.</summary>
    int[] _sepMoved = Array.Empty<int>();
    /// <summary>Agents pushed in the pass before (<see cref="_pushedBefore"/>) and in this one, in the order they were first pushed.</summary>
    int[] _pushedBefore = Array.Empty<int>(), _pushedNow = Array.Empty<int>();
    /// <summary>The pass for which each agent was listed among those pushed in the pass before.</summary>
    int[] _walkedIn = Array.Empty<int>();
    int _pushedBeforeCount, _pushedNowCount;
    int _sepPass;
    float _sepMaxShift;

    /// <summary>Compares every pair of agents instead of the neighbours the crowd grid lists: the reference the grid is checked against.</summary>
    internal bool AllPairsSeparation { get; set; }

    /// <summary>The agents' separation figures were read during this frame's steering, and still stand.</summary>
    bool _sepGathered;

    void EnsureSeparationRoom(int n)
    {
        if (_sepX.Length < n)
        {
            int cap = Math.Max(n, _sepX.Length * 2);
            _sepX = new float[cap];
            _sepZ = new float[cap];
            _sepRadius = new float[cap];
            _sepWeight = new float[cap];
            _sepShift = new float[cap];
            _sepMoved = new int[cap];
            _pushedBefore = new int[cap];
            _pushedNow = new int[cap];
            _walkedIn = new int[cap];
            _sepPos = new Vector3[cap];
            _sepMask = new int[cap];
        }
    }

    void GatherForSeparation(int i, NavAgent a)
    {
        _sepPos[i] = a._position;
        _sepMask[i] = a.AreaMask;
        // Below 0: not placed, left out of the passes.
        _sepRadius[i] = a.IsPlaced ? (float.IsFinite(a.Radius) ? MathF.Max(0f, a.Radius) : 0f) : -1f;
        // An agent that stands still gives way less than one that walks into it.
        _sepWeight[i] = a.IsMoving ? 1f : 0.5f;
    }

    void Separate()
    {
        int n = _agents.Count;
        if (n < 2) return;
        if (!_sepGathered)
        {
            EnsureSeparationRoom(n);
            for (int i = 0; i < n; i++) GatherForSeparation(i, _agents[i]);
        }
        Array.Fill(_sepMoved, -1, 0, n);
        Array.Fill(_walkedIn, -1, 0, n);
        _sepMaxShift = float.PositiveInfinity;
        _pushedNowCount = 0;
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            _sepPass = pass;
            (_pushedBefore, _pushedNow) = (_pushedNow, _pushedBefore);
            _pushedBeforeCount = _pushedNowCount;
            _pushedNowCount = 0;
            bool any = AllPairsSeparation ? SeparateAllPairs(n) : pass == 0 ? SeparateNeighbours(n) : SeparatePushed(n);
            if (!any) break;
        }
        for (int i = 0; i < n; i++)
            if (_sepMoved[i] >= 0) _agents[i]._position = _sepPos[i];
    }

    bool SeparateAllPairs(int n)
    {
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            if (_sepRadius[i] < 0f) continue;
            for (int j = i + 1; j < n; j++)
                if (_sepRadius[j] >= 0f) any |= PushApart(i, j);
        }
        return any;
    }

    /// <summary>The first pass: every agent against its neighbours.</summary>
    bool SeparateNeighbours(int n)
    {
        RebuildCrowdGridIfOutgrown(n);
        bool any = false;
        var large = _crowd.Large;
        var order = _crowd.Order;
        // Filed agents cell by cell, each pair of neighbours once: from the side that has the other among its forward
        // neighbours (see NavCrowdGrid.Forward), and each large agent against everyone.
        int filed = _crowd.FiledCount;
        for (int s = 0; s < filed; s++)
        {
            int i = order[s];
            _crowd.Forward(i, out int sameFrom, out int sameTo, out int aboveFrom, out int aboveTo);
            for (int k = sameFrom; k < sameTo; k++)
            {
                int j = order[k];
                if (Touching(i, j)) any |= PushApart(i, j);
            }
            for (int k = aboveFrom; k < aboveTo; k++)
            {
                int j = order[k];
                if (Touching(i, j)) any |= PushApart(i, j);
            }
        }
        for (int k = 0; k < large.Length; k++)
        {
            int i = large[k];
            // Few and far between: a pair of two large agents comes up from the one with the lower index.
            for (int j = 0; j < n; j++)
                if (j != i && _sepRadius[j] >= 0f && (j > i || !_crowd.IsLarge(j))) any |= PushApart(i, j);
        }
        return any;
    }

    /// <summary>
    /// Later passes: only a pair with an agent pushed in the pass before can have come to overlap since it was last
    /// compared, so only those agents are walked, each against all its neighbours.
    /// </summary>
    bool SeparatePushed(int n)
    {
        RebuildCrowdGridIfOutgrown(n);
        int pass = _sepPass;
        for (int p = 0; p < _pushedBeforeCount; p++) _walkedIn[_pushedBefore[p]] = pass;
        bool any = false;
        var large = _crowd.Large;
        var order = _crowd.Order;
        // Agents pushed during this pass join the walk too, as their new place may overlap a neighbour's.
        for (int p = 0; p < _pushedBeforeCount + _pushedNowCount; p++)
        {
            int i = p < _pushedBeforeCount ? _pushedBefore[p] : _pushedNow[p - _pushedBeforeCount];
            if (p >= _pushedBeforeCount && _walkedIn[i] == pass) continue;
            if (_crowd.IsLarge(i))
            {
                for (int j = 0; j < n; j++)
                    if (j != i && _sepRadius[j] >= 0f && Unvisited(i, j, pass)) any |= PushApart(i, j);
                continue;
            }
            for (int dz = -1; dz <= 1; dz++)
            {
                _crowd.Row(i, dz, out int from, out int to);
                for (int k = from; k < to; k++)
                {
                    int j = order[k];
                    if (j != i && Touching(i, j) && Unvisited(i, j, pass)) any |= PushApart(i, j);
                }
            }
            for (int k = 0; k < large.Length; k++)
                if (large[k] != i && Unvisited(i, large[k], pass)) any |= PushApart(i, large[k]);
        }
        return any;
    }

    /// <summary>
    /// The overlap test of <see cref="PushApart"/> alone, for the neighbour loops: most neighbours do not touch, and
    /// they are then passed over without a call.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    bool Touching(int i, int j)
    {
        ref readonly var pa = ref _sepPos[i];
        ref readonly var pb = ref _sepPos[j];
        float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
        float minD = _sepRadius[i] + _sepRadius[j];
        return dx * dx + dz * dz < minD * minD && minD > 0f;
    }

    /// <summary>
    /// Whether the pair of the walked agent <paramref name="i"/> and <paramref name="j"/> is compared from i's side:
    /// when both were pushed in the pass before, the one with the lower index compares it.
    /// </summary>
    bool Unvisited(int i, int j, int pass) => j > i || _walkedIn[j] != pass;

    void RebuildCrowdGridIfOutgrown(int n)
    {
        // Agents pushed less than this since the grid was built are still in or next to the cells it lists them in.
        if (_sepMaxShift <= _crowd.Slack) return;
        for (int i = 0; i < n; i++)
        {
            var p = _sepPos[i];
            _sepX[i] = p.X;
            _sepZ[i] = p.Z;
            _sepShift[i] = 0f;
        }
        var g = _grid;
        _crowd.Build(_sepX.AsSpan(0, n), _sepZ.AsSpan(0, n), _sepRadius.AsSpan(0, n),
            g._originX, g._originZ, g._originX + g._width * g._cellSize, g._originZ + g._depth * g._cellSize);
        _sepMaxShift = 0f;
    }

    /// <summary>Pushes two overlapping agents apart along the line between them; false when they do not overlap.</summary>
    bool PushApart(int i, int j)
    {
        var pa = _sepPos[i];
        var pb = _sepPos[j];
        float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
        float minD = _sepRadius[i] + _sepRadius[j];
        float d2 = dx * dx + dz * dz;
        if (d2 >= minD * minD || minD <= 0f) return false;
        float d = MathF.Sqrt(d2);
        float nx, nz;
        if (d > 1e-5f)
        {
            nx = dx / d;
            nz = dz / d;
        }
        else
        {
            // Exactly on top of each other: part them along a direction that differs per pair.
            float angle = (i * 7 + j * 13) * 0.618034f * MathF.Tau;
            nx = MathF.Cos(angle);
            nz = MathF.Sin(angle);
        }
        float overlap = minD - d;
        float wa = _sepWeight[i], wb = _sepWeight[j];
        float share = wa / (wa + wb);
        // Two walkers that meet head on would only push each other straight back, frame after frame, and stand there
        // for good: each also steps aside to its own right, so they pass. Agents standing still are only pushed apart.
        float sx = 0f, sz = 0f;
        if (wa == 1f && wb == 1f)
        {
            sx = nz * overlap * SidestepShare;
            sz = -nx * overlap * SidestepShare;
        }
        Shift(i, ConstrainMove(pa, new Vector3(-nx * overlap * share + sx, 0f, -nz * overlap * share + sz), _sepMask[i]));
        Shift(j, ConstrainMove(pb, new Vector3(nx * overlap * (1f - share) - sx, 0f, nz * overlap * (1f - share) - sz), _sepMask[j]));
        return true;
    }

    void Shift(int index, Vector3 to)
    {
        var from = _sepPos[index];
        if (to == from) return;
        _sepPos[index] = to;
        if (_sepMoved[index] != _sepPass)
        {
            _sepMoved[index] = _sepPass;
            _pushedNow[_pushedNowCount++] = index;
        }
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float shift = _sepShift[index] += MathF.Sqrt(dx * dx + dz * dz);
        if (shift > _sepMaxShift) _sepMaxShift = shift;
    }

    void PushOutOfObstacles()
    {
        if (_obstacles.Count == 0) return;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.IsPlaced) continue;
            var at = a.Transform;
            for (int k = 0; k < _obstacles.Count; k++)
            {
                var o = _obstacles[k];
                // An obstacle carried by the agent itself (a vehicle's own outline) does not push it.
                if (o.Transform.IsChildOf(at)) continue;
                if (!o._current.PushOut(a._position.X, a._position.Z, MathF.Max(0f, a.Radius), out var push)) continue;
                a._position = ConstrainMove(a._position, new Vector3(push.X, 0f, push.Y), a.AreaMask);
            }
        }
    }

    public void OnSceneUnloaded()
    {
        for (int i = 0; i < _pathQueue.Count; i++) _pathQueue[i]._queued = false;
        _pathQueue.Clear();
        _bakeDirty = true;
    }
}

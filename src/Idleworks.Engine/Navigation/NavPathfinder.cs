using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// A* over the grid's open cells (8 neighbours, no corner cutting, step length times the entered cell's area cost,
/// a slightly inflated distance estimate), skipped when the goal is in plain sight; then string-pulling: corners are kept only where a straight line would leave the open cells or enter a dearer
/// area than the grid path takes. Every buffer is sized at bake time (the queue grows once if a search ever needs more)
/// and reused, so searches allocate nothing.
/// </summary>
internal sealed class NavPathfinder
{
    static readonly float Sqrt2 = MathF.Sqrt(2f);

    NavGrid _grid = null!;
    // One record per cell, so a search touches one cache line per cell it looks at.
    Node[] _nodes = Array.Empty<Node>();
    HeapEntry[] _heap = Array.Empty<HeapEntry>();
    int[] _raw = Array.Empty<int>();
    int _heapCount;
    int _search;

    struct Node
    {
        public float G;
        public int Parent;
        /// <summary>The search that last touched the cell; older values mean "not seen yet".</summary>
        public int Stamp;
        public bool Closed;
    }

    /// <summary>Cells expanded by the last search.</summary>
    public int LastIterations { get; private set; }

    public void Attach(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        if (_nodes.Length < n)
        {
            _nodes = new Node[n];
            _heap = new HeapEntry[Math.Max(64, n)];
            _raw = new int[n];
        }
        else Array.Clear(_nodes, 0, n);
        _search = 0;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="corners"/>.
    /// <paramref name="goal"/> is the walkable point nearest the destination (valid unless the status is Invalid);
    /// a partial path ends at the reachable cell nearest to it instead.
    /// </summary>
    public NavPathStatus Find(Vector3 from, Vector3 to, int mask, float[] costs, float snapDistance, List<Vector3> corners, out Vector3 goal)
    {
        corners.Clear();
        goal = to;
        LastIterations = 0;
        var g = _grid;
        if (g == null || g.IsEmpty) return NavPathStatus.Invalid;
        int startCell = g.FindNearestOpen(from.X, from.Z, snapDistance, mask);
        int goalCell = g.FindNearestOpen(to.X, to.Z, snapDistance, mask);
        if (startCell < 0 || goalCell < 0) return NavPathStatus.Invalid;
        goal = g.CellIndex(to.X, to.Z) == goalCell ? new Vector3(to.X, g.SampleHeight(to.X, to.Z), to.Z) : g.ClosestPointInCell(goalCell, to.X, to.Z);
        int startOwn = g.CellIndex(from.X, from.Z);
        var start = startOwn == startCell ? new Vector3(from.X, g.SampleHeight(from.X, from.Z), from.Z) : g.ClosestPointInCell(startCell, from.X, from.Z);

        float minCost = float.MaxValue;
        for (int a = 0; a < NavigationWorld.AreaCount; a++)
            if ((mask & (1 << a)) != 0 && costs[a] < minCost) minCost = costs[a];
        if (!(minCost > 0f) || minCost == float.MaxValue) minCost = 1e-3f;

        // In plain sight over the cheapest area the straight line is the best path: no search needed.
        if (g.LineOpen(start.X, start.Z, goal.X, goal.Z, mask, minCost, costs))
        {
            LastIterations = 1;
            corners.Add(startOwn == startCell ? start : new Vector3(from.X, start.Y, from.Z));
            corners.Add(goal);
            return NavPathStatus.Complete;
        }

        int reached = Search(startCell, goalCell, mask, costs, minCost);
        bool complete = reached == goalCell;
        var end = complete ? goal : g.ClosestPointInCell(reached, goal.X, goal.Z);

        int n = 0;
        for (int c = reached; c != -1; c = _nodes[c].Parent) _raw[n++] = c;
        Array.Reverse(_raw, 0, n);
        // The agent's own position leads the path even when it had to be snapped onto the grid.
        corners.Add(startOwn == startCell ? start : new Vector3(from.X, start.Y, from.Z));
        Pull(start, end, n, mask, costs, corners);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    int Search(int startCell, int goalCell, int mask, float[] costs, float minCost)
    {
        var grid = _grid;
        int w = grid._width;
        float cs = grid._cellSize;
        if (++_search == int.MaxValue)
        {
            Array.Clear(_nodes, 0, grid.CellCount);
            _search = 1;
        }
        int s = _search;
        int gx = goalCell % w, gz = goalCell / w;
        var open = grid._open;
        var nodes = _nodes;
        float diagStep = cs * Sqrt2;
        float hStraight = cs * minCost * HeuristicWeight, hDiagonal = hStraight * Sqrt2;
        _heapCount = 0;
        ref var first = ref nodes[startCell];
        first.Stamp = s;
        first.G = 0f;
        first.Parent = -1;
        first.Closed = false;
        float h0 = Heuristic(startCell % w - gx, startCell / w - gz, hStraight, hDiagonal);
        Push(h0, 0f, startCell);
        int best = startCell;
        float bestH = h0;
        int iterations = 0;
        while (_heapCount > 0)
        {
            var top = Pop();
            int cur = top.Cell;
            ref var node = ref nodes[cur];
            // A cell is queued again whenever its cost drops; the cheapest entry comes out first, the rest are stale.
            if (node.Closed) continue;
            node.Closed = true;
            iterations++;
            if (cur == goalCell)
            {
                best = cur;
                break;
            }
            float gCur = node.G;
            float h = top.F - gCur;
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            int cx = cur % w - gx, cz = cur / w - gz;
            // Open cells never touch the grid's edge (its outer ring is closed), so neighbours are always in range.
            int e = open[cur + 1], west = open[cur - 1], north = open[cur + w], south = open[cur - w];
            bool eOk = e != NavGrid.Closed && ((mask >> e) & 1) != 0;
            bool wOk = west != NavGrid.Closed && ((mask >> west) & 1) != 0;
            bool nOk = north != NavGrid.Closed && ((mask >> north) & 1) != 0;
            bool sOk = south != NavGrid.Closed && ((mask >> south) & 1) != 0;
            if (eOk) Relax(cur + 1, cur, gCur + cs * costs[e], cx + 1, cz, s, hStraight, hDiagonal);
            if (wOk) Relax(cur - 1, cur, gCur + cs * costs[west], cx - 1, cz, s, hStraight, hDiagonal);
            if (nOk) Relax(cur + w, cur, gCur + cs * costs[north], cx, cz + 1, s, hStraight, hDiagonal);
            if (sOk) Relax(cur - w, cur, gCur + cs * costs[south], cx, cz - 1, s, hStraight, hDiagonal);
            // A diagonal step needs both cells it cuts past open: no squeezing between two corners.
            if (nOk && eOk) Diagonal(cur + w + 1, cur, gCur, diagStep, cx + 1, cz + 1, s, open, mask, costs, hStraight, hDiagonal);
            if (sOk && eOk) Diagonal(cur - w + 1, cur, gCur, diagStep, cx + 1, cz - 1, s, open, mask, costs, hStraight, hDiagonal);
            if (nOk && wOk) Diagonal(cur + w - 1, cur, gCur, diagStep, cx - 1, cz + 1, s, open, mask, costs, hStraight, hDiagonal);
            if (sOk && wOk) Diagonal(cur - w - 1, cur, gCur, diagStep, cx - 1, cz - 1, s, open, mask, costs, hStraight, hDiagonal);
        }
        LastIterations = iterations;
        return best;
    }

    void Diagonal(int nb, int cur, float gCur, float diagStep, int dx, int dz, int s, byte[] open, int mask, float[] costs, float hStraight, float hDiagonal)
    {
        int a = open[nb];
        if (a == NavGrid.Closed || ((mask >> a) & 1) == 0) return;
        Relax(nb, cur, gCur + diagStep * costs[a], dx, dz, s, hStraight, hDiagonal);
    }

    /// <summary>Queues <paramref name="nb"/> at cost <paramref name="ng"/> through <paramref name="cur"/> unless it is closed or already cheaper.</summary>
    void Relax(int nb, int cur, float ng, int dx, int dz, int s, float hStraight, float hDiagonal)
    {
        ref var n = ref _nodes[nb];
        if (n.Stamp != s)
        {
            n.Stamp = s;
            n.Closed = false;
        }
        else if (n.Closed || ng >= n.G) return;
        n.G = ng;
        n.Parent = cur;
        Push(ng + Heuristic(dx, dz, hStraight, hDiagonal), ng, nb);
    }

    /// <summary>
    /// The distance estimate is inflated by half: searches expand many times fewer cells, and after
    /// string-pulling the paths come out within a fraction of a percent of the shortest on factory layouts (never
    /// more than this factor longer in cost).
    /// </summary>
    const float HeuristicWeight = 1.5f;

    /// <summary>Octile distance of a cell <paramref name="dx"/>, <paramref name="dz"/> cells from the goal, at the given step costs.</summary>
    static float Heuristic(int dx, int dz, float hStraight, float hDiagonal)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo) * hStraight + lo * hDiagonal;
    }

    // ---- binary heap on f, ties to the larger g (deeper cells first, fewer expansions) ----
    // Keys live in the entries themselves: comparisons then read the small heap, not the grid-sized arrays, and a
    // cheaper route to a queued cell is queued anew instead of being looked up in the heap.

    struct HeapEntry
    {
        public float F;
        public float G;
        public int Cell;
    }

    static bool Less(in HeapEntry a, in HeapEntry b)
    {
        if (a.F < b.F - 1e-5f) return true;
        if (a.F > b.F + 1e-5f) return false;
        return a.G > b.G;
    }

    void Push(float f, float g, int cell)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var e = new HeapEntry { F = f, G = g, Cell = cell };
        var heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(in e, in heap[p])) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = e;
    }

    HeapEntry Pop()
    {
        var heap = _heap;
        var top = heap[0];
        int n = --_heapCount;
        if (n == 0) return top;
        var e = heap[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && Less(in heap[r], in heap[l]) ? r : l;
            if (!Less(in heap[c], in e)) break;
            heap[i] = heap[c];
            i = c;
        }
        heap[i] = e;
        return top;
    }

    /// <summary>
    /// Greedy string-pulling of the raw cell path from <paramref name="start"/> to <paramref name="end"/>. Only the
    /// cells where the raw path turns are candidates for corners: between two turns it runs straight, so each
    /// turn sees the next one and few sight lines are traced.
    /// </summary>
    void Pull(Vector3 start, Vector3 end, int n, int mask, float[] costs, List<Vector3> corners)
    {
        var grid = _grid;
        var area = grid._area;
        if (n <= 1)
        {
            corners.Add(end);
            return;
        }
        float runMax = 0f;
        for (int k = 0; k < n; k++) runMax = MathF.Max(runMax, costs[area[_raw[k]]]);
        // Most paths in open floor are one straight line.
        if (grid.LineOpen(start.X, start.Z, end.X, end.Z, mask, runMax, costs))
        {
            corners.Add(end);
            return;
        }
        float ax = start.X, az = start.Z;
        bool anchorIsCenter = false;
        int anchorIndex = 0;
        int lastVisible = 0;
        float segMax = costs[area[_raw[0]]];
        for (int k = 1; k < n; k++)
        {
            segMax = MathF.Max(segMax, costs[area[_raw[k]]]);
            bool last = k == n - 1;
            if (!last && _raw[k] - _raw[k - 1] == _raw[k + 1] - _raw[k]) continue;
            float tx = last ? end.X : grid.CenterX(_raw[k]), tz = last ? end.Z : grid.CenterZ(_raw[k]);
            if (grid.LineOpen(ax, az, tx, tz, mask, segMax, costs))
            {
                lastVisible = k;
                continue;
            }
            if (lastVisible > anchorIndex)
            {
                // The previous turn is the last one seen straight from the anchor: it becomes a corner.
                anchorIndex = lastVisible;
            }
            else if (!anchorIsCenter)
            {
                // The start point is off its cell's centre and clips a corner: go by the centre.
            }
            else
            {
                // Not even the next turn is in sight (dearer cells beside the run): take the turn itself.
                anchorIndex = k;
            }
            int ac = _raw[anchorIndex];
            ax = grid.CenterX(ac);
            az = grid.CenterZ(ac);
            anchorIsCenter = true;
            corners.Add(grid.CellCenter(ac));
            lastVisible = anchorIndex;
            if (anchorIndex == k)
            {
                segMax = costs[area[_raw[k]]];
                continue;
            }
            // Look at this turn again from the new corner.
            segMax = 0f;
            for (int j = anchorIndex; j < k; j++) segMax = MathF.Max(segMax, costs[area[_raw[j]]]);
            k--;
        }
        corners.Add(end);
    }
}

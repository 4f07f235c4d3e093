using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// A* over the grid's open cells (8 neighbours, no corner cutting, step length times the entered cell's area cost,
/// a slightly inflated distance estimate), skipped when the goal is in plain sight; then string-pulling: corners are kept only where a straight line would leave the open cells or enter a dearer
/// area than the grid path takes. Every buffer is sized at bake time and reused, so searches allocate nothing.
/// </summary>
internal sealed class NavPathfinder
{
    static readonly float Sqrt2 = MathF.Sqrt(2f);

    NavGrid _grid = null!;
    float[] _g = Array.Empty<float>();
    float[] _f = Array.Empty<float>();
    int[] _parent = Array.Empty<int>();
    int[] _stamp = Array.Empty<int>();
    int[] _heapIndex = Array.Empty<int>();
    HeapEntry[] _heap = Array.Empty<HeapEntry>();
    int[] _raw = Array.Empty<int>();
    int _heapCount;
    int _search;

    // Neighbour index steps: E, W, N, S, then the diagonals NE, SE, NW, SW with the two sides each one cuts past.
    readonly int[] _offsets = new int[8];
    static readonly int[] _sideA = { 0, 0, 0, 0, 0, 0, 1, 1 };
    static readonly int[] _sideB = { 0, 0, 0, 0, 2, 3, 2, 3 };
    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>Cells expanded by the last search.</summary>
    public int LastIterations { get; private set; }

    public void Attach(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        if (_g.Length < n)
        {
            _g = new float[n];
            _f = new float[n];
            _parent = new int[n];
            _stamp = new int[n];
            _heapIndex = new int[n];
            _heap = new HeapEntry[n];
            _raw = new int[n];
        }
        else Array.Clear(_stamp, 0, n);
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
        for (int c = reached; c != -1; c = _parent[c]) _raw[n++] = c;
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
            Array.Clear(_stamp, 0, grid.CellCount);
            _search = 1;
        }
        int s = _search;
        int gx = goalCell % w, gz = goalCell / w;
        var open = grid._open;
        float diagStep = cs * Sqrt2;
        _offsets[0] = 1;
        _offsets[1] = -1;
        _offsets[2] = w;
        _offsets[3] = -w;
        _offsets[4] = w + 1;
        _offsets[5] = -w + 1;
        _offsets[6] = w - 1;
        _offsets[7] = -w - 1;
        _heapCount = 0;
        Touch(startCell, s);
        _g[startCell] = 0f;
        _parent[startCell] = -1;
        _f[startCell] = Heuristic(startCell % w, startCell / w, gx, gz, cs, minCost);
        Push(startCell);
        int best = startCell;
        float bestH = _f[startCell];
        int iterations = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            iterations++;
            if (cur == goalCell)
            {
                best = cur;
                break;
            }
            _heapIndex[cur] = -1;
            float gCur = _g[cur];
            float h = _f[cur] - gCur;
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            int cx = cur % w, cz = cur / w;
            // Open cells never touch the grid's edge (its outer ring is closed), so neighbours are always in range.
            for (int k = 0; k < 8; k++)
            {
                int nb = cur + _offsets[k];
                int a = open[nb];
                if (a == NavGrid.Closed || ((mask >> a) & 1) == 0) continue;
                bool diagonal = k >= 4;
                if (diagonal)
                {
                    int sideA = open[cur + _offsets[_sideA[k]]], sideB = open[cur + _offsets[_sideB[k]]];
                    if (sideA == NavGrid.Closed || ((mask >> sideA) & 1) == 0 || sideB == NavGrid.Closed || ((mask >> sideB) & 1) == 0) continue;
                }
                if (_stamp[nb] == s)
                {
                    if (_heapIndex[nb] == -1) continue;
                }
                else Touch(nb, s);
                float ng = gCur + (diagonal ? diagStep : cs) * costs[a];
                if (ng >= _g[nb]) continue;
                _g[nb] = ng;
                _parent[nb] = cur;
                _f[nb] = ng + Heuristic(cx + Dx[k], cz + Dz[k], gx, gz, cs, minCost);
                if (_heapIndex[nb] >= 0) Improve(nb);
                else Push(nb);
            }
        }
        LastIterations = iterations;
        return best;
    }

    void Touch(int cell, int s)
    {
        _stamp[cell] = s;
        _heapIndex[cell] = -2;
        _g[cell] = float.PositiveInfinity;
    }

    /// <summary>
    /// The distance estimate is inflated a little: searches expand several times fewer cells, and after
    /// string-pulling the paths come out within a fraction of a percent of the shortest on factory layouts (never
    /// more than this factor longer in cost).
    /// </summary>
    const float HeuristicWeight = 1.2f;

    static float Heuristic(int x, int z, int gx, int gz, float cs, float minCost)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * Sqrt2) * cs * minCost * HeuristicWeight;
    }

    // ---- binary heap on f, ties to the larger g (deeper cells first, fewer expansions) ----
    // Keys live in the entries themselves: comparisons then read the small heap, not the grid-sized arrays.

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

    void Push(int cell)
    {
        int i = _heapCount++;
        _heap[i] = new HeapEntry { F = _f[cell], G = _g[cell], Cell = cell };
        SiftUp(i);
    }

    /// <summary>Moves a queued cell up after its cost dropped.</summary>
    void Improve(int cell)
    {
        int i = _heapIndex[cell];
        _heap[i].F = _f[cell];
        _heap[i].G = _g[cell];
        SiftUp(i);
    }

    int Pop()
    {
        int top = _heap[0].Cell;
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        var e = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(in e, in _heap[p])) break;
            _heap[i] = _heap[p];
            _heapIndex[_heap[i].Cell] = i;
            i = p;
        }
        _heap[i] = e;
        _heapIndex[e.Cell] = i;
    }

    void SiftDown(int i)
    {
        var e = _heap[i];
        int n = _heapCount;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && Less(in _heap[r], in _heap[l]) ? r : l;
            if (!Less(in _heap[c], in e)) break;
            _heap[i] = _heap[c];
            _heapIndex[_heap[i].Cell] = i;
            i = c;
        }
        _heap[i] = e;
        _heapIndex[e.Cell] = i;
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

using System.Numerics;

namespace Idleworks.Engine;

/// <summary>
/// A* over the grid's open cells (8 neighbours, no corner cutting, step length times the entered cell's area cost),
/// then string-pulling: corners are kept only where a straight line would leave the open cells or enter a dearer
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
    int[] _heap = Array.Empty<int>();
    int[] _raw = Array.Empty<int>();
    int _heapCount;
    int _search;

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
            _heap = new int[n];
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
        int w = grid._width, depth = grid._depth;
        float cs = grid._cellSize;
        if (++_search == int.MaxValue)
        {
            Array.Clear(_stamp, 0, grid.CellCount);
            _search = 1;
        }
        int s = _search;
        int gx = goalCell % w, gz = goalCell / w;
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
            for (int k = 0; k < 8; k++)
            {
                int dx = k switch { 0 => 1, 1 => -1, 2 => 0, 3 => 0, 4 => 1, 5 => 1, 6 => -1, _ => -1 };
                int dz = k switch { 0 => 0, 1 => 0, 2 => 1, 3 => -1, 4 => 1, 5 => -1, 6 => 1, _ => -1 };
                int nx = cx + dx, nz = cz + dz;
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)depth) continue;
                int nb = nz * w + nx;
                if (!grid.IsOpen(nb, mask)) continue;
                bool diagonal = k >= 4;
                if (diagonal && (!grid.IsOpen(cz * w + nx, mask) || !grid.IsOpen(nz * w + cx, mask))) continue;
                if (_stamp[nb] == s && _heapIndex[nb] == -1) continue;
                float ng = gCur + (diagonal ? cs * Sqrt2 : cs) * costs[grid._area[nb]];
                if (_stamp[nb] != s)
                {
                    Touch(nb, s);
                }
                else if (ng >= _g[nb]) continue;
                _g[nb] = ng;
                _parent[nb] = cur;
                _f[nb] = ng + Heuristic(nx, nz, gx, gz, cs, minCost);
                if (_heapIndex[nb] >= 0) SiftUp(_heapIndex[nb]);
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

    static float Heuristic(int x, int z, int gx, int gz, float cs, float minCost)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * Sqrt2) * cs * minCost;
    }

    // ---- binary heap on f, ties to the larger g (deeper cells first, fewer expansions) ----

    bool Less(int a, int b)
    {
        float fa = _f[a], fb = _f[b];
        if (fa < fb - 1e-5f) return true;
        if (fa > fb + 1e-5f) return false;
        return _g[a] > _g[b];
    }

    void Push(int cell)
    {
        int i = _heapCount++;
        _heap[i] = cell;
        _heapIndex[cell] = i;
        SiftUp(i);
    }

    int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        int cell = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pc = _heap[p];
            if (!Less(cell, pc)) break;
            _heap[i] = pc;
            _heapIndex[pc] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    void SiftDown(int i)
    {
        int cell = _heap[i];
        int n = _heapCount;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && Less(_heap[r], _heap[l]) ? r : l;
            if (!Less(_heap[c], cell)) break;
            _heap[i] = _heap[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    /// <summary>Greedy string-pulling of the raw cell path from <paramref name="start"/> to <paramref name="end"/>.</summary>
    void Pull(Vector3 start, Vector3 end, int n, int mask, float[] costs, List<Vector3> corners)
    {
        var grid = _grid;
        if (n <= 1)
        {
            corners.Add(end);
            return;
        }
        float runMax = costs[grid._area[_raw[0]]];
        for (int k = 1; k < n; k++) runMax = MathF.Max(runMax, costs[grid._area[_raw[k]]]);
        // Most paths in open floor are one straight line.
        if (grid.LineOpen(start.X, start.Z, end.X, end.Z, mask, runMax, costs))
        {
            corners.Add(end);
            return;
        }
        var anchor = start;
        int anchorIndex = 0;
        float segMax = costs[grid._area[_raw[0]]];
        for (int k = 1; k < n; k++)
        {
            int cell = _raw[k];
            float c = costs[grid._area[cell]];
            float tryMax = MathF.Max(segMax, c);
            float tx = k == n - 1 ? end.X : grid.CenterX(cell);
            float tz = k == n - 1 ? end.Z : grid.CenterZ(cell);
            if (grid.LineOpen(anchor.X, anchor.Z, tx, tz, mask, tryMax, costs))
            {
                segMax = tryMax;
                continue;
            }
            // The previous cell is the last one seen straight from the anchor: it becomes a corner.
            int prev = _raw[k - 1];
            if (k - 1 == anchorIndex)
            {
                // Not even the next cell is visible (rounding at a corner): step cell by cell.
                anchorIndex = k;
                anchor = grid.CellCenter(cell);
                corners.Add(anchor);
                segMax = c;
                continue;
            }
            anchor = grid.CellCenter(prev);
            anchorIndex = k - 1;
            corners.Add(anchor);
            segMax = MathF.Max(costs[grid._area[prev]], c);
        }
        corners.Add(end);
    }
}

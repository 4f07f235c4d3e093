using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>
/// A uniform grid on the ground plane (X and Z) over a set of world boxes, for finding the pairs of boxes that overlap
/// and the boxes a ray or a region may meet, in time that grows with the number of boxes rather than its square: a
/// row of pads sharing one coordinate, or a crowd spread over a floor, costs no more than the same boxes scattered.
/// <para>The cell edge follows the boxes' typical size, so a box covers a few cells. Boxes much larger than a cell
/// (floors, long walls) are not filed but kept in a short list that every query and every other box is checked
/// against. Cells are found through a hash of their coordinates, so the grid is unbounded. Every buffer grows with the
/// boxes and is reused: a rebuild allocates nothing once the buffers have grown.</para>
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>A box spanning more cells than this along X or Z is kept in the large list.</summary>
    const int MaxCellsPerSide = 8;

    /// <summary>Cell coordinates are clamped here, so far-off or infinite boxes still map to cells (they go to the large list).</summary>
    const float CoordinateLimit = 1 << 24;

    /// <summary>Boxes looked at to choose the cell size.</summary>
    const int SizeSamples = 256;

    /// <summary>Flag of an item the grid leaves out altogether.</summary>
    public const byte Excluded = 0x80;

    float _cell = 1f, _inv = 1f;
    int _count;
    // Each item's box and its cell range side by side, and each entry as one record: the pair search reads them
    // together, and from separate arrays every look was a read from several places in memory.
    struct ItemBox
    {
        public Vector3 Min, Max;
    }

    struct ItemCells
    {
        public int X0, Z0, X1, Z1;
    }

    struct Entry
    {
        public int Item, X, Z;
    }

    ItemBox[] _box = Array.Empty<ItemBox>();
    ItemCells[] _cells = Array.Empty<ItemCells>();
    byte[] _flags = Array.Empty<byte>();
    int[] _stamp = Array.Empty<int>();
    int _query;
    int[] _large = Array.Empty<int>();
    int _largeCount;
    // Filed entries (one per item and covered cell), grouped by hash bucket.
    Entry[] _entries = Array.Empty<Entry>();
    int[] _bucketStart = new int[2];
    int _mask;
    // Bounds of the filed items, to clip rays.
    Vector3 _filedMin, _filedMax;
    bool _anyFiled;

    public int Count => _count;
    public float CellSize => _cell;

    /// <summary>Items the last build kept apart as large.</summary>
    public ReadOnlySpan<int> Large => _large.AsSpan(0, _largeCount);

    public ref readonly Vector3 Min(int item) => ref _box[item].Min;
    public ref readonly Vector3 Max(int item) => ref _box[item].Max;

    /// <summary>Starts a build of <paramref name="count"/> items; fill them with <see cref="Set"/>, then call <see cref="Build"/>.</summary>
    public void Begin(int count)
    {
        if (_box.Length < count)
        {
            int cap = Math.Max(count, _box.Length * 2);
            _box = new ItemBox[cap];
            _cells = new ItemCells[cap];
            _flags = new byte[cap];
            _stamp = new int[cap];
            _large = new int[cap];
            _query = 0;
        }
        _count = count;
    }

    public void Set(int item, Vector3 min, Vector3 max, byte flags)
    {
        _box[item].Min = min;
        _box[item].Max = max;
        _flags[item] = flags;
    }

    public void Build()
    {
        int n = _count;
        // The cell follows the geometric mean of the boxes' ground sizes: a few floors do not drag it up. A few hundred
        // boxes spread over the list tell it as well as all of them.
        double logSum = 0;
        int sized = 0;
        int stride = Math.Max(1, n / SizeSamples);
        for (int i = 0; i < n; i += stride)
        {
            if ((_flags[i] & Excluded) != 0) continue;
            ref readonly var box = ref _box[i];
            float e = MathF.Max(box.Max.X - box.Min.X, box.Max.Z - box.Min.Z);
            if (!(e < CoordinateLimit)) continue;
            logSum += Math.Log(Math.Max(e, 1e-3f));
            sized++;
        }
        _cell = sized > 0 ? (float)Math.Max(2.0 * Math.Exp(logSum / sized), 1e-2) : 1f;
        _inv = 1f / _cell;

        _largeCount = 0;
        _anyFiled = false;
        int entries = 0;
        for (int i = 0; i < n; i++)
        {
            if ((_flags[i] & Excluded) != 0) continue;
            var mn = _box[i].Min;
            var mx = _box[i].Max;
            ref var cells = ref _cells[i];
            if (!(mn.X <= mx.X && mn.Z <= mx.Z && mn.Y <= mx.Y))
            {
                // An empty or not-a-number box overlaps nothing: checking it against everything finds nothing, cheaply enough.
                _large[_largeCount++] = i;
                cells.X0 = int.MinValue;
                continue;
            }
            int x0 = CellCoord(mn.X), z0 = CellCoord(mn.Z), x1 = CellCoord(mx.X), z1 = CellCoord(mx.Z);
            cells.X0 = x0;
            cells.Z0 = z0;
            cells.X1 = x1;
            cells.Z1 = z1;
            if ((long)x1 - x0 >= MaxCellsPerSide || (long)z1 - z0 >= MaxCellsPerSide)
            {
                _large[_largeCount++] = i;
                cells.X0 = int.MinValue;
                continue;
            }
            entries += (x1 - x0 + 1) * (z1 - z0 + 1);
            if (_anyFiled)
            {
                _filedMin = Vector3.Min(_filedMin, mn);
                _filedMax = Vector3.Max(_filedMax, mx);
            }
            else
            {
                _filedMin = mn;
                _filedMax = mx;
                _anyFiled = true;
            }
        }

        int buckets = BucketsFor(entries);
        _mask = buckets - 1;
        // A box no wider than a cell (most are: the cell is twice their mean) covers at most four cells however it lies
        // across the cell lines. The tables grow to that many entries at once, so that a crowd shifting about does not
        // grow them again at every new highest count of boxes lying across lines.
        int room = Math.Max(entries, 4 * n);
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[Math.Max(buckets, BucketsFor(room)) + 1];
        Array.Clear(_bucketStart, 0, buckets + 1);
        if (_entries.Length < entries) _entries = new Entry[Math.Max(room, _entries.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            if (!IsFiled(i)) continue;
            var c = _cells[i];
            for (int z = c.Z0; z <= c.Z1; z++)
                for (int x = c.X0; x <= c.X1; x++)
                    _bucketStart[Bucket(x, z) + 1]++;
        }
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        for (int i = 0; i < n; i++)
        {
            if (!IsFiled(i)) continue;
            var c = _cells[i];
            for (int z = c.Z0; z <= c.Z1; z++)
                for (int x = c.X0; x <= c.X1; x++)
                    _entries[_bucketStart[Bucket(x, z)]++] = new Entry { Item = i, X = x, Z = z };
        }
        for (int b = buckets; b > 0; b--) _bucketStart[b] = _bucketStart[b - 1];
        _bucketStart[0] = 0;
    }

    /// <summary>Hash buckets for a number of entries: a power of two, at least twice as many.</summary>
    static int BucketsFor(int entries)
    {
        int buckets = 16;
        while (buckets < entries * 2) buckets <<= 1;
        return buckets;
    }

    bool IsFiled(int i) => (_flags[i] & Excluded) == 0 && _cells[i].X0 != int.MinValue;

    int CellCoord(float v)
    {
        float c = MathF.Floor(v * _inv);
        return (int)Math.Clamp(c, -CoordinateLimit, CoordinateLimit);
    }

    int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;

    static bool BoxesOverlap(in Vector3 aMin, in Vector3 aMax, in Vector3 bMin, in Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    bool Wanted(int a, int b, byte requireAny, byte rejectBoth)
    {
        byte fa = _flags[a], fb = _flags[b];
        if (((fa | fb) & requireAny) != requireAny) return false;
        return (fa & fb & rejectBoth) == 0;
    }

    /// <summary>
    /// Every pair of items whose boxes overlap (touching counts), once each, into <paramref name="pairs"/>: pairs where
    /// the two flags together hold every bit of <paramref name="requireAny"/> and do not both hold a bit of
    /// <paramref name="rejectBoth"/>.
    /// </summary>
    public void FindPairs(List<(int A, int B)> pairs, byte requireAny, byte rejectBoth)
    {
        pairs.Clear();
        int buckets = _mask + 1;
        for (int bk = 0; bk < buckets; bk++)
        {
            int from = _bucketStart[bk], to = _bucketStart[bk + 1];
            for (int p = from; p < to; p++)
            {
                var ep = _entries[p];
                int a = ep.Item, x = ep.X, z = ep.Z;
                for (int q = p + 1; q < to; q++)
                {
                    ref readonly var eq = ref _entries[q];
                    if (eq.X != x || eq.Z != z) continue;
                    int b = eq.Item;
                    // Two boxes share every cell their overlap covers; the pair counts in the cell of the overlap's low corner only.
                    ref readonly var ca = ref _cells[a];
                    ref readonly var cb = ref _cells[b];
                    if (Math.Max(ca.X0, cb.X0) != x || Math.Max(ca.Z0, cb.Z0) != z) continue;
                    if (!Wanted(a, b, requireAny, rejectBoth)) continue;
                    ref readonly var ba = ref _box[a];
                    ref readonly var bb = ref _box[b];
                    if (!BoxesOverlap(ba.Min, ba.Max, bb.Min, bb.Max)) continue;
                    pairs.Add(a < b ? (a, b) : (b, a));
                }
            }
        }
        for (int k = 0; k < _largeCount; k++)
        {
            int a = _large[k];
            for (int b = 0; b < _count; b++)
            {
                if (b == a || (_flags[b] & Excluded) != 0) continue;
                // A pair of two large items comes up from both sides: keep it once.
                if (!IsFiled(b) && b < a) continue;
                if (!Wanted(a, b, requireAny, rejectBoth)) continue;
                if (!BoxesOverlap(_box[a].Min, _box[a].Max, _box[b].Min, _box[b].Max)) continue;
                pairs.Add(a < b ? (a, b) : (b, a));
            }
        }
    }

    /// <summary>The items whose boxes overlap the box, each once, into <paramref name="results"/> (cleared first).</summary>
    public void Overlap(Vector3 min, Vector3 max, List<int> results)
    {
        results.Clear();
        int s = NextQuery();
        for (int k = 0; k < _largeCount; k++)
        {
            int i = _large[k];
            if (BoxesOverlap(min, max, _box[i].Min, _box[i].Max)) results.Add(i);
        }
        if (!_anyFiled || !(min.X <= max.X && min.Z <= max.Z)) return;
        min = Vector3.Max(min, _filedMin);
        max = Vector3.Min(max, _filedMax);
        if (min.X > max.X || min.Z > max.Z) return;
        int x0 = CellCoord(min.X), z0 = CellCoord(min.Z), x1 = CellCoord(max.X), z1 = CellCoord(max.Z);
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > _count)
        {
            // A region wider than the filed items: looking at each item is cheaper than at each cell.
            for (int i = 0; i < _count; i++)
                if (IsFiled(i) && BoxesOverlap(min, max, _box[i].Min, _box[i].Max)) results.Add(i);
            return;
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                CollectCell(x, z, s, min, max, results);
    }

    int NextQuery()
    {
        if (++_query == int.MaxValue)
        {
            Array.Clear(_stamp);
            _query = 1;
        }
        return _query;
    }

    void CollectCell(int x, int z, int s, Vector3 min, Vector3 max, List<int> results)
    {
        int bk = Bucket(x, z);
        for (int p = _bucketStart[bk], end = _bucketStart[bk + 1]; p < end; p++)
        {
            int i = _entries[p].Item;
            if (_stamp[i] == s) continue;
            _stamp[i] = s;
            if (BoxesOverlap(min, max, _box[i].Min, _box[i].Max)) results.Add(i);
        }
    }

    /// <summary>
    /// Walks the cells along a ray (unit <paramref name="direction"/>, up to <paramref name="maxDistance"/>, boxes grown
    /// by <paramref name="grow"/> for a swept ball), nearest first. Start with <see cref="BeginRay"/>, then call
    /// <see cref="NextRayCell"/> until it returns false or the caller has a hit nearer than the cell's entry distance.
    /// </summary>
    public struct RayWalk
    {
        internal Vector3 Origin, Direction;
        internal float Grow, TEnd, TCell, TMaxX, TMaxZ, TDeltaX, TDeltaZ;
        internal int X, Z, StepX, StepZ, Ring, Stamp, Remaining;
        internal bool Started, Done;
    }

    /// <summary>The large items come first: they are candidates for every ray.</summary>
    public RayWalk BeginRay(Vector3 origin, Vector3 direction, float maxDistance, float grow, List<int> largeOut)
    {
        largeOut.Clear();
        var w = new RayWalk { Origin = origin, Direction = direction, Grow = grow, Stamp = NextQuery() };
        for (int k = 0; k < _largeCount; k++) largeOut.Add(_large[k]);
        if (!_anyFiled)
        {
            w.Done = true;
            return w;
        }
        // Clip the ray to the filed items' ground bounds (grown), so an endless ray walks a bounded number of cells.
        float t0 = 0f, t1 = maxDistance;
        var lo = _filedMin - new Vector3(grow);
        var hi = _filedMax + new Vector3(grow);
        if (!Clip(origin.X, direction.X, lo.X, hi.X, ref t0, ref t1) || !Clip(origin.Z, direction.Z, lo.Z, hi.Z, ref t0, ref t1) ||
            !Clip(origin.Y, direction.Y, lo.Y, hi.Y, ref t0, ref t1))
        {
            w.Done = true;
            return w;
        }
        w.TEnd = t1;
        w.TCell = t0;
        var start = origin + direction * t0;
        w.X = CellCoord(start.X);
        w.Z = CellCoord(start.Z);
        w.StepX = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        w.StepZ = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        w.TDeltaX = w.StepX != 0 ? _cell / MathF.Abs(direction.X) : float.PositiveInfinity;
        w.TDeltaZ = w.StepZ != 0 ? _cell / MathF.Abs(direction.Z) : float.PositiveInfinity;
        w.TMaxX = w.StepX > 0 ? t0 + ((w.X + 1) * _cell - start.X) / direction.X
            : w.StepX < 0 ? t0 + (w.X * _cell - start.X) / direction.X : float.PositiveInfinity;
        w.TMaxZ = w.StepZ > 0 ? t0 + ((w.Z + 1) * _cell - start.Z) / direction.Z
            : w.StepZ < 0 ? t0 + (w.Z * _cell - start.Z) / direction.Z : float.PositiveInfinity;
        w.Ring = grow > 0f ? (int)MathF.Ceiling(grow * _inv) : 0;
        // A guard against rounding: never more cells than the clipped ray can cross.
        w.Remaining = (int)Math.Min(int.MaxValue - 8, (t1 - t0) * (MathF.Abs(direction.X) + MathF.Abs(direction.Z)) * _inv + 4);
        return w;
    }

    static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>
    /// The next cell on the ray: the items filed there (and, for a grown ray, in the cells within the growth) not
    /// listed before, into <paramref name="items"/> (cleared first); <paramref name="tEnter"/> is where the ray enters it.
    /// </summary>
    public bool NextRayCell(ref RayWalk w, List<int> items, out float tEnter)
    {
        items.Clear();
        tEnter = w.TCell;
        if (w.Done) return false;
        if (w.Started)
        {
            if (w.Remaining-- <= 0 || (w.StepX == 0 && w.StepZ == 0))
            {
                w.Done = true;
                return false;
            }
            if (w.TMaxX < w.TMaxZ)
            {
                w.TCell = w.TMaxX;
                w.X += w.StepX;
                w.TMaxX += w.TDeltaX;
            }
            else
            {
                w.TCell = w.TMaxZ;
                w.Z += w.StepZ;
                w.TMaxZ += w.TDeltaZ;
            }
            if (w.TCell > w.TEnd)
            {
                w.Done = true;
                return false;
            }
        }
        w.Started = true;
        tEnter = w.TCell;
        int r = w.Ring;
        var all = new Vector3(float.NegativeInfinity);
        for (int z = w.Z - r; z <= w.Z + r; z++)
            for (int x = w.X - r; x <= w.X + r; x++)
                CollectCell(x, z, w.Stamp, all, -all, items);
        return true;
    }
}

using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>
/// The baked walkable area: a grid of square cells on the XZ plane, one floor height per cell. A cell is walkable
/// when a floor covers its centre, its area is walkable, and it keeps the bake's agent radius of clearance from the
/// floor's edges and from unwalkable areas; carving obstacles close cells on top of that at run time. The read-only
/// members serve the debug view; the navigation world owns and changes the contents.
/// </summary>
public sealed class NavGrid
{
    internal float _cellSize = 0.25f;
    internal float _originX, _originZ;
    internal int _width, _depth;

    /// <summary>1 where a floor covers the cell (its height is valid), whatever its area.</summary>
    internal byte[] _floor = Array.Empty<byte>();

    /// <summary>1 where the cell is walkable before carving (floor, walkable area, clearance kept).</summary>
    internal byte[] _walkable = Array.Empty<byte>();

    /// <summary>Number of carving obstacles over the cell.</summary>
    internal ushort[] _carve = Array.Empty<ushort>();

    internal byte[] _area = Array.Empty<byte>();
    internal float[] _height = Array.Empty<float>();

    /// <summary>The cell's area while it is walkable and not carved, else <see cref="Closed"/>: the one byte a search reads.</summary>
    internal byte[] _open = Array.Empty<byte>();

    internal const byte Closed = 255;

    /// <summary>Grows every time any cell changes (a bake or a carve), so a view can cache what it draws.</summary>
    public int Version { get; internal set; }

    public int Width => _width;
    public int Depth => _depth;
    public int CellCount => _width * _depth;
    public float CellSize => _cellSize;
    public bool IsEmpty => _width == 0 || _depth == 0;

    /// <summary>World X and Z of the grid's lowest corner.</summary>
    public Vector2 Origin => new(_originX, _originZ);

    bool InRange(int x, int z) => (uint)x < (uint)_width && (uint)z < (uint)_depth;

    /// <summary>Walkable and not carved: an agent of any area mask that allows the cell's area may stand there.</summary>
    public bool IsWalkable(int x, int z) => InRange(x, z) && _walkable[z * _width + x] != 0 && _carve[z * _width + x] == 0;

    /// <summary>Covered by a floor (before clearance and carving).</summary>
    public bool IsFloor(int x, int z) => InRange(x, z) && _floor[z * _width + x] != 0;

    public bool IsCarved(int x, int z) => InRange(x, z) && _carve[z * _width + x] != 0;

    public int GetArea(int x, int z) => InRange(x, z) ? _area[z * _width + x] : -1;

    public float GetHeight(int x, int z) => InRange(x, z) && _floor[z * _width + x] != 0 ? _height[z * _width + x] : 0f;

    public Vector3 GetCellCenter(int x, int z) =>
        new(_originX + (x + 0.5f) * _cellSize, GetHeight(x, z), _originZ + (z + 0.5f) * _cellSize);

    /// <summary>The cell under a world point; false when the point is outside the grid.</summary>
    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        x = (int)MathF.Floor((point.X - _originX) / _cellSize);
        z = (int)MathF.Floor((point.Z - _originZ) / _cellSize);
        return !IsEmpty && InRange(x, z);
    }

    // ---- queries used by the navigation world (allocation-free) ----

    internal int CellIndex(float x, float z)
    {
        if (IsEmpty || !float.IsFinite(x) || !float.IsFinite(z)) return -1;
        float fx = (x - _originX) / _cellSize, fz = (z - _originZ) / _cellSize;
        if (fx < 0f || fz < 0f || fx >= _width || fz >= _depth) return -1;
        return (int)fz * _width + (int)fx;
    }

    internal bool IsOpen(int cell, int mask)
    {
        int a = _open[cell];
        return a != Closed && ((mask >> a) & 1) != 0;
    }

    /// <summary>Brings the cell's search byte up to date after its walkability or carving changed.</summary>
    internal void RefreshOpen(int cell) =>
        _open[cell] = _walkable[cell] != 0 && _carve[cell] == 0 ? _area[cell] : Closed;

    /// <summary>Walkable for the mask but closed by a carving obstacle: an agent caught there may still walk out.</summary>
    internal bool IsEscapable(int cell, int mask) =>
        _walkable[cell] != 0 && (mask & (1 << _area[cell])) != 0;

    internal float CenterX(int cell) => _originX + (cell % _width + 0.5f) * _cellSize;
    internal float CenterZ(int cell) => _originZ + (cell / _width + 0.5f) * _cellSize;

    internal Vector3 CellCenter(int cell) => new(CenterX(cell), _height[cell], CenterZ(cell));

    /// <summary>The point of the cell nearest to (x, z), kept a little inside so that it maps back to the same cell.</summary>
    internal Vector3 ClosestPointInCell(int cell, float x, float z)
    {
        float inset = _cellSize * 0.02f;
        float x0 = _originX + (cell % _width) * _cellSize, z0 = _originZ + (cell / _width) * _cellSize;
        float px = Math.Clamp(x, x0 + inset, x0 + _cellSize - inset);
        float pz = Math.Clamp(z, z0 + inset, z0 + _cellSize - inset);
        return new Vector3(px, SampleHeight(px, pz), pz);
    }

    /// <summary>
    /// The open cell (for the mask) nearest to (x, z) on the ground plane within <paramref name="maxDistance"/>;
    /// -1 when there is none.
    /// </summary>
    internal int FindNearestOpen(float x, float z, float maxDistance, int mask)
    {
        if (IsEmpty || !float.IsFinite(x) || !float.IsFinite(z)) return -1;
        int cx = (int)MathF.Floor((x - _originX) / _cellSize);
        int cz = (int)MathF.Floor((z - _originZ) / _cellSize);
        int direct = InRange(cx, cz) ? cz * _width + cx : -1;
        if (direct >= 0 && IsOpen(direct, mask)) return direct;
        // Points outside the grid search from the nearest edge cell; distances stay measured from the point itself.
        int sx = Math.Clamp(cx, 0, _width - 1), sz = Math.Clamp(cz, 0, _depth - 1);
        float maxD = MathF.Max(0f, maxDistance);
        float edgeGap = MathF.Max(MathF.Abs(cx - sx), MathF.Abs(cz - sz)) * _cellSize;
        if (edgeGap - _cellSize > maxD) return -1;
        int maxRing = (int)MathF.Ceiling(maxD / _cellSize) + 1;
        int limit = Math.Max(_width, _depth);
        if (maxRing > limit) maxRing = limit;
        int best = -1;
        float bestD2 = maxD * maxD;
        for (int k = 0; k <= maxRing; k++)
        {
            int zMin = sz - k, zMax = sz + k, xMin = sx - k, xMax = sx + k;
            for (int zz = zMin; zz <= zMax; zz++)
            {
                if ((uint)zz >= (uint)_depth) continue;
                bool edgeRow = zz == zMin || zz == zMax;
                int stepX = edgeRow ? 1 : xMax - xMin;
                if (stepX == 0) stepX = 1;
                for (int xx = xMin; xx <= xMax; xx += stepX)
                {
                    if ((uint)xx >= (uint)_width) continue;
                    int cell = zz * _width + xx;
                    if (!IsOpen(cell, mask)) continue;
                    float x0 = _originX + xx * _cellSize, z0 = _originZ + zz * _cellSize;
                    float dx = x < x0 ? x0 - x : x > x0 + _cellSize ? x - (x0 + _cellSize) : 0f;
                    float dz = z < z0 ? z0 - z : z > z0 + _cellSize ? z - (z0 + _cellSize) : 0f;
                    float d2 = dx * dx + dz * dz;
                    if (d2 <= bestD2 && (best < 0 || d2 < bestD2))
                    {
                        bestD2 = d2;
                        best = cell;
                    }
                }
            }
            // Cells of later rings lie at least (k - 1) cells away from the point.
            if (best >= 0)
            {
                float bound = (k - 1) * _cellSize;
                if (bound > 0f && bestD2 <= bound * bound) break;
            }
        }
        return best;
    }

    // Set after a bake when every floor cell has one height, as most levels are: a point over a floor then needs no
    // blending, which at a crowd's size means four cells less read per agent and move.
    bool _isFlat;
    float _flatHeight;

    internal void FindFlatHeight()
    {
        _isFlat = false;
        bool any = false;
        float h = 0f;
        for (int i = 0, n = CellCount; i < n; i++)
        {
            if (_floor[i] == 0) continue;
            if (!any)
            {
                h = _height[i];
                any = true;
            }
            else if (_height[i] != h) return;
        }
        _isFlat = any;
        _flatHeight = h;
    }

    /// <summary>Floor height at a world point, blended between neighbouring floor cells so slopes read smoothly.</summary>
    internal float SampleHeight(float x, float z)
    {
        if (IsEmpty) return 0f;
        if (_isFlat)
        {
            // The point's own cell is always among the blended ones, so a floor under it means the one height.
            int own = CellIndex(x, z);
            if (own >= 0 && _floor[own] != 0) return _flatHeight;
        }
        float fx = (x - _originX) / _cellSize - 0.5f, fz = (z - _originZ) / _cellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float sum = 0f, weight = 0f;
        Blend(x0, z0, (1f - tx) * (1f - tz), ref sum, ref weight);
        Blend(x0 + 1, z0, tx * (1f - tz), ref sum, ref weight);
        Blend(x0, z0 + 1, (1f - tx) * tz, ref sum, ref weight);
        Blend(x0 + 1, z0 + 1, tx * tz, ref sum, ref weight);
        if (weight > 1e-6f) return sum / weight;
        int cell = CellIndex(x, z);
        return cell >= 0 && _floor[cell] != 0 ? _height[cell] : 0f;
    }

    /// <summary><see cref="SampleHeight"/> at a point known to lie in <paramref name="cell"/>.</summary>
    internal float HeightInCell(int cell, float x, float z) => _isFlat && _floor[cell] != 0 ? _flatHeight : SampleHeight(x, z);

    void Blend(int x, int z, float w, ref float sum, ref float weight)
    {
        if (!InRange(x, z) || w <= 0f) return;
        int i = z * _width + x;
        if (_floor[i] == 0) return;
        sum += _height[i] * w;
        weight += w;
    }

    /// <summary>
    /// True when every cell the segment passes over is open for the mask and costs at most <paramref name="maxCost"/>.
    /// A segment starting in a carved cell may cross carved cells until it first reaches an open one, so that an agent
    /// a new obstacle closed in can walk out. A segment that passes exactly through a cell corner needs both side cells.
    /// </summary>
    internal bool LineOpen(float ax, float az, float bx, float bz, int mask, float maxCost, float[] costs)
    {
        int start = CellIndex(ax, az), end = CellIndex(bx, bz);
        if (start < 0 || end < 0) return false;
        bool escaping = !IsOpen(start, mask);
        if (!Passable(start, mask, maxCost, costs, ref escaping)) return false;
        if (start == end) return true;
        int ix = start % _width, iz = start / _width;
        int ex = end % _width, ez = end / _width;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float fx = (ax - _originX) / _cellSize, fz = (az - _originZ) / _cellSize;
        float cdx = dx / _cellSize, cdz = dz / _cellSize;
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / cdx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / cdz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (ix + 1 - fx) / cdx : stepX < 0 ? (ix - fx) / cdx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (iz + 1 - fz) / cdz : stepZ < 0 ? (iz - fz) / cdz : float.PositiveInfinity;
        int remaining = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        const float tie = 1e-6f;
        while (remaining-- > 0)
        {
            if (tMaxX < tMaxZ - tie)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxZ < tMaxX - tie)
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            else
            {
                // Through a corner: both side cells must be passable too.
                if (!InRange(ix + stepX, iz) || !InRange(ix, iz + stepZ)) return false;
                // Grazing a corner does not walk the side cells, so their area's cost does not count.
                bool e1 = escaping, e2 = escaping;
                if (!Passable(iz * _width + ix + stepX, mask, float.MaxValue, costs, ref e1)) return false;
                if (!Passable((iz + stepZ) * _width + ix, mask, float.MaxValue, costs, ref e2)) return false;
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            if (!InRange(ix, iz)) return false;
            int cell = iz * _width + ix;
            if (!Passable(cell, mask, maxCost, costs, ref escaping)) return false;
            if (cell == end) return true;
            if ((stepX > 0 ? ix > ex : stepX < 0 ? ix < ex : ix != ex) || (stepZ > 0 ? iz > ez : stepZ < 0 ? iz < ez : iz != ez))
                break;
        }
        // Rounding walked past the end cell; everything crossed was passable, so count the end cell itself.
        return Passable(end, mask, maxCost, costs, ref escaping);
    }

    bool Passable(int cell, int mask, float maxCost, float[] costs, ref bool escaping)
    {
        if (IsOpen(cell, mask))
        {
            escaping = false;
            // Area costs are finite: without a cap the cell's area need not be read (a move's checks are most of them).
            return maxCost == float.MaxValue || costs[_area[cell]] <= maxCost;
        }
        return escaping && IsEscapable(cell, mask);
    }

    internal void Resize(float originX, float originZ, int width, int depth, float cellSize)
    {
        _originX = originX;
        _originZ = originZ;
        _width = width;
        _depth = depth;
        _cellSize = cellSize;
        _isFlat = false;
        int n = width * depth;
        if (_floor.Length < n)
        {
            _floor = new byte[n];
            _walkable = new byte[n];
            _carve = new ushort[n];
            _area = new byte[n];
            _height = new float[n];
            _open = new byte[n];
        }
        else
        {
            Array.Clear(_floor, 0, n);
            Array.Clear(_walkable, 0, n);
            Array.Clear(_carve, 0, n);
            Array.Clear(_area, 0, n);
            Array.Clear(_height, 0, n);
        }
        Array.Fill(_open, Closed, 0, n);
    }
}

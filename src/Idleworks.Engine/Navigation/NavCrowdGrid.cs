namespace Idleworks.Engine.Navigation;

/// <summary>
/// A uniform grid of the agents' positions on the ground plane, rebuilt for every separation pass, so that an agent
/// looks only at the agents in its own and the eight cells around it. A cell is two diameters of the largest agent
/// wide, so any two agents that overlap at the start of a pass are in neighbouring cells. Agents far larger than the
/// rest (a vehicle among walkers) are kept out of the grid and listed apart, so they do not blow up the cell size.
/// Buffers grow with the crowd and are reused: a rebuild allocates nothing once they have.
/// </summary>
internal sealed class NavCrowdGrid
{
    /// <summary>Most cells per indexed agent; beyond it the cells grow, so a small crowd on a big floor stays cheap.</summary>
    const int CellsPerAgent = 4;

    float _originX, _originZ, _cell = 1f;
    int _width, _depth;
    int[] _cellStart = new int[1];
    int[] _order = Array.Empty<int>();
    int[] _cellOf = Array.Empty<int>();
    // Each filed agent's cell column and row, so the rows around it are found without dividing.
    int[] _cellX = Array.Empty<int>(), _cellZ = Array.Empty<int>();
    /// <summary>Where each filed agent stands in <see cref="Order"/>.</summary>
    int[] _slot = Array.Empty<int>();
    int[] _large = Array.Empty<int>();
    int _largeCount;

    /// <summary>Agents (by index) too large for the grid; each is checked against every other agent.</summary>
    public ReadOnlySpan<int> Large => _large.AsSpan(0, _largeCount);

    public bool IsLarge(int agent) => _cellOf[agent] < 0;

    /// <summary>How many agents the grid files (the length of the used part of <see cref="Order"/>).</summary>
    public int FiledCount { get; private set; }

    /// <summary>
    /// How far a filed agent may move after the build with the grid still listing every agent it overlaps: two
    /// agents that touch now, each moved less than this, were less than a cell apart at the build.
    /// </summary>
    public float Slack { get; private set; } = -1f;

    /// <summary>
    /// Files the agents whose <paramref name="radius"/> is at least 0 (below 0: not placed, left out) at their
    /// positions. <paramref name="minX"/>..<paramref name="maxZ"/> bound every filed position.
    /// </summary>
    public void Build(ReadOnlySpan<float> x, ReadOnlySpan<float> z, ReadOnlySpan<float> radius, float minX, float minZ, float maxX, float maxZ)
    {
        int n = radius.Length;
        if (_cellOf.Length < n)
        {
            int cap = Math.Max(n, _cellOf.Length * 2);
            _cellOf = new int[cap];
            _cellX = new int[cap];
            _cellZ = new int[cap];
            _slot = new int[cap];
            _order = new int[cap];
            _large = new int[cap];
        }
        int filed = 0;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            if (radius[i] < 0f) continue;
            filed++;
            sum += radius[i];
        }
        float mean = filed > 0 ? (float)(sum / filed) : 0f;
        // Within a few times the mean every agent is filed; only outliers go to the large list.
        float largeAbove = MathF.Max(mean * 3f, 1e-3f);
        float maxRadius = 0f;
        _largeCount = 0;
        for (int i = 0; i < n; i++)
        {
            float r = radius[i];
            if (r < 0f) continue;
            if (r > largeAbove) continue;
            if (r > maxRadius) maxRadius = r;
        }
        float spanX = MathF.Max(maxX - minX, 1e-3f), spanZ = MathF.Max(maxZ - minZ, 1e-3f);
        float cell = MathF.Max(4f * maxRadius, 1e-2f);
        float minCell = MathF.Sqrt(spanX * spanZ / (CellsPerAgent * (float)Math.Max(filed, 16)));
        if (cell < minCell) cell = minCell;
        _cell = cell;
        Slack = MathF.Max(0f, (cell - 2f * maxRadius) * 0.5f);
        _originX = minX;
        _originZ = minZ;
        _width = (int)(spanX / cell) + 1;
        _depth = (int)(spanZ / cell) + 1;
        int cells = _width * _depth;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            float r = radius[i];
            if (r < 0f)
            {
                _cellOf[i] = -2;
                continue;
            }
            if (r > largeAbove)
            {
                _cellOf[i] = -1;
                _large[_largeCount++] = i;
                continue;
            }
            int cx = Math.Clamp((int)((x[i] - _originX) / cell), 0, _width - 1);
            int cz = Math.Clamp((int)((z[i] - _originZ) / cell), 0, _depth - 1);
            int c = cz * _width + cx;
            _cellX[i] = cx;
            _cellZ[i] = cz;
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Filled in agent order, so every cell lists its agents by rising index.
        for (int i = 0; i < n; i++)
        {
            int c = _cellOf[i];
            if (c < 0) continue;
            int k = _cellStart[c]++;
            _order[k] = i;
            _slot[i] = k;
        }
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
        FiledCount = _cellStart[cells];
    }

    /// <summary>Filed agents, cell by cell; <see cref="Row"/> gives the part of it next to an agent.</summary>
    public ReadOnlySpan<int> Order => _order;

    /// <summary>
    /// The two ranges of <see cref="Order"/> holding the filed agent's forward neighbours: those after it in its own
    /// cell and the cell to its right (<paramref name="sameFrom"/>..<paramref name="sameTo"/>), and those in the three
    /// cells of the row above (<paramref name="aboveFrom"/>..<paramref name="aboveTo"/>). Walking every filed agent's
    /// forward neighbours lists each pair of neighbouring filed agents exactly once.
    /// </summary>
    public void Forward(int agent, out int sameFrom, out int sameTo, out int aboveFrom, out int aboveTo)
    {
        int cx = _cellX[agent], cz = _cellZ[agent];
        int right = Math.Min(_width - 1, cx + 1) + 1;
        sameFrom = _slot[agent] + 1;
        sameTo = _cellStart[cz * _width + right];
        if (cz + 1 >= _depth)
        {
            aboveFrom = aboveTo = 0;
            return;
        }
        int row = (cz + 1) * _width;
        aboveFrom = _cellStart[row + Math.Max(0, cx - 1)];
        aboveTo = _cellStart[row + right];
    }

    /// <summary>
    /// The range of <see cref="Order"/> holding the agents in row <paramref name="dz"/> (-1, 0 or 1) of the three
    /// rows of cells around the filed agent <paramref name="agent"/>: cells of a row lie side by side in the order.
    /// </summary>
    public void Row(int agent, int dz, out int from, out int to)
    {
        int cx = _cellX[agent], zz = _cellZ[agent] + dz;
        if ((uint)zz >= (uint)_depth)
        {
            from = to = 0;
            return;
        }
        int row = zz * _width;
        from = _cellStart[row + Math.Max(0, cx - 1)];
        to = _cellStart[row + Math.Min(_width - 1, cx + 1) + 1];
    }
}

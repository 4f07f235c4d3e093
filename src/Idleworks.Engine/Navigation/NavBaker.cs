/*
 * Turns floors, area volumes and obstacles into per-cell data on a grid laid over the X/Z plane.
 * Bake sizes the grid to the floors' joint bounds, writes floor heights and areas, lets area
 * volumes overwrite areas, and then erodes the result by the agent radius; each pass reads what
 * the one before it wrote. Carve works separately on a baked grid, counting obstacles per cell
 * without repeating the erosion. Both decide coverage by cell centres and raise the grid's Version
 * when they change it.
 */
namespace Idleworks.Engine.Navigation;

/// <summary>Rasterises floors, area volumes and carving obstacles onto a <see cref="NavGrid"/>.</summary>
internal static class NavBaker
{
    /// <summary>Beyond this many cells a bake coarsens its cells instead of exhausting memory on a mistyped floor size.</summary>
    public const int MaxCells = 1_000_000;

    public static void Bake(NavGrid grid, List<NavSurface> surfaces, List<NavArea> areas, float cellSize, float agentRadius)
    {
        bool any = false;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        // Indexed like surfaces, with empty footprints left in place, so the raster loop below can
        // pair each print with its floor's area.
        var prints = new NavFootprint[surfaces.Count];
        for (int i = 0; i < surfaces.Count; i++)
        {
            prints[i] = surfaces[i].CaptureFootprint();
            if (prints[i].IsEmpty) continue;
            prints[i].Bounds(0f, out float x0, out float z0, out float x1, out float z1);
            minX = MathF.Min(minX, x0);
            minZ = MathF.Min(minZ, z0);
            maxX = MathF.Max(maxX, x1);
            maxZ = MathF.Max(maxZ, z1);
            any = true;
        }
        if (!any)
        {
            grid.Resize(0f, 0f, 0, 0, cellSize);
            grid.Version++;
            return;
        }

        float cs = cellSize;
        // The two extra cells, with the origin moved back by one, put a border around the floors:
        // 10 m at 0.25 m cells gives 40 + 2 columns, starting 0.25 m before the floor. Counting in
        // long keeps the product from overflowing int.
        long w = (long)MathF.Ceiling((maxX - minX) / cs) + 2, d = (long)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        if (w * d > MaxCells)
        {
            // Cell count falls with the square of the cell size, hence the root. A 1000 x 1000 m
            // floor at 0.25 m needs 4002 x 4002 cells; the factor of about 4.04 widens them to
            // about 1.01 m, giving 992 x 992.
            float coarser = cs * MathF.Sqrt(w * d / (float)MaxCells) * 1.01f;
            Log.Warning("navigation floors span " + (maxX - minX).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) +
                        " x " + (maxZ - minZ).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) +
                        " m; cells widened from " + cs.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to " +
                        coarser.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " m to stay within " + MaxCells + " cells");
            cs = coarser;
            w = (long)MathF.Ceiling((maxX - minX) / cs) + 2;
            d = (long)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        }
        grid.Resize(minX - cs, minZ - cs, (int)w, (int)d, cs);

        for (int i = 0; i < surfaces.Count; i++)
        {
            if (prints[i].IsEmpty) continue;
            byte area = ValidArea(surfaces[i].Area, surfaces[i]);
            RasterFloor(grid, in prints[i], area);
        }
        for (int i = 0; i < areas.Count; i++)
        {
            var fp = areas[i].CaptureFootprint();
            if (fp.IsEmpty) continue;
            RasterArea(grid, in fp, ValidArea(areas[i].Area, areas[i]));
        }
        Erode(grid, agentRadius);
        grid.FindFlatHeight();
        grid.Version++;
    }

    static byte ValidArea(int area, Component owner)
    {
        // The cast turns negative numbers into huge ones, so a single comparison rejects both ends
        // of the range.
        if ((uint)area < NavigationWorld.AreaCount) return (byte)area;
        Log.Error("navigation area " + area + " of " + owner + " is outside 0.." + (NavigationWorld.AreaCount - 1) + "; area 0 is used");
        return 0;
    }

    /// <summary>
    /// Gives inclusive cell indices clamped to the grid. A footprint wholly outside yields a start
    /// beyond its end, so the callers' loops do not run.
    /// </summary>
    static void CellRange(NavGrid g, in NavFootprint fp, float inflate, out int x0, out int z0, out int x1, out int z1)
    {
        fp.Bounds(inflate, out float minX, out float minZ, out float maxX, out float maxZ);
        float cs = g._cellSize;
        x0 = Math.Max(0, (int)MathF.Floor((minX - g._originX) / cs));
        z0 = Math.Max(0, (int)MathF.Floor((minZ - g._originZ) / cs));
        x1 = Math.Min(g._width - 1, (int)MathF.Floor((maxX - g._originX) / cs));
        z1 = Math.Min(g._depth - 1, (int)MathF.Floor((maxZ - g._originZ) / cs));
    }

    static void RasterFloor(NavGrid g, in NavFootprint fp, byte area)
    {
        CellRange(g, in fp, 0f, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = g._originZ + (z + 0.5f) * g._cellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = g._originX + (x + 0.5f) * g._cellSize;
                if (!fp.Contains(cx, cz)) continue;
                int i = z * g._width + x;
                // The winning floor sets height and area together; at equal heights the earlier
                // surface in the list keeps the cell.
                float h = fp.HeightAt(cx, cz);
                // Where floors overlap the highest one is the one walked on.
                if (g._floor[i] != 0 && h <= g._height[i]) continue;
                g._floor[i] = 1;
                g._height[i] = h;
                g._area[i] = area;
            }
        }
    }

    static void RasterArea(NavGrid g, in NavFootprint fp, byte area)
    {
        CellRange(g, in fp, 0f, out int x0, out int z0, out int x1, out int z1);
        const float heightSlack = 0.05f;
        for (int z = z0; z <= z1; z++)
        {
            float cz = g._originZ + (z + 0.5f) * g._cellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = g._originX + (x + 0.5f) * g._cellSize;
                int i = z * g._width + x;
                if (g._floor[i] == 0 || !fp.Contains(cx, cz)) continue;
                // Height is compared with the volume's at this cell, so a half height of 0.5
                // reaches floors up to 0.55 above or below. Where volumes overlap, the later one
                // in the list wins.
                if (MathF.Abs(g._height[i] - fp.HeightAt(cx, cz)) > fp.HalfHeight + heightSlack) continue;
                g._area[i] = area;
            }
        }
    }

    /// <summary>Keeps walkable only the cells whose centre lies at least the agent radius from any unwalkable cell or the grid's edge.</summary>
    static void Erode(NavGrid g, float radius)
    {
        float cs = g._cellSize;
        int reach = (int)MathF.Ceiling(MathF.Max(0f, radius) / cs) + 1;
        var offsets = new List<(int dx, int dz)>();
        for (int dz = -reach; dz <= reach; dz++)
        for (int dx = -reach; dx <= reach; dx++)
        {
            if (dx == 0 && dz == 0) continue;
            // Distance from this cell's centre to the neighbour's nearest edge. With radius 0.5
            // and cells of 0.25, two cells along is 0.375 and counts, three is 0.625 and does not,
            // and two along both axes is 0.53 and does not. Radius 0 leaves no offsets.
            float gx = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * cs, gz = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * cs;
            if (MathF.Sqrt(gx * gx + gz * gz) < radius) offsets.Add((dx, dz));
        }
        int w = g._width, d = g._depth;
        for (int z = 0; z < d; z++)
        for (int x = 0; x < w; x++)
        {
            int i = z * w + x;
            // The outer ring stays closed, so searches may step to neighbours without range checks.
            if (x == 0 || z == 0 || x == w - 1 || z == d - 1 || !BaseWalkable(g, i)) continue;
            bool clear = true;
            foreach (var (dx, dz) in offsets)
            {
                int nx = x + dx, nz = z + dz;
                // Neighbours are judged by floor and area, not by _walkable, which this loop is
                // still writing; reading that would let each closed cell close the next.
                if ((uint)nx >= (uint)w || (uint)nz >= (uint)d || !BaseWalkable(g, nz * w + nx))
                {
                    clear = false;
                    break;
                }
            }
            g._walkable[i] = clear ? (byte)1 : (byte)0;
            g.RefreshOpen(i);
        }
    }

    static bool BaseWalkable(NavGrid g, int i) => g._floor[i] != 0 && g._area[i] != NavigationWorld.NotWalkableArea;

    /// <summary>Adds (or with a negative <paramref name="delta"/> removes) one obstacle's closing of the cells it covers, grown by <paramref name="inflate"/>.</summary>
    public static void Carve(NavGrid g, in NavFootprint fp, float inflate, int delta)
    {
        if (g.IsEmpty || fp.IsEmpty) return;
        CellRange(g, in fp, inflate, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = g._originZ + (z + 0.5f) * g._cellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = g._originX + (x + 0.5f) * g._cellSize;
                if (fp.Distance(cx, cz) > inflate) continue;
                int i = z * g._width + x;
                int v = g._carve[i] + delta;
                // A count rather than a flag, so a cell under two obstacles stays at 1 when one is
                // lifted. Removal must therefore pass the same footprint and inflate as the adding
                // call, on the same bake, or counts are left behind or taken from other obstacles.
                g._carve[i] = (ushort)Math.Clamp(v, 0, ushort.MaxValue);
                g.RefreshOpen(i);
            }
        }
        g.Version++;
    }
}

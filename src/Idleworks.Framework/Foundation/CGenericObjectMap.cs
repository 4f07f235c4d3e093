using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Keeps objects per grid cell under integer keys, so that objects of one kind near a position are found without
/// scanning the scene. Sits on the same object as its <see cref="CGenericGridMap"/>, after it.
/// </summary>
public class CGenericObjectMap : Component
{
    [NonSerialized] public IGenericMap? Map;
    [NonSerialized] public CGenericMapEntry[,] Entries = new CGenericMapEntry[0, 0];

    protected override void OnCreated() => Init();

    public void Init()
    {
        Map = GetComponent<CGenericGridMap>();
        if (Map == null)
        {
            Log.Error("CGenericObjectMap on " + Name + " has no grid map on its object");
            return;
        }
        int rows = Math.Max(0, Map.GetRowCount()), cols = Math.Max(0, Map.GetColumnCount());
        Entries = new CGenericMapEntry[rows, cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++) Entries[r, c] = new CGenericMapEntry();
    }

    public bool AddObject(int key, object val, Vector3 pos)
    {
        if (!TryCell(pos, out var cell)) return false;
        cell.AddObject(key, val);
        return true;
    }

    public bool RemoveObject(int key, object val, Vector3 pos) => TryCell(pos, out var cell) && cell.RemoveObject(key, val);

    /// <summary>
    /// Every object of the key in the rows within <paramref name="range_meter"/> of pos (at least pos's own row), all
    /// columns; null when pos is off the grid.
    /// </summary>
    public HashSet<object>? ScanObject(int key, Vector3 pos, float range_meter)
    {
        if (Map == null || !Map.PosToIndex(pos, out var index)) return null;
        int reach = range_meter > 0f && Map.GetRowStepSizeMeter() > 0f ? (int)MathF.Ceiling(range_meter / Map.GetRowStepSizeMeter()) : 0;
        int first = Math.Max(0, index.Row - reach), last = Math.Min(Entries.GetLength(0) - 1, index.Row + reach);
        var result = new HashSet<object>();
        for (int r = first; r <= last; r++)
            for (int c = 0; c < Entries.GetLength(1); c++)
            {
                var found = Entries[r, c].GetObjects(key);
                if (found != null) result.UnionWith(found);
            }
        return result;
    }

    bool TryCell(Vector3 pos, out CGenericMapEntry cell)
    {
        cell = null!;
        if (Map == null || !Map.PosToIndex(pos, out var index)) return false;
        cell = Entries[index.Row, index.Col];
        return true;
    }
}

using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>
/// Lays items in a fixed grid of <see cref="ColumnCount"/> × <see cref="RowCount"/> cells over width × length, one
/// item per cell centre, filling along the right axis, then forward, then in layers <see cref="HeightStep"/> apart.
/// </summary>
public class CGridPlacer : CObjectPlacerBase
{
    public int ColumnCount;
    public int RowCount;
    public float Width = 1f;
    public float Length = 1f;
    public float HeightStep = -1f;
    public Vector3 CenterOffset;
    public Vector3 Margins;
    public bool DrawGizmo;

    protected override void ApplySize(Vector3 extents)
    {
        Width = extents.X - 2f * Margins.X;
        Length = extents.Z - 2f * Margins.Z;
    }

    public override Vector3 GetPlacement(CStackabeObjectBase item) => GetPlacementPosition(item, GetObjectCount());

    public override Vector3 GetPlacementPosition(CStackabeObjectBase item, int count)
    {
        if (OverridePlacecment) return BasePlacement();
        int n = ColumnCount * RowCount;
        if (n == 0) n = 1;
        int layer = count / n;
        int k = count % n;
        int row = ColumnCount == 0 ? 0 : k / ColumnCount;
        int column = ColumnCount == 0 ? k : k % ColumnCount;
        float cw = Width / ColumnCount;
        float cl = Length / RowCount;
        var corner = LayoutCorner(Width, Length, out var r, out var f, out var u);
        return corner + r * (cw * (column + 0.5f)) + f * (cl * (row + 0.5f)) + u * (HeightStep * layer);
    }
}

using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>
/// Lays items in a grid whose cells are the given steps or, where a step is negative, the item's own size; the number
/// of columns and rows follows from width and length.
/// </summary>
public class CColliderGridPlacer : CObjectPlacerBase
{
    public int ColumnCount;
    public int RowCount;
    public float Width = 1f;
    public float Length = 1f;
    public float HeightStep = -1f;
    public float LengthStep = -1f;
    public float WidthStep = -1f;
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
        SlotOf(item, count, WidthStep, LengthStep, HeightStep, Width, Length, out float cw, out float cl, out float ch,
            out int column, out int row, out int layer);
        var corner = LayoutCorner(Width, Length, out var r, out var f, out var u);
        return corner + r * (cw * (column + 0.5f)) + f * (cl * (row + 0.5f)) + u * (ch * layer);
    }

    /// <summary>The cell size and the column, row and layer of slot <paramref name="count"/> in a step-sized grid.</summary>
    internal static void SlotOf(CStackabeObjectBase item, int count, float widthStep, float lengthStep, float heightStep,
        float width, float length, out float cw, out float cl, out float ch, out int column, out int row, out int layer)
    {
        var s = item.GetSize();
        cw = widthStep < 0f ? s.X : widthStep;
        cl = lengthStep < 0f ? s.Z : lengthStep;
        ch = heightStep < 0f ? s.Y : heightStep;
        int m = FitCount(width, cw);
        int rows = FitCount(length, cl);
        int n = m * rows;
        if (n == 0) n = 1;
        layer = count / n;
        int k = count % n;
        row = m == 0 ? 0 : k / m;
        column = m == 0 ? k : k % m;
    }
}

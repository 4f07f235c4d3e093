/*
 * Turns a slot number into a world position by asking the collider grid for cell sizes and
 * indices, then stepping from the layout's corner along its right, forward and up axes.
 */
using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>Lays items in step-sized cells like <see cref="CColliderGridPlacer"/>, but from the layout's corner.</summary>
public class CObjectPlacerRectangularShape : CObjectPlacerBase
{
    public float Width = 1f;
    public float Length = 1f;
    public float WidthStep = -1f;
    public float LengthStep = -1f;
    public float HeightStep = -1f;

    protected override void ApplySize(Vector3 extents)
    {
        Width = extents.X;
        Length = extents.Z;
    }

    /// <summary>
    /// The current object count serves as the index of the next slot.
    /// </summary>
    public override Vector3 GetPlacement(CStackabeObjectBase item) => GetPlacementPosition(item, GetObjectCount());

    public override Vector3 GetPlacementPosition(CStackabeObjectBase item, int count)
    {
        if (OverridePlacecment) return BasePlacement();
        CColliderGridPlacer.SlotOf(item, count, WidthStep, LengthStep, HeightStep, Width, Length, out float cw, out float cl,
            out float ch, out int column, out int row, out int layer);
        var corner = LayoutCorner(Width, Length, out var r, out var f, out var u);
        // Column, row and layer 0 land exactly on the corner, without a half-cell offset.
        return corner + r * (cw * column) + f * (cl * row) + u * (ch * layer);
    }
}

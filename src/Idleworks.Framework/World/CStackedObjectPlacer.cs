using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>
/// Lays items in a running block from <see cref="StackBeginningLocation"/> along its own axes, each cell the item's
/// size: every <see cref="GetPlacement"/> takes the next slot, and every removal through the virtual operations gives
/// one back. The slot is never reset, so a caller asks once per item.
/// </summary>
public class CStackedObjectPlacer : CObjectPlacerBase
{
    public int RowCount;
    public int ColumnCount;
    public Transform? StackBeginningLocation;
    [NonSerialized] public int CurrentRow;
    [NonSerialized] public int CurrentColumn;
    [NonSerialized] public int CurrentLayer;

    public override Vector3 GetPlacement(CStackabeObjectBase item)
    {
        var s = item.GetSize();
        var start = (StackBeginningLocation ?? Transform).Position;
        var position = start + Transform.Right * (s.X * CurrentRow) + Transform.Forward * (s.Z * CurrentColumn) +
            Transform.Up * (s.Y * CurrentLayer);
        if (CurrentRow + 1 < RowCount) CurrentRow++;
        else
        {
            CurrentRow = 0;
            if (CurrentColumn + 1 < ColumnCount) CurrentColumn++;
            else
            {
                CurrentColumn = 0;
                CurrentLayer++;
            }
        }
        return position;
    }

    public override Vector3 GetPlacementPosition(CStackabeObjectBase item, int count) => BasePlacement();

    public override CStackabeObjectBase RemoveFromEnd()
    {
        StepBack();
        return base.RemoveFromEnd();
    }

    public override CStackabeObjectBase RemoveFromBegining()
    {
        StepBack();
        return base.RemoveFromBegining();
    }

    void StepBack()
    {
        if (CurrentRow - 1 >= 0)
        {
            CurrentRow--;
            return;
        }
        CurrentRow = RowCount - 1;
        if (CurrentColumn - 1 >= 0) CurrentColumn--;
        else
        {
            CurrentColumn = ColumnCount - 1;
            CurrentLayer--;
        }
    }
}

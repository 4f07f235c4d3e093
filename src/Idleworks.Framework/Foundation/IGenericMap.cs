using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>A map of the ground plane (world x–z) into rows and columns.</summary>
public interface IGenericMap
{
    void Init();
    bool PosToIndex(Vector3 pos, out CGenericMapIndex index);
    Vector3 IndexToPos(CGenericMapIndex index);
    float GetWidthMeter();
    float GetHeightMeter();
    int GetRowCount();
    int GetColumnCount();
    float GetRowStepSizeMeter();
    float GetColStepSizeMeter();
}

/// <summary>A cell of a grid: its row (along z) and column (along x).</summary>
public class CGenericMapIndex
{
    public int Row;
    public int Col;
}

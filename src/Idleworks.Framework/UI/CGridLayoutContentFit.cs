using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>Makes a grid's cells square across its width and grows it to hold all its rows.</summary>
public class CGridLayoutContentFit : Component
{
    protected override void OnFirstFrame()
    {
        var grid = GetComponent<UiGridLayoutGroup>();
        var rect = GetComponent<UiRect>();
        if (grid == null || rect == null) return;
        int c = Math.Max(1, grid.ConstraintCount);
        float w = rect.Width;
        float cell = w / c;
        grid.CellSize = new Vector2(cell, cell);
        int rows = (Transform.ChildCount + c - 1) / c;
        float parentHeight = rect.ParentRect?.Height ?? 0f;
        rect.SizeDelta = new Vector2(0f, cell * rows - parentHeight);
    }
}

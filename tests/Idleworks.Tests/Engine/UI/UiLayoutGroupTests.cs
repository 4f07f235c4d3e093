/*
 * Checks how layout groups place and size their children and how a content size fitter resizes its
 * own element. Tests build a small tree, set the group's options and call Host.Step, which runs
 * the layout; bounds are read only after that. InGroup turns screen bounds into offsets from the
 * group's upper-left corner, so expected values read downward like a list.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

public sealed class UiLayoutGroupTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, as xUnit creates a class instance per case, and disposed
    /// afterwards.
    /// </summary>
    readonly UiScene _ui = new();
    public void Dispose() => _ui.Dispose();

    static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Bounds relative to the group's upper-left corner, y down, which is how a list reads.</summary>
    static (float left, float top, float width, float height) InGroup(UiRect group, UiRect child)
    {
        var g = group.ScreenBounds;
        var c = child.ScreenBounds;
        // Screen y points up, so the distance from the top is the difference of the upper edges. A
        // child touching the group's top gives 0.
        return (c.X - g.X, g.YMax - c.YMax, c.Width, c.Height);
    }

    [Fact]
    public void VerticalListKeepsChildSizesAndAFitterGrowsTheListToItsContent()
    {
        // A scroll list's content: pivot at the top so that it grows downward.
        var content = _ui.Rect("content", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        var group = content.Owner.AddComponent<UiVerticalLayoutGroup>();
        // The arguments are 10 left and right, 20 top and bottom, as the expected offsets show. So
        // b starts at 20 + 50 + 5 = 75 and c at 75 + 30 + 5 = 110.
        group.Padding = new UiPadding(10, 10, 20, 20);
        group.Spacing = 5;
        content.Owner.AddComponent<UiContentSizeFitter>().VerticalFit = UiFitMode.PreferredSize;
        var a = _ui.Box("a", 0, 0, 100, 50, content);
        var b = _ui.Box("b", 0, 0, 200, 30, content);
        var hidden = _ui.Box("hidden", 0, 0, 100, 500, content);
        var c = _ui.Box("c", 0, 0, 80, 40, content);
        // An inactive child takes neither its height nor a spacing, which is why c follows b
        // directly and the content is 170 high.
        hidden.Owner.SetActive(false);
        var floating = _ui.Box("floating", 7, 8, 10, 10, content);
        // Takes the box out of the layout: it keeps its own position and adds nothing to the
        // height.
        floating.Owner.AddComponent<UiLayoutElement>().IgnoreLayout = true;
        _ui.Host.Step();

        Assert.Equal((10f, 20f, 100f, 50f), InGroup(content, a));
        Assert.Equal((10f, 75f, 200f, 30f), InGroup(content, b));
        Assert.Equal((10f, 110f, 80f, 40f), InGroup(content, c));
        Near(20 + 50 + 5 + 30 + 5 + 40 + 20, content.Height);
        Near(10 + 200 + 10, group.GetPreferredSize(UiAxis.Horizontal));
        Assert.Equal(new Vector2(7, 8), floating.AnchoredPosition);
        // The top edge stayed where the pivot holds it.
        Near(1920f, content.ScreenBounds.YMax);

        // Once active, the box returns to its sibling place between b and c, adding 500 plus one
        // more spacing of 5 for a height of 675.
        hidden.Owner.SetActive(true);
        _ui.Host.Step();
        Near(20 + 50 + 5 + 30 + 5 + 500 + 5 + 40 + 20, content.Height);
    }

    [Fact]
    public void ControlledExpandedRowSharesTheFreeSpace()
    {
        // The tabbed menu's button row: spacing 10, centred, size controlled and expanded on both axes.
        var row = _ui.Box("row", 0, 0, 1000, 120);
        var group = row.Owner.AddComponent<UiHorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = UiAlignment.MiddleCenter;
        // The group now dictates sizes, so the 5 by 5 boxes don't count; without a layout element
        // a child's preferred width is zero.
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        var first = _ui.Box("t0", 0, 0, 5, 5, row);
        first.Owner.AddComponent<UiLayoutElement>().PreferredWidth = 100;
        var second = _ui.Box("t1", 0, 0, 5, 5, row);
        var third = _ui.Box("t2", 0, 0, 5, 5, row);
        _ui.Host.Step();

        // Free width is 1000 less the one preferred width of 100 and two gaps of 10, so 880 splits
        // into shares of about 293.33. The first child gets 393.33, and the three together reach
        // the right edge exactly.
        float share = (1000f - 100f - 20f) / 3f;
        var (l0, t0, w0, h0) = InGroup(row, first);
        var (l1, _, w1, _) = InGroup(row, second);
        var (l2, _, w2, _) = InGroup(row, third);
        Near(0f, l0); Near(100 + share, w0); Near(0f, t0); Near(120f, h0);
        Near(w0 + 10, l1); Near(share, w1);
        Near(l1 + w1 + 10, l2); Near(share, w2);
        Near(1000f, l2 + w2);

        // Settled layouts stay put: stepping again changes nothing.
        _ui.Host.Step();
        Near(share, third.Width);
    }

    [Theory]
    [InlineData(UiAlignment.UpperLeft, 0f, 0f)]
    [InlineData(UiAlignment.MiddleCenter, 200f, 30f)]
    [InlineData(UiAlignment.LowerRight, 400f, 60f)]
    public void UncontrolledRowIsPlacedByChildAlignment(UiAlignment alignment, float expectedLeft, float expectedTop)
    {
        var row = _ui.Box("row", 0, 0, 600, 100);
        var group = row.Owner.AddComponent<UiHorizontalLayoutGroup>();
        group.ChildAlignment = alignment;
        // The children and the gap take 100 + 20 + 80 = 200 of 600, leaving 400 across and 60
        // down. Centre alignment puts half of that before the first child, (200, 30), and lower
        // right puts all of it, (400, 60).
        group.Spacing = 20;
        var a = _ui.Box("a", 0, 0, 100, 40, row);
        var b = _ui.Box("b", 0, 0, 80, 40, row);
        _ui.Host.Step();
        var (left, top, _, _) = InGroup(row, a);
        Near(expectedLeft, left);
        Near(expectedTop, top);
        // Alignment shifts the children as one block, so b stays a's width plus the gap, 120, to
        // the right of a.
        Near(expectedLeft + 120f, InGroup(row, b).left);
    }

    [Fact]
    public void GridFillsRowsFromTheTopLeftAndReportsItsHeight()
    {
        // Three square columns over a 900-wide grid, as the shop's grid fits them.
        var grid = _ui.Rect("grid", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(900, 100));
        var g = grid.Owner.AddComponent<UiGridLayoutGroup>();
        g.Constraint = UiGridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.CellSize = new Vector2(300, 300);
        // Seven cells in three columns need three rows, the last holding one cell. Hence the
        // preferred height of 3 * 300 = 900, although the grid itself is only 100 high.
        var cells = new UiRect[7];
        for (int i = 0; i < cells.Length; i++) cells[i] = _ui.Box("c" + i, 0, 0, 1, 1, grid);
        _ui.Host.Step();

        Assert.Equal((0f, 0f, 300f, 300f), InGroup(grid, cells[0]));
        Assert.Equal((600f, 0f, 300f, 300f), InGroup(grid, cells[2]));
        Assert.Equal((0f, 300f, 300f, 300f), InGroup(grid, cells[3]));
        Assert.Equal((0f, 600f, 300f, 300f), InGroup(grid, cells[6]));
        Near(900f, g.GetPreferredSize(UiAxis.Vertical));
    }

    [Fact]
    public void FlexibleGridFitsAsManyColumnsAsTheWidthHolds()
    {
        var grid = _ui.Box("grid", 0, 0, 350, 400);
        var g = grid.Owner.AddComponent<UiGridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        // Three columns need 3 * 100 + 2 * 10 = 320 of the 350 available, while four would need
        // 430. So the third cell starts at 220 and the fourth wraps to the next row, at 50 + 10 =
        // 60.
        g.Spacing = new Vector2(10, 10);
        var cells = new UiRect[4];
        for (int i = 0; i < cells.Length; i++) cells[i] = _ui.Box("c" + i, 0, 0, 1, 1, grid);
        _ui.Host.Step();
        Assert.Equal((220f, 0f, 100f, 50f), InGroup(grid, cells[2]));
        Assert.Equal((0f, 60f, 100f, 50f), InGroup(grid, cells[3]));
    }

    [Fact]
    public void FitterSizesALabelToItsText()
    {
        var text = _ui.Add<UiText>("label", 0, 0, 10, 10);
        text.FontSize = 40;
        // Without wrapping, the starting width of 10 doesn't break the text, and the line feed
        // alone makes two lines. The fitted width is then that of the wider line.
        text.HorizontalOverflow = UiHorizontalOverflow.Overflow;
        text.Text = "Coins\n12345";
        var fitter = text.Owner.AddComponent<UiContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = UiFitMode.PreferredSize;
        _ui.Host.Step();
        Near(UiTextMetrics.MeasureWidth("12345", 40), text.Rect.Width);
        Near(2 * UiTextMetrics.LineHeight(40), text.Rect.Height);
    }
}

/*
 * Checks how anchors, offsets, pivots and canvas scaling become window positions, and how
 * positions written in window pixels are turned back into offsets. Tests build rectangles under
 * the scene's canvas, then resize the window or step a frame, which runs the layout, and compare
 * the bounds with figures worked out by hand. The y axis points up. At the default 1080 x 1920
 * window the scale is 1, so canvas units and window pixels agree; at other sizes they can differ.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

public sealed class UiRectLayoutTests : IDisposable
{
    readonly UiScene _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The difference is checked directly, since rounding to a number of decimals can separate two
    /// close values that lie on either side of a rounding edge.
    /// </summary>
    static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    static void Near(UiRectF expected, UiRectF actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    // Window size, then the expected window-pixel bounds of: a 200x100 box 20 px in from the top-right corner, an element
    // stretched over the canvas with offsets (10, 20) / (-30, -40), and a 100x50 box whose pivot (its lower-left corner) is
    // anchored at the centre. The reference is 1080x1920 matched half way: a half-size window halves every figure, a
    // landscape window of the same area keeps reference pixels at one window pixel but changes the canvas's shape.
    public static TheoryData<int, int, UiRectF, UiRectF, UiRectF> Windows => new()
    {
        { 1080, 1920, new UiRectF(860, 1790, 200, 100), new UiRectF(10, 20, 1040, 1860), new UiRectF(540, 960, 100, 50) },
        { 540, 960, new UiRectF(430, 895, 100, 50), new UiRectF(5, 10, 520, 930), new UiRectF(270, 480, 50, 25) },
        { 1920, 1080, new UiRectF(1700, 950, 200, 100), new UiRectF(10, 20, 1880, 1020), new UiRectF(960, 540, 100, 50) },
    };

    /// <summary>
    /// The corner box shows the sums: at 1080 x 1920 its left edge is 1080 - 20 - 200 = 860 and its
    /// lower edge 1920 - 30 - 100 = 1790. In the landscape window the same offsets give 1700 and
    /// 950. The stretched element gets its size from what the offsets leave, such as 1920 - 10 - 30
    /// = 1880.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsStretchAndPivotFollowTheWindow(int width, int height, UiRectF corner, UiRectF stretched, UiRectF centred)
    {
        var topRight = _ui.Rect("corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));
        var stretch = _ui.Rect("stretch", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        stretch.OffsetMin = new Vector2(10, 20);
        stretch.OffsetMax = new Vector2(-30, -40);
        var middle = _ui.Rect("middle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Vector2(100, 50));

        // Start at another size so that the resize itself is what is checked.
        _ui.Resize(800, 600);
        _ui.Resize(width, height);

        Near(corner, topRight.ScreenBounds);
        Near(stretched, stretch.ScreenBounds);
        Near(centred, middle.ScreenBounds);
        // A resize moves the element on screen but must not rewrite the offset it was given.
        Assert.Equal(new Vector2(-20, -30), topRight.AnchoredPosition);
        // Matching half way takes the geometric mean of the width and height ratios, so the canvas
        // keeps the reference area whatever the window's shape. The tolerance is 1 because floats
        // near two million are an eighth apart.
        Near(1080f * 1920f, _ui.Canvas.CanvasSize.X * _ui.Canvas.CanvasSize.Y, 1f);
    }

    /// <summary>
    /// The window gives a width ratio of 540 / 1080 = 0.5 and a height ratio of 1920 / 1920 = 1, so
    /// the two ends of the setting have different answers. No frame is stepped between them: the
    /// scale must follow the setting when it is read.
    /// </summary>
    [Fact]
    public void MatchWidthOrHeightPicksTheRatio()
    {
        _ui.Resize(540, 1920);
        _ui.Canvas.MatchWidthOrHeight = 0f;
        Near(0.5f, _ui.Canvas.ScaleFactor);
        _ui.Canvas.MatchWidthOrHeight = 1f;
        Near(1f, _ui.Canvas.ScaleFactor);
    }

    [Fact]
    public void MovingTheTransformToAScreenPointKeepsItsOffsetFromTheAnchorAcrossResizes()
    {
        var parent = _ui.Rect("panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(400, 300));
        var icon = _ui.Rect("icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50), parent);
        _ui.Host.Step();

        // Gameplay places icons by writing window pixels into the transform.
        icon.Transform.Position = new Vector3(300, 1700, 0);
        // This step must take the written position over as a new offset from the anchor. If the
        // layout put the old offset back instead, the icon would jump to the panel's centre.
        _ui.Host.Step();
        Assert.Equal(new Vector2(300, 1700), icon.ScreenPosition);
        // Panel centre is at (40 + 200, 1920 - 40 - 150) = (240, 1730).
        Near(60f, icon.AnchoredPosition.X);
        Near(-30f, icon.AnchoredPosition.Y);

        _ui.Resize(540, 960);
        // Scale 0.5: panel centre at (20 + 100, 960 - 20 - 75); the icon keeps its 60, -30 reference pixels from it.
        Near(120f + 30f, icon.ScreenPosition.X);
        Near(865f - 15f, icon.ScreenPosition.Y);
    }

    /// <summary>
    /// The parent is turned by 30 degrees and scaled unevenly, so a conversion that skipped a step
    /// or undid them in the wrong order would not come back to the starting point.
    /// </summary>
    [Fact]
    public void ScreenAndLocalConversionsRoundTripThroughRotationAndScale()
    {
        var parent = _ui.Box("parent", 100, 200, 300, 300);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        parent.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        var child = _ui.Rect("child", new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-10, 5), new Vector2(40, 40), parent);
        _ui.Host.Step();
        foreach (var local in new[] { Vector2.Zero, new Vector2(17, -3), new Vector2(-20, 20) })
        {
            var screen = child.LocalToScreen(local);
            var back = child.ScreenToLocal(screen);
            Near(local.X, back.X, 1e-3f);
            Near(local.Y, back.Y, 1e-3f);
        }
        Assert.True(child.ContainsScreenPoint(child.ScreenPosition));
        // The child is 40 wide around a central pivot, so its local x runs from -20 to 20 and 25
        // lies outside, even though the parent's scale and rotation change where that is on
        // screen.
        Assert.False(child.ContainsScreenPoint(child.LocalToScreen(new Vector2(25, 0))));
    }

    /// <summary>
    /// The icon starts with an offset and a size that differ from the parent's: 500 - 10 = 490 by
    /// 400 + 12 = 412. Setting one offset must leave the opposite edge alone, or the second
    /// assignment would spoil the first. Nothing steps a frame here, so size and bounds have to be
    /// right on reading.
    /// </summary>
    [Fact]
    public void ResettingOffsetsFillsTheParent()
    {
        var panel = _ui.Box("panel", 0, 0, 500, 400);
        var icon = _ui.Rect("icon", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(33, 44), new Vector2(-10, 12), panel);
        icon.OffsetMin = Vector2.Zero;
        icon.OffsetMax = Vector2.Zero;
        Assert.Equal(new Vector2(500, 400), icon.Size);
        Near(new UiRectF(0, 0, 500, 400), icon.ScreenBounds);
    }

    /// <summary>
    /// A clone made with just a parent keeps the template's anchored offset. A clone given a
    /// position must end up at that window position, and the layout step must not pull it back to
    /// (30, 40).
    /// </summary>
    [Fact]
    public void ClonedElementsKeepTheirPlaceOrTakeTheCloneOfPosition()
    {
        var template = _ui.Host.Runtime.Templates.Create("row");
        var r = template.AddComponent<UiRect>();
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(100, 20);
        r.AnchoredPosition = new Vector2(30, 40);

        var copy = SceneObject.Clone(template, _ui.Canvas.Transform).GetComponent<UiRect>()!;
        _ui.Host.Step();
        Assert.Equal(new Vector2(30, 40), copy.ScreenPosition);

        var placed = SceneObject.Clone(template, new Vector3(500, 600, 0), Quaternion.Identity, _ui.Canvas.Transform).GetComponent<UiRect>()!;
        _ui.Host.Step();
        Assert.Equal(new Vector2(500, 600), placed.ScreenPosition);
    }
}

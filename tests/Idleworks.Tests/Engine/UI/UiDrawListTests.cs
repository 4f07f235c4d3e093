/*
 * Checks the draw commands a UI scene yields: their kind, pixel rectangle, colour, order, text
 * lines and polygon vertices. A test adds elements to the shared scene, changes their properties
 * and calls Draw, then reads the list through Commands or looks a graphic up with TryGet.
 * Positions count upward from the window's lower-left corner, and expected numbers assume a 1080
 * by 1920 layout unless Resize is called. Lists are fetched again after a change, since the
 * assertions concern the state at the time of Draw.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

public sealed class UiDrawListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so elements and canvas
    /// settings don't carry over, and Dispose runs after each case.
    /// </summary>
    readonly UiScene _ui = new();
    public void Dispose() => _ui.Dispose();

    static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void CommandsAreInWindowPixelsFromTheBottomLeft(int width, int height, float scale)
    {
        // Layout units shrink with the window: at 540 by 960 the scale is 0.5, so this rectangle
        // is expected at (5, 10) with size 50 by 25. Colour and texture coordinates don't scale.
        var image = _ui.Add<UiImage>("coin", 10, 20, 100, 50);
        image.Sprite = "coin";
        image.Color = new Color(1, 0.5f, 0, 0.8f);
        _ui.Resize(width, height);
        Assert.True(_ui.Draw().TryGet(image, out var cmd));
        Assert.Equal(UiDrawKind.Quad, cmd.Kind);
        Assert.Equal(new UiRectF(10 * scale, 20 * scale, 100 * scale, 50 * scale), cmd.Rect);
        Assert.Equal(Vector2.Zero, cmd.Origin);
        Assert.Equal("coin", cmd.Sprite);
        Assert.Equal(0.8f, cmd.Color.A, 4);
        Assert.Equal(new UiRectF(0, 0, 1, 1), cmd.Uv);
    }

    [Fact]
    public void RotationTurnsAboutThePivotCounterClockwise()
    {
        // The pivot is the middle of the bottom edge, placed at (300, 400). The unrotated
        // rectangle therefore starts at x = 300 - 0.5 * 20 = 290 and y = 400, and the turning
        // point inside it is (10, 0).
        var needle = _ui.Rect("needle", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(300, 400), new Vector2(20, 200));
        needle.Owner.AddComponent<UiImage>();
        needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var cmd = _ui.Draw().Commands[0];
        // The quaternion's angle of pi / 2 radians arrives in the command as degrees, positive for
        // counter-clockwise. Rect stays the unrotated rectangle, so a renderer has to apply
        // Rotation about Origin itself.
        Near(90f, cmd.Rotation);
        Near(10f, cmd.Origin.X);
        Near(0f, cmd.Origin.Y);
        Near(290f, cmd.Rect.X);
        Near(400f, cmd.Rect.Y);
        Near(20f, cmd.Rect.Width);
        Near(200f, cmd.Rect.Height);
    }

    [Fact]
    public void DrawingOrderFollowsCanvasesThenSiblingsThenChildren()
    {
        var overlay = new SceneObject("overlay").AddComponent<UiCanvas>();
        overlay.SortOrder = 1;
        // Added first yet expected last, because the canvas's SortOrder of 1 outranks creation
        // order.
        var top = _ui.Add<UiImage>("top", 0, 0, 10, 10, overlay);
        var a = _ui.Add<UiImage>("a", 0, 0, 10, 10);
        var child = _ui.Add<UiImage>("child", 0, 0, 10, 10, a);
        var b = _ui.Add<UiImage>("b", 0, 0, 10, 10);
        var list = _ui.Draw();
        Assert.Equal(new UiGraphic[] { a, child, b, top }, list.Commands.Select(c => c.Source!));

        // With -1 the overlay is drawn before the scene's own canvas. Moving b ahead of a also
        // moves it ahead of a's child, as a subtree is finished before the next sibling starts.
        overlay.SortOrder = -1;
        b.Transform.SetAsFirstSibling();
        list = _ui.Draw();
        Assert.Equal(new UiGraphic[] { top, b, a, child }, list.Commands.Select(c => c.Source!));
    }

    [Fact]
    public void GroupsFadeTheirSubtreeAndDisabledThingsDrawNothing()
    {
        var panel = _ui.Box("panel", 0, 0, 500, 500);
        var group = panel.Owner.AddComponent<UiCanvasGroup>();
        // Nested group alphas multiply: 0.5 * 0.5 gives the image 0.25. With IgnoreParentGroups
        // the inner group starts afresh, leaving 0.5.
        group.Alpha = 0.5f;
        var inner = _ui.Box("inner", 0, 0, 500, 500, panel);
        var innerGroup = inner.Owner.AddComponent<UiCanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = _ui.Add<UiImage>("img", 0, 0, 10, 10, inner);
        Assert.Equal(0.25f, _ui.Draw().Commands[0].Color.A, 4);

        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.5f, _ui.Draw().Commands[0].Color.A, 4);

        group.Alpha = 0f;
        // The parent's zero must reach the image again, or it would still be drawn at 0.5. A fully
        // faded graphic yields no command at all, not a transparent one.
        innerGroup.IgnoreParentGroups = false;
        Assert.Equal(0, _ui.Draw().Count);

        group.Alpha = 1f;
        image.Enabled = false;
        Assert.Equal(0, _ui.Draw().Count);
        image.Enabled = true;
        _ui.Canvas.Enabled = false;
        Assert.Equal(0, _ui.Draw().Count);
        // The point lies inside the 10 by 10 image, so only the disabled canvas keeps it from
        // blocking.
        Assert.False(_ui.System.IsScreenPointOverBlockingElement(new Vector2(5, 5)));
        _ui.Canvas.Enabled = true;
        Assert.Equal(1, _ui.Draw().Count);

        // A canvas inside another is part of it: switching it off hides and unblocks its subtree only.
        var nested = _ui.Box("popup", 600, 600, 100, 100).Owner.AddComponent<UiCanvas>();
        // Fills the popup, covering 600 to 700 on both axes, so (650, 650) hits it and misses the
        // first image. That image accounts for the one command left once the popup is off.
        _ui.Add<UiImage>("ok", 0, 0, 100, 100, nested);
        Assert.Equal(2, _ui.Draw().Count);
        Assert.True(_ui.System.IsScreenPointOverBlockingElement(new Vector2(650, 650)));
        nested.Enabled = false;
        Assert.Equal(1, _ui.Draw().Count);
        Assert.False(_ui.System.IsScreenPointOverBlockingElement(new Vector2(650, 650)));
    }

    [Fact]
    public void TextCarriesItsLinesFontSizeAndOutlineInWindowPixels()
    {
        _ui.Resize(540, 960);
        var text = _ui.Add<UiText>("coins", 100, 200, 400, 100);
        text.FontSize = 40;
        text.Text = "123\n4567";
        text.Color = Color.Yellow;
        var outline = text.Owner.AddComponent<UiOutline>();
        outline.EffectColor = new Color(0, 0, 0, 0.5f);
        // At half scale the distance becomes (2, 2): the command carries magnitudes, so the sign
        // of the y offset is dropped.
        outline.EffectDistance = new Vector2(4, -4);

        var list = _ui.Draw();
        Assert.True(list.TryGet(text, out var cmd));
        Assert.Equal(UiDrawKind.Text, cmd.Kind);
        Assert.Equal(20f, cmd.FontSize, 4);
        Assert.True(cmd.HasOutline);
        Assert.Equal(new Vector2(2, 2), cmd.OutlineDistance);
        Assert.Equal(0.5f, cmd.OutlineColor.A, 4);
        var lines = list.GetLines(cmd);
        Assert.Equal(2, lines.Length);
        Assert.Equal("4567", UiDrawList.LineText(cmd, lines[1]).ToString());
        // Upper-left corners: the first line at the rectangle's top, the second one line lower.
        Assert.Equal(new Vector2(50, 150), lines[0].Position);
        // The scaled rectangle spans y from 100 to 150. A line at font size 20 takes 24 pixels,
        // which puts the second line's top at 126.
        Near(150 - 24f, lines[1].Position.Y);
        Near(UiTextMetrics.MeasureWidth("4567", 20), lines[1].Width);
    }

    [Fact]
    public void RadialImageBecomesAPolygonOnScreen()
    {
        var ring = _ui.Add<UiImage>("hold", 100, 100, 200, 200);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillAmount = 0.25f;
        var list = _ui.Draw();
        var cmd = list.Commands[0];
        Assert.Equal(UiDrawKind.Polygon, cmd.Kind);
        var verts = list.GetVertices(cmd).ToArray();
        // A quarter sweep needs the centre, the starting edge's midpoint, one corner and the next
        // edge's midpoint. The centre comes first, at (200, 200), with texture coordinate (0.5,
        // 0.5).
        Assert.Equal(4, verts.Length);
        Assert.Equal(new Vector2(200, 200), verts[0]);
        Assert.Equal(200f * 200f / 4f, UiFillGeometry.Area(verts), 1);
        var uvs = list.GetVertexUvs(cmd).ToArray();
        Assert.Equal(new Vector2(0.5f, 0.5f), uvs[0]);

        // An empty fill adds no command, whereas a half horizontal fill goes back to a plain
        // rectangle with its width cut from 200 to 100.
        ring.FillAmount = 0f;
        Assert.Equal(0, _ui.Draw().Count);
        ring.FillMethod = UiFillMethod.Horizontal;
        ring.FillAmount = 0.5f;
        Assert.Equal(new UiRectF(100, 100, 100, 200), _ui.Draw().Commands[0].Rect);
    }

    [Fact]
    public void PreserveAspectUsesTheSpriteSize()
    {
        _ui.System.SpriteSizeResolver = name => name == "wide" ? new Vector2(200, 100) : Vector2.Zero;
        var image = _ui.Add<UiImage>("icon", 0, 0, 100, 100);
        image.Sprite = "wide";
        image.PreserveAspect = true;
        // A 2:1 sprite in a 100 by 100 box keeps the full width and gets half the height, resting
        // on the lower edge.
        Assert.Equal(new UiRectF(0, 0, 100, 50), _ui.Draw().Commands[0].Rect);
        // The resolver answers zero for this name. With no size there is no ratio to keep, so the
        // whole box is used.
        image.Sprite = "unknown";
        Assert.Equal(new UiRectF(0, 0, 100, 100), _ui.Draw().Commands[0].Rect);
    }

    [Fact]
    public void LabelsTakeTopLeftRectanglesAndLastOneFrame()
    {
        var style = new UiLabelStyle { FontSize = 24 };
        _ui.System.Label(new UiRectF(0, 500, 500, 100), "Test Ok", style);
        var list = _ui.Draw();
        var cmd = list.Commands.Single();
        Assert.Null(cmd.Source);
        // Label rectangles measure y downward from the top: 500 plus the height of 100 puts the
        // lower edge 600 below the top, or 1320 from the bottom. The text starts at the upper
        // edge, 1420.
        Assert.Equal(new UiRectF(0, 1920 - 600, 500, 100), cmd.Rect);
        Assert.Equal(24f, cmd.FontSize);
        Assert.Equal(new Vector2(0, 1420), list.GetLines(cmd)[0].Position);

        // Labels belong to the frame in which they were requested, so a caller has to issue them
        // again after a step to keep them visible.
        _ui.Host.Step();
        Assert.Equal(0, _ui.Draw().Count);
    }
}

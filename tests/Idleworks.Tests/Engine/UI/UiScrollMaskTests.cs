/*
 * Checks scrolling limits, wheel and glide, and the clipping that a mask applies to drawing and
 * hit tests. The constructor sets up one viewport, with scroll view and mask on the same object,
 * and a taller list inside it; tests then drag, scroll or add items to that list. The list hangs
 * from the viewport's top edge, so its anchored y is the distance scrolled: 0 at the top and 1000
 * - 400 = 600 at the end. Inertia is off unless a test turns it on, which keeps the list where the
 * drag left it.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

public sealed class UiScrollMaskTests : IDisposable
{
    readonly UiScene _ui = new();
    readonly UiScrollView _scroll;
    readonly UiRect _view;
    readonly UiRect _content;

    public void Dispose() => _ui.Dispose();

    public UiScrollMaskTests()
    {
        // A 400 x 400 masked viewport at (100, 100) over a 1000-high list pinned to its top.
        var frame = _ui.Add<UiImage>("scroll", 100, 100, 400, 400);
        _scroll = frame.Owner.AddComponent<UiScrollView>();
        _view = frame.Rect;
        frame.Owner.AddComponent<UiMask>();
        _content = _ui.Rect("content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 1000), _view);
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.Inertia = false;
    }

    /// <summary>
    /// Adds a full-width item whose upper edge is the given distance below the top of the list. The
    /// distance is negated because y points up.
    /// </summary>
    UiImage Item(string name, float top, float height)
    {
        var r = _ui.Rect(name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(0, height), _content);
        return r.Owner.AddComponent<UiImage>();
    }

    /// <summary>
    /// The first case stays in range and must move the list by the whole 300 px, including the part
    /// pulled before the drag was recognised. The others pull past the end and past the start, and
    /// stop at 600 and 0.
    /// </summary>
    [Theory]
    [InlineData(300f, 300f)]
    [InlineData(2000f, 600f)]
    [InlineData(-250f, 0f)]
    public void DraggingMovesTheListWithinItsEnds(float pull, float expected)
    {
        // The press must land inside the viewport, 100 to 500, to reach the list, so upward pulls
        // start low and downward ones high.
        float start = pull >= 0f ? 150f : 450f;
        _ui.DragPointer(new Vector2(300, start), new Vector2(300, start + pull));
        Assert.Equal(expected, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, _content.AnchoredPosition.X);
    }

    /// <summary>
    /// Normalized y runs against the scroll distance: 1 is the top of the list and 0 its end, so
    /// 0.5 is 300 px.
    /// </summary>
    [Fact]
    public void NormalizedPositionAndWheelStayInRange()
    {
        _ui.Host.Step();
        Assert.Equal(1f, _scroll.NormalizedPosition.Y, 3);
        _scroll.NormalizedPosition = new Vector2(0, 0);
        Assert.Equal(600f, _content.AnchoredPosition.Y, 2);
        _scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(300f, _content.AnchoredPosition.Y, 2);

        var seen = new List<Vector2>();
        _scroll.ValueChanged.AddListener(seen.Add);
        _ui.Hover(new Vector2(300, 300));
        // Twenty notches downwards are more than the remaining 300 px needs, so the last ones push
        // against the end; the last value reported must be 0 and not beyond it.
        for (int i = 0; i < 20; i++)
        {
            _ui.Host.Input.AddScroll(-1f);
            _ui.Hover(new Vector2(300, 300));
        }
        Assert.Equal(600f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, seen[^1].Y, 3);
    }

    /// <summary>
    /// Four moves of 60 px bring the list to 240, leaving 360 px to glide. The release is at the
    /// last move's position, so the speed must come from the moves before it.
    /// </summary>
    [Fact]
    public void AGlideStopsAtTheEnd()
    {
        _scroll.Inertia = true;
        _ui.Press(new Vector2(300, 150));
        for (int i = 1; i <= 4; i++) _ui.Move(new Vector2(300, 150 + 60 * i));
        _ui.Release(new Vector2(300, 390));
        Assert.True(_scroll.Velocity.Y > 0f);
        float before = _content.AnchoredPosition.Y;
        _ui.Host.StepSeconds(0.1f);
        Assert.True(_content.AnchoredPosition.Y > before);
        _ui.Host.StepSeconds(5f);
        Assert.Equal(600f, _content.AnchoredPosition.Y, 2);
        // Speed left over at the end would keep the list pushing against its limit.
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    /// <summary>
    /// The list is 150 high in a 400 viewport, so there is nothing to scroll. Its pivot is at the
    /// top, so it returns there from an offset of 120 and stays there when dragged.
    /// </summary>
    [Fact]
    public void AShortListRestsAtItsPivotSide()
    {
        _content.SizeDelta = new Vector2(0, 150);
        _content.AnchoredPosition = new Vector2(0, 120);
        _ui.Host.Step();
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        _ui.DragPointer(new Vector2(300, 300), new Vector2(300, 200));
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheMaskClipsDrawingAndThePointer()
    {
        var visible = Item("visible", 0, 100);
        var cut = Item("cut", 350, 100);
        var below = Item("below", 600, 100);
        var list = _ui.Draw();
        var clip = new UiRectF(100, 100, 400, 400);
        // The item wholly below the viewport still gets a draw command; the clip is what hides it.
        foreach (var g in new UiGraphic[] { visible, cut, below })
        {
            Assert.True(list.TryGet(g, out var cmd));
            Assert.True(cmd.HasClip);
            Assert.Equal(clip, cmd.Clip);
        }
        Assert.True(list.TryGet(_view.Owner.GetComponent<UiImage>()!, out var own));
        // The mask clips its children, not the graphic on its own object.
        Assert.False(own.HasClip);

        // "cut" spans y 50..150 on screen: only its upper half is inside the viewport.
        Assert.Same(cut.Owner, _ui.System.HitTest(new Vector2(300, 120)));
        Assert.Null(_ui.System.HitTest(new Vector2(300, 80)));
        // The item's pivot is its top centre, so 50 px down is inside the item but outside the
        // viewport.
        Assert.Null(_ui.System.HitTest(below.Rect.ScreenPosition + new Vector2(0, -50)));

        _view.Owner.GetComponent<UiMask>()!.ShowMaskGraphic = false;
        Assert.False(_ui.Draw().TryGet(_view.Owner.GetComponent<UiImage>()!, out _));
    }

    [Fact]
    public void NestedMasksClipToTheirOverlap()
    {
        var innerRect = _ui.Rect("inner", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 200), new Vector2(400, 500), _content);
        var inner = innerRect.Owner.AddComponent<UiImage>();
        inner.Owner.AddComponent<UiMask>();
        // Placed at the inner mask's lower-left corner, (400, 200) on screen, so it lies inside
        // the overlap and is drawn.
        var deep = _ui.Add<UiImage>("deep", 0, 0, 50, 50, inner);
        Assert.True(_ui.Draw().TryGet(deep, out var cmd));
        // The list's top-left is at (100, 500); the inner mask spans x 400..800, y 200..700 on screen, the outer 100..500.
        Assert.Equal(new UiRectF(400, 200, 100, 300), cmd.Clip);
    }
}

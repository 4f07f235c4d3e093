/*
 * Checks text measuring, line breaking, alignment, best-fit sizing and text set from a character
 * buffer. Most tests make one label of known size, change its settings and read the result
 * straight from it, so a change to text, settings or rectangle must be reflected on the next read
 * without stepping a frame. Two of them call the static metrics directly, and the layout tests use
 * those metrics for the expected figures.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

public sealed class UiTextTests : IDisposable
{
    readonly UiScene _ui = new();
    public void Dispose() => _ui.Dispose();

    UiText Label(string text, float width, float height)
    {
        var t = _ui.Add<UiText>("label", 0, 0, width, height);
        t.Text = text;
        return t;
    }

    /// <summary>
    /// Works out independently of the label whether its text fits at a size: it breaks the lines
    /// anew, then compares total height and each line's width with the rectangle. The small
    /// allowance keeps float rounding from failing an exact fit.
    /// </summary>
    static bool Fits(UiText t, int size)
    {
        var lines = new List<UiTextLine>();
        bool wrap = t.HorizontalOverflow == UiHorizontalOverflow.Wrap;
        UiTextMetrics.BreakLines(t.Text, size, wrap, t.Rect.Width, lines);
        return lines.Count * UiTextMetrics.LineHeight(size) <= t.Rect.Height + 1e-3f && lines.All(l => l.Width <= t.Rect.Width + 1e-3f);
    }

    /// <summary>
    /// An expected size above 0 is exact: short text gets the maximum of 40, and text too long even
    /// for the minimum still gets 10. With -1 the answer lies between the bounds and is checked by
    /// its meaning: it fits and one size larger does not.
    /// </summary>
    [Theory]
    [InlineData("OK", 1, UiHorizontalOverflow.Wrap, 40)]
    [InlineData("Upgrade your machines to earn more coins every single day", 1, UiHorizontalOverflow.Wrap, -1)]
    [InlineData("Upgrade your machines to earn more coins every single day", 1, UiHorizontalOverflow.Overflow, -1)]
    [InlineData("Far too long for this label. ", 30, UiHorizontalOverflow.Wrap, 10)]
    public void BestFitPicksTheLargestSizeThatFits(string text, int repeat, UiHorizontalOverflow overflow, int expected)
    {
        var t = Label(string.Concat(Enumerable.Repeat(text, repeat)), 300, 100);
        t.HorizontalOverflow = overflow;
        t.BestFit = true;
        t.BestFitMinSize = 10;
        t.BestFitMaxSize = 40;
        int size = t.ResolvedFontSize;
        if (expected > 0) Assert.Equal(expected, size);
        else
        {
            // The bounds themselves are left out: a result of 40 would make the test of the next
            // size up meaningless.
            Assert.InRange(size, 11, 39);
            Assert.True(Fits(t, size), "the chosen size must fit");
            Assert.False(Fits(t, size + 1), "one size up must not fit");
        }

        // The answer follows the rectangle.
        t.Rect.SizeDelta = new Vector2(3000, 1000);
        Assert.Equal(40, t.ResolvedFontSize);
    }

    /// <summary>
    /// Line height is 1.2 times the font size, so at size 30 a second line would need 72 px of the
    /// 60.
    /// </summary>
    [Fact]
    public void WrapBreaksAtWordsAndTruncateDropsLinesBelowTheRectangle()
    {
        var t = Label("one two three four five six seven", 200, 60);
        t.FontSize = 30;
        var lines = new List<UiTextLine>();
        t.LayoutLines(lines);
        // 60 px holds one 36 px line; the rest is cut.
        Assert.Single(lines);
        Assert.Equal("one two three", t.Text.Substring(lines[0].Start, lines[0].Length));

        t.VerticalOverflow = UiVerticalOverflow.Overflow;
        // Cleared before each reuse, so the counts below belong to one layout.
        lines.Clear();
        t.LayoutLines(lines);
        Assert.True(lines.Count > 2);
        Assert.All(lines, l => Assert.True(l.Width <= 200f + 1e-3f));
        // Joining with single spaces gives the text back, so a break swallows just the space it
        // replaces.
        Assert.Equal("one two three four five six seven", string.Join(" ", lines.Select(l => t.Text.Substring(l.Start, l.Length))));

        t.HorizontalOverflow = UiHorizontalOverflow.Overflow;
        lines.Clear();
        t.LayoutLines(lines);
        Assert.Single(lines);
        Assert.True(lines[0].Width > 200f);
    }

    /// <summary>
    /// A word with no space to break at is split so that it still fits. The lengths add up to its
    /// 20 letters, so none is lost, and no line is empty, so each break moves forward even in a
    /// narrow rectangle.
    /// </summary>
    [Fact]
    public void AWordWiderThanTheRectangleIsBrokenBetweenLetters()
    {
        var lines = new List<UiTextLine>();
        UiTextMetrics.BreakLines("Supercalifragilistic", 40, true, 100, lines);
        Assert.True(lines.Count > 1);
        Assert.Equal(20, lines.Sum(l => l.Length));
        Assert.All(lines, l => Assert.True(l.Length >= 1));
    }

    /// <summary>
    /// A line's position is its left end and top edge. At size 50 a line is 60 high and the two
    /// make a block of 120, so in a height of 200 the block's top is 200, 160 or 120 above the
    /// lower edge. Sideways each line is placed by its own width, not the block's.
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.UpperLeft, 0f)]
    [InlineData(UiAlignment.MiddleCenter, 0.5f)]
    [InlineData(UiAlignment.LowerRight, 1f)]
    public void AlignmentPlacesTheBlockOfLines(UiAlignment alignment, float horizontal)
    {
        var t = Label("ab\nabcd", 400, 200);
        t.FontSize = 50;
        t.Alignment = alignment;
        var lines = new List<UiTextLine>();
        t.LayoutLines(lines);
        var r = t.Rect.Rect;
        float lineH = UiTextMetrics.LineHeight(50);
        float blockTop = alignment switch
        {
            UiAlignment.UpperLeft => r.YMax,
            UiAlignment.MiddleCenter => r.YMin + (r.Height + 2 * lineH) / 2,
            _ => r.YMin + 2 * lineH,
        };
        Assert.Equal(blockTop, lines[0].Position.Y, 3);
        Assert.Equal(blockTop - lineH, lines[1].Position.Y, 3);
        foreach (var l in lines) Assert.Equal(r.XMin + (r.Width - l.Width) * horizontal, l.Position.X, 3);
    }

    /// <summary>
    /// The rectangle is just 10 x 10, so the preferred width has to come from the text alone. The
    /// line break at the end counts as a third, empty line.
    /// </summary>
    [Fact]
    public void PreferredSizeIsTheWidestLineAndAllLines()
    {
        var t = Label("ab\ncdef\n", 10, 10);
        t.FontSize = 20;
        Assert.Equal(UiTextMetrics.MeasureWidth("cdef", 20), t.PreferredWidth, 4);
        // Wrapping is turned off before the height is read, so the narrow rectangle cannot add
        // lines.
        t.HorizontalOverflow = UiHorizontalOverflow.Overflow;
        Assert.Equal(3 * UiTextMetrics.LineHeight(20), t.PreferredHeight, 4);
    }

    /// <summary>
    /// Width grows in proportion to size and is the plain sum of the characters' widths, with no
    /// kerning between pairs, though different letters have different widths.
    /// </summary>
    [Fact]
    public void MetricsAreFixedPerCharacterAndSize()
    {
        // The desktop stretches its glyphs to these figures, so they must not depend on anything but the text and size.
        Assert.Equal(2f * UiTextMetrics.MeasureWidth("Coins", 20), UiTextMetrics.MeasureWidth("Coins", 40), 4);
        Assert.Equal(UiTextMetrics.MeasureWidth("ab", 30), UiTextMetrics.MeasureWidth("a", 30) + UiTextMetrics.MeasureWidth("b", 30), 4);
        Assert.True(UiTextMetrics.MeasureWidth("WWW", 30) > UiTextMetrics.MeasureWidth("iii", 30));
        Assert.Equal(36f, UiTextMetrics.LineHeight(30), 4);
    }

    /// <summary>
    /// Covers two promises of text set from characters: the label keeps its own copy, and rewriting
    /// and drawing it allocates nothing once its buffers have grown.
    /// </summary>
    [Fact]
    public void A_text_set_from_characters_is_drawn_copied_and_cloned_and_a_counter_rewritten_each_frame_makes_nothing()
    {
        var t = Label("", 400, 100);
        // Eleven characters hold the longest int, -2147483648.
        var digits = new char[11];
        void Show(int n)
        {
            n.TryFormat(digits, out int len);
            t.SetText(digits.AsSpan(0, len));
        }
        Show(1234);
        // The characters are copied: the caller's buffer is free to change.
        digits.AsSpan().Fill('x');
        Assert.Equal("1234", t.TextSpan.ToString());
        Assert.True(_ui.Draw().TryGet(t, out var cmd));
        Assert.Equal("1234", cmd.Text.ToString());

        // Longer and shorter again; the string asked for follows.
        Show(98_765_432);
        Assert.Equal("98765432", t.Text);
        Show(7);
        Assert.Equal("7", t.Text);
        t.Text = "plain";
        Assert.Equal("plain", t.TextSpan.ToString());
        Show(55);
        // The clone is taken at 55 and the source then changes to 66, so a buffer shared between
        // the two would show up here.
        var copy = SceneObject.Clone(t.Owner).GetComponent<UiText>()!;
        Show(66);
        Assert.Equal("55", copy.Text);
        Assert.Equal("66", t.Text);

        // These rounds let buffers and lists grow to their working size first. The numbers have
        // six digits here and in the measured loop, so no growth is due there.
        for (int n = 0; n < 50; n++) { Show(100_000 + n); _ui.Draw(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The loop does not read Text, since making that string would itself allocate.
        for (int n = 0; n < 1000; n++) { Show(200_000 + n); _ui.Draw(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_ui.Draw().TryGet(t, out cmd));
        Assert.Equal("200999", cmd.Text.ToString());
    }

    /// <summary>
    /// Text set from characters must refresh the resolved size just as the Text property does.
    /// Going back to the short text shows that the size can grow again as well as shrink.
    /// </summary>
    [Fact]
    public void Best_fit_follows_a_text_set_from_characters()
    {
        var t = Label("OK", 300, 100);
        t.BestFit = true;
        t.BestFitMinSize = 10;
        t.BestFitMaxSize = 40;
        Assert.Equal(40, t.ResolvedFontSize);
        t.SetText(string.Concat(Enumerable.Repeat("Far too long for this label. ", 30)));
        Assert.Equal(10, t.ResolvedFontSize);
        t.SetText("OK");
        Assert.Equal(40, t.ResolvedFontSize);
    }
}

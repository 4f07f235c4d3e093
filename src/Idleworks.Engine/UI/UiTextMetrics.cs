namespace Idleworks.Engine.UI;

/// <summary>One laid-out line of a text: a range of the string and where it sits.</summary>
public struct UiTextLine
{
    public int Start;
    public int Length;
    /// <summary>Width in the units the line was measured in.</summary>
    public float Width;
    /// <summary>
    /// The line's upper-left corner (its left edge, its top edge; y up): element space while laying out, window pixels
    /// (bottom-left origin) in a draw list.
    /// </summary>
    public System.Numerics.Vector2 Position;
}

/// <summary>
/// A simple, font-free measure of text: each glyph advances a fixed fraction of the font size by its class (narrow, normal,
/// wide), and a line is <see cref="LineHeightFactor"/> sizes tall. Layout, preferred sizes and best fit all use it, so they
/// agree with each other and do not depend on what the window draws with; the drawer stretches its own glyph spacing to match.
/// </summary>
public static class UiTextMetrics
{
    public const float LineHeightFactor = 1.2f;

    public static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' or '`' => 0.28f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '{' or '}' or '"' or '-' => 0.38f,
        'm' or 'w' or 'M' or 'W' or '@' or '%' => 0.85f,
        >= '0' and <= '9' => 0.56f,
        >= 'A' and <= 'Z' => 0.66f,
        _ => 0.52f,
    };

    public static float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i]);
        return w * fontSize;
    }

    public static float LineHeight(float fontSize, float lineSpacing = 1f) => fontSize * LineHeightFactor * lineSpacing;

    /// <summary>
    /// Splits <paramref name="text"/> into lines at line breaks and, when <paramref name="wrap"/>, at word boundaries so that
    /// no line is wider than <paramref name="maxWidth"/> (a single word wider than that is broken between letters).
    /// Lines are appended to <paramref name="lines"/> with their widths; positions are left for the caller.
    /// </summary>
    public static void BreakLines(ReadOnlySpan<char> text, float fontSize, bool wrap, float maxWidth, List<UiTextLine> lines)
    {
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > lineStart && text[end - 1] == '\r') end--;
            if (wrap) Wrap(text, lineStart, end, fontSize, maxWidth, lines);
            else Add(text, lineStart, end, fontSize, lines);
            lineStart = i + 1;
        }
    }

    /// <summary>
    /// Breaks a text into lines and places them in <paramref name="rect"/> (y up) by <paramref name="alignment"/>: appends the
    /// lines with their upper-left corners and returns how many were added. With <paramref name="truncate"/> the lines that
    /// do not fit the rectangle's height are dropped.
    /// </summary>
    public static int LayoutLines(ReadOnlySpan<char> text, float fontSize, bool wrap, bool truncate, float lineSpacing, UiAlignment alignment,
        UiRectF rect, List<UiTextLine> lines)
    {
        int first = lines.Count;
        BreakLines(text, fontSize, wrap, rect.Width, lines);
        float lineH = LineHeight(fontSize, lineSpacing);
        int count = lines.Count - first;
        if (truncate && lineH > 0f)
        {
            int fit = Math.Max(0, (int)MathF.Floor(rect.Height / lineH + 1e-3f));
            if (count > fit)
            {
                lines.RemoveRange(first + fit, count - fit);
                count = fit;
            }
        }
        float block = count * lineH;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - block) * 0.5f,
            _ => rect.YMin + block,
        };
        for (int i = 0; i < count; i++)
        {
            var l = lines[first + i];
            float x = col switch
            {
                0 => rect.XMin,
                1 => rect.XMin + (rect.Width - l.Width) * 0.5f,
                _ => rect.XMax - l.Width,
            };
            l.Position = new System.Numerics.Vector2(x, top - i * lineH);
            lines[first + i] = l;
        }
        return count;
    }

    static void Wrap(ReadOnlySpan<char> text, int start, int end, float fontSize, float maxWidth, List<UiTextLine> lines)
    {
        if (start == end)
        {
            Add(text, start, end, fontSize, lines);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            float w = 0f;
            int lastBreak = -1;
            int i = lineStart;
            for (; i < end; i++)
            {
                float adv = Advance(text[i]) * fontSize;
                if (text[i] == ' ') lastBreak = i;
                if (w + adv > maxWidth + 1e-3f && i > lineStart && text[i] != ' ') break;
                w += adv;
            }
            if (i >= end)
            {
                Add(text, lineStart, end, fontSize, lines);
                return;
            }
            int cut = lastBreak > lineStart ? lastBreak : i;
            Add(text, lineStart, cut, fontSize, lines);
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    static void Add(ReadOnlySpan<char> text, int start, int end, float fontSize, List<UiTextLine> lines)
    {
        while (end > start && text[end - 1] == ' ') end--;
        lines.Add(new UiTextLine
        {
            Start = start,
            Length = end - start,
            Width = MeasureWidth(text.Slice(start, end - start), fontSize),
        });
    }
}

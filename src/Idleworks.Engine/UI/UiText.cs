using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>Nine-way placement, for text in its rectangle and children in a layout group.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What a line wider than the rectangle does.</summary>
public enum UiHorizontalOverflow { Wrap, Overflow }

/// <summary>What lines below the rectangle do: dropped, or drawn past its edge.</summary>
public enum UiVerticalOverflow { Truncate, Overflow }

/// <summary>
/// A text drawn in its rectangle. Sizes are reference pixels; widths come from <see cref="UiTextMetrics"/>. With best fit
/// the size shrinks from <see cref="BestFitMaxSize"/> toward <see cref="BestFitMinSize"/> until the text fits. An
/// <see cref="UiOutline"/> on the same object outlines it.
/// </summary>
public sealed class UiText : UiGraphic, IUiLayoutSource
{
    [Serialized] string _text = "";
    [Serialized] int _fontSize = 40;
    [Serialized] UiAlignment _alignment = UiAlignment.UpperLeft;
    [Serialized] UiHorizontalOverflow _horizontalOverflow = UiHorizontalOverflow.Wrap;
    [Serialized] UiVerticalOverflow _verticalOverflow = UiVerticalOverflow.Truncate;
    [Serialized] bool _bestFit;
    [Serialized] int _bestFitMinSize = 10;
    [Serialized] int _bestFitMaxSize = 40;
    [Serialized] float _lineSpacing = 1f;

    // A text set from characters (a counter rewritten as it changes) lives in this buffer, reused from one value to the
    // next; the string is made only when someone asks for it. While _textStale, the buffer is the text.
    // A copy carries them (arrays are copied, not shared).
    [Serialized(CloneOnly = true)] char[]? _chars;
    [Serialized(CloneOnly = true)] int _charCount;
    [Serialized(CloneOnly = true)] bool _textStale;
    int _version;

    // Best fit searches many sizes; the answer is kept until the text, the rectangle or a setting changes.
    int _fitVersion = -1;
    Vector2 _fitRect;
    int _fitKey;
    int _fitSize;

    static readonly List<UiTextLine> Scratch = new(32);

    public string Text
    {
        get
        {
            if (_textStale)
            {
                _text = new string(_chars!, 0, _charCount);
                _textStale = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _textStale = false;
            _version++;
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> TextSpan => TextMemory.Span;

    ReadOnlyMemory<char> TextMemory => _textStale ? _chars.AsMemory(0, _charCount) : _text.AsMemory();

    /// <summary>
    /// Sets the text from characters (a number formatted into a stack buffer, say). The characters are copied into a
    /// buffer the text keeps, so a counter that changes every frame makes nothing new once the buffer is big enough; the
    /// same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan)) return;
        if (_chars == null || _chars.Length < value.Length) _chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _textStale = true;
        _version++;
    }

    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(0, value);
    }

    public UiAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public UiHorizontalOverflow HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => _horizontalOverflow = value;
    }

    public UiVerticalOverflow VerticalOverflow
    {
        get => _verticalOverflow;
        set => _verticalOverflow = value;
    }

    public bool BestFit
    {
        get => _bestFit;
        set => _bestFit = value;
    }

    public int BestFitMinSize
    {
        get => _bestFitMinSize;
        set => _bestFitMinSize = Math.Max(1, value);
    }

    public int BestFitMaxSize
    {
        get => _bestFitMaxSize;
        set => _bestFitMaxSize = Math.Max(1, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    bool Wraps => _horizontalOverflow == UiHorizontalOverflow.Wrap;

    /// <summary>The width the text needs on one line per line break, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            Scratch.Clear();
            UiTextMetrics.BreakLines(TextSpan, _fontSize, false, float.MaxValue, Scratch);
            float w = 0f;
            foreach (var l in Scratch) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    /// <summary>The height of all lines at <see cref="FontSize"/>, wrapped at the current width when wrapping.</summary>
    public float PreferredHeight
    {
        get
        {
            if (TextSpan.Length == 0) return 0f;
            Scratch.Clear();
            UiTextMetrics.BreakLines(TextSpan, _fontSize, Wraps, Rect.Width, Scratch);
            return Scratch.Count * UiTextMetrics.LineHeight(_fontSize, _lineSpacing);
        }
    }

    float IUiLayoutSource.GetPreferredSize(UiAxis axis) => axis == UiAxis.Horizontal ? PreferredWidth : PreferredHeight;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the best-fit size.</summary>
    public int ResolvedFontSize
    {
        get
        {
            if (!_bestFit) return _fontSize;
            var size = Rect.Size;
            int key = HashCode.Combine(_bestFitMinSize, _bestFitMaxSize, _lineSpacing, _horizontalOverflow, _verticalOverflow);
            if (_fitVersion == _version && _fitRect == size && _fitKey == key) return _fitSize;
            _fitVersion = _version;
            _fitRect = size;
            _fitKey = key;
            _fitSize = SearchFit(size);
            return _fitSize;
        }
    }

    int SearchFit(Vector2 size)
    {
        int min = Math.Min(_bestFitMinSize, _bestFitMaxSize), max = Math.Max(_bestFitMinSize, _bestFitMaxSize);
        for (int s = max; s > min; s--)
        {
            Scratch.Clear();
            UiTextMetrics.BreakLines(TextSpan, s, Wraps, size.X, Scratch);
            if (Scratch.Count * UiTextMetrics.LineHeight(s, _lineSpacing) > size.Y + 1e-3f) continue;
            if (!Wraps)
            {
                bool wide = false;
                foreach (var l in Scratch) wide |= l.Width > size.X + 1e-3f;
                if (wide) continue;
            }
            return s;
        }
        return min;
    }

    /// <summary>
    /// Lays the text out in the element's space: appends the visible lines to <paramref name="lines"/> with each line's
    /// upper-left corner, and returns the font size used.
    /// </summary>
    public int LayoutLines(List<UiTextLine> lines)
    {
        int size = ResolvedFontSize;
        UiTextMetrics.LayoutLines(TextSpan, size, Wraps, _verticalOverflow == UiVerticalOverflow.Truncate, _lineSpacing, _alignment, Rect.Rect, lines);
        return size;
    }

    internal override void Draw(UiDrawContext context)
    {
        if (TextSpan.Length == 0) return;
        var list = context.List;
        int first = list.Lines.Count;
        int size = LayoutLines(list.Lines);
        int count = list.Lines.Count - first;
        if (count == 0) return;
        for (int i = first; i < first + count; i++)
        {
            var l = list.Lines[i];
            l.Position = context.ToScreen(l.Position);
            l.Width *= context.ScaleX;
            list.Lines[i] = l;
        }
        var cmd = context.Begin(UiDrawKind.Text, this, Rect.Rect, Color);
        cmd.Text = TextMemory;
        cmd.FontSize = size * context.ScaleY;
        cmd.LineStart = first;
        cmd.LineCount = count;
        cmd.Alignment = _alignment;
        var outline = Owner.GetComponent<UiOutline>();
        if (outline != null && outline.Enabled)
        {
            cmd.HasOutline = true;
            var oc = outline.EffectColor;
            oc.A *= Color.A * context.Alpha;
            cmd.OutlineColor = oc;
            var d = outline.EffectDistance;
            cmd.OutlineDistance = new Vector2(MathF.Abs(d.X) * context.ScaleX, MathF.Abs(d.Y) * context.ScaleY);
        }
        context.Add(cmd);
    }
}

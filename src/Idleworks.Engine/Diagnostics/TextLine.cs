using System.Globalization;

namespace Idleworks.Engine.Diagnostics;

/// <summary>
/// A reusable buffer to put a line of text together without making a string for it or its numbers: code that logs or
/// reports while the game runs builds its line here and hands on <see cref="Text"/>. Numbers are culture-invariant and
/// read the same as their <c>ToString(CultureInfo.InvariantCulture)</c>. The buffer grows to the longest line seen.
/// </summary>
public sealed class TextLine
{
    char[] _chars;
    int _length;

    public TextLine(int capacity = 128) => _chars = new char[Math.Max(16, capacity)];

    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public TextLine Clear()
    {
        _length = 0;
        return this;
    }

    public TextLine Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public TextLine Append(char c)
    {
        Reserve(1);
        _chars[_length++] = c;
        return this;
    }

    public TextLine Append(int value)
    {
        int written;
        while (!value.TryFormat(_chars.AsSpan(_length), out written, default, CultureInfo.InvariantCulture)) Reserve(_chars.Length);
        _length += written;
        return this;
    }

    public TextLine Append(float value)
    {
        int written;
        while (!value.TryFormat(_chars.AsSpan(_length), out written, default, CultureInfo.InvariantCulture)) Reserve(_chars.Length);
        _length += written;
        return this;
    }

    void Reserve(int more)
    {
        if (_length + more <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
    }
}

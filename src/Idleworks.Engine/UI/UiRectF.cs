using System.Globalization;
using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// An axis-aligned rectangle, X/Y its lower-left corner with y up, in the canvas's one convention: element space
/// (reference pixels) or window pixels with the origin at the window's bottom-left corner, as <see cref="InputState"/> uses.
/// Only <see cref="UiSystem.Label"/> takes a top-left rectangle, and says so.
/// </summary>
public struct UiRectF : IEquatable<UiRectF>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public UiRectF(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public static UiRectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included, so a point on the border of two touching rectangles is in both.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The overlap of two rectangles; zero-sized (not negative) when they do not overlap.</summary>
    public static UiRectF Intersect(UiRectF a, UiRectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new UiRectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public readonly bool Equals(UiRectF o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is UiRectF r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(UiRectF a, UiRectF b) => a.Equals(b);
    public static bool operator !=(UiRectF a, UiRectF b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}

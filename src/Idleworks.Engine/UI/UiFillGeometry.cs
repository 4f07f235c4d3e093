using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>How a filled image shows its fill amount.</summary>
public enum UiFillMethod
{
    /// <summary>No fill: the whole image is drawn whatever the amount.</summary>
    None = 0,
    /// <summary>A strip from the left (origin 0) or right (origin 1) edge.</summary>
    Horizontal = 1,
    /// <summary>A strip from the bottom (origin 0) or top (origin 1) edge.</summary>
    Vertical = 2,
    /// <summary>A quarter sweep about a corner: origin 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    Radial90 = 3,
    /// <summary>A half sweep about an edge's middle: origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180 = 4,
    /// <summary>A full sweep about the centre, starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360 = 5,
}

/// <summary>
/// The shape a filled image covers. Sweeps are by angle, measured in the rectangle's normalised space (the rectangle mapped
/// onto a unit square), so a fill looks the same on an image of any shape: an eighth of a full sweep always reaches a corner,
/// and the covered share of the area is the same as on a square. Clockwise is as seen on screen.
/// </summary>
public static class UiFillGeometry
{
    /// <summary>Most vertices a fill polygon can have (centre, two ray ends, four corners).</summary>
    public const int MaxVertices = 8;

    /// <summary>
    /// The part of <paramref name="rect"/> covered by a horizontal or vertical fill, with its texture coordinates
    /// (0..1 from the image's bottom-left). False for the radial methods.
    /// </summary>
    public static bool TryGetStrip(UiRectF rect, UiFillMethod method, int origin, float amount, out UiRectF part, out UiRectF uv)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        part = rect;
        uv = new UiRectF(0f, 0f, 1f, 1f);
        switch (method)
        {
            case UiFillMethod.Horizontal:
                part.Width = rect.Width * amount;
                uv.Width = amount;
                if ((origin & 1) == 1)
                {
                    part.X = rect.XMax - part.Width;
                    uv.X = 1f - amount;
                }
                return true;
            case UiFillMethod.Vertical:
                part.Height = rect.Height * amount;
                uv.Height = amount;
                if ((origin & 1) == 1)
                {
                    part.Y = rect.YMax - part.Height;
                    uv.Y = 1f - amount;
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Writes the polygon covered by a radial fill into <paramref name="points"/> (at least <see cref="MaxVertices"/> long),
    /// in <paramref name="rect"/>'s space, counter-clockwise, as a fan around the first point. Returns the vertex count:
    /// 0 when nothing is covered. A full sweep returns the rectangle's four corners.
    /// </summary>
    public static int BuildRadial(UiRectF rect, UiFillMethod method, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < MaxVertices) throw new ArgumentException("buffer too small", nameof(points));
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        Vector2 centre;
        float sweep, low;
        origin &= 3;
        switch (method)
        {
            case UiFillMethod.Radial90:
                centre = origin switch { 0 => new(0f, 0f), 1 => new(0f, 1f), 2 => new(1f, 1f), _ => new(1f, 0f) };
                sweep = 90f;
                low = origin switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                break;
            case UiFillMethod.Radial180:
                centre = origin switch { 0 => new(0.5f, 0f), 1 => new(0f, 0.5f), 2 => new(0.5f, 1f), _ => new(1f, 0.5f) };
                sweep = 180f;
                low = origin switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                break;
            case UiFillMethod.Radial360:
                centre = new Vector2(0.5f, 0.5f);
                sweep = 360f;
                // The sweep starts at the origin's side and turns away from it; a full turn spans 360 degrees after it.
                float start = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                low = clockwise ? start - 360f : start;
                break;
            default:
                return 0;
        }
        if (amount >= 1f)
        {
            points[0] = new Vector2(rect.XMin, rect.YMin);
            points[1] = new Vector2(rect.XMax, rect.YMin);
            points[2] = new Vector2(rect.XMax, rect.YMax);
            points[3] = new Vector2(rect.XMin, rect.YMax);
            return 4;
        }
        float covered = sweep * amount;
        // Counter-clockwise from a0 to a1 (math angles, degrees). Clockwise fills keep the sweep's far end.
        float a0 = clockwise ? low + sweep - covered : low;
        float a1 = a0 + covered;

        int n = 0;
        points[n++] = Map(rect, centre);
        points[n++] = Map(rect, RayExit(centre, a0));
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int cn = 0;
        for (int i = 0; i < 4; i++)
        {
            var c = new Vector2(i == 1 || i == 2 ? 1f : 0f, i >= 2 ? 1f : 0f);
            var d = c - centre;
            if (d.LengthSquared() < 1e-12f) continue;
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float rel = Wrap(a - a0);
            if (rel <= 1e-4f || rel >= covered - 1e-4f) continue;
            // Insertion keeps the corners in sweep order.
            int k = cn++;
            while (k > 0 && cornerAngles[k - 1] > rel)
            {
                cornerAngles[k] = cornerAngles[k - 1];
                corners[k] = corners[k - 1];
                k--;
            }
            cornerAngles[k] = rel;
            corners[k] = c;
        }
        for (int i = 0; i < cn; i++) points[n++] = Map(rect, corners[i]);
        points[n++] = Map(rect, RayExit(centre, a1));
        return n;
    }

    /// <summary>The area of a simple polygon (absolute value of the shoelace sum).</summary>
    public static float Area(ReadOnlySpan<Vector2> polygon)
    {
        float sum = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum) * 0.5f;
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    static Vector2 Map(UiRectF rect, Vector2 unit) => new(rect.X + unit.X * rect.Width, rect.Y + unit.Y * rect.Height);

    /// <summary>Where a ray from a point of the unit square leaves the square.</summary>
    static Vector2 RayExit(Vector2 from, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - from.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -from.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - from.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -from.Y / d.Y);
        if (t == float.MaxValue) t = 0f;
        var p = from + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }
}

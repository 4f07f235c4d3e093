/*
 * Paints small icons from formulas, without any image files as input. Each entry in Icons pairs a
 * name with a function that returns the colour at a point, and Draw samples that function over the
 * pixel grid to build a texture. The shapes rest on a few helpers that return a value at or below
 * zero inside, which the paint functions test in order from the outside in.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Rendering;

/// <summary>
/// Draws the icons shipped in data/Textures from simple shapes, so that the project ships no image made elsewhere.
/// Run the icon test with IDLEWORKS_WRITE_ICONS=1 to write them into the repository's data folder again.
/// </summary>
public static class IconArt
{
    public const int Size = 64;

    /// <summary>Each icon as a function from a point in -1..1 (y up) to a straight colour with coverage in alpha.</summary>
    public static readonly (string Name, Func<Vector2, Color> Paint)[] Icons =
    {
        ("Coin", Coin),
        ("Gem", Gem),
        ("Cash", Cash),
        ("Ticket", Ticket),
        ("Circle", p => Fill(Disc(p, 0.94f), Color.White)),
        ("Ring", p => Fill(MathF.Max(Disc(p, 0.94f), -Disc(p, 0.7f)), Color.White)),
        ("Square", p => Fill(RoundBox(p, new Vector2(0.94f), 0.2f), Color.White)),
        ("Star", p => Fill(Star(p, 0.95f, 0.42f), Color.White)),
        ("Arrow", Arrow),
        ("Particle", Particle),
    };

    public static Texture Draw(Func<Vector2, Color> paint, string name)
    {
        var t = new Texture(Size, Size, TextureFormat.Rgba32, name);
        const int sub = 4;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Supersampled coverage gives smooth edges; colours are averaged by their coverage.
            Vector3 rgb = Vector3.Zero;
            float alpha = 0f;
            for (int sy = 0; sy < sub; sy++)
            for (int sx = 0; sx < sub; sx++)
            {
                // Samples sit at the centres of a 4 by 4 grid in the pixel, so they run evenly
                // from -0.996 to 0.996 across the icon. Row 0 maps to the lowest y, so rows count
                // upwards.
                var p = new Vector2((x + (sx + 0.5f) / sub) / Size * 2f - 1f, (y + (sy + 0.5f) / sub) / Size * 2f - 1f);
                var c = paint(p);
                // Weighting by alpha keeps clear samples from darkening edges: with 8 of 16
                // samples white, the pixel is pure white at alpha 0.5.
                rgb += new Vector3(c.R, c.G, c.B) * c.A;
                alpha += c.A;
            }
            // The colour is divided by summed alpha, which is zero for an untouched pixel, hence
            // the separate clear case.
            var color = alpha > 0f ? new Color(rgb.X / alpha, rgb.Y / alpha, rgb.Z / alpha, alpha / (sub * sub)) : Color.Clear;
            t.SetPixel(x, y, color);
        }
        t.Apply();
        return t;
    }

    // Signed distances: negative inside.
    static float Disc(Vector2 p, float r) => p.Length() - r;

    static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        // Shrinks the box by the corner radius and grows it back below, which rounds the corners.
        // For half 0.94 and r 0.2, the point (0.94, 0) gives 0, while the corner (0.94, 0.94)
        // gives 0.08 and lies outside.
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static float Star(Vector2 p, float outer, float inner)
    {
        // Inside when the point lies within the polygon of alternating outer and inner tips.
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.PI / 5f;
        // Folds all directions into one 36 degree wedge: 0 at a tip, 36 at a notch, so a single
        // edge stands for all ten. The remainder keeps the sign of a negative angle, so a full
        // period is added first: -30 becomes 42, then 30.
        float a = sector - MathF.Abs(((angle % (2f * sector)) + 2f * sector) % (2f * sector) - sector);
        var tip = new Vector2(0f, outer);
        var notch = new Vector2(MathF.Sin(sector) * inner, MathF.Cos(sector) * inner);
        var local = new Vector2(MathF.Sin(a), MathF.Cos(a)) * p.Length();
        var edge = notch - tip;
        var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        // The normal points towards the centre, so the sign is flipped to make the inside
        // negative. This measures to the edge's endless line, which is enough for a test of the
        // sign.
        return -Vector2.Dot(local - tip, normal);
    }

    static Color Fill(float distance, Color c) => distance <= 0f ? c : Color.Clear;

    static Color Coin(Vector2 p)
    {
        // The order of the tests builds the layers: outside, then the rim from 0.78 to 0.94, then
        // the star, and the face for whatever is left.
        if (Disc(p, 0.94f) > 0f) return Color.Clear;
        if (Disc(p, 0.78f) > 0f) return Color.FromBytes(214, 150, 20);
        if (Star(p, 0.5f, 0.22f) <= 0f) return Color.FromBytes(255, 240, 150);
        return Color.FromBytes(250, 198, 40);
    }

    static Color Gem(Vector2 p)
    {
        // A diamond, not a true distance: the outline is where the two scaled offsets add up to 1,
        // with tips at x = 0.8 either way and at y = 0.97 and -0.87.
        float d = MathF.Abs(p.X) / 0.8f + MathF.Abs(p.Y - 0.05f) / 0.92f;
        if (d > 1f) return Color.Clear;
        bool upperFacet = p.Y > 0.25f;
        return upperFacet ? Color.FromBytes(150, 240, 255) : p.X < 0f ? Color.FromBytes(40, 170, 230) : Color.FromBytes(20, 120, 200);
    }

    static Color Cash(Vector2 p)
    {
        if (RoundBox(p, new Vector2(0.95f, 0.55f), 0.08f) > 0f) return Color.Clear;
        if (RoundBox(p, new Vector2(0.82f, 0.42f), 0.05f) > 0f) return Color.FromBytes(40, 140, 60);
        if (Disc(p, 0.26f) <= 0f) return Color.FromBytes(40, 140, 60);
        return Color.FromBytes(110, 200, 110);
    }

    static Color Ticket(Vector2 p)
    {
        if (RoundBox(p, new Vector2(0.95f, 0.5f), 0.06f) > 0f) return Color.Clear;
        // Half-round notches bitten out of both short sides.
        if (Disc(p - new Vector2(0.95f, 0f), 0.18f) <= 0f || Disc(p + new Vector2(0.95f, 0f), 0.18f) <= 0f) return Color.Clear;
        if (MathF.Abs(p.X - 0.45f) < 0.03f && MathF.Abs(p.Y) < 0.4f) return Color.FromBytes(255, 230, 190);
        return Color.FromBytes(245, 120, 40);
    }

    static Color Arrow(Vector2 p)
    {
        bool head = p.Y > 0.05f && p.Y < 0.92f && MathF.Abs(p.X) < (0.92f - p.Y) * 0.95f;
        // The shaft runs up to 0.1 while the head starts at 0.05; this overlap avoids a gap
        // between them.
        bool shaft = MathF.Abs(p.X) < 0.28f && p.Y > -0.92f && p.Y <= 0.1f;
        return head || shaft ? Color.White : Color.Clear;
    }

    static Color Particle(Vector2 p)
    {
        float r = p.Length();
        if (r >= 1f) return Color.Clear;
        float a = 1f - r;
        // Fades with the square of the distance from the rim: full at the centre, 0.25 halfway out
        // and nothing at the edge, so no outline shows.
        return new Color(1f, 1f, 1f, a * a);
    }
}

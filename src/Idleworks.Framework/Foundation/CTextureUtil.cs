
namespace Idleworks.Framework.Foundation;

/// <summary>A group of similar colours and their running mean (alpha included).</summary>
public class CColorGroup
{
    public Color AverageColor;
    public int Count;
    public List<Color> Colors = new();

    // Running sums, in the order the colours came: the mean is the same as summing the list again, without the
    // quadratic cost that made grouping a whole texture take seconds.
    float _r, _g, _b, _a;

    public CColorGroup() { }

    public CColorGroup(Color color)
    {
        Colors.Add(color);
        Count = 1;
        AverageColor = color;
        _r = color.R;
        _g = color.G;
        _b = color.B;
        _a = color.A;
    }

    public void AddColor(Color color)
    {
        Colors.Add(color);
        Count = Colors.Count;
        _r += color.R;
        _g += color.G;
        _b += color.B;
        _a += color.A;
        AverageColor = new Color(_r / Count, _g / Count, _b / Count, _a / Count);
    }
}

/// <summary>
/// Colour analysis of pixel arrays (rows from the bottom, RGBA floats in [0, 1]) and of textures.
/// </summary>
public static class CTextureUtil
{
    public enum EColorAveragingMethod
    {
        Average = 0,
        Dominant = 1,
        Accurate = 2,
    }

    static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f);

    /// <summary>The sum of the first width × height pixels, each weighted by 1 / the array's length.</summary>
    public static Color GetAverageColor(Color[] pixels, int width, int height)
    {
        int n = Math.Min(pixels.Length, width * height);
        if (pixels.Length == 0) return Color.Clear;
        float w = 1f / pixels.Length;
        float r = 0, g = 0, b = 0, a = 0;
        for (int i = 0; i < n; i++)
        {
            r += pixels[i].R * w;
            g += pixels[i].G * w;
            b += pixels[i].B * w;
            a += pixels[i].A * w;
        }
        return new Color(r, g, b, a);
    }

    /// <summary>The exact colour found most often above the alpha threshold (the first on equal counts); opaque black for none.</summary>
    public static Color GetDominantColor(Color[] pixels, float alpha_treshold)
    {
        var counts = new Dictionary<Color, int>();
        Color best = OpaqueBlack;
        int bestCount = 0;
        foreach (var p in pixels)
        {
            if (!(p.A > alpha_treshold)) continue;
            counts.TryGetValue(p, out int c);
            counts[p] = ++c;
            if (c > bestCount)
            {
                best = p;
                bestCount = c;
            }
        }
        return best;
    }

    /// <summary>
    /// Groups the pixels above the alpha threshold by nearness (below <paramref name="tolerance"/> in RGB distance to a
    /// group's mean, the earlier group on ties) and returns the mean of the largest group (the earliest on ties);
    /// opaque black when no pixel qualifies.
    /// </summary>
    public static Color GetAccurateColor(Color[] pixels, float alpha_treshold, float tolerance)
    {
        var groups = new List<CColorGroup>();
        foreach (var p in pixels)
        {
            if (!(p.A > alpha_treshold)) continue;
            CColorGroup? nearest = null;
            float nearestDist = float.MaxValue;
            foreach (var g in groups)
            {
                float d = GetDistanceRGB(g.AverageColor, p);
                if (d < tolerance && d < nearestDist)
                {
                    nearest = g;
                    nearestDist = d;
                }
            }
            if (nearest != null) nearest.AddColor(p);
            else groups.Add(new CColorGroup(p));
        }
        CColorGroup? largest = null;
        foreach (var g in groups)
            if (largest == null || g.Count > largest.Count) largest = g;
        return largest?.AverageColor ?? OpaqueBlack;
    }

    /// <summary>
    /// The pixels split into grid_x × grid_y blocks of floor(width / grid_x) × floor(height / grid_y) from the bottom
    /// left, each reduced by the method; cell (i, j) at j × grid_x + i. Leftover rows and columns are ignored.
    /// </summary>
    public static Color[] GetGridColors(Color[] pixels, int width, int height, int grid_x, int grid_y, EColorAveragingMethod averaging)
    {
        if (grid_y <= 0 || grid_x <= 0) return Array.Empty<Color>();
        var result = new Color[grid_x * grid_y];
        int bw = width / grid_x, bh = height / grid_y;
        var block = new Color[bw * bh];
        for (int j = 0; j < grid_y; j++)
            for (int i = 0; i < grid_x; i++)
            {
                for (int y = 0; y < bh; y++)
                    for (int x = 0; x < bw; x++) block[y * bw + x] = pixels[(j * bh + y) * width + i * bw + x];
                result[j * grid_x + i] = averaging switch
                {
                    EColorAveragingMethod.Average => GetAverageColor(block, bw, bh),
                    EColorAveragingMethod.Dominant => GetDominantColor(block, 0.1f),
                    EColorAveragingMethod.Accurate => GetAccurateColor(block, 0.1f, 0.1f),
                    _ => Color.Clear,
                };
            }
        return result;
    }

    public static float GetDistanceRGB(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    public static bool IsSimilar(Color a, Color b) => GetDistanceRGB(a, b) < 0.1f;

    // ---- texture overloads ----

    public static Color GetAverageColor(Texture texture) => GetAverageColor(texture.GetPixels(), texture.Width, texture.Height);

    /// <summary>The average colour of the texture resampled to 16 × 16.</summary>
    public static Color GetResizedColor(Texture texture) => GetAverageColor(ScaleTexture(texture, 16, 16));

    public static Color GetDominantColor(Texture texture, float alpha_treshold) => GetDominantColor(texture.GetPixels(), alpha_treshold);

    /// <summary>As the pixel form, on the texture resampled to 256 × 256 first when it is wider or higher than that.</summary>
    public static Color GetAccurateColor(Texture texture, float alpha_treshold, float tolerance)
    {
        var source = texture.Width > AccurateColorMaxSize || texture.Height > AccurateColorMaxSize
            ? ScaleTexture(texture, AccurateColorMaxSize, AccurateColorMaxSize)
            : texture;
        return GetAccurateColor(source.GetPixels(), alpha_treshold, tolerance);
    }

    const int AccurateColorMaxSize = 256;

    public static Color[] GetGridColors(Texture texture, int grid_x, int grid_y, EColorAveragingMethod averaging) =>
        GetGridColors(texture.GetPixels(), texture.Width, texture.Height, grid_x, grid_y, averaging);

    /// <summary>A new texture of the given size in the source's format, pixel (x, y) sampled bilinearly at (x / width, y / height).</summary>
    public static Texture ScaleTexture(Texture source, int new_width, int new_height)
    {
        var result = new Texture(new_width, new_height, source.Format, source.AssetName + " (scaled)");
        for (int y = 0; y < new_height; y++)
            for (int x = 0; x < new_width; x++)
                result.SetPixel(x, y, source.GetPixelBilinear((float)x / new_width, (float)y / new_height));
        result.Apply();
        return result;
    }
}

namespace Idleworks.Engine.Rendering;

/// <summary>How a texture's pixels are kept on the screen side; the in-memory pixels are always full colours.</summary>
public enum TextureFormat
{
    Rgba32 = 0,
    /// <summary>No alpha channel: every pixel is drawn opaque.</summary>
    Rgb24 = 1,
}

/// <summary>
/// An image in memory with pixel access. Pixels are addressed from the bottom-left corner, and pixel arrays list rows
/// from the bottom row up, each left to right. Writes change the pixels at once; <see cref="Apply"/> marks them for
/// upload to the screen (a new <see cref="Version"/>). Coordinates outside the image are clamped to its edge.
/// </summary>
public sealed class Texture : IAsset
{
    Color[] _pixels;

    public string AssetName { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFormat Format { get; }

    /// <summary>Grows by one at each <see cref="Apply"/>; drawing back ends re-upload when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>True when pixels were written since the last <see cref="Apply"/>.</summary>
    public bool HasPendingChanges { get; private set; }

    /// <summary>A new texture of transparent black pixels.</summary>
    public Texture(int width, int height, TextureFormat format = TextureFormat.Rgba32, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive width and height, got " + width + " x " + height);
        Width = width;
        Height = height;
        Format = format;
        AssetName = name;
        _pixels = new Color[width * height];
    }

    /// <summary>A texture over the given bottom-up pixels (taken, not copied).</summary>
    internal Texture(int width, int height, Color[] pixels, TextureFormat format, string name)
    {
        Width = width;
        Height = height;
        Format = format;
        AssetName = name;
        _pixels = pixels;
        Version = 1;
    }

    /// <summary>The pixels as stored (bottom row first), for drawing back ends; do not keep the span.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color)
    {
        _pixels[Index(x, y)] = color;
        HasPendingChanges = true;
    }

    int Index(int x, int y) => Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);

    /// <summary>A copy of all pixels, bottom row first.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>A copy of the block of <paramref name="blockWidth"/> x <paramref name="blockHeight"/> pixels whose bottom-left pixel is (x, y).</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            Array.Copy(_pixels, (y + row) * Width + x, result, row * blockWidth, blockWidth);
        return result;
    }

    /// <summary>Replaces all pixels; the array must hold exactly <see cref="Width"/> x <see cref="Height"/> colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException("expected " + _pixels.Length + " pixels for a " + Width + " x " + Height + " texture, got " + pixels.Length);
        pixels.CopyTo(_pixels);
        HasPendingChanges = true;
    }

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> pixels)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        if (pixels.Length != blockWidth * blockHeight)
            throw new ArgumentException("expected " + blockWidth * blockHeight + " pixels for the block, got " + pixels.Length);
        for (int row = 0; row < blockHeight; row++)
            pixels.Slice(row * blockWidth, blockWidth).CopyTo(_pixels.AsSpan((y + row) * Width + x, blockWidth));
        HasPendingChanges = true;
    }

    void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), "block (" + x + ", " + y + ", " + w + " x " + h + ") is outside the " + Width + " x " + Height + " texture");
    }

    /// <summary>
    /// The colour at normalised coordinates (0..1 from the bottom-left corner), blending the four nearest pixel centres;
    /// outside the image the edge pixels repeat.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f;
        float y = v * Height - 0.5f;
        if (!float.IsFinite(x)) x = 0f;
        if (!float.IsFinite(y)) y = 0f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var c00 = GetPixel(x0, y0);
        var c10 = GetPixel(x0 + 1, y0);
        var c01 = GetPixel(x0, y0 + 1);
        var c11 = GetPixel(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, fx), Color.LerpUnclamped(c01, c11, fx), fy);
    }

    /// <summary>Publishes the pixel writes made so far to the screen.</summary>
    public void Apply()
    {
        HasPendingChanges = false;
        Version++;
    }

    public const string Folder = "Textures";

    /// <summary>
    /// The texture "Textures/" + name (".png" added when the name has no extension; a leading "Textures/" is accepted),
    /// shared by every caller, or null (logged once) when it is missing or unreadable.
    /// </summary>
    public static Texture? Load(string name) =>
        AssetCache.Current.GetOrLoad(AssetCache.NameIn(Folder, name), static n =>
        {
            var bytes = PackagedResources.LoadBytes(AssetCache.PathOf(Folder, n, ".png"));
            return bytes == null ? null : FromPng(bytes, n);
        });

    /// <summary>Decodes a PNG image (8-bit grey, grey-alpha, RGB, RGBA or palette, not interlaced); null and a logged error otherwise.</summary>
    public static Texture? FromPng(ReadOnlySpan<byte> png, string name)
    {
        try
        {
            var image = PngDecoder.Decode(png);
            return new Texture(image.Width, image.Height, image.Pixels, image.HasAlpha ? TextureFormat.Rgba32 : TextureFormat.Rgb24, name);
        }
        catch (FormatException ex)
        {
            Log.Error("texture \"" + name + "\" cannot be read: " + ex.Message);
            return null;
        }
    }

    /// <summary>The pixels as a PNG file (with alpha unless the format has none).</summary>
    public byte[] EncodeToPng() => PngEncoder.Encode(Width, Height, _pixels, Format != TextureFormat.Rgb24);

    public override string ToString() => AssetName + " (" + Width + " x " + Height + ")";
}

using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>
/// The font the canvas's text is drawn with: DejaVu Sans Bold from the system's fonts, rasterised large and filtered so
/// that it stays smooth at every size the canvas scales it to. Without the font file the built-in pixel font is used.
/// </summary>
internal static class CanvasFont
{
    const string FileName = "DejaVuSans-Bold.ttf";

    // Rasterised at this pixel size; larger texts are scaled up from it, smaller ones down (with mipmaps).
    const int RasterSize = 96;

    static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts)),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
    };

    static Font? _font;

    /// <summary>True when the TrueType font was found and loaded.</summary>
    public static bool IsTrueType { get; private set; }

    /// <summary>The canvas font, loaded on first use (the window must exist).</summary>
    public static Font Get()
    {
        if (_font is { } f) return f;
        var font = Raylib.GetFontDefault();
        var path = Find();
        if (path != null)
        {
            var loaded = Raylib.LoadFontEx(path, RasterSize, null!, 0);
            if (loaded.Texture.Id != 0 && loaded.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref loaded.Texture);
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                font = loaded;
                IsTrueType = true;
            }
            else Log.Warning("canvas font " + path + " could not be loaded; texts use the built-in pixel font");
        }
        else Log.Warning("canvas font " + FileName + " not found (install the DejaVu fonts); texts use the built-in pixel font");
        _font = font;
        return font;
    }

    static string? Find()
    {
        foreach (var folder in Folders)
        {
            if (string.IsNullOrEmpty(folder)) continue;
            var direct = Path.Combine(folder, FileName);
            if (File.Exists(direct)) return direct;
        }
        return null;
    }

    public static void Unload()
    {
        if (_font is { } f && IsTrueType) Raylib.UnloadFont(f);
        _font = null;
        IsTrueType = false;
    }
}

/*
 * Samples the decoded pixels, counts their distinct colours and turns that count into the result,
 * reporting load failures on stderr.
 */
using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>Exits 0 when a PNG shows a picture, 1 when it is blank (one colour or nearly so) or unreadable.</summary>
internal static class ImageCheck
{
    public static unsafe int Run(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine("no image at " + path); return 1; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0) { Console.Error.WriteLine("unreadable image " + path); return 1; }
        var colors = Raylib.LoadImageColors(image);
        var distinct = new HashSet<int>();
        int total = image.Width * image.Height;
        for (int i = 0; i < total; i += 7)
        {
            var c = colors[i];
            // Alpha is left out, so pixels differing only in transparency count as one colour.
            distinct.Add(c.R << 16 | c.G << 8 | c.B);
            // Stopping at 65 cannot change the result, which needs only 8; the report then prints
            // "65+".
            if (distinct.Count > 64) break;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        Console.WriteLine("image " + image.Width + "x" + image.Height + ", distinct colours sampled: " + distinct.Count + (distinct.Count > 64 ? "+" : ""));
        // Eight samples at stride 7 need at least 50 pixels, so smaller images return 1.
        return distinct.Count >= 8 ? 0 : 1;
    }
}

using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Idleworks.Desktop;

/// <summary>Draws what lies over the world: the canvas and, on top of everything, a placeholder ad while one shows.</summary>
internal static class OverlayDrawer
{
    public static void Draw(EngineRuntime runtime)
    {
        CanvasDrawer.Draw(runtime);
        DrawAd(runtime);
    }

    static AdPlaceholder? ShowingAd(EngineRuntime runtime) => runtime.FindSystem<DesktopAdMediation>()?.Showing is { IsOpen: true } ad ? ad : null;

    static bool _touching;

    /// <summary>
    /// While an ad shows it owns the pointer and Escape, like a full-screen ad on a phone: clicks and Escape go to it,
    /// not to the game. Returns true while an ad shows.
    /// </summary>
    public static bool PollAd(EngineRuntime runtime)
    {
        var ad = ShowingAd(runtime);
        if (ad == null) return false;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetTouchPointCount() > 0 && !_touching) ad.Click();
        _touching = Raylib.GetTouchPointCount() > 0;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) ad.Close();
        return true;
    }

    static void DrawAd(EngineRuntime runtime)
    {
        var ad = ShowingAd(runtime);
        if (ad == null) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Color(18, 20, 28, 245));
        int boxW = Math.Min(w - 80, 720), boxH = Math.Min(h - 80, 360);
        int x = (w - boxW) / 2, y = (h - boxH) / 2;
        Raylib.DrawRectangle(x, y, boxW, boxH, new Color(245, 196, 66, 255));
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, boxW, boxH), 4, new Color(40, 40, 40, 255));
        DrawCentred(ad.Title, y + boxH / 2 - 60, 40, new Color(30, 30, 30, 255), w);
        DrawCentred("placeholder ad: " + ad.AdUnit, y + boxH / 2 - 8, 20, new Color(60, 60, 60, 255), w);
        DrawCentred(ad.Caption, y + boxH / 2 + 40, 22, new Color(30, 30, 30, 255), w);
        float progress = ad.Duration > 0f ? Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f) : 1f;
        Raylib.DrawRectangle(x + 20, y + boxH - 36, (int)((boxW - 40) * progress), 12, new Color(40, 120, 220, 255));
    }

    /// <summary>A scene that failed to load: what failed, where, over the frozen scene.</summary>
    public static void DrawError(string error)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Color(60, 16, 20, 235));
        DrawCentred("The level could not be loaded", h / 2 - 60, 32, new Color(255, 230, 230, 255), w);
        // Long reasons are wrapped at the screen's width so that the file, object and field stay readable.
        const int size = 18;
        int y = h / 2 - 10, maxWidth = w - 60;
        var line = new System.Text.StringBuilder();
        foreach (var word in error.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(next, size) > maxWidth)
            {
                DrawCentred(line.ToString(), y, size, Color.RayWhite, w);
                y += size + 6;
                line.Clear().Append(word);
            }
            else line.Clear().Append(next);
        }
        if (line.Length > 0) DrawCentred(line.ToString(), y, size, Color.RayWhite, w);
        DrawCentred("details are in idleworks.log", y + 40, 16, new Color(220, 180, 180, 255), w);
    }

    static void DrawCentred(string text, int y, int size, Color color, int screenWidth)
    {
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (screenWidth - width) / 2, y, size, color);
    }
}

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

    static bool _adOwnsInput;
    static bool _touching;

    /// <summary>
    /// Feeds the window's input to the game, except while an ad shows: then the ad owns the pointer and Escape, like a
    /// full-screen ad on a phone. The game sees everything released once when the ad appears and nothing more until it
    /// closes. Returns true when the game got the input.
    /// </summary>
    public static bool PollInput(EngineRuntime runtime)
    {
        var input = runtime.Input;
        var ad = ShowingAd(runtime);
        if (ad == null)
        {
            _adOwnsInput = false;
            DesktopInput.Poll(input);
            return true;
        }
        input.BeginFrame();
        input.ScreenWidth = Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib.GetScreenHeight();
        if (!_adOwnsInput)
        {
            _adOwnsInput = true;
            input.ReleaseAll();
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetTouchPointCount() > 0 && !_touching) ad.Click();
        _touching = Raylib.GetTouchPointCount() > 0;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) ad.Close();
        return false;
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

    static void DrawCentred(string text, int y, int size, Color color, int screenWidth)
    {
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (screenWidth - width) / 2, y, size, color);
    }
}

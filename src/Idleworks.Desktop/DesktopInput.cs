using System.Numerics;
using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>
/// The window as the host's input source: each frame its keyboard, mouse and touch state is reported into an
/// <see cref="InputDriver"/>, which hands the changes to the frame exactly as a test's scripted input is handed.
/// While a placeholder ad shows, the ad owns the input (see <see cref="OverlayDrawer.PollAd"/>).
/// </summary>
internal sealed class DesktopInput(EngineRuntime runtime) : IInputSource
{
    readonly InputDriver _driver = new();
    bool _adOwnsInput;

    static readonly (KeyboardKey raylib, Key engine)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        for (int i = 0; i < 10; i++) map.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.Alpha0 + i)));
        for (int i = 0; i < 12; i++) map.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (Key)((int)Key.F1 + i)));
        for (int i = 0; i < 10; i++) map.Add(((KeyboardKey)((int)KeyboardKey.Kp0 + i), (Key)((int)Key.Keypad0 + i)));
        map.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftSuper, Key.LeftMeta), (KeyboardKey.RightSuper, Key.RightMeta),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Grave, Key.Grave), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
            (KeyboardKey.KpEnter, Key.KeypadEnter),
        });
        return map.ToArray();
    }

    static readonly Dictionary<KeyboardKey, Key> KeyByRaylib = KeyMap.ToDictionary(static m => m.raylib, static m => m.engine);

    readonly List<int> _lifted = new(10);

    public void Feed(InputState input)
    {
        input.ScreenWidth = Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib.GetScreenHeight();
        if (OverlayDrawer.PollAd(runtime))
        {
            // The game hears everything let go once when the ad appears, and nothing more until it closes.
            if (!_adOwnsInput)
            {
                _adOwnsInput = true;
                ReleaseAll(input);
            }
            return;
        }
        _adOwnsInput = false;
        Read(input);
        _driver.Feed(input);
        DebugDrawer.HandleKeys(runtime);
    }

    /// <summary>Focus went elsewhere: whatever was held is let go, and the frame hears it as cancelled.</summary>
    public void ReleaseAll(InputState input)
    {
        // The frame's own release comes first, so that a press it ends counts as cancelled, not as a click.
        input.ReleaseAll();
        _driver.ReleaseAll();
        _driver.Feed(input);
    }

    void Read(InputState input)
    {
        // Keys pressed since the last frame are queued by the window even when they were released again in between:
        // those reach the frame as a tap instead of being lost.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (KeyByRaylib.TryGetValue((KeyboardKey)k, out var pressed)) _driver.KeyDown(pressed);
        foreach (var (raylib, engine) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylib)) _driver.KeyDown(engine);
            else _driver.KeyUp(engine);
        }

        // The engine's screen space has its origin at the bottom-left; the window's at the top-left.
        int touches = Raylib.GetTouchPointCount();
        _lifted.Clear();
        _lifted.AddRange(_driver.Fingers);
        for (int i = 0; i < touches; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            _driver.TouchDown(id, input.FromTopLeft(Raylib.GetTouchPosition(i)));
            _lifted.Remove(id);
        }
        foreach (var id in _lifted) _driver.TouchUp(id);
        if (touches > 0) _driver.PointerDown(input.FromTopLeft(Raylib.GetTouchPosition(0)));
        else
        {
            var mouse = input.FromTopLeft(Raylib.GetMousePosition());
            if (Raylib.IsMouseButtonDown(MouseButton.Left)) _driver.PointerDown(mouse);
            else
            {
                _driver.PointerMove(mouse);
                _driver.PointerUp();
            }
        }
        _driver.Scroll(Raylib.GetMouseWheelMove());
    }

    public static Vector2 PointerTopLeft(InputState input) => input.ToTopLeft(input.PointerPosition);
}

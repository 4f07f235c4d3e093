using System.Numerics;
using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>Maps the window's keyboard, mouse and touch state onto the engine's input each frame.</summary>
internal static class DesktopInput
{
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

    public static void Poll(InputState input)
    {
        input.BeginFrame();
        input.ScreenWidth = Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib.GetScreenHeight();
        foreach (var (raylib, engine) in KeyMap) input.SetKey(engine, Raylib.IsKeyDown(raylib));

        // The engine's screen space has its origin at the bottom-left; the window's at the top-left.
        int touches = Raylib.GetTouchPointCount();
        if (touches > 0)
        {
            for (int i = 0; i < touches; i++)
                input.SetTouch(Raylib.GetTouchPointId(i), input.FromTopLeft(Raylib.GetTouchPosition(i)), false);
            input.SetPointer(input.FromTopLeft(Raylib.GetTouchPosition(0)), true);
        }
        else
        {
            for (int i = 0; i < input.Touches.Count; i++)
                input.SetTouch(input.Touches[i].FingerId, input.Touches[i].Position, true);
            input.SetPointer(input.FromTopLeft(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        input.AddScroll(Raylib.GetMouseWheelMove());
    }

    public static Vector2 PointerTopLeft(InputState input) => input.ToTopLeft(input.PointerPosition);
}

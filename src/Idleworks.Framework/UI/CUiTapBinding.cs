using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Framework.UI;

/// <summary>
/// Turns the primary pointer into a widget's press and tap while the widget's object is active: a press inside the
/// widget's screen area runs <see cref="OnPress"/>, and a release inside it after such a press runs <see cref="OnTap"/>.
/// The area is given in fractions of the screen (bottom-left origin); the default is the whole screen.
/// </summary>
public class CUiTapBinding : Component
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public CallList OnPress = new();
    public CallList OnTap = new();

    [NonSerialized] public bool IsPressed;

    protected override void OnDisabled() => IsPressed = false;

    protected override void OnFrame()
    {
        var input = EngineRuntime.Current.Input;
        if (input.PointerDown && Contains(input, input.PointerPosition))
        {
            IsPressed = true;
            OnPress.Invoke();
        }
        if (input.PointerUp)
        {
            bool tapped = IsPressed && Contains(input, input.PointerPosition);
            IsPressed = false;
            if (tapped) OnTap.Invoke();
        }
    }

    bool Contains(InputState input, Vector2 position)
    {
        float w = Math.Max(1, input.ScreenWidth), h = Math.Max(1, input.ScreenHeight);
        float x = position.X / w, y = position.Y / h;
        return x >= AnchorMin.X && x <= AnchorMax.X && y >= AnchorMin.Y && y <= AnchorMax.Y;
    }
}

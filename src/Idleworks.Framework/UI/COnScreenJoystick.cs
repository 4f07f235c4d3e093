
namespace Idleworks.Framework.UI;

/// <summary>
/// The level's on-screen joystick control: its horizontal and vertical deflection, each -1..1, which the joystick
/// drivers read through the round controller, and its graphics, which the round controller shows or hides.
/// </summary>
public class COnScreenJoystick : Component
{
    /// <summary>The drawn parts of the stick; hiding them leaves the control working.</summary>
    public SceneObject? Graphics;

    float _horizontal;
    float _vertical;

    public float Horizontal
    {
        get => _horizontal;
        set => _horizontal = Deflection(value);
    }

    public float Vertical
    {
        get => _vertical;
        set => _vertical = Deflection(value);
    }

    static float Deflection(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    /// <summary>Shows or hides the drawn parts; called every frame, so it touches the object only on a change.</summary>
    public void SetGraphicsVisible(bool visible)
    {
        if (Graphics != null && Graphics.ActiveSelf != visible) Graphics.SetActive(visible);
    }

    public bool GetGraphicsVisible() => Graphics?.ActiveSelf ?? false;
}

using System.Numerics;
using Idleworks.Framework.App;

namespace Idleworks.Framework.UI;

/// <summary>The joystick start widget: its first touch tells the application root that the player touched the play widget.</summary>
public class CEightJoyistick : Component
{
    public SceneObject? Hand;
    [NonSerialized] public bool TouchOnlyOnce;

    protected override void OnLateFrame()
    {
        if (Hand != null) Hand.Transform.Rotation = Quaternion.Identity;
    }

    public void OnPointerEnter() => TouchCheck();

    public void OnPointerStay() => TouchCheck();

    public void OnPointerDown(UiPointerEvent eventData)
    {
    }

    // On the desktop a pointer passing over the widget is not a touch: only a held button counts.
    void TouchCheck()
    {
        if (TouchOnlyOnce || !EngineRuntime.Current.Input.PointerHeld) return;
        TouchOnlyOnce = true;
        var app = CAppBase.Instance;
        if (Exists(app)) app!.On8WidgetTouch();
    }
}

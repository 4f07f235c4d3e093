
namespace Idleworks.Framework.App;

/// <summary>
/// The full-screen tap-to-play widget: passes every tap to the application root, and the first pointer touch of its
/// scene only.
/// </summary>
public class CTabToPlayReceiver : Component
{
    [NonSerialized] public bool TouchOnlyOnce;

    public void OnScreenTab() => CAppBase.Instance?.OnScreenTab();

    public void OnPointerEnter()
    {
        if (TouchOnlyOnce) return;
        TouchOnlyOnce = true;
        CAppBase.Instance?.OnScreenTouch();
    }
}

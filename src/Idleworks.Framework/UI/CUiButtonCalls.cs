
namespace Idleworks.Framework.UI;

/// <summary>
/// The calls a HUD widget makes, set in the level data: <see cref="OnClick"/> when the canvas button on the same object is
/// clicked, and <see cref="OnPress"/> when a press lands on the widget. The press is what a touch screen reports as the
/// finger coming onto the widget; a mouse merely passing over it is not a touch and calls nothing.
/// </summary>
public class CUiButtonCalls : Component, IUiPointerDownHandler
{
    public CallList OnClick = new();
    public CallList OnPress = new();

    UiButton? _button;
    Action? _clicked;

    protected override void OnEnabled()
    {
        _button = GetComponent<UiButton>();
        if (_button == null)
        {
            if (OnClick is { Count: > 0 }) Log.Error("CUiButtonCalls on " + Name + " has click calls but no button on its object");
            return;
        }
        _clicked ??= Click;
        _button.Clicked.AddListener(_clicked);
    }

    protected override void OnDisabled()
    {
        if (_button != null && _clicked != null) _button.Clicked.RemoveListener(_clicked);
        _button = null;
    }

    void Click() => OnClick?.Invoke();

    void IUiPointerDownHandler.OnPointerDown(UiPointerEvent e) => OnPress?.Invoke();
}

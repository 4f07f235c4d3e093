namespace Idleworks.Engine.UI;

/// <summary>
/// Calls its <see cref="Clicked"/> listeners when clicked while interactable. The button takes the pointer through a graphic
/// on its object or below it (the graphic's click bubbles up to the button).
/// </summary>
public sealed class UiButton : UiSelectable, IUiPointerClickHandler
{
    public UiEvent Clicked { get; } = new();

    void IUiPointerClickHandler.OnPointerClick(UiPointerEvent e) => Click();

    /// <summary>Clicks the button from code: the listeners run when it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable) Clicked.Invoke();
    }
}

namespace Idleworks.Engine.UI;

/// <summary>Base of the elements the player operates (buttons, toggles, sliders, input fields).</summary>
public abstract class UiSelectable : Component
{
    [Serialized] bool _interactable = true;

    /// <summary>The element's own switch; see <see cref="IsInteractable"/> for the full test.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Interactable, active and enabled, and not under a canvas group that forbids interaction.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && UiCanvasGroup.AllowsInteraction(Owner);
}

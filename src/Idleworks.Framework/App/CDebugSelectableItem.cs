
namespace Idleworks.Framework.App;

/// <summary>A clickable place on the developer panel for a tool still to come; clicks do nothing yet.</summary>
public class CDebugSelectableItem : Component, IUiPointerClickHandler
{
    public void OnPointerClick(UiPointerEvent e) { }
}

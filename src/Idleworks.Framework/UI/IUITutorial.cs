namespace Idleworks.Framework.UI;

/// <summary>A HUD button a tutorial step teaches: it offers the indicator (a pointing hand) shown over it meanwhile.</summary>
public interface IUITutorial
{
    SceneObject? GetIndicator();
}

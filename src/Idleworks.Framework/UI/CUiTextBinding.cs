using Idleworks.Engine;

namespace Idleworks.Framework.UI;

/// <summary>
/// The text a HUD label shows. The HUD writes here and the canvas text on the same object shows it, so that the
/// HUD's logic does not depend on how the label is drawn.
/// </summary>
public class CUiTextBinding : Component
{
    public string Text = "";

    public void SetText(string text) => Text = text ?? "";
}

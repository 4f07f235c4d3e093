
namespace Idleworks.Framework.UI;

/// <summary>The text of an arrow label.</summary>
public class CFromArrowUIController : Component
{
    public UiText? ArrowText;

    public void SetText(string val)
    {
        if (ArrowText != null) ArrowText.Text = val;
    }
}

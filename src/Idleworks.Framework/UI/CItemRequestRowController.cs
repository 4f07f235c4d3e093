using System.Globalization;

namespace Idleworks.Framework.UI;

/// <summary>One row of a multi-row request bubble: a picture and "held of wanted" numbers.</summary>
public class CItemRequestRowController : Component
{
    public UiImage? mImage;
    public UiText? CurrentValueText;
    public UiText? TotalValueText;

    public void SetSprite(string? sprite)
    {
        if (mImage != null) mImage.Sprite = sprite;
    }

    public void SetNumbers(int current_val, int max_val)
    {
        if (CurrentValueText != null) CurrentValueText.Text = current_val.ToString(CultureInfo.InvariantCulture);
        if (TotalValueText != null) TotalValueText.Text = max_val.ToString(CultureInfo.InvariantCulture);
    }
}

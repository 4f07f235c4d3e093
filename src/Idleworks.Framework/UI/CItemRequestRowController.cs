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

    // The bubble refills its rows every frame; the texts are written only when a number changes.
    int _shownCurrent = int.MinValue;
    int _shownTotal = int.MinValue;

    public void SetNumbers(int current_val, int max_val)
    {
        if (CurrentValueText != null && current_val != _shownCurrent)
        {
            _shownCurrent = current_val;
            CurrentValueText.Text = current_val.ToString(CultureInfo.InvariantCulture);
        }
        if (TotalValueText != null && max_val != _shownTotal)
        {
            _shownTotal = max_val;
            TotalValueText.Text = max_val.ToString(CultureInfo.InvariantCulture);
        }
    }
}

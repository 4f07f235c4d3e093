/*
 * Shows an unlock zone's state on optional widgets: callers push price, fill and shakes in, and
 * the fill is kept only in the sprite, so without one it reads back as 0.
 */
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>An unlock zone's price label, fill and shaker.</summary>
public class CUnlockableEntityUIController : Component
{
    public UiText? PriceText;
    public UiImage? FillSprite;
    public CUIShaker? Shaker;
    public bool IsOverridePriceTextEnabled;
    public string OverridedPriceText = "";
    public string FreeText = "FREE";

    protected override void OnCreated()
    {
        if (FillSprite != null) FillSprite.FillAmount = 0f;
        Shaker ??= GetComponent<CUIShaker>();
    }

    public void SetPrice(int val)
    {
        if (PriceText == null) return;
        // The override text wins even at price 0; otherwise 0 shows FreeText and 1250 shows "1250"
        // whatever the device's culture.
        PriceText.Text = IsOverridePriceTextEnabled ? OverridedPriceText : val == 0 ? FreeText : val.ToString(CultureInfo.InvariantCulture);
    }

    public void SetFillPercent(float percent)
    {
        // Percent becomes the sprite's fraction, so 25 is stored as 0.25, and GetMarkerFillPercent
        // turns it back.
        if (FillSprite != null) FillSprite.FillAmount = percent * 0.01f;
    }

    public float GetMarkerFillPercent() => (FillSprite?.FillAmount ?? 0f) * 100f;

    public void SetTextVisible(bool visible)
    {
        if (PriceText != null) PriceText.Owner.SetActive(visible);
    }

    public void Shake(float duration_sec, Vector3 shake_local_axis, float shake_mag_meter, float shake_freq) =>
        Shaker?.Shake(duration_sec, shake_local_axis, shake_mag_meter, shake_freq);
}

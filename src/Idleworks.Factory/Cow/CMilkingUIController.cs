/*
 * Shows a percentage on a bar image by scaling it, 90 becoming 0.9.
 */
namespace Idleworks.Factory.Cow;

/// <summary>The udder's fill bar.</summary>
public class CMilkingUIController : Component
{
    public UiImage? FillSprite;

    public void SetFillPercent(float percent)
    {
        if (FillSprite != null) FillSprite.FillAmount = percent * 0.01f;
    }
}

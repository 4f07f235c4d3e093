using System.Globalization;

namespace Idleworks.Framework.UI;

/// <summary>The HUD banner that announces a newly opened production line; its clip shows and hides it.</summary>
public class CNewLineOpenIndicationUI : Component
{
    public string? ChocolateSprite;
    public string? BonibonSprite;
    public string? JelibonSprite;
    public string? StickCandySprite;
    public string? CoffeCupSprite;
    public UiImage? IconImage;
    public UiText? IndicationText;
    [NonSerialized] public ClipAnimation? mAnimation;

    // The item types with a banner of their own.
    const int Bonibon = 105, Jelibon = 109, StickCandy = 111, CoffeCup = 116;

    protected override void OnCreated() => mAnimation = GetComponent<ClipAnimation>();

    public void Activate(int candy_type)
    {
        (string? sprite, string text) = candy_type switch
        {
            Bonibon => (BonibonSprite, "UNLOCK Bonibon LINE!"),
            Jelibon => (JelibonSprite, "UNLOCK Jelibon LINE!"),
            StickCandy => (StickCandySprite, "UNLOCK StickCandy LINE!"),
            CoffeCup => (CoffeCupSprite, "Chocolate, Coffee and Milk LINE!"),
            _ => (ChocolateSprite, "UNLOCK " + GetItemTypeName(candy_type) + " LINE!"),
        };
        if (IconImage != null) IconImage.Sprite = sprite;
        if (IndicationText != null) IndicationText.Text = text;
        mAnimation?.Replay();
    }

    /// <summary>The item type's name for the banner; the game names its types, the framework only knows their numbers.</summary>
    protected virtual string GetItemTypeName(int item_type) => item_type.ToString(CultureInfo.InvariantCulture);
}

namespace Idleworks.Framework.World;

/// <summary>How a shop item is paid for; a label for the level designer, the purchase rules do not read it.</summary>
public enum EPurchaseMethod
{
    Free = 0,
    InGameCurrency = 1,
    Ads = 2,
    StorePurchase = 3,
}

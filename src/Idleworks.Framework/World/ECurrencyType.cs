namespace Idleworks.Framework.World;

/// <summary>The currency ids as an enumeration, plus a value for prizes paid with a rewarded ad.</summary>
public enum ECurrencyType
{
    Coin = 0,
    Gem = 1,
    RewardedAds = 2,
}

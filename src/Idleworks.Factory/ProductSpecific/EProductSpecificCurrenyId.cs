namespace Idleworks.Factory.ProductSpecific;

/// <summary>The wallet's currency ids as the game names them.</summary>
public enum EProductSpecificCurrenyId
{
    Dolar = 0,
    Gem = 1,
}

/// <summary>The item type sent with a rewarded video and carried back in the ad's result.</summary>
public enum EProductSpecificPlacementItemType
{
    Thief = 0,
    CashMashine = 1,
    MachineBoost = 2,
    Speedup = 3,
    EarningBoost = 4,
    DailyMissionDouble = 10,
    ShopItem1 = 11,
    ShopItem2 = 12,
    ShopItem3 = 13,
    ShopItem4 = 14,
    ShopItem5 = 15,
    ShopItem6 = 16,
    ShopItem7 = 17,
    ShopItem8 = 18,
    Undefined = 1000,
}

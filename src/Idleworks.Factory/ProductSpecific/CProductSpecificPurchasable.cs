using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>One price of a purchasable: the currency and its cost rule.</summary>
[Serializable]
public class CProductSpecificPurchaseCost
{
    public EProductSpecificCurrenyId CurrenyId;
    public CPurchaseCostCalculatorBase? PurchaseCostCalculatorBase;
}

/// <summary>A purchasable item of the game (the skins are bought this way); its name is its item type's name.</summary>
public class CProductSpecificPurchasable : CPurchasableObjectBase
{
    public EStackableObjectType PurchasableItemType;
    public EProductSpecificPlacementItemType RewardedAdItemType = EProductSpecificPlacementItemType.Undefined;
    public List<CProductSpecificPurchaseCost> PurchaseCostEntries = new();

    public override void AssignTypes()
    {
        ItemType = (int)PurchasableItemType;
        ItemName = PurchasableItemType.ToString();
        RawRewardedItemType = (int)RewardedAdItemType;
        foreach (var entry in PurchaseCostEntries)
            PurchaseCostList.Add(new CPurchaseCostParam { CurrencyId = (int)entry.CurrenyId, PurchaseCostCalculatorBase = entry.PurchaseCostCalculatorBase });
    }
}

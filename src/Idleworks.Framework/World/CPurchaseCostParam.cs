namespace Idleworks.Framework.World;

/// <summary>One price of a shop item: the currency and the rule that prices it by purchase count.</summary>
[Serializable]
public class CPurchaseCostParam
{
    public int CurrencyId;
    public CPurchaseCostCalculatorBase? PurchaseCostCalculatorBase;
}

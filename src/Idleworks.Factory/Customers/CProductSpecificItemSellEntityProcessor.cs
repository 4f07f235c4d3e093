using Idleworks.Framework.World;

namespace Idleworks.Factory.Customers;

/// <summary>A queue counter of the factory: each item sold adds a fifth of its price in notes to the counter's pile.</summary>
public class CProductSpecificItemSellEntityProcessor : CItemSellEntityProcessor
{
    public CMoneyStack? MoneyStack;

    public override void CreateMoney(int count)
    {
        for (int i = 0; i < count; i++) MoneyStack?.AddMoneyToStack(PricePerSell / 5);
    }
}

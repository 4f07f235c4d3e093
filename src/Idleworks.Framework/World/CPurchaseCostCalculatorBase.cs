/*
 * Prices purchases by level through GetCost, which ComputeTotalCost sums, so overriding GetCost
 * changes the total too.
 */
namespace Idleworks.Framework.World;

/// <summary>A fixed price, whatever the number of earlier purchases.</summary>
public class CPurchaseCostCalculatorBase : Component, IUpgradeMethod
{
    public int PurchaseCost;

    int IUpgradeMethod.GetCost(int level) => GetCost(level);

    public virtual int GetCost(int level) => PurchaseCost;

    public virtual int ComputeTotalCost(int max_level)
    {
        int total = 0;
        // Level max_level itself is excluded: price 5 with max_level 3 gives 15; zero or less
        // gives 0.
        for (int level = 0; level < max_level; level++) total += GetCost(level);
        return total;
    }
}

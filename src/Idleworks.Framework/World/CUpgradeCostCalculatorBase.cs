namespace Idleworks.Framework.World;

/// <summary>
/// The default price rule: every level costs <see cref="UpgradeCost"/>, except the first, which is free or a set
/// price. With the defaults the first level costs 10 and each later one 250.
/// </summary>
public class CUpgradeCostCalculatorBase : Component, IUpgradeMethod
{
    public int UpgradeCost = 250;
    public bool IsFirstUpgradeFree;
    public bool OverrideFirstLevelUpgradeCost = true;
    public int FirstLevelUpgradeCostWhenOverrideEnabled = 10;

    /// <summary>The sum of all level prices, kept for the level designer.</summary>
    public int TotalCostForDebug;

    int IUpgradeMethod.GetCost(int level) => GetCost(level);

    public virtual int GetCost(int level)
    {
        if (IsFirstUpgradeFree) return level == 0 ? 0 : UpgradeCost;
        return level == 0 && OverrideFirstLevelUpgradeCost ? FirstLevelUpgradeCostWhenOverrideEnabled : UpgradeCost;
    }

    public virtual int ComputeTotalCost(int max_level)
    {
        int total = 0;
        for (int level = 0; level < max_level; level++) total += GetCost(level);
        TotalCostForDebug = total;
        return total;
    }
}

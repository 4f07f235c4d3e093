/*
 * Looks the price up by level, counted from 0, in LevelCostList and throws for a level outside it,
 * so each level that gets priced needs an entry.
 */
using System.Globalization;

namespace Idleworks.Framework.World;

/// <summary>A price per level, listed in level data.</summary>
public class CCostSpecifiedUpgradeCostCalculator : CUpgradeCostCalculatorBase
{
    public List<int> LevelCostList = new();

    public override int GetCost(int level)
    {
        if (level >= 0 && level < LevelCostList.Count) return LevelCostList[level];
        throw new NotImplementedException("no price for level " + level.ToString(CultureInfo.InvariantCulture) + " in the cost list of " + Name);
    }
}

using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>How much the next level adds, in percent of the upgradable's maximum value; the value curve is ignored.</summary>
public class CGenericUpgradeIncrementCalculator : Component
{
    public virtual float GetUpgradeIncrementPercent(CUpgradableObjectBase upgradable)
    {
        var range = upgradable.GetResourceProcessingRates();
        int level = upgradable.GetLevel();
        float n = upgradable.GetMaxLevel() - 1;
        float Lerp(float t) => range.MinVal + (range.MaxVal - range.MinVal) * CMath.Clamp01(t);
        return (Lerp((level + 1) / n) - Lerp(level / n)) / range.MaxVal * 100f;
    }
}

namespace Idleworks.Framework.World;

/// <summary>The default price rule under the name level data uses for it.</summary>
public class CGenericUpgradeCostCalculator : CUpgradeCostCalculatorBase
{
}

using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>An upgradable whose kind is one of the game's upgrade kinds.</summary>
public class CProductSpecificUpgradableObject : CUpgradableObjectBase, ILevelDataCheck
{
    public EUpgradeItemType UpgradeItemType;

    public override void SetItemType() => ItemType = (int)UpgradeItemType;

    /// <summary>Machines divide their pour and cycle times by the MachineSpeed value, so it must stay above zero.</summary>
    public string? CheckLevelData(out string field)
    {
        field = nameof(ResourceProcessingRates);
        if (UpgradeItemType == EUpgradeItemType.MachineSpeed && (ResourceProcessingRates.MinVal <= 0f || ResourceProcessingRates.MaxVal <= 0f))
            return "a MachineSpeed value range must be above zero (machines divide their times by it)";
        return null;
    }
}

using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>An upgradable whose kind is one of the game's upgrade kinds.</summary>
public class CProductSpecificUpgradableObject : CUpgradableObjectBase
{
    public EUpgradeItemType UpgradeItemType;

    public override void SetItemType() => ItemType = (int)UpgradeItemType;
}

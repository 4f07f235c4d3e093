namespace Idleworks.Framework.World;

/// <summary>An upgradable kind of the level (earning, speed, capacity...), found by its item type.</summary>
public class CUpgradableObjectBase : Component
{
    public int ItemType;

    public int GetItemType() => ItemType;
}

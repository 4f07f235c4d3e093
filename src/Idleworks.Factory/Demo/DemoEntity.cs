using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>An entity of the demo whose type, sub-type and upgradable kinds are set in level data.</summary>
public sealed class DemoEntity : CEntityBase
{
    public int EntityType;
    public int SubEntityType;
    public List<int> UpgradeItemTypes = new();

    public override void SetEntityId()
    {
        EntityTypeRaw = EntityType;
        SubEntityTypeRaw = SubEntityType;
    }

    public override void SetUpgradableId() => UpgradableTypeRaw = new List<int>(UpgradeItemTypes);
}

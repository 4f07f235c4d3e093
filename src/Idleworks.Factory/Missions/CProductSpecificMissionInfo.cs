using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Missions;

/// <summary>A daily mission of the factory, its class, prize kind and the entity it may depend on named by the game's own types.</summary>
[Serializable]
public class CProductSpecificMissionInfo : CMissionInfo
{
    public EMissionClass MissionClass = EMissionClass.None;
    public EMissionRewardType RewardType;
    public EEntityType EntityType;
    public EEntityType EntitySubtype;

    public override void Init()
    {
        RawMissionClass = (int)MissionClass;
        RawRewardType = (int)RewardType;
        RawEntityType = (int)EntityType;
        RawEntitySubtype = (int)EntitySubtype;
        base.Init();
    }
}

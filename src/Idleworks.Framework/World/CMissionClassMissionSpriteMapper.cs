namespace Idleworks.Framework.World;

/// <summary>The icon of a mission class in the mission window.</summary>
[Serializable]
public class CMissionClassMissionSpriteMapper
{
    public EMissionClass MissionClass;
    public string Sprite = "";
}

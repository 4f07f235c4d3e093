namespace Idleworks.Framework.World;

/// <summary>The icon of a reward type in the mission window.</summary>
[Serializable]
public class CMissionRewardSpriteMapper
{
    public EMissionRewardType MissionRewardType;
    public string Sprite = "";
}

namespace Idleworks.Framework.App;

/// <summary>The ad-unit ids of one placement in the level data: iOS, and every other platform.</summary>
[Serializable]
public class CPlacementIdEntry
{
    public EPlacementId Id;
    public string Placement = "";
    public string PlacementIOS = "";
}

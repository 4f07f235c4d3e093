namespace Idleworks.Framework.App;

/// <summary>One rewarded request handed to the ads provider: the shown level and the ad-unit id (null when unset).</summary>
public class CRewardedAdsShowParamsBase
{
    public int Level;
    public string? Placement;
}

namespace Idleworks.Framework.App;

/// <summary>One banner request handed to the ads provider: the shown level and the ad-unit id (null when unset).</summary>
public class CBannerAdsShowParamsBase
{
    public int Level;
    public string? Placement;
}

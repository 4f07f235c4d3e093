namespace Idleworks.Framework.App;

/// <summary>One interstitial request handed to the ads provider: the shown level and the ad-unit id (null when unset).</summary>
public class CIntersitialAdsShowParamsBase
{
    public int Level;
    public string? Placement;
}

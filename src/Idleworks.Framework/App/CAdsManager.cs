using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>
/// The ads front end, reduced to what the application flow asks of it: whether ads are on, whether they are
/// loaded, and the level-end, coin-multiplier and banner requests. Without a provider nothing is ever ready and
/// every request is only logged.
/// </summary>
public class CAdsManager : Component
{
    public bool AdsEnabled;

    public static CAdsManager? Instance;

    protected override void OnCreated()
    {
        // The first manager stays for the whole run.
        if (!Exists(Instance)) Instance = this;
        SceneObject.KeepAcrossScenes(Owner);
    }

    public virtual bool GetIsAdsEnabled() => AdsEnabled;

    public virtual bool GetIsAdsLoaded() => false;

    public virtual bool GetHasIntersitialAd() => false;

    public virtual bool GetHasRewardedVideoReady() => false;

    public virtual void ShowLevelEndIntersitialAd() => Log.Info("ShowLevelEndIntersitialAd: no ads provider");

    public virtual void ShowCoinMultiplierRewardedVideoAd() => Log.Info("ShowCoinMultiplierRewardedVideoAd: no ads provider");

    public virtual void ShowGenericBannerAd() => Log.Info("ShowGenericBannerAd: no ads provider");
}

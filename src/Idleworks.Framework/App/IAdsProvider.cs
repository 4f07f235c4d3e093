namespace Idleworks.Framework.App;

/// <summary>An ads back end: loads and shows ads by request record and calls its listeners back.</summary>
public interface IAdsProvider
{
    bool GetIsBannerReady();
    bool GetIsRewardedVideoReady();
    bool GetIsIntersitialVideoReady();
    void ShowRewardedVideo(CRewardedAdsShowParamsBase param);
    void RegisterRewaredVideoListener(IRewardedVideoAdListener callback);
    void ShowIntersitialAd(CIntersitialAdsShowParamsBase param);
    void RegisterIntersitialListener(IIntersitialAdListener callback);
    void LoadIntersitialAd(CIntersitialAdsShowParamsBase param);
    void LoadRewardedAd(CRewardedAdsShowParamsBase param);
    void ShowBannerAd(CBannerAdsShowParamsBase param);
    void RegisterBannerListener(IBannerAdListener callback);
}

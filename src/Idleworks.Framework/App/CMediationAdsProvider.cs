
namespace Idleworks.Framework.App;

/// <summary>
/// The ads provider on the mediation service, for interstitials and rewarded videos (it has no banners). It loads and
/// shows by ad-unit id, forwards every service event to the front end's listeners, loads the next ad of a kind as soon
/// as one closes, fails to display or pays its reward, and retries failed loads after 2, 4, 8, 16, 32 and then 64 s.
/// </summary>
public class CMediationAdsProvider : Component, IAdsProvider
{
    const int MaxRetryExponent = 6;

    static readonly SingletonSlot<CMediationAdsProvider> s_instance = new();

    public static CMediationAdsProvider? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    [NonSerialized] public string IntersitialIdReq = "";
    [NonSerialized] public string RewardedIdReq = "";
    [NonSerialized] public string IntersitialId = "";
    [NonSerialized] public string RewardedId = "";
    [NonSerialized] public IIntersitialAdListener? IntersitialListener;
    [NonSerialized] public IRewardedVideoAdListener? RewardedListener;
    [NonSerialized] public int retryAttempt;
    [NonSerialized] public int retryAttemptRewarded;

    IAdMediation? _service;

    static IAdMediation Service => PlatformServices.Ads;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        // The front end keeps the provider once handed over, so it lives for the whole run.
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroyed()
    {
        if (_service != null)
        {
            _service.Loaded -= OnLoaded;
            _service.LoadFailed -= OnLoadFailed;
            _service.Displayed -= OnDisplayed;
            _service.DisplayFailed -= OnDisplayFailed;
            _service.Clicked -= OnClicked;
            _service.Hidden -= OnHidden;
            _service.RewardReceived -= OnRewardReceived;
            _service = null;
        }
        s_instance.Release(this);
    }

    // One subscription serves both kinds; each handler reaches only the listener of its kind.
    void Subscribe()
    {
        if (_service != null) return;
        _service = Service;
        _service.Loaded += OnLoaded;
        _service.LoadFailed += OnLoadFailed;
        _service.Displayed += OnDisplayed;
        _service.DisplayFailed += OnDisplayFailed;
        _service.Clicked += OnClicked;
        _service.Hidden += OnHidden;
        _service.RewardReceived += OnRewardReceived;
    }

    // ---- IAdsProvider ----

    public bool GetIsBannerReady() => false;

    public bool GetIsRewardedVideoReady() => RewardedIdReq.Length > 0 && Service.IsReady(AdKind.Rewarded, RewardedIdReq);

    public bool GetIsIntersitialVideoReady() => IntersitialIdReq.Length > 0 && Service.IsReady(AdKind.Interstitial, IntersitialIdReq);

    public void ShowRewardedVideo(CRewardedAdsShowParamsBase param)
    {
        if (Service.IsReady(AdKind.Rewarded, param.Placement)) Service.Show(AdKind.Rewarded, param.Placement);
        else LoadRewarded(param.Placement);
    }

    public void RegisterRewaredVideoListener(IRewardedVideoAdListener callback)
    {
        RewardedListener = callback;
        Subscribe();
    }

    public void ShowIntersitialAd(CIntersitialAdsShowParamsBase param)
    {
        if (Service.IsReady(AdKind.Interstitial, param.Placement)) Service.Show(AdKind.Interstitial, param.Placement);
        else LoadInterstitial(param.Placement);
    }

    public void RegisterIntersitialListener(IIntersitialAdListener callback)
    {
        IntersitialListener = callback;
        Subscribe();
    }

    public void LoadIntersitialAd(CIntersitialAdsShowParamsBase param) => LoadInterstitial(param.Placement);

    public void LoadRewardedAd(CRewardedAdsShowParamsBase param) => LoadRewarded(param.Placement);

    public void ShowBannerAd(CBannerAdsShowParamsBase param) { }

    public void RegisterBannerListener(IBannerAdListener callback) { }

    // ---- loads and retries ----

    public void LoadInterstitial(string? ad_unit)
    {
        IntersitialIdReq = ad_unit ?? "";
        Service.Load(AdKind.Interstitial, ad_unit);
    }

    public void LoadRewarded(string? ad_unit)
    {
        Log.Info("rvd LoadRewarded: " + ad_unit);
        RewardedIdReq = ad_unit ?? "";
        Service.Load(AdKind.Rewarded, ad_unit);
    }

    public void LoadInterstitialX() => LoadInterstitial(IntersitialId);

    public void LoadRewardedX() => LoadRewarded(RewardedId);

    /// <summary>Seconds before the retry that follows the given count of failed loads of a kind.</summary>
    public static float RetryDelaySec(int failures) => MathF.Pow(2f, Math.Min(MaxRetryExponent, failures));

    // ---- service events ----

    void OnLoaded(AdKind kind, string id)
    {
        if (kind == AdKind.Interstitial) IntersitialListener?.OnIntersitialLoaded(id);
        else RewardedListener?.OnRewardedVideoLoaded(id);
    }

    void OnDisplayed(AdKind kind, string id)
    {
        if (kind == AdKind.Interstitial) IntersitialListener?.OnIntersitialAdDisplayed(id);
        else RewardedListener?.OnRewardedVideoDisplayed(id);
    }

    void OnClicked(AdKind kind, string id)
    {
        if (kind == AdKind.Interstitial) IntersitialListener?.OnIntersitialAdClicked(id);
        else RewardedListener?.OnRewardedVideoClicked(id);
    }

    void OnHidden(AdKind kind, string id)
    {
        if (kind == AdKind.Interstitial)
        {
            IntersitialListener?.OnIntersitialAdHidden(id);
            LoadInterstitial(id);
        }
        else
        {
            RewardedListener?.OnRewardedVideoHidden(id);
            LoadRewarded(id);
        }
    }

    void OnDisplayFailed(AdKind kind, string id, int code)
    {
        if (kind == AdKind.Interstitial)
        {
            IntersitialListener?.OnIntersitialAdFailedToDisplay(id, code);
            LoadInterstitial(id);
        }
        else
        {
            RewardedListener?.OnRewardedVideoFailedToDisplay(id, code);
            LoadRewarded(id);
        }
    }

    // The rewarded listener has no load-failure callback: a failed rewarded load reaches it as a failed display.
    void OnLoadFailed(AdKind kind, string id, int code)
    {
        if (kind == AdKind.Interstitial)
        {
            IntersitialListener?.OnIntersitialAdFailed(id, code);
            retryAttempt++;
            IntersitialId = id;
            RunLater(LoadInterstitialX, RetryDelaySec(retryAttempt));
        }
        else
        {
            RewardedListener?.OnRewardedVideoFailedToDisplay(id, code);
            retryAttemptRewarded++;
            RewardedId = id;
            RunLater(LoadRewardedX, RetryDelaySec(retryAttemptRewarded));
        }
    }

    void OnRewardReceived(string id, AdReward reward)
    {
        RewardedListener?.OnReceivedRewardFromRewardedAd(id, new CRewardBase { Amount = reward.Amount });
        LoadRewarded(id);
    }
}

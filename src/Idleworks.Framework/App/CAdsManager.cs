/*
 * Routes ad requests to one provider and its callbacks back to the game. The provider arrives
 * through the AdsProviderInit event or InitAdsProviders, and until then requests are dropped.
 * Named requests only choose a placement; the general Show and Load methods check CanRequest, then
 * call the provider or open the test window. Callbacks do not say which placement they belong to,
 * so PublishAdsStatus takes it from the fields the last Show call left behind. In developer mode,
 * OnFrame adds key shortcuts that use the same request methods.
 */
using System.Collections;
using System.Globalization;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Framework.App;

/// <summary>
/// The provider-independent ads front end, kept for the whole run. Game code asks it by placement to load or show an
/// ad; it reports the request to analytics, remembers the last placement and hands a request record to the provider.
/// Every display, click, close, failure and reward the provider calls back is republished on <c>AdsStatus</c>, sent
/// to analytics and counted in the data registry. It does no pacing and keeps no reward logic: callers decide when
/// an ad is due and pick up their rewards from <c>AdsStatus</c>.
/// </summary>
public class CAdsManager : Component, IRewardedVideoAdListener, IIntersitialAdListener, IBannerAdListener, IObserver
{
    /// <summary>
    /// Gates the Show and Load requests through CanRequest. The readiness queries do not look at
    /// it, so an ad can be reported ready while requests are being dropped.
    /// </summary>
    public bool AdsEnabled = true;
    public bool UsePrefsAdsEnabled;
    public List<Component> AdsProviders = new();
    public int ActiveAdsProviderIndex;
    /// <summary>
    /// Null until InitAdsProvider runs; queries then answer false and requests return without
    /// effect.
    /// </summary>
    [NonSerialized] public IAdsProvider? AdsProvider;
    static readonly SingletonSlot<CAdsManager> s_instance = new();
    public static CAdsManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>
    /// Developer test mode (developer builds only): requests open the HUD's ads test window instead of reaching the
    /// provider, and the window's buttons play the outcomes.
    /// </summary>
    public bool TestModeEnabled;

    /// <summary>
    /// The Last fields are written by Show requests only, not by Load requests, and give later
    /// callbacks their placement.
    /// </summary>
    [NonSerialized] public EPlacementId LastPlacementIdIntersitial;
    [NonSerialized] public EPlacementId LastPlacementIdInRewarded;
    /// <summary>
    /// Item of the last rewarded request, 0 for placements without one. It is added to the
    /// placement number to form the analytics text.
    /// </summary>
    [NonSerialized] public int LastItemTypeRewardedVideoAd;
    [NonSerialized] public CPlacementIdContainer? PlacementIdContainer;

    Routine? _bannerRoutine;
    /// <summary>
    /// Read only when the banner wait ends, so the newest request decides the placement.
    /// </summary>
    EPlacementId _bannerPlacement;
    /// <summary>
    /// True only for the instance that won the singleton slot, so a rejected duplicate does not try
    /// to unsubscribe on its way out.
    /// </summary>
    bool _subscribed;

    protected override void OnCreated()
    {
        PlacementIdContainer = GetComponent<CPlacementIdContainer>();
        MakeInitialSettingsFromPrefs();
        SceneObject.KeepAcrossScenes(Owner);
        if (!s_instance.Claim(this, keepFirst: true)) return;
        // The manager outlives every level scene, so its subscriptions must too: with the drop-on-unload flag a
        // provider that became ready after the first level change would never reach it.
        CSOA.Subscribe(CGameSubjects.AdsTestModeStatus, this, false);
        CSOA.Subscribe(CGameSubjects.AdsProviderInit, this, false);
        _subscribed = true;
    }

    /// <summary>
    /// The event hub may be gone already, or may no longer hold a subject, when this runs at
    /// shutdown. Both are checked before unsubscribing.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_subscribed && CSOA.Instance != null)
        {
            var subjects = CSOA.GetSubjects().Subjects;
            if (subjects.ContainsKey(CGameSubjects.AdsTestModeStatus)) CSOA.Unsubscribe(CGameSubjects.AdsTestModeStatus, this);
            if (subjects.ContainsKey(CGameSubjects.AdsProviderInit)) CSOA.Unsubscribe(CGameSubjects.AdsProviderInit, this);
        }
        s_instance.Release(this);
    }

    /// <summary>
    /// With UsePrefsAdsEnabled set, the stored key overrides the configured AdsEnabled in both
    /// directions: a stored 1 turns ads off, while a stored 0 or a missing key turns them on.
    /// </summary>
    void MakeInitialSettingsFromPrefs()
    {
        if (!UsePrefsAdsEnabled) return;
        AdsEnabled = !(CPrefKeyManager.GetKeyVal("AdsOff", out int off, 0) && off != 0);
    }

    // ---- providers ----

    public void InitAdsProvider(IAdsProvider? provider)
    {
        // A null provider leaves an earlier one in place, because the method returns before the
        // assignment.
        if (provider == null)
        {
            Log.Error("CAdsManager: no ads provider was handed over; ads stay off");
            return;
        }
        // Assigned before the listeners are registered, so a callback arriving during registration
        // already finds the provider set.
        AdsProvider = provider;
        provider.RegisterRewaredVideoListener(this);
        provider.RegisterIntersitialListener(this);
    }

    /// <summary>Takes the provider from <see cref="AdsProviders"/> at <see cref="ActiveAdsProviderIndex"/>.</summary>
    public void InitAdsProviders()
    {
        // An index outside the list is ignored silently: with 2 entries, only 0 and 1 go on. An
        // entry of the wrong type is logged instead, since the list accepts any Component.
        if (AdsProviders == null || ActiveAdsProviderIndex < 0 || ActiveAdsProviderIndex >= AdsProviders.Count) return;
        if (AdsProviders[ActiveAdsProviderIndex] is IAdsProvider provider) InitAdsProvider(provider);
        else Log.Error("CAdsManager: " + AdsProviders[ActiveAdsProviderIndex] + " is not an ads provider");
    }

    // ---- queries ----

    public virtual bool GetIsAdsEnabled() => AdsEnabled;

    /// <summary>
    /// True only when the ad kinds are ready together; one missing interstitial or rewarded video
    /// keeps it false. Use the single-kind queries below to decide whether one particular ad can be
    /// shown.
    /// </summary>
    public virtual bool GetIsAdsLoaded()
    {
        if (AdsProvider == null) return false;
        // The mediation provider serves no banners: there is no banner to wait for, so a loading screen that waits for
        // every ad kind would otherwise always run to its time-out.
        bool banner = AdsProvider.GetIsBannerReady() || AdsProvider is CMediationAdsProvider;
        bool interstitial = AdsProvider.GetIsIntersitialVideoReady();
        bool rewarded = AdsProvider.GetIsRewardedVideoReady();
        return banner && interstitial && rewarded;
    }

    public virtual bool GetHasRewardedVideoReady() => AdsProvider?.GetIsRewardedVideoReady() ?? false;

    public virtual bool GetHasIntersitialAd() => AdsProvider?.GetIsIntersitialVideoReady() ?? false;

    /// <summary>
    /// Falls back to level 0 when there is no scene manager, so a request can still be built
    /// outside a level.
    /// </summary>
    public int GetLevel() => Exists(CSceneManagerBase.Instance) ? CSceneManagerBase.Instance!.GetLevelIndex() : 0;

    // ---- named requests ----

    public virtual void ShowLevelEndIntersitialAd() => ShowIntersitialAds(EPlacementId.LevelEndIntersitial);
    public void ShowIngamePeridoicIntersitialAd() => ShowIntersitialAds(EPlacementId.IngamePeriodicIntersitial);
    public void LoadIngamePeridoicIntersitialAd() => LoadIntersitialAds(EPlacementId.IngamePeriodicIntersitial);
    public void LoadItemUseRewardeAd() => LoadRewardedAds(EPlacementId.ItemUseRewardedVideo);
    public virtual void ShowCoinMultiplierRewardedVideoAd() => ShowRewardedVideoAds(EPlacementId.CoinMultiplierRewardedVideo, 0);
    /// <summary>
    /// The item type travels beside the placement and comes back in the AdsStatus arguments, which
    /// lets a listener tell which item the reward is for.
    /// </summary>
    public void ShowItemUseRewardedVideoAd(int item_type) => ShowRewardedVideoAds(EPlacementId.ItemUseRewardedVideo, item_type);
    public void ShowUpgradeItemRewardedVideoAd(int item_type) => ShowRewardedVideoAds(EPlacementId.ItemUpgradeRewardedVideo, item_type);
    public void ShowSpecialSceneRewardedVideoAd() => ShowRewardedVideoAds(EPlacementId.SpecialSceneRewardedVideo, 0);
    public virtual void ShowGenericBannerAd() => ShowBannerAds(EPlacementId.GenericBanner);

    // ---- general requests ----

    bool CanRequest => AdsEnabled && AdsProvider != null;

    // The engine has no editor: the developer test path opens in developer builds.
    bool IsTestMode => TestModeEnabled && EngineRuntime.IsDeveloperMode;

    /// <summary>
    /// Null when no placement table exists; the request is still sent with a null Placement.
    /// </summary>
    string? PlacementOf(EPlacementId placement)
    {
        var table = CPlacementIdContainer.Instance;
        return Exists(table) ? table!.GetPlacement(placement) : null;
    }

    /// <summary>
    /// Without a gameplay HUD no window opens, and the test request then produces no outcome.
    /// </summary>
    static void OpenTestWindow(EAdType ad_type)
    {
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.ShowAdsTestWindow(ad_type);
    }

    /// <summary>
    /// The request is logged to analytics in test mode too, before the branch that decides who
    /// serves it.
    /// </summary>
    public void ShowIntersitialAds(EPlacementId placement)
    {
        if (!CanRequest) return;
        Analytics()?.LogAdRequest(EAdType.Intersitial, placement.ToString());
        var record = new CIntersitialAdsShowParamsBase { Level = GetLevel(), Placement = PlacementOf(placement) };
        if (IsTestMode) OpenTestWindow(EAdType.Intersitial);
        else AdsProvider!.ShowIntersitialAd(record);
        // Set in test mode as well, so the outcome buttons publish with this placement.
        LastPlacementIdIntersitial = placement;
        Log.Info("Showing Intersitial Ad");
    }

    /// <summary>
    /// Leaves LastPlacementIdIntersitial alone, so preloading the next ad does not relabel
    /// callbacks of the one on screen.
    /// </summary>
    public void LoadIntersitialAds(EPlacementId placement)
    {
        if (!CanRequest) return;
        var record = new CIntersitialAdsShowParamsBase { Level = GetLevel(), Placement = PlacementOf(placement) };
        if (IsTestMode) OpenTestWindow(EAdType.Intersitial);
        else
        {
            AdsProvider!.LoadIntersitialAd(record);
            // Counted only when the provider was really asked; a test window does not raise the
            // load statistics.
            Count(EDataId.IntersitialLoadRequest);
        }
        Log.Info("Loading Intersitial Ad");
    }

    public void ShowRewardedVideoAds(EPlacementId placement, int item_type)
    {
        if (!CanRequest) return;
        // Placement and item are joined by adding their numbers. With item 0 the sum is the
        // placement itself, so the fallback text can name it; a sum that matches no named case is
        // written as a plain number.
        Analytics()?.LogAdRequest(EAdType.RewardedVideo, RewardedPlacementText((int)placement + item_type));
        var record = new CRewardedAdsShowParamsBase { Level = GetLevel(), Placement = PlacementOf(placement) };
        if (IsTestMode) OpenTestWindow(EAdType.RewardedVideo);
        else AdsProvider!.ShowRewardedVideo(record);
        // Placement and item are stored as a pair, because RewardedText adds them up again for the
        // callbacks. Changing one without the other would log a different text from the one the
        // request used.
        LastPlacementIdInRewarded = placement;
        LastItemTypeRewardedVideoAd = item_type;
        Log.Info("Showing Rewarded Ad");
    }

    /// <summary>
    /// Like the interstitial load, this does not touch the last placement or item, and logs no ad
    /// request to analytics.
    /// </summary>
    public void LoadRewardedAds(EPlacementId placement)
    {
        if (!CanRequest) return;
        var record = new CRewardedAdsShowParamsBase { Level = GetLevel(), Placement = PlacementOf(placement) };
        if (IsTestMode) OpenTestWindow(EAdType.RewardedVideo);
        else
        {
            Log.Info("rvd LoadRewardedAdRequest: " + record.Placement);
            AdsProvider!.LoadRewardedAd(record);
            Count(EDataId.RewardedLoadRequest);
        }
        Log.Info("Loading Rewarded Ad");
    }

    /// <summary>
    /// Shows the banner once the provider has one ready. One wait runs at a time: a request while it waits only
    /// changes the placement, so repeated menu entries do not pile up waits that may never end.
    /// </summary>
    public void ShowBannerAds(EPlacementId placement)
    {
        if (!CanRequest) return;
        // Logged for each accepted call, including one that only changes the placement of a wait
        // already running.
        Analytics()?.LogAdRequest(EAdType.Banner, placement.ToString());
        _bannerPlacement = placement;
        // A finished routine does not block: once a banner has been shown, the next request starts
        // a new wait.
        if (_bannerRoutine != null && !_bannerRoutine.IsDone) return;
        _bannerRoutine = StartRoutine(CrShowBanner());
    }

    /// <summary>
    /// Checks readiness again after each yield. The level and placement are read after the wait, so
    /// if one placement is requested and then another while waiting, the second is shown.
    /// </summary>
    IEnumerator CrShowBanner()
    {
        while (AdsProvider == null || !AdsProvider.GetIsBannerReady()) yield return null;
        AdsProvider.ShowBannerAd(new CBannerAdsShowParamsBase { Level = GetLevel(), Placement = PlacementOf(_bannerPlacement) });
    }

    // ---- statuses ----

    string RewardedPlacementText(int placement) =>
        Exists(CAppBase.Instance) ? CAppBase.Instance!.GetRewardVideoAnalyticsPlacementId(placement) : placement switch
        {
            (int)EPlacementId.CoinMultiplierRewardedVideo => nameof(EPlacementId.CoinMultiplierRewardedVideo),
            (int)EPlacementId.ItemUpgradeRewardedVideo => nameof(EPlacementId.ItemUpgradeRewardedVideo),
            (int)EPlacementId.SpecialSceneRewardedVideo => nameof(EPlacementId.SpecialSceneRewardedVideo),
            _ => placement.ToString(CultureInfo.InvariantCulture),
        };

    /// <summary>
    /// Rebuilds the text ShowRewardedVideoAds logged, so request, display, click and close entries
    /// share one label.
    /// </summary>
    string RewardedText => RewardedPlacementText((int)LastPlacementIdInRewarded + LastItemTypeRewardedVideoAd);

    /// <summary>
    /// Interstitials have no item, so the enum name is enough and matches the request's analytics
    /// entry.
    /// </summary>
    string IntersitialText => LastPlacementIdIntersitial.ToString();

    /// <summary>Publishes a status on <c>AdsStatus</c> with the placement (and item) of the last request of that kind.</summary>
    public void PublishAdsStatus(EAdType ad_type, EAdsDeliveryStatus status, CRewardBase? reward, int item_type)
    {
        // The item_type argument lasts only for interstitials and other kinds; for rewarded videos
        // it is replaced below.
        var args = new CAdsObserverArgs { AdType = ad_type, AdsDeliveryStatus = status, RewardBase = reward, ItemType = item_type };
        switch (ad_type)
        {
            case EAdType.RewardedVideo:
                args.PlacementId = LastPlacementIdInRewarded;
                // Callbacks pass -1 because they do not know the item. If the last request was for
                // item 3, listeners receive 3, not -1.
                args.ItemType = LastItemTypeRewardedVideoAd;
                break;
            case EAdType.Intersitial:
                args.PlacementId = LastPlacementIdIntersitial;
                break;
            // Banners land here: their placement is not tracked for statuses, so listeners see
            // Invalid.
            default:
                args.PlacementId = EPlacementId.Invalid;
                break;
        }
        CSOA.Publish(CGameSubjects.AdsStatus, args);
    }

    /// <summary>A developer test-window outcome, published as the provider's would be.</summary>
    public void PublishTestModeStatus(EAdType ad_type, EAdsDeliveryStatus status)
    {
        // Only publishes: unlike real callbacks, test outcomes reach neither analytics nor the
        // counters. A status not listed here is dropped.
        switch (status)
        {
            case EAdsDeliveryStatus.SuccessfullyDelivered:
                // A fixed test reward of 100 stands in for the provider's, so listeners that read
                // the amount have something to pay out.
                PublishAdsStatus(ad_type, status, new CRewardBase { Amount = 100 }, -1);
                break;
            case EAdsDeliveryStatus.Failed:
            case EAdsDeliveryStatus.Hidden:
            case EAdsDeliveryStatus.Clicked:
            case EAdsDeliveryStatus.Displayed:
                PublishAdsStatus(ad_type, status, null, -1);
                break;
        }
    }

    /// <summary>
    /// Returns a plain null when the manager does not exist, so callers can chain with ?. and skip
    /// the call together with its arguments.
    /// </summary>
    static CAnalyticsManager? Analytics()
    {
        var a = CAnalyticsManager.AnalyticsManagerInstance;
        return Exists(a) ? a : null;
    }

    /// <summary>
    /// Adds 1 to the counter with the enum's number; without a registry the event goes uncounted.
    /// </summary>
    static void Count(EDataId id)
    {
        var registry = CDataRegistryManager.Instance;
        if (Exists(registry)) registry!.NotifyDataIncrement((int)id, 1);
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator the same on every device's log.
    /// </summary>
    static string Now => EngineTime.Now.ToString(CultureInfo.InvariantCulture);

    // ---- rewarded callbacks ----

    public void OnRewardedVideoLoaded(string id) => Count(EDataId.RewardedLoaded);

    /// <summary>
    /// The rewarded callbacks publish first and log afterwards, so game listeners react before
    /// analytics is called. They rely on the Last fields of the preceding Show request.
    /// </summary>
    public void OnRewardedVideoDisplayed(string id)
    {
        PublishAdsStatus(EAdType.RewardedVideo, EAdsDeliveryStatus.Displayed, null, -1);
        Analytics()?.LogAdDiplayed(EAdType.RewardedVideo, RewardedText);
        Log.Info("OnRewardedVideoDisplayed " + id + "time: " + Now);
    }

    public void OnRewardedVideoClicked(string id)
    {
        PublishAdsStatus(EAdType.RewardedVideo, EAdsDeliveryStatus.Clicked, null, -1);
        Analytics()?.LogAdClicked(EAdType.RewardedVideo, RewardedText);
        Log.Info("OnRewardedVideoClicked " + id + "time: " + Now);
    }

    public void OnRewardedVideoHidden(string id)
    {
        PublishAdsStatus(EAdType.RewardedVideo, EAdsDeliveryStatus.Hidden, null, -1);
        Analytics()?.LogAdClosed(EAdType.RewardedVideo, RewardedText);
        Log.Info("OnRewardedVideoHidden " + id + "time: " + Now);
    }

    /// <summary>
    /// The error code is not passed on: listeners get only the Failed status, with no reward
    /// attached.
    /// </summary>
    public void OnRewardedVideoFailedToDisplay(string id, int error)
    {
        PublishAdsStatus(EAdType.RewardedVideo, EAdsDeliveryStatus.Failed, null, -1);
        Analytics()?.LogAdFailed(EAdType.RewardedVideo, RewardedText);
        Log.Info("OnRewardedVideoFailedToDisplay " + id);
    }

    /// <summary>
    /// This callback alone carries a reward to listeners. Hidden is published separately, so
    /// closing the ad must not be taken as having earned it.
    /// </summary>
    public void OnReceivedRewardFromRewardedAd(string id, CRewardBase reward)
    {
        PublishAdsStatus(EAdType.RewardedVideo, EAdsDeliveryStatus.SuccessfullyDelivered, reward, -1);
        Log.Info("OnReceivedRewardFromRewardedAd " + id + "reward label: " + reward?.Label);
        // A missing reward is logged as amount 0.
        Analytics()?.LogRewardFromRewardedAd(nameof(EAdType.RewardedVideo), reward?.Amount ?? 0);
    }

    // ---- interstitial callbacks ----

    public void OnIntersitialLoaded(string id) => Count(EDataId.IntersitialLoaded);

    /// <summary>
    /// Interstitial callbacks also raise a registry counter, which the matching rewarded callbacks
    /// do not.
    /// </summary>
    public void OnIntersitialAdDisplayed(string id)
    {
        PublishAdsStatus(EAdType.Intersitial, EAdsDeliveryStatus.Displayed, null, -1);
        Analytics()?.LogAdDiplayed(EAdType.Intersitial, IntersitialText);
        Log.Info("OnIntersitialAdDisplayed " + id);
        Count(EDataId.IntersitialDisplayed);
    }

    public void OnIntersitialAdClicked(string id)
    {
        PublishAdsStatus(EAdType.Intersitial, EAdsDeliveryStatus.Clicked, null, -1);
        Analytics()?.LogAdClicked(EAdType.Intersitial, IntersitialText);
        Log.Info("OnIntersitialAdClicked " + id);
        Count(EDataId.IntersitialClicked);
    }

    public void OnIntersitialAdHidden(string id)
    {
        PublishAdsStatus(EAdType.Intersitial, EAdsDeliveryStatus.Hidden, null, -1);
        Analytics()?.LogAdClosed(EAdType.Intersitial, IntersitialText);
        Log.Info("OnIntersitialAdHidden " + id);
        Count(EDataId.IntersitialHidden);
    }

    /// <summary>
    /// The ad was requested but could not be shown. It publishes Failed, so code waiting for the ad
    /// to end should handle this status as well as Hidden.
    /// </summary>
    public void OnIntersitialAdFailedToDisplay(string id, int error)
    {
        PublishAdsStatus(EAdType.Intersitial, EAdsDeliveryStatus.Failed, null, -1);
        Analytics()?.LogAdFailed(EAdType.Intersitial, IntersitialText);
        Log.Info("OnIntersitialAdFailedToDisplay " + id + " error: " + error.ToString(CultureInfo.InvariantCulture));
        Count(EDataId.IntersitialFailedToDisplay);
    }

    /// <summary>
    /// A load failure is only counted. Nothing is published, since no shown ad is affected.
    /// </summary>
    public void OnIntersitialAdFailed(string id, int error) => Count(EDataId.IntersitialLoadError);

    // ---- banner callbacks ----

    public void OnBannerAdDisplayed(string id) => PublishAdsStatus(EAdType.Banner, EAdsDeliveryStatus.Displayed, null, -1);
    public void OnBannerAdClicked(string id) => PublishAdsStatus(EAdType.Banner, EAdsDeliveryStatus.SuccessfullyDelivered, null, -1);
    public void OnBannerAdHidden(string id) => PublishAdsStatus(EAdType.Banner, EAdsDeliveryStatus.Hidden, null, -1);
    public void OnBannerAdFailedToDisplay(string id, int error) => PublishAdsStatus(EAdType.Banner, EAdsDeliveryStatus.Failed, null, -1);

    // ---- events and developer keys ----

    public void UpdateObserver(CObserverArgs obj)
    {
        switch (obj.Key)
        {
            case CGameSubjects.AdsTestModeStatus:
                // Outcomes that arrive while test mode is off are ignored, so a window left open
                // cannot publish ad results.
                if (TestModeEnabled && obj is CAdsTestModeResultObserverArgs test) PublishTestModeStatus(test.AdType, test.DeliveryStatus);
                break;
            case CGameSubjects.AdsProviderInit:
                // This is how a provider that finishes starting up later reaches the manager; a
                // null one ends in the logged error of InitAdsProvider.
                if (obj is CAdsProviderObserverArgs init) InitAdsProvider(init.AdsProvider);
                break;
        }
    }

    /// <summary>
    /// Does nothing outside developer mode.
    /// </summary>
    protected override void OnFrame()
    {
        if (!EngineRuntime.IsDeveloperMode) return;
        // Runs ahead of the key check, so a waiting ad appears even after the keys are released.
        ShowDeveloperAdOnceLoaded();
        var input = EngineRuntime.Current.Input;
        if (!input.IsKeyHeld(Key.A)) return;
        if (input.IsKeyPressed(Key.R)) RequestDeveloperAd(EAdType.RewardedVideo);
        else if (input.IsKeyPressed(Key.I)) RequestDeveloperAd(EAdType.Intersitial);
    }

    // A developer's ad request with nothing loaded yet would only start a load and show nothing: it loads the ad and
    // shows it as soon as the provider has it.
    EAdType? _developerAdWaiting;

    void RequestDeveloperAd(EAdType kind)
    {
        // A missing provider counts as ready so that nothing is left waiting: the Show request
        // then drops out at CanRequest. Test mode counts as ready because its window needs no
        // loaded ad.
        bool ready = AdsProvider == null || IsTestMode ||
            (kind == EAdType.RewardedVideo ? AdsProvider.GetIsRewardedVideoReady() : AdsProvider.GetIsIntersitialVideoReady());
        if (ready)
        {
            ShowDeveloperAd(kind);
            return;
        }
        if (kind == EAdType.RewardedVideo) LoadRewardedAds(EPlacementId.CoinMultiplierRewardedVideo);
        else LoadIntersitialAds(EPlacementId.LevelEndIntersitial);
        // There is one waiting slot, so asking for the other kind before the first has loaded
        // replaces it.
        _developerAdWaiting = kind;
    }

    void ShowDeveloperAdOnceLoaded()
    {
        if (_developerAdWaiting is not { } kind || AdsProvider == null) return;
        bool ready = kind == EAdType.RewardedVideo ? AdsProvider.GetIsRewardedVideoReady() : AdsProvider.GetIsIntersitialVideoReady();
        if (!ready) return;
        // Cleared before showing, so the ad is requested once and not again on the following
        // frames.
        _developerAdWaiting = null;
        ShowDeveloperAd(kind);
    }

    /// <summary>
    /// Uses the same placements as the loads in RequestDeveloperAd, so the ad shown belongs to the
    /// placement that was loaded.
    /// </summary>
    void ShowDeveloperAd(EAdType kind)
    {
        if (kind == EAdType.RewardedVideo) ShowRewardedVideoAds(EPlacementId.CoinMultiplierRewardedVideo, 0);
        else ShowIntersitialAds(EPlacementId.LevelEndIntersitial);
    }
}

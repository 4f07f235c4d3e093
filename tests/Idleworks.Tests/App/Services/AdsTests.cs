/*
 * Tests the ads front end together with the mediation provider, the desktop ad service and the
 * analytics and data counters behind them. AdsScene wires these up, and its Ready lets enough time
 * pass for the service to start and the provider to reach the ads manager; requests made earlier
 * are dropped. A request then goes from CAdsManager through the provider to the service, and its
 * outcome comes back as an AdsStatus event that StatusRecorder writes down. Loading, showing and
 * retrying take engine time, so the tests step the clock between request and check.
 * LoggedMediation wraps the service where the order of calls matters.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.App.Services;

public class AdsTests
{
    /// <summary>
    /// Turns each status into one line so that whole sequences can be compared: type, status,
    /// placement number, item and, when there is one, the reward. "RewardedVideo
    /// SuccessfullyDelivered 100 7 reward 3" is such a line.
    /// </summary>
    sealed class StatusRecorder : IObserver
    {
        public readonly List<string> Statuses = new();
        /// <summary>
        /// Filled in step with Statuses, so the same index in both lists means the same event.
        /// </summary>
        public readonly List<CAdsObserverArgs> Args = new();

        public void UpdateObserver(CObserverArgs obj)
        {
            // The cast throws on any other argument type, so this observer belongs on the ads
            // status subject alone.
            var a = (CAdsObserverArgs)obj;
            Args.Add(a);
            Statuses.Add(a.AdType + " " + a.AdsDeliveryStatus + " " + (int)a.PlacementId + " " + a.ItemType
                + (a.RewardBase != null ? " reward " + a.RewardBase.Amount : ""));
        }
    }

    /// <summary>The host scene's ads object with the desktop stand-in behind it, analytics and the data registry.</summary>
    sealed class AdsScene : IDisposable
    {
        public readonly ServicesRig Rig;
        public readonly CAdsManager Ads;
        public readonly CMediationSdkManager Sdk;
        public readonly CMediationAdsProvider Provider;
        public readonly CDataRegistryManager Registry;
        public readonly List<string> Analytics;
        public readonly StatusRecorder Recorder = new();
        public DesktopAdMediation Mediation => Rig.Host.Runtime.GetSystem<DesktopAdMediation>();

        public AdsScene(string settings = ServicesRig.DefaultSettings, Action<CAdsManager>? configure = null, IPreferenceStore? store = null)
        {
            Rig = ServicesRig.Create(store, settings);
            (_, Analytics) = Rig.AddRecordedAnalytics<ContextAnalytics>("A");
            // Makes a counter for each data id except None. Count relies on this, since it expects
            // a registry entry for the id it is given.
            Registry = Rig.AddConfigured<CDataRegistryManager>("Registry", r => r.CommonEntries = Enum.GetValues<EDataId>()
                .Where(id => id != EDataId.None).Select(id => new CCommonDataEntry { DataId = id }).ToArray());
            // The components are created inside the callback, and C# does not allow a readonly
            // field to be assigned in a lambda. Locals carry them out, and they are copied to the
            // fields once Build has returned.
            CAdsManager ads = null!;
            CMediationSdkManager sdk = null!;
            CMediationAdsProvider provider = null!;
            Rig.Build("Ads", o =>
            {
                var table = o.AddComponent<CPlacementIdContainer>();
                // The banner's placement comes from this entry and not from the settings, which
                // lets the last test tell the two sources apart.
                table.Entries.Add(new CPlacementIdEntry { Id = EPlacementId.GenericBanner, Placement = "level-data-banner" });
                ads = o.AddComponent<CAdsManager>();
                // A test's own settings are applied before the SDK manager and the provider are
                // added.
                configure?.Invoke(ads);
                sdk = o.AddComponent<CMediationSdkManager>();
                provider = o.AddComponent<CMediationAdsProvider>();
            });
            Ads = ads;
            Sdk = sdk;
            Provider = provider;
            // Subscribed last, so the recorder starts empty once the scene is built.
            CSOA.Subscribe(CGameSubjects.AdsStatus, Recorder, false);
        }

        /// <summary>
        /// Covers about 1 s for the service to start and the 3 s wait before the provider is handed
        /// over, with a little to spare.
        /// </summary>
        public void Ready() => Rig.Host.StepSeconds(4.2f);

        public int Count(EDataId id) => Registry.GetDataRegistryEntry((int)id)!.Count;

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_provider_is_handed_over_three_seconds_after_the_service_is_ready()
    {
        using var scene = new AdsScene();
        // The three waits end near 1.05, 3.85 and 4.15 s. The service is up at the first, the
        // provider is still missing at the second and present at the third, which puts the
        // handover at about 1 + 3 s.
        scene.Rig.Host.StepSeconds(1.05f);
        Assert.True(scene.Sdk.GetIsInit());
        scene.Rig.Host.StepSeconds(2.8f);
        Assert.Null(scene.Ads.AdsProvider);
        scene.Rig.Host.StepSeconds(0.3f);
        Assert.Same(scene.Provider, scene.Ads.AdsProvider);
        Assert.Equal(1, scene.Rig.Logs.Count("rvd Inited: "));
    }

    [Fact]
    public void A_provider_that_becomes_ready_after_a_level_change_still_reaches_the_ads_manager()
    {
        using var scene = new AdsScene();
        scene.Rig.Host.Runtime.Scenes.Register("Level", () => { });
        scene.Rig.Host.Runtime.Scenes.LoadSceneNow("Level");
        // The level scene's root drops every scene-bound subscription as it goes.
        CSOA.OnSceneDestroyed();

        // The level change happened before the service was ready, so the handover has to survive
        // the dropping of the scene-bound subscriptions.
        scene.Ready();

        Assert.Same(scene.Provider, scene.Ads.AdsProvider);
        scene.Ads.LoadIntersitialAds(EPlacementId.LevelEndIntersitial);
        // A load takes half a second on the desktop service, so 0.6 s is enough for it to finish.
        scene.Rig.Host.StepSeconds(0.6f);
        Assert.True(scene.Ads.GetHasIntersitialAd());
    }

    [Fact]
    public void Requests_before_the_provider_arrives_are_dropped_without_a_trace()
    {
        using var scene = new AdsScene();
        scene.Ads.ShowLevelEndIntersitialAd();
        scene.Ads.LoadRewardedAds(EPlacementId.ItemUseRewardedVideo);
        // Neither the analytics nor the request counter may see a request that had no provider to
        // go to.
        Assert.Empty(scene.Analytics);
        Assert.Equal(0, scene.Count(EDataId.RewardedLoadRequest));
        Assert.False(scene.Ads.GetHasRewardedVideoReady());
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reports_display_reward_and_close_for_its_placement_and_item()
    {
        using var scene = new AdsScene();
        scene.Ready();
        scene.Ads.LoadRewardedAds(EPlacementId.ItemUseRewardedVideo);
        scene.Rig.Host.StepSeconds(0.6f);
        Assert.True(scene.Ads.GetHasRewardedVideoReady());
        // Clears what the start-up and the load reported, so the expected list begins with the
        // show request.
        scene.Analytics.Clear();

        scene.Ads.ShowItemUseRewardedVideoAd(7);
        // An interstitial request in between (with none loaded it only loads one) does not change what the
        // rewarded statuses report.
        scene.Ads.ShowLevelEndIntersitialAd();
        // Long enough for the video to play to its end and close.
        scene.Rig.Host.StepSeconds(5.2f);

        Assert.Equal(new[]
        {
            "RewardedVideo Displayed 100 7",
            "RewardedVideo SuccessfullyDelivered 100 7 reward 3",
            "RewardedVideo Hidden 100 7",
        }, scene.Recorder.Statuses);
        // General design events are filtered out, which leaves the ad calls in order. The
        // interstitial request shows up here although it displayed nothing.
        Assert.Equal(new[]
        {
            "A:RequestAdDisplay(3,7,RewardedVideo,107,12.5)",
            "A:RequestAdDisplay(3,7,Intersitial,LevelEndIntersitial,12.5)",
            "A:LogAdDiplayed(3,7,RewardedVideo,107,12.5)",
            "A:LogRewardFromRewardedAd(3,7,4,RewardedVideo,3,12.5)",
            "A:LogAdClosed(3,7,RewardedVideo,107,12.5)",
        }, scene.Analytics.Where(c => !c.Contains("LogGeneralDesignEvent", StringComparison.Ordinal)));
        // Index 1 is the delivered status. The check must match the placement, the item and the
        // status together: item 6 fails on the item, and the Displayed event at index 0 fails on
        // the status.
        var delivered = scene.Recorder.Args[1];
        Assert.True(delivered.IsRewardedAdDelivered(EPlacementId.ItemUseRewardedVideo, 7));
        Assert.False(delivered.IsRewardedAdDelivered(EPlacementId.ItemUseRewardedVideo, 6));
        Assert.False(scene.Recorder.Args[0].IsRewardedAdDelivered(EPlacementId.ItemUseRewardedVideo, 7));
        // The closed video's unit is loaded again at once.
        scene.Rig.Host.StepSeconds(0.6f);
        Assert.True(scene.Ads.GetHasRewardedVideoReady());
        // Two loads finished but one was requested by the game, so the automatic reload counts as
        // loaded and not as a request.
        Assert.Equal(1, scene.Count(EDataId.RewardedLoadRequest));
        Assert.Equal(2, scene.Count(EDataId.RewardedLoaded));
    }

    [Fact]
    public void An_interstitial_counts_its_load_display_and_close_and_is_loaded_again()
    {
        using var scene = new AdsScene();
        scene.Ready();
        scene.Ads.LoadIntersitialAds(EPlacementId.LevelEndIntersitial);
        scene.Rig.Host.StepSeconds(0.6f);

        scene.Ads.ShowLevelEndIntersitialAd();
        scene.Rig.Host.StepSeconds(0.2f);
        // The short step before this lets the ad appear, as Showing is null when no ad is on
        // screen.
        scene.Mediation.Showing!.Click();
        scene.Rig.Host.StepSeconds(5f);
        // The ad has closed by now, and this extra time lets the automatic reload finish before
        // readiness is checked.
        scene.Rig.Host.StepSeconds(0.6f);

        // An interstitial belongs to no item, so the item is -1, and the placement is 1.
        Assert.Equal(new[] { "Intersitial Displayed 1 -1", "Intersitial Clicked 1 -1", "Intersitial Hidden 1 -1" }, scene.Recorder.Statuses);
        Assert.Equal(1, scene.Count(EDataId.IntersitialLoadRequest));
        Assert.Equal(2, scene.Count(EDataId.IntersitialLoaded));
        Assert.Equal(1, scene.Count(EDataId.IntersitialDisplayed));
        Assert.Equal(1, scene.Count(EDataId.IntersitialClicked));
        Assert.Equal(1, scene.Count(EDataId.IntersitialHidden));
        Assert.True(scene.Ads.GetHasIntersitialAd());
    }

    /// <summary>
    /// Each case names the switch to turn on, the ad type, the joined status lines and the counter
    /// to check. An empty status means that nothing may be published, and None means that no
    /// counter is checked.
    /// </summary>
    [Theory]
    [InlineData("failShows", EAdType.Intersitial, "Intersitial Failed 1 -1", EDataId.IntersitialFailedToDisplay)]
    [InlineData("failShows", EAdType.RewardedVideo, "RewardedVideo Failed 40 0", EDataId.None)]
    // A rewarded load failure reaches the front end as a failed display; an interstitial one only counts.
    // No rewarded video was asked to show, so the status names no placement.
    [InlineData("failLoads", EAdType.RewardedVideo, "RewardedVideo Failed 0 0", EDataId.None)]
    [InlineData("failLoads", EAdType.Intersitial, "", EDataId.IntersitialLoadError)]
    public void Failures_are_published_and_counted(string failure, EAdType kind, string status, EDataId counted)
    {
        // The failure switch is spliced into the settings text after the reward amount. Replace
        // returns the text unchanged if that exact fragment is not found, so a change to the
        // default settings could leave the switch out.
        using var scene = new AdsScene(ServicesRig.DefaultSettings.Replace("\"rewardAmount\": 3", "\"rewardAmount\": 3, \"" + failure + "\": true"));
        scene.Ready();
        if (kind == EAdType.Intersitial) scene.Ads.LoadIntersitialAds(EPlacementId.LevelEndIntersitial);
        else scene.Ads.LoadRewardedAds(EPlacementId.CoinMultiplierRewardedVideo);
        scene.Rig.Host.StepSeconds(0.6f);
        // A failing load has already been reported during the wait above; a failing show needs an
        // ad that loaded and is then asked for.
        if (failure == "failShows")
        {
            if (kind == EAdType.Intersitial) scene.Ads.ShowLevelEndIntersitialAd();
            else scene.Ads.ShowCoinMultiplierRewardedVideoAd();
            scene.Rig.Host.StepSeconds(0.2f);
        }

        Assert.Equal(status, string.Join(" | ", scene.Recorder.Statuses));
        if (counted != EDataId.None) Assert.Equal(1, scene.Count(counted));
    }

    /// <summary>
    /// The delay is 2 to the power of the failure count, with the power capped at 6: 1 gives 2 s, 5
    /// gives 32 s, and both 6 and 11 give 64 s.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(11, 64f)]
    public void Failed_loads_are_retried_with_a_growing_delay(int failures, float seconds)
    {
        Assert.Equal(seconds, CMediationAdsProvider.RetryDelaySec(failures));
    }

    [Fact]
    public void Retries_follow_each_failure_after_its_delay()
    {
        using var scene = new AdsScene(ServicesRig.DefaultSettings.Replace("\"rewardAmount\": 3", "\"rewardAmount\": 3, \"failLoads\": true"));
        var failures = new List<float>();
        scene.Ready();
        // Listens to the service itself, so the times are those of the failures and not of their
        // handling further up.
        scene.Mediation.LoadFailed += (_, _, _) => failures.Add(EngineTime.Now);
        scene.Ads.LoadIntersitialAds(EPlacementId.LevelEndIntersitial);
        float start = EngineTime.Now;

        // The sum is 7.9 s. Failures are due near 0.5, 3 and 7.5 s, and the next retry would wait
        // 8 s more, so exactly three fit.
        scene.Rig.Host.StepSeconds(0.6f + 2f + 0.6f + 4f + 0.6f + 0.1f);

        // Load takes 0.5 s; the retries wait 2 s, then 4 s.
        Assert.Equal(3, failures.Count);
        // The 2 s delay plus the 0.5 s load makes 2.5 s, and the next gap is 4 + 0.5 = 4.5 s. The
        // ranges leave room for frame steps.
        Assert.InRange(failures[1] - failures[0], 2.4f, 2.75f);
        Assert.InRange(failures[2] - failures[1], 4.4f, 4.75f);
        Assert.Equal(3, scene.Count(EDataId.IntersitialLoadError));
        Assert.True(failures[0] - start < 0.7f);
    }

    [Fact]
    public void Ads_switched_off_in_the_settings_ignore_every_request_and_the_developer_keys()
    {
        var store = new MemoryPreferenceStore();
        // The preference is stored before the scene is built, and UsePrefsAdsEnabled makes the
        // manager go by it.
        store.SetInt("AdsOff", 1);
        using var scene = new AdsScene(configure: a => a.UsePrefsAdsEnabled = true, store: store);
        scene.Rig.Host.Runtime.DeveloperMode = true;
        scene.Ready();
        Assert.False(scene.Ads.GetIsAdsEnabled());

        // A held with R asks for a rewarded video in developer mode, so silence here comes from
        // the ads being off and not from missing keys.
        scene.Rig.Host.Input.SetKey(Key.A, true);
        scene.Rig.Host.Input.SetKey(Key.R, true);
        scene.Rig.Host.Step();
        scene.Ads.ShowLevelEndIntersitialAd();

        Assert.Empty(scene.Analytics);
        Assert.Empty(scene.Recorder.Statuses);
    }

    [Theory]
    [InlineData(Key.I, AdKind.Interstitial)]
    [InlineData(Key.R, AdKind.Rewarded)]
    public void The_developer_keys_show_ads_only_in_developer_mode_and_the_first_one_once_it_has_loaded(Key key, AdKind kind)
    {
        using var scene = new AdsScene();
        scene.Ready();
        var drive = scene.Rig.Host.Drive;
        drive.KeyDown(Key.A);
        drive.TapKey(key);
        scene.Rig.Host.StepSeconds(1f);
        // Developer mode is still off, so the same keys must not even produce a request.
        Assert.Empty(scene.Analytics);
        Assert.Null(scene.Mediation.Showing);

        // Nothing is loaded yet: the request loads the ad and shows it as soon as it is there.
        scene.Rig.Host.Runtime.DeveloperMode = true;
        // A is still held down from before, so tapping the second key completes the combination
        // again.
        drive.TapKey(key);
        Assert.True(scene.Rig.Host.StepUntil(() => scene.Mediation.Showing != null, 1f));
        Assert.Equal(kind, scene.Mediation.Showing!.Kind);
        // The ad appears later than the key press, but the wait for its load must not send a
        // second request.
        Assert.Single(scene.Analytics, a => a.Contains("RequestAdDisplay"));
    }

    [Fact]
    public void With_the_mediation_provider_which_has_no_banner_the_ads_are_loaded_once_both_videos_are()
    {
        using var scene = new AdsScene();
        Assert.False(scene.Ads.GetIsAdsLoaded());
        scene.Ready();
        scene.Ads.LoadIntersitialAds(EPlacementId.LevelEndIntersitial);
        // The interstitial has been requested but has had no time to load, and no rewarded video
        // has been asked for.
        Assert.False(scene.Ads.GetIsAdsLoaded());
        scene.Ads.LoadRewardedAds(EPlacementId.ItemUseRewardedVideo);
        scene.Rig.Host.StepSeconds(0.6f);

        Assert.True(scene.Ads.GetHasIntersitialAd());
        Assert.True(scene.Ads.GetHasRewardedVideoReady());
        // Both videos are ready and no banner ever loaded, so a provider without banners must not
        // hold the answer back.
        Assert.True(scene.Ads.GetIsAdsLoaded());
        // Repeated banner requests wait in one routine, not one each.
        int before = scene.Rig.Host.Runtime.Routines.Count;
        scene.Ads.ShowGenericBannerAd();
        scene.Ads.ShowGenericBannerAd();
        scene.Ads.ShowGenericBannerAd();
        Assert.Equal(before + 1, scene.Rig.Host.Runtime.Routines.Count);
    }

    /// <summary>
    /// Unknown publishes nothing. The reward of 100 is not the 3 from the settings, so it comes
    /// from the test mode path and not from the desktop service.
    /// </summary>
    [Theory]
    [InlineData(EAdsDeliveryStatus.Unknown, "")]
    [InlineData(EAdsDeliveryStatus.SuccessfullyDelivered, "RewardedVideo SuccessfullyDelivered 40 0 reward 100")]
    [InlineData(EAdsDeliveryStatus.Hidden, "RewardedVideo Hidden 40 0")]
    public void Test_window_outcomes_are_published_as_provider_statuses(EAdsDeliveryStatus status, string expected)
    {
        using var scene = new AdsScene(configure: a => a.TestModeEnabled = true);
        scene.Rig.Host.Runtime.DeveloperMode = true;
        scene.Ready();
        // Test mode keeps this request from the provider, but its placement, 40, still has to
        // appear in the status published later.
        scene.Ads.ShowCoinMultiplierRewardedVideoAd();
        var window = scene.Rig.Add<CAdTestUIController>("TestWindow");
        window.AdType = EAdType.RewardedVideo;

        // Publishing the result takes the place of a press in the test window.
        CSOA.Publish(CGameSubjects.AdsTestModeStatus, new CAdsTestModeResultObserverArgs { AdType = EAdType.RewardedVideo, DeliveryStatus = status });

        Assert.Equal(expected, string.Join(" | ", scene.Recorder.Statuses));
        // In test mode the request never reached the provider.
        Assert.Null(scene.Mediation.Showing);
    }

    /// <summary>The mediation service with every load and readiness question written down, in order with the statuses.</summary>
    sealed class LoggedMediation : IAdMediation
    {
        readonly IAdMediation _inner;
        readonly List<string> _log;

        public LoggedMediation(IAdMediation inner, List<string> log)
        {
            _inner = inner;
            _log = log;
        }

        public bool IsInitialised => _inner.IsInitialised;
        public void Initialise(string sdkKey, Action? onReady) => _inner.Initialise(sdkKey, onReady);

        public void Load(AdKind kind, string? adUnit)
        {
            // Written before the call is passed on, so the entry stands ahead of any status that
            // the call causes.
            _log.Add("load " + kind + " " + adUnit);
            _inner.Load(kind, adUnit);
        }

        public bool IsReady(AdKind kind, string? adUnit)
        {
            _log.Add("ready? " + kind);
            return _inner.IsReady(kind, adUnit);
        }

        public void Show(AdKind kind, string? adUnit)
        {
            _log.Add("show " + kind + " " + adUnit);
            _inner.Show(kind, adUnit);
        }

        /// <summary>
        /// The accessors pass handlers straight to the inner service. The wrapper stores none and
        /// raises nothing itself, so events are not logged here.
        /// </summary>
        public event Action<AdKind, string>? Loaded { add => _inner.Loaded += value; remove => _inner.Loaded -= value; }
        public event Action<AdKind, string, int>? LoadFailed { add => _inner.LoadFailed += value; remove => _inner.LoadFailed -= value; }
        public event Action<AdKind, string>? Displayed { add => _inner.Displayed += value; remove => _inner.Displayed -= value; }
        public event Action<AdKind, string, int>? DisplayFailed { add => _inner.DisplayFailed += value; remove => _inner.DisplayFailed -= value; }
        public event Action<AdKind, string>? Clicked { add => _inner.Clicked += value; remove => _inner.Clicked -= value; }
        public event Action<AdKind, string>? Hidden { add => _inner.Hidden += value; remove => _inner.Hidden -= value; }
        public event Action<string, AdReward>? RewardReceived { add => _inner.RewardReceived += value; remove => _inner.RewardReceived -= value; }
    }

    [Fact]
    public void A_show_with_nothing_ready_only_loads_and_every_close_or_reward_reaches_the_front_end_before_the_next_load()
    {
        using var scene = new AdsScene();
        var log = new List<string>();
        // Put in place before Ready runs the start-up, so that the calls made from then on go
        // through the log.
        PlatformServices.Ads = new LoggedMediation(scene.Mediation, log);
        scene.Ready();
        // The statuses go into the same list as the service calls, which is what makes their
        // relative order visible.
        CSOA.Subscribe(CGameSubjects.AdsStatus, new Observer(a => log.Add("status " + ((CAdsObserverArgs)a).AdsDeliveryStatus)), false);

        // Nothing has been asked to load yet: no unit to ask the service about.
        Assert.False(scene.Provider.GetIsIntersitialVideoReady());
        Assert.False(scene.Provider.GetIsRewardedVideoReady());
        // Not even a readiness question may reach the service while there is no ad unit to ask
        // about.
        Assert.Empty(log);

        scene.Ads.ShowLevelEndIntersitialAd();
        scene.Rig.Host.StepSeconds(0.6f);
        // The show request asks, finds nothing and loads. There is no show entry even after the
        // load has finished, unlike with the developer keys, which show the ad once it is there.
        Assert.Equal(new[] { "ready? Interstitial", "load Interstitial unit-level-end" }, log);
        Assert.Empty(scene.Recorder.Statuses);
        Assert.True(scene.Ads.GetHasIntersitialAd());

        scene.Ads.LoadRewardedAds(EPlacementId.CoinMultiplierRewardedVideo);
        scene.Rig.Host.StepSeconds(0.6f);
        // Drops the entries of the loading phase, so the comparison below starts at the show
        // request.
        log.Clear();
        scene.Ads.ShowCoinMultiplierRewardedVideoAd();
        scene.Rig.Host.StepSeconds(5.2f);

        // Both the reward and the close start a load, and in both cases the status comes first, so
        // listeners hear of the outcome before the unit is used again.
        Assert.Equal(new[]
        {
            "ready? Rewarded", "show Rewarded unit-rewarded", "status Displayed",
            "status SuccessfullyDelivered", "load Rewarded unit-rewarded",
            "status Hidden", "load Rewarded unit-rewarded",
        }, log.Where(l => !l.StartsWith("ready? Interstitial", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Lets a lambda serve as an observer, for a test that needs its own reaction to an event.
    /// </summary>
    sealed class Observer(Action<CObserverArgs> onUpdate) : IObserver
    {
        public void UpdateObserver(CObserverArgs obj) => onUpdate(obj);
    }

    [Fact]
    public void A_banner_status_has_no_placement_and_no_item()
    {
        using var scene = new AdsScene();
        // A banner click is reported as a successful delivery with placement 0 and item -1. The
        // unit name passed in does not appear in the status.
        scene.Ads.OnBannerAdClicked("b");
        Assert.Equal(new[] { "Banner SuccessfullyDelivered 0 -1" }, scene.Recorder.Statuses);
    }

    [Fact]
    public void Ad_unit_ids_come_from_the_settings_with_the_level_data_behind_them()
    {
        using var scene = new AdsScene();
        var table = CPlacementIdContainer.Instance!;

        // The three lookups cover an id found in the settings, one found only in the entry that
        // AdsScene adds, and one found in neither, which gives null.
        Assert.Equal("unit-level-end", table.GetPlacement(EPlacementId.LevelEndIntersitial));
        Assert.Equal("level-data-banner", table.GetPlacement(EPlacementId.GenericBanner));
        Assert.Null(table.GetPlacement(EPlacementId.NextInvalid));
    }
}

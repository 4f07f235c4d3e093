/*
 * Tests how the level processor reacts to unlocks, ads and sales. The nested Level builds the rig,
 * puts recording analytics and a recording ads provider in place and then starts the processor.
 * Tests drive it by publishing CSOA events or calling OnMarkerEnter, step the host to let engine
 * time pass, and compare the recorded strings. Timing matters throughout, because the funnel, the
 * interstitial and the first ad load each depend on elapsed time or on a flag read in later
 * frames.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory;

/// <summary>An ads provider that records what is asked of it.</summary>
internal sealed class RecordingAdsProvider : IAdsProvider
{
    /// <summary>
    /// Requests are kept as text in the order they arrive, so a test can compare both content and
    /// order.
    /// </summary>
    public readonly List<string> Requests = new();
    public bool GetIsBannerReady() => false;
    public bool GetIsRewardedVideoReady() => false;
    public bool GetIsIntersitialVideoReady() => false;
    public void ShowRewardedVideo(CRewardedAdsShowParamsBase param) => Requests.Add("show rewarded");
    public void RegisterRewaredVideoListener(IRewardedVideoAdListener callback) { }
    /// <summary>
    /// The engine time is rounded to whole seconds, so a show at about 95 seconds reads "show
    /// interstitial 95" whatever the exact frame.
    /// </summary>
    public void ShowIntersitialAd(CIntersitialAdsShowParamsBase param) => Requests.Add("show interstitial " + EngineTime.Now.ToString("0"));
    public void RegisterIntersitialListener(IIntersitialAdListener callback) { }
    public void LoadIntersitialAd(CIntersitialAdsShowParamsBase param) => Requests.Add("load interstitial");
    public void LoadRewardedAd(CRewardedAdsShowParamsBase param) => Requests.Add("load rewarded");
    public void ShowBannerAd(CBannerAdsShowParamsBase param) { }
    public void RegisterBannerListener(IBannerAdListener callback) { }
}

/// <summary>Analytics recording the pseudo levels of the unlock funnel.</summary>
public class FunnelAnalytics : RecordingAnalytics
{
    public readonly List<string> Funnel = new();
    public override void OnLevelStartedWithPsuedoStart(int presudo_level) => Funnel.Add("start " + presudo_level);
    public override void OnLevelCompletedPseudoComplete(int pseudo_level) => Funnel.Add("complete " + pseudo_level);
}

public class LevelProcessorTests
{
    sealed class Level : IDisposable
    {
        public readonly FactoryRig Rig;
        public readonly FunnelAnalytics Funnel;
        public readonly CArcadeIdleLevelProcessor Processor;
        public readonly RecordingAdsProvider Ads = new();

        /// <summary>
        /// Order matters here: saved values go into the store and the recorders are installed
        /// before StartLevel, which already reports a pseudo level, as "start 5" when 5 is saved.
        /// </summary>
        public Level(Action<IPreferenceStore>? saved = null, bool interstitials = false)
        {
            Rig = new FactoryRig();
            saved?.Invoke(Rig.Store);
            Funnel = Rig.Add<FunnelAnalytics>("Funnel");
            CAnalyticsManager.AnalyticsManagerInstance = Funnel;
            Rig.Add<CEntityContainer>("Entities");
            var ads = Rig.Add<CAdsManager>("Ads");
            ads.AdsProvider = Ads;
            Rig.Add<CMediationSdkManager>("Mediation");
            Processor = Rig.Add<CArcadeIdleLevelProcessor>("Level");
            Processor.IsIntersitialEnabled = interstitials;
            Processor.StartLevel();
        }

        public HeadlessHost Host => Rig.Host;

        /// <summary>An unlock zone whose first target is an entity of <paramref name="type"/>, reported as unlocked.</summary>
        public void Unlock(EEntityType type)
        {
            CEntityUnlocker zone = null!;
            SceneObject target = null!;
            Rig.Build("Target " + type, o =>
            {
                o.AddComponent<CProductSpecificEntity>().EntityType = type;
                target = o;
            });
            Rig.Build("Zone " + type, o => zone = o.AddComponent<CEntityUnlocker>());
            zone.TargetObjects.Add(new CUnlockableEntityObject { Target = target });
            // Publishing the event directly skips paying for the zone. The processor has to find
            // the entity type through the zone's first target, which is why the target is linked
            // before this line.
            CSOA.Publish(CGameSubjects.UnlockableEntityUnlocked, new CUnlockableResourceUnlockedObserverArgs { Key = CGameSubjects.UnlockableEntityUnlocked, UnlockableResourceManager = zone });
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// With 5 saved, StartLevel records "start 5"; the Farm unlock adds "complete 5", stores 6 and
    /// later records "start 6". BonibonResourceRefille is not a key unlock, so its index stays at 2
    /// and nothing follows the first start.
    /// </summary>
    [Theory]
    [InlineData(EEntityType.BonibonDoughMachine, 2, new[] { "start 2", "complete 2", "start 3" }, 3)]
    [InlineData(EEntityType.Farm, 5, new[] { "start 5", "complete 5", "start 6" }, 6)]
    [InlineData(EEntityType.BonibonResourceRefille, 2, new[] { "start 2" }, 2)]
    public void A_key_unlock_closes_the_pseudo_level_saves_the_next_and_starts_it_a_moment_later(EEntityType type, int saved, string[] funnel, int next)
    {
        using var level = new Level(s => s.SetInt(CArcadeIdleLevelProcessor.UnlockFunnelIndKey, saved));
        level.Unlock(type);
        // No frame has been stepped since the unlock, so the next index must be saved at once and
        // not together with the delayed start.
        Assert.Equal(next, level.Rig.Store.GetInt(CArcadeIdleLevelProcessor.UnlockFunnelIndKey, 1));
        level.Host.StepSeconds(0.45f);
        Assert.Equal(funnel.Take(Math.Min(2, funnel.Length)), level.Funnel.Funnel);
        // This brings the total to 0.8 seconds, so the next start must fall between 0.45 and 0.8
        // seconds after the unlock.
        level.Host.StepSeconds(0.35f);
        Assert.Equal(funnel, level.Funnel.Funnel);
    }

    [Fact]
    public void The_in_game_interstitial_waits_its_interval_from_the_start_and_from_each_request()
    {
        using var level = new Level(interstitials: true);
        var player = new SceneObject("Player") { Tag = CProductSpecificItemTags.MainPlayer };
        // At 30 the interval since the start has not passed, at 95 it has, and at 150 just 55
        // seconds have gone since the last request, so one show is expected.
        foreach (float at in new[] { 30f, 95f, 150f })
        {
            // Stepping by the difference to the current time keeps the three moments absolute, so
            // frame rounding does not add up.
            level.Host.StepSeconds(at - EngineTime.Now);
            level.Processor.OnMarkerEnter(player);
        }
        Assert.Equal(new[] { "show interstitial 95" }, level.Ads.Requests.Where(r => r.StartsWith("show")));
    }

    [Fact]
    public void A_delivered_rewarded_video_postpones_the_interstitial_by_a_full_interval()
    {
        using var level = new Level(interstitials: true);
        var player = new SceneObject("Player") { Tag = CProductSpecificItemTags.MainPlayer };
        level.Host.StepSeconds(100f);
        CSOA.Publish(CGameSubjects.AdsStatus, new CAdsObserverArgs { Key = CGameSubjects.AdsStatus, AdType = EAdType.RewardedVideo, AdsDeliveryStatus = EAdsDeliveryStatus.SuccessfullyDelivered });
        // At 189 seconds an interstitial would be due if counted from the level start, but the
        // video at 100 is 89 seconds old. Two more seconds make it 91, so the interval must lie
        // between those two values.
        level.Host.StepSeconds(89f);
        level.Processor.OnMarkerEnter(player);
        Assert.DoesNotContain(level.Ads.Requests, r => r.StartsWith("show"));
        level.Host.StepSeconds(2f);
        level.Processor.OnMarkerEnter(player);
        Assert.Single(level.Ads.Requests, r => r.StartsWith("show"));
    }

    [Fact]
    public void The_first_ads_load_once_the_mediation_is_ready_however_late()
    {
        using var level = new Level(interstitials: true);
        var sdk = CMediationSdkManager.Instance!;
        CSOA.Publish(CGameSubjects.AdsProviderInit, new CObserverArgs { Key = CGameSubjects.AdsProviderInit });
        // The mediation SDK is still starting for two seconds after the provider reported in.
        for (int i = 0; i < 120; i++)
        {
            // The flag is cleared before every step so that it is false at the start of each
            // frame, even if something set it during the last one.
            sdk.IsInit = false;
            level.Host.Step();
        }
        Assert.Empty(level.Ads.Requests);
        sdk.IsInit = true;
        // The provider event is not published again, so the processor must have remembered it.
        // Exactly one load of each kind may follow, the interstitial first.
        level.Host.StepSeconds(3f);
        Assert.Equal(new[] { "load interstitial", "load rewarded" }, level.Ads.Requests);
    }

    /// <summary>
    /// Each chocolate sold is worth one percent: 40 gives 40, and 140 is capped at 100. Sales in
    /// the bonibon shop leave the bar at 0.
    /// </summary>
    [Theory]
    [InlineData(EEntityType.ShopChocolateItemSell, 40, 40f)]
    [InlineData(EEntityType.ShopChocolateItemSell, 140, 100f)]
    [InlineData(EEntityType.ShopBonibonItemSell, 40, 0f)]
    public void The_first_shop_sales_fill_the_progress_bar_up_to_full(EEntityType shop, int sold, float percent)
    {
        using var level = new Level();
        CSOA.Publish(CGameSubjects.ItemSold, new CItemSoldObserverArgs { Key = CGameSubjects.ItemSold, Id = (int)shop, ItemSold = sold });
        Assert.Equal(percent, CGameManagerBase.Instance!.ProgressPercent, 3);
    }
}

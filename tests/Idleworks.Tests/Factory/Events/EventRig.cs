using Idleworks.Factory.Events;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory.Events;

/// <summary>A special event whose outcome the test sets; it counts what the scheduler asks of it.</summary>
public sealed class FakeEvent : CSpecialAccessibleEntity
{
    public int Type = 2;
    public bool Deployable = true;
    public bool Completed;
    public bool Success = true;
    public int Starts, Grants, Ends, HostAccesses;

    public override int GetEventType() => Type;
    public override void StartEvent() => Starts++;
    public override bool GetIsEventDeployable() => Deployable;
    public override bool GetIsCompleted() => Completed;
    public override bool GetIsSuccessed() => Completed && Success;
    public override bool GetIsFailed() => Completed && !Success;
    public override void OnEventAccessedByHost()
    {
        base.OnEventAccessedByHost();
        HostAccesses++;
    }
    public override void Granted() => Grants++;
    public override void End()
    {
        base.End();
        Ends++;
    }
    public bool PopupShown => AccessUI != null && AccessUI.Owner.ActiveSelf;
}

/// <summary>An ads provider that has a rewarded video ready when told so and records the requests.</summary>
internal sealed class ReadyAdsProvider : IAdsProvider
{
    public bool Ready = true;
    public int RewardedShows;
    public bool GetIsBannerReady() => false;
    public bool GetIsRewardedVideoReady() => Ready;
    public bool GetIsIntersitialVideoReady() => false;
    public void ShowRewardedVideo(CRewardedAdsShowParamsBase param) => RewardedShows++;
    public void RegisterRewaredVideoListener(IRewardedVideoAdListener callback) { }
    public void ShowIntersitialAd(CIntersitialAdsShowParamsBase param) { }
    public void RegisterIntersitialListener(IIntersitialAdListener callback) { }
    public void LoadIntersitialAd(CIntersitialAdsShowParamsBase param) { }
    public void LoadRewardedAd(CRewardedAdsShowParamsBase param) { }
    public void ShowBannerAd(CBannerAdsShowParamsBase param) { }
    public void RegisterBannerListener(IBannerAdListener callback) { }
}

/// <summary>
/// The factory services with a special-event scheduler and fake events (each with its reward popup), a pre-wait of
/// 10 s once onboarding is told complete, and an ads manager whose provider has a video ready.
/// </summary>
internal sealed class SchedulerRig : IDisposable
{
    public readonly FactoryRig Factory;
    public CProductSpecificSpecialEventManager Manager = null!;
    public readonly List<FakeEvent> Events = new();
    public readonly ReadyAdsProvider Ads = new();

    /// <param name="desktop_ads">
    /// The ads go through the desktop's stand-in service (the mediation front end and its provider) instead of the
    /// ready provider: a shown rewarded video is the stand-in's placeholder, rewarded when it has run to its end.
    /// </param>
    public SchedulerRig(int[] event_types, Action<List<CProductSpecificSpecialEventOrderInfo>> orders, bool onboarded = true, bool desktop_ads = false)
    {
        Factory = new FactoryRig();
        Factory.Build("Ads", o =>
        {
            if (desktop_ads) o.AddComponent<CPlacementIdContainer>();
            o.AddComponent<CAdsManager>();
            if (!desktop_ads) return;
            o.AddComponent<CMediationSdkManager>();
            o.AddComponent<CMediationAdsProvider>();
        });
        if (!desktop_ads) CAdsManager.Instance!.InitAdsProvider(Ads);
        foreach (int type in event_types)
        {
            Factory.Build("Event " + type, o =>
            {
                var ev = o.AddComponent<FakeEvent>();
                ev.Type = type;
                var popup = new SceneObject("Popup", o.Transform);
                ev.AccessUI = popup.AddComponent<CEntityAccessUIWithCurrencyUIController>();
                Events.Add(ev);
            });
        }
        Factory.Build("Scheduler", o =>
        {
            Manager = o.AddComponent<CProductSpecificSpecialEventManager>();
            Manager.EventBaseKey = new CKeys { PublicKey = "Event", PrivateKey = "0" };
            Manager.PreWaitDurationSec = new CRangedFloatParam { MinVal = 10f, MaxVal = 10f };
            foreach (var ev in Events) Manager.SpecialEvents.Add(ev);
            orders(Manager.EventOrders);
        });
        if (!onboarded) return;
        // Onboarding ends during play, so the pre-wait is the level's range (10 s).
        StepUntil(() => State == CSpecialEventManager.ESpecialEventState.WaitFTUE, 1f, "the wait for onboarding");
        Onboard();
    }

    public static CProductSpecificSpecialEventOrderInfo Entry(EProductSpecificSpecialEventType type, float access = 25f, int granted = 100, int not_granted = 10) =>
        new()
        {
            EventType = type,
            PlacementItemType = (EProductSpecificPlacementItemType)((int)type - 1),
            EventAccessDurationSec = access,
            RewardWhenGranted = granted,
            RewardWhenNotGranted = not_granted,
            DurationAfterGrant = 1f,
            IsEndEventWhenClosed = true,
        };

    public void Onboard() => CSOA.Publish(CGameSubjects.TutorialOnboardingStatus, new CTutorialOnboardingStatus(true));

    public HeadlessHost Host => Factory.Host;
    public int CoinsPaid => Factory.Services.Game!.CoinCollected;
    public CSpecialEventManager.ESpecialEventState State => Manager.SpecialEventState;
    public FakeEvent Event(int type) => Events.First(e => e.Type == type);

    public void StepUntil(Func<bool> condition, float max_sec, string what)
    {
        float end = EngineTime.UnscaledNow + max_sec;
        while (!condition())
        {
            if (EngineTime.UnscaledNow > end) throw new Xunit.Sdk.XunitException("timed out waiting for " + what + "; state " + State + " at " + EngineTime.Now + " prewait " + Manager.CurrentPrewaitDurationSec);
            Host.StepFrames(1);
        }
    }

    /// <summary>Steps until the scheduler has started an event and returns it.</summary>
    public FakeEvent StepToStartedEvent(float max_sec = 20f)
    {
        StepUntil(() => State == CSpecialEventManager.ESpecialEventState.EventDeployed, max_sec, "a deployed event");
        return (FakeEvent)Manager.CurrentEvent!;
    }

    public void Dispose() => Factory.Dispose();
}

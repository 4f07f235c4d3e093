using Idleworks.Engine.Services;
using Idleworks.Factory.Events;
using Idleworks.Framework.App;
using Idleworks.Framework.World;
using static Idleworks.Factory.Events.CSpecialEventManager;

namespace Idleworks.Tests.Factory.Events;

/// <summary>
/// An event entry reached through a rewarded video, played through the desktop's ads stand-in: accepting shows the
/// placeholder ad, and the reward comes only once the ad has run to its end.
/// </summary>
public sealed class AdAccessTests
{
    static SchedulerRig AdEntry() => new(new[] { 2 }, o =>
    {
        var entry = SchedulerRig.Entry(EProductSpecificSpecialEventType.CashMachine);
        entry.RewardAccessType = ECurrencyType.RewardedAds;
        o.Add(entry);
    }, desktop_ads: true);

    static DesktopAdMediation Mediation(SchedulerRig rig) => rig.Host.Runtime.GetSystem<DesktopAdMediation>();

    /// <summary>Waits for the stand-in's rewarded video, as the level loads it once the service is up, then for the event's popup.</summary>
    static FakeEvent ToPopup(SchedulerRig rig)
    {
        rig.StepUntil(() => CAdsManager.Instance!.AdsProvider != null, 6f, "the ads provider");
        CAdsManager.Instance!.LoadItemUseRewardeAd();
        rig.StepUntil(() => CAdsManager.Instance!.GetHasRewardedVideoReady(), 2f, "a rewarded video");
        var ev = rig.StepToStartedEvent();
        ev.Completed = true;
        rig.StepUntil(() => rig.State == ESpecialEventState.WaitUIClose, 1f, "the reward popup");
        Assert.True(ev.PopupShown);
        return ev;
    }

    [Fact]
    public void Accepting_with_an_ad_shows_the_placeholder_and_grants_once_it_has_run_to_its_end()
    {
        using var rig = AdEntry();
        var ev = ToPopup(rig);

        ev.AccessUI!.OnBuyClicked();
        rig.Host.StepFrames(2);
        Assert.NotNull(Mediation(rig).Showing);
        Assert.False(ev.PopupShown);
        Assert.Equal(ESpecialEventState.WaitReward, rig.State);
        // While the ad runs, nothing is granted.
        rig.Host.StepSeconds(3f);
        Assert.Equal(0, ev.Grants);
        Assert.Equal(0, rig.CoinsPaid);

        rig.StepUntil(() => Mediation(rig).Showing == null, 3f, "the ad's end");
        rig.StepUntil(() => ev.Grants == 1, 1f, "the grant");
        Assert.Equal(100, rig.CoinsPaid);
        // The rig's data registry holds no ad counters; anything else logged as an error is a fault.
        Assert.DoesNotContain(rig.Factory.Logs.Errors, e => !e.StartsWith("Datareg not found", StringComparison.Ordinal));
    }

    [Fact]
    public void An_ad_closed_before_its_end_pays_only_the_smaller_reward()
    {
        using var rig = AdEntry();
        var ev = ToPopup(rig);

        ev.AccessUI!.OnBuyClicked();
        rig.Host.StepSeconds(2.5f);
        // The placeholder may be closed after two seconds; closed early it earns nothing.
        var ad = Mediation(rig).Showing!;
        Assert.True(ad.IsClosable);
        ad.Close();
        rig.StepUntil(() => rig.State == ESpecialEventState.Prewait, 2f, "the end of the event");
        Assert.Equal(0, ev.Grants);
        Assert.Equal(10, rig.CoinsPaid);
    }
}

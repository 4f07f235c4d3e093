/*
 * Tests the special-event scheduler with fake events whose deployability and completion the tests
 * set by hand. A typical run waits out the rig's 10 s pre-wait, takes the started event, marks it
 * completed so that the reward popup opens, answers the popup, and then checks coins, state and
 * the event's call counters. Other tests leave the event to time out, or call ChooseEvent
 * themselves while the scheduler is still held back by onboarding. The queue position is kept in a
 * saved preference, which two tests check from either side, writing and reading.
 */
using Idleworks.Factory.Events;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using static Idleworks.Factory.Events.CSpecialEventManager;

namespace Idleworks.Tests.Factory.Events;

public class SchedulerTests
{
    /// <summary>
    /// One cash machine event of type 2 with one entry. The callback adjusts that entry before the
    /// manager receives it, on top of the defaults of 100 coins when granted, 10 when not, and 25 s
    /// of access time.
    /// </summary>
    static SchedulerRig OneEvent(Action<CProductSpecificSpecialEventOrderInfo>? entry = null, bool onboarded = true) =>
        new(new[] { 2 }, list =>
        {
            var e = SchedulerRig.Entry(EProductSpecificSpecialEventType.CashMachine);
            entry?.Invoke(e);
            list.Add(e);
        }, onboarded);

    /// <summary>
    /// Builds the message an ads provider would publish. The item type ties an answer to its
    /// request, so a test can also send one that belongs to something else.
    /// </summary>
    static CAdsObserverArgs AdResult(EAdsDeliveryStatus status, int item_type) => new()
    {
        Key = CGameSubjects.AdsStatus,
        AdType = EAdType.RewardedVideo,
        AdsDeliveryStatus = status,
        PlacementId = EPlacementId.ItemUseRewardedVideo,
        ItemType = item_type,
    };

    public enum EAnswer { None, Success, Failed, Hidden, ForeignItem }

    /// <summary>
    /// Coin and Gem are granted as soon as the popup is accepted, with no ad involved. With
    /// RewardedAds the answer decides: success pays 100, a failed or hidden ad pays the consolation
    /// 10 and goes straight to the next pre-wait, and an answer for another item is ignored, so the
    /// scheduler keeps waiting with nothing paid.
    /// </summary>
    [Theory]
    [InlineData(ECurrencyType.Coin, EAnswer.None, 100, ESpecialEventState.WaitAfterGranted)]
    [InlineData(ECurrencyType.Gem, EAnswer.None, 100, ESpecialEventState.WaitAfterGranted)]
    [InlineData(ECurrencyType.RewardedAds, EAnswer.Success, 100, ESpecialEventState.WaitAfterGranted)]
    [InlineData(ECurrencyType.RewardedAds, EAnswer.Failed, 10, ESpecialEventState.Prewait)]
    [InlineData(ECurrencyType.RewardedAds, EAnswer.Hidden, 10, ESpecialEventState.Prewait)]
    [InlineData(ECurrencyType.RewardedAds, EAnswer.ForeignItem, 0, ESpecialEventState.WaitReward)]
    public void An_accepted_reward_is_paid_by_its_access_type_and_the_ads_answer(ECurrencyType access, EAnswer answer, int paid, ESpecialEventState after)
    {
        using var rig = OneEvent(e => e.RewardAccessType = access);
        var ev = rig.StepToStartedEvent();
        ev.Completed = true;
        rig.StepUntil(() => ev.PopupShown, 1f, "the reward popup");
        Assert.Equal(1, ev.HostAccesses);

        // Accepting closes the popup in every row, before any ad answer has come.
        ev.AccessUI!.OnBuyClicked();
        Assert.False(ev.PopupShown);
        if (access == ECurrencyType.RewardedAds) Assert.Equal(1, rig.Ads.RewardedShows);
        int item = (int)EProductSpecificPlacementItemType.CashMashine;
        switch (answer)
        {
            case EAnswer.Success: CSOA.Publish(CGameSubjects.AdsStatus, AdResult(EAdsDeliveryStatus.SuccessfullyDelivered, item)); break;
            case EAnswer.Failed: CSOA.Publish(CGameSubjects.AdsStatus, AdResult(EAdsDeliveryStatus.Failed, item)); break;
            case EAnswer.Hidden: CSOA.Publish(CGameSubjects.AdsStatus, AdResult(EAdsDeliveryStatus.Hidden, item)); break;
            case EAnswer.ForeignItem: CSOA.Publish(CGameSubjects.AdsStatus, AdResult(EAdsDeliveryStatus.SuccessfullyDelivered, (int)EProductSpecificPlacementItemType.ShopItem1)); break;
        }
        // Six frames of 0.1 s make 0.6 s, enough to handle the answer but less than the 1 s
        // DurationAfterGrant, so granted rows are still in WaitAfterGranted.
        rig.Host.StepFrames(6);

        Assert.Equal(paid, rig.CoinsPaid);
        Assert.Equal(after, rig.State);
        Assert.Equal(paid == 100 ? 1 : 0, ev.Grants);
    }

    [Fact]
    public void An_ad_access_without_a_ready_video_leaves_the_popup_open()
    {
        using var rig = OneEvent(e => e.RewardAccessType = ECurrencyType.RewardedAds);
        // The video is made unavailable before the popup is answered, so accepting requests no ad
        // and the player can still choose again.
        rig.Ads.Ready = false;
        var ev = rig.StepToStartedEvent();
        ev.Completed = true;
        rig.StepUntil(() => ev.PopupShown, 1f, "the reward popup");
        ev.AccessUI!.OnBuyClicked();
        rig.Host.StepFrames(3);
        Assert.True(ev.PopupShown);
        Assert.Equal(ESpecialEventState.WaitUIClose, rig.State);
        Assert.Equal(0, rig.Ads.RewardedShows);
    }

    [Fact]
    public void A_granted_event_is_finished_after_its_wait_and_the_next_comes_after_the_pre_wait()
    {
        using var rig = OneEvent();
        var ev = rig.StepToStartedEvent();
        float deployed = EngineTime.Now;
        // The rig publishes the end of onboarding right after the scheduler begins waiting for it,
        // so the clock reads little more than the 10 s pre-wait.
        Assert.InRange(deployed, 10f, 11f);
        ev.Completed = true;
        rig.StepUntil(() => ev.PopupShown, 1f, "the reward popup");
        ev.AccessUI!.OnBuyClicked();
        rig.StepUntil(() => ev.Ends == 1, 2f, "the end of the event");
        float finished = EngineTime.Now;
        Assert.False(ev.Owner.ActiveSelf);
        // The same event comes round again; left completed, it would count as done the moment it
        // restarted.
        ev.Completed = false;
        rig.StepToStartedEvent();
        Assert.InRange(EngineTime.Now - finished, 10f, 11f);
        Assert.Equal(2, ev.Starts);
    }

    [Fact]
    public void An_event_never_completed_times_out_and_is_ended()
    {
        using var rig = OneEvent(e => e.EventAccessDurationSec = 5f);
        var ev = rig.StepToStartedEvent();
        float deployed = EngineTime.Now;
        rig.StepUntil(() => ev.Ends == 1, 8f, "the time-out");
        // The rig's frames are 0.1 s long; finishing takes two steps after the time-out.
        Assert.InRange(EngineTime.Now - deployed, 5f, 5.25f);
        Assert.False(ev.Owner.ActiveSelf);
        Assert.Equal(0, rig.CoinsPaid);
        // The time-out flag has to be cleared by the time the event has ended, or it would carry
        // over to the next one.
        Assert.False(rig.Manager.IsAccessTimeout);
    }

    [Fact]
    public void A_standing_event_that_is_not_deployable_waits_without_a_time_out()
    {
        using var rig = OneEvent(e => e.EventAccessDurationSec = 2f);
        rig.Event(2).Deployable = false;
        rig.StepUntil(() => rig.State == ESpecialEventState.WaitAccess, 12f, "the event start");
        // 5 s is well past the entry's 2 s of access time, which shows that the time does not run
        // while the event is not deployable.
        rig.Host.StepSeconds(5f);
        Assert.Equal(ESpecialEventState.WaitAccess, rig.State);
        Assert.Equal(0, rig.Event(2).Ends);
    }

    public enum EClose { Rejected, ClosedEnds, ClosedEndsAsRejected, ClosedStays }

    /// <summary>
    /// Rejecting pays 10 and ends the event. Closing ends it without pay, unless
    /// IsGrandKinlyRejecteWhenClosed makes it count as a rejection; with IsEndEventWhenClosed off,
    /// closing neither pays nor ends it.
    /// </summary>
    [Theory]
    [InlineData(EClose.Rejected, 10, 1)]
    [InlineData(EClose.ClosedEnds, 0, 1)]
    [InlineData(EClose.ClosedEndsAsRejected, 10, 1)]
    [InlineData(EClose.ClosedStays, 0, 0)]
    public void Closing_or_rejecting_the_popup_follows_the_entry_flags(EClose how, int paid, int ends_at_once)
    {
        using var rig = OneEvent(e =>
        {
            e.IsEndEventWhenClosed = how != EClose.ClosedStays;
            e.IsGrandKinlyRejecteWhenClosed = how == EClose.ClosedEndsAsRejected;
        });
        var ev = rig.StepToStartedEvent();
        ev.Completed = true;
        rig.StepUntil(() => ev.PopupShown, 1f, "the reward popup");
        if (how == EClose.Rejected) ev.AccessUI!.OnUngrandTextClicked();
        else ev.AccessUI!.CloseUI();
        rig.Host.StepFrames(6);

        Assert.Equal(paid, rig.CoinsPaid);
        Assert.Equal(ends_at_once, ev.Ends);
        Assert.Equal(0, ev.Grants);
        if (how != EClose.ClosedStays) return;
        // The popup is not forced open again; the event runs out its access time.
        Assert.False(ev.PopupShown);
        Assert.Equal(1, ev.HostAccesses);
        // The entry has the default 25 s of access time, so a limit of 30 s covers the rest of it.
        rig.StepUntil(() => ev.Ends == 1, 30f, "the time-out");
        Assert.Equal(1, ev.HostAccesses);
    }

    [Fact]
    public void Entries_run_in_order_and_wrap_and_the_position_is_saved()
    {
        // These types are listed in a non-numeric order, so a scheduler that sorted them or looked
        // them up by number would fail the comparison below.
        var types = new[] { 2, 1, 4, 5, 3 };
        using var rig = new SchedulerRig(types, list =>
        {
            foreach (int t in types) list.Add(SchedulerRig.Entry((EProductSpecificSpecialEventType)t, access: 1f));
        });
        var run = new List<int>();
        // Six rounds over five entries force one wrap. No event is completed, so each round ends
        // by its 1 s access time.
        for (int i = 0; i < 6; i++)
        {
            var ev = rig.StepToStartedEvent();
            run.Add(ev.Type);
            rig.StepUntil(() => rig.State == ESpecialEventState.Prewait, 3f, "the time-out");
        }
        Assert.Equal(new[] { 2, 1, 4, 5, 3, 2 }, run);
        // The key is made up of the public and private parts of the rig's EventBaseKey. The saved
        // value is the index of the next entry: after six starts over five entries that is 1. The
        // default of -1 would reveal a missing key.
        CPrefKeyManager.GetKeyVal("pubEventpriv0eventorder", out int saved, -1);
        Assert.Equal(1, saved);
    }

    [Fact]
    public void The_saved_position_is_where_the_next_run_starts()
    {
        // The position must be stored before the rig is built, because the manager reads it when
        // starting up. Index 1 is the Thief entry, whose event has type 1.
        Prefs.SetInt("pubEventpriv0eventorder", 1);
        using var rig = new SchedulerRig(new[] { 2, 1 }, list =>
        {
            list.Add(SchedulerRig.Entry(EProductSpecificSpecialEventType.CashMachine));
            list.Add(SchedulerRig.Entry(EProductSpecificSpecialEventType.Thief));
        });
        Assert.Equal(1, rig.StepToStartedEvent().Type);
    }

    public enum EChoice { Skipped, OnGoing, RandomWithoutEntry }

    [Theory]
    [InlineData(EChoice.Skipped, 1)]
    [InlineData(EChoice.OnGoing, 1)]
    [InlineData(EChoice.RandomWithoutEntry, 1)]
    public void ChooseEvent_passes_over_what_cannot_run(EChoice choice, int expected)
    {
        // Type 9 has an event but no entry. Onboarding is left open, so the scheduler does not
        // choose on its own and the call to ChooseEvent below is the first choice made.
        using var rig = new SchedulerRig(new[] { 2, 1, 9 }, list =>
        {
            var first = SchedulerRig.Entry(EProductSpecificSpecialEventType.CashMachine);
            first.SkipEvent = choice == EChoice.Skipped;
            list.Add(first);
            list.Add(SchedulerRig.Entry(EProductSpecificSpecialEventType.Thief));
        }, onboarded: false);
        rig.Host.StepFrames(2);
        // An event listed as ongoing is still running from an earlier choice and cannot be started
        // a second time.
        if (choice == EChoice.OnGoing) rig.Manager.OnGoingEvents.Add(rig.Event(2));
        if (choice == EChoice.RandomWithoutEntry)
        {
            // Only the event of type 9 can be drawn, and it has no entry of its own: the random entry is passed over.
            rig.Manager.RawOrderedEvents[0].ChooseRandomly = true;
            rig.Manager.SpecialEvents.RemoveAll(c => c != rig.Event(9));
            rig.Manager.EventOrder = 0;
        }
        var chosen = (FakeEvent?)rig.Manager.ChooseEvent();
        Assert.NotNull(chosen);
        Assert.Equal(expected, chosen!.Type);
        // The current info must move along with the event; otherwise the second event would run
        // under the rewards and times of the entry that was passed over.
        Assert.Same(rig.Manager.RawOrderedEvents[1], rig.Manager.CurrentEventInfo);
    }

    [Fact]
    public void A_random_entry_runs_the_drawn_event_under_its_own_entry()
    {
        using var rig = new SchedulerRig(new[] { 2, 1 }, list =>
        {
            var random = SchedulerRig.Entry(EProductSpecificSpecialEventType.CashMachine);
            random.ChooseRandomly = true;
            list.Add(random);
            list.Add(SchedulerRig.Entry(EProductSpecificSpecialEventType.Thief));
        }, onboarded: false);
        rig.Host.StepFrames(2);
        // Leaving a single candidate makes the draw predictable: it must give type 1 although the
        // random entry itself names the cash machine.
        rig.Manager.SpecialEvents.RemoveAll(c => c != rig.Event(1));
        var chosen = (FakeEvent?)rig.Manager.ChooseEvent();
        Assert.Equal(1, chosen!.Type);
        // The info is the one in slot 0, where the random entry was placed, and the position
        // advances by one from that slot, not from the place of the drawn event.
        Assert.Same(rig.Manager.RawOrderedEvents[0], rig.Manager.CurrentEventInfo);
        Assert.Equal(1, rig.Manager.EventOrder);
    }

    [Fact]
    public void An_event_that_decides_its_own_end_is_not_chosen_again_until_it_reports_it()
    {
        // The two flags hand both the end and the reward to the event. The scheduler therefore
        // pays no coins and does not call End after the grant, and the event's object stays active
        // while the next pre-wait is already running.
        using var rig = OneEvent(e => { e.IsSlaveDecidesFinish = true; e.IsSlaveDeliversReward = true; });
        var ev = rig.StepToStartedEvent();
        ev.Completed = true;
        rig.StepUntil(() => ev.PopupShown, 1f, "the reward popup");
        ev.AccessUI!.OnBuyClicked();
        rig.StepUntil(() => rig.State == ESpecialEventState.Prewait, 1f, "the next pre-wait");
        Assert.Equal(0, rig.CoinsPaid);
        Assert.Equal(0, ev.Ends);
        Assert.True(ev.Owner.ActiveSelf);
        ev.Completed = false;
        // 15 s outlasts the 10 s pre-wait. The only event is still ongoing, so the scheduler stays
        // in ChooseEvent and tries again instead of starting it twice.
        rig.Host.StepSeconds(15f);
        Assert.Equal(ESpecialEventState.ChooseEvent, rig.State);
        Assert.Equal(1, ev.Starts);
        // The report releases the event, and it starts within two frames because the pre-wait has
        // already passed.
        rig.Manager.NotifySlaveFinish(ev);
        rig.Host.StepFrames(2);
        Assert.Equal(2, ev.Starts);
    }

    [Fact]
    public void An_event_that_would_decide_its_own_end_but_was_closed_is_ended_and_can_come_again()
    {
        using var rig = OneEvent(e => { e.IsSlaveDecidesFinish = true; e.IsSlaveDeliversReward = true; e.EventAccessDurationSec = 3f; });
        var ev = rig.StepToStartedEvent();
        ev.Completed = true;
        rig.StepUntil(() => ev.PopupShown, 1f, "the reward popup");
        // Closing means nothing was granted, so the event has nothing left to finish by itself.
        // The scheduler must end it and take it off OnGoingEvents; if it stayed there, it could
        // not be chosen again.
        ev.AccessUI!.CloseUI();
        rig.StepUntil(() => rig.State == ESpecialEventState.Prewait, 1f, "the next pre-wait");
        Assert.Equal(1, ev.Ends);
        Assert.Empty(rig.Manager.OnGoingEvents);
        ev.Completed = false;
        rig.StepToStartedEvent();
        Assert.Equal(2, ev.Starts);
    }

    [Fact]
    public void Pre_wait_is_55_to_65_whole_seconds_when_onboarding_is_done_at_the_start_and_the_range_when_it_ends_later()
    {
        using (var rig = OneEvent(onboarded: false))
        {
            // Published before the first frame, so the scheduler already knows onboarding is
            // complete when it starts.
            rig.Onboard();
            rig.Host.StepFrames(1);
            // Told before the first step: the returning player's wait.
            rig.StepUntil(() => rig.State == ESpecialEventState.Prewait, 1f, "the pre-wait");
            float wait = rig.Manager.CurrentPrewaitDurationSec;
            Assert.InRange(wait, 55f, 65f);
            // Rounding must leave the value unchanged, which holds for whole seconds only.
            Assert.Equal(MathF.Round(wait), wait);
        }
        using (var rig = OneEvent(onboarded: false))
        {
            // Three seconds without the message leave the scheduler in WaitFTUE, so onboarding now
            // ends during play. The pre-wait then comes from PreWaitDurationSec, whose minimum and
            // maximum are both 10 in the rig, which allows an exact comparison.
            rig.Host.StepSeconds(3f);
            Assert.Equal(ESpecialEventState.WaitFTUE, rig.State);
            rig.Onboard();
            rig.Host.StepFrames(2);
            Assert.Equal(10f, rig.Manager.CurrentPrewaitDurationSec);
        }
    }
}

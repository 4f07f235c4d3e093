/*
 * Runs a state machine that moves at most one state per update. The popup and ad callbacks do not
 * change the state themselves: they raise flags such as AccessGrantRequested and RewardGranted,
 * which the waiting states read on a later step. ChooseEvent sets CurrentEvent and
 * CurrentEventInfo together, and the later states work on that pair. NextEvent either ends the
 * event or parks it in OnGoingEvents, which keeps it out of the choice until NotifySlaveFinish. A
 * subclass has to fill RawOrderedEvents and override GetIsFTUECompleted, or no event gets
 * scheduled.
 */
using System.Globalization;
using Idleworks.Factory.Player;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>
/// Schedules the special events once onboarding is done: after a pre-wait it takes the next event of the ordered list,
/// starts it, turns the camera to it and gives the player the entry's access time. An event that succeeds offers its
/// reward popup (the full reward free or after a rewarded video, or the smaller one); then the event is finished and
/// the wait starts again.
/// </summary>
public class CSpecialEventManager : CEntityProcessorBase
{
    public enum ESpecialEventState
    {
        Idle = 0,
        WaitFTUE = 1,
        Init = 2,
        Prewait = 3,
        ChooseEvent = 4,
        ExecuteEvent = 5,
        WaitAccess = 6,
        AccessTimeout = 7,
        EventDeployed = 8,
        EventOngoing = 9,
        EventComplete = 10,
        EventSuccess = 11,
        ShowAccessUI = 12,
        ShowFailUI = 13,
        EventFailed = 14,
        WaitUIClose = 15,
        WaitReward = 16,
        TakeReward = 17,
        WaitAfterGranted = 18,
        ProcessCloseWithoutGrand = 19,
        EventFinished = 20,
    }

    const int ReturningPlayerPrewaitMinSec = 55;
    const int ReturningPlayerPrewaitMaxSec = 65;
    const int GrantedRewardIconCount = 50;
    const int UngrantedRewardIconCount = 10;

    static readonly SingletonSlot<CSpecialEventManager> s_instance = new();
    public static CSpecialEventManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public CKeys EventBaseKey = new();
    public CRangedFloatParam PreWaitDurationSec = new();
    public List<Component?> SpecialEvents = new();
    [NonSerialized] public readonly Dictionary<int, List<ISpecialEvent>> RawEvents = new();
    /// <summary>
    /// Index of the entry to try next, not of the running one: ChooseEvent moves it on before it
    /// looks at the candidate.
    /// </summary>
    [NonSerialized] public int EventOrder;
    [NonSerialized] public List<CSpecialEventOrderInfo> RawOrderedEvents = new();
    [NonSerialized] public string EventOrderParam = "eventorder";
    [NonSerialized] public ESpecialEventState SpecialEventState = ESpecialEventState.Idle;
    [NonSerialized] public float CurrentPrewaitDurationSec;
    [NonSerialized] public float PrewaitRefTimeSec;
    [NonSerialized] public float AccessTimeRefSec;
    [NonSerialized] public float TakeGrantRefTime;
    [NonSerialized] public ISpecialEvent? CurrentEvent;
    [NonSerialized] public CSpecialEventOrderInfo? CurrentEventInfo;
    [NonSerialized] public bool AccessGrantRequested;
    [NonSerialized] public bool GrandKinlyRejected;
    [NonSerialized] public bool AccessUIClosed;
    [NonSerialized] public bool RewardGranted;
    [NonSerialized] public bool RewardGrandError;
    /// <summary>
    /// Makes NextEvent end the event even if its entry leaves the finish to the event.
    /// </summary>
    [NonSerialized] public bool IsAccessTimeout;
    // The reward popup opens once per event: a closed popup is not forced on the player again.
    [NonSerialized] public bool IsAccessUIShown;
    // Only an event that got its grant can finish by itself; one closed or rejected would never report its end.
    [NonSerialized] public bool IsGrantTaken;
    [NonSerialized] public List<ISpecialEvent> OnGoingEvents = new();

    readonly OnItemAccessedClicked _onAccept;
    readonly OnItemAccessedClicked _onClose;
    readonly OnItemAccessedClicked _onUngranted;

    public CSpecialEventManager()
    {
        // The delegates bind to virtual methods, so a subclass's override is what the popup
        // reaches.
        _onAccept = OnItemAccessedClicked;
        _onClose = OnItemAccessedUIClosed;
        _onUngranted = OnItemUngratedAccessedClicked;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        // Starts at 0 when nothing is saved. A saved index may lie beyond a list that is now
        // shorter; ChooseEvent then restarts at 0.
        EventBaseKey.Load(EventOrderParam, out EventOrder, 0);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        foreach (var comp in SpecialEvents)
        {
            // An empty slot fails this test as well as a wrong type. Both stay in SpecialEvents,
            // where a random pick of one is passed over.
            if (comp is not ISpecialEvent ev)
            {
                Log.Error("special events: " + (comp?.GetType().Name ?? "a missing component") + " is no special event");
                continue;
            }
            int type = ev.GetEventType();
            // Several events may share a type, but an ordered entry takes the first one
            // registered; the others can only come up through a random entry.
            if (!RawEvents.TryGetValue(type, out var list)) RawEvents[type] = list = new List<ISpecialEvent>(1);
            list.Add(ev);
        }
        CSOA.Subscribe(CGameSubjects.AdsStatus, this, true);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        StateMachine();
        if (EngineRuntime.IsDeveloperMode && EngineRuntime.Current.Input.IsKeyPressed(Key.E)) LookAtPlayer();
    }

    void LookAtPlayer()
    {
        var player = CArcadeIdlePlayerBase.ArcadeIdlePlayerInstance;
        if (Exists(player)) LookAt(player!.Transform, 0.5f);
    }

    static void LookAt(Transform target, float back_sec)
    {
        var looks = CCamLookManager.Instance;
        if (Exists(looks)) looks!.SetTarget(CGameManagerBase.Instance?.mVirtualCamVirtualCamera, target, 0.5f, 1f, back_sec, null, true);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.AdsStatus || obj is not CAdsObserverArgs ad || CurrentEventInfo == null) return;
        if (ad.AdType != EAdType.RewardedVideo || ad.PlacementId != EPlacementId.ItemUseRewardedVideo) return;
        // The item type ties the ad's answer to the current entry, so a rewarded video shown for
        // another item raises no flag here.
        if (ad.ItemType != CurrentEventInfo.GetRewardedItemType()) return;
        switch (ad.AdsDeliveryStatus)
        {
            case EAdsDeliveryStatus.SuccessfullyDelivered: RewardGranted = true; break;
            // Hidden counts as an error, yet WaitReward tests RewardGranted first: a delivery and
            // a hide that both arrive before the same step still give the full reward.
            case EAdsDeliveryStatus.Failed:
            case EAdsDeliveryStatus.Hidden: RewardGrandError = true; break;
        }
    }

    public void NotifySlaveFinish(ISpecialEvent ev) => OnGoingEvents.Remove(ev);

    /// <summary>
    /// While this is false the scheduler stays in WaitFTUE, so the override in a subclass is what
    /// opens the schedule.
    /// </summary>
    public virtual bool GetIsFTUECompleted() => false;

    // ---- popup callbacks ----

    public virtual void OnItemAccessedClicked(CEntityAccessUIWithCurrencyUIController controller)
    {
        var info = CurrentEventInfo;
        if (info == null) return;
        switch (info.RewardAccessType)
        {
            case ECurrencyType.RewardedAds:
                var ads = CAdsManager.Instance;
                // With no video ready the popup stays open and no flag is raised, so the player
                // can press again or pick another button.
                if (!Exists(ads) || !ads!.GetHasRewardedVideoReady()) return;
                ads.ShowItemUseRewardedVideoAd(info.GetRewardedItemType());
                break;
            default:
                // Coins and gems both open the reward at once: no answer would ever come for a gem access.
                RewardGranted = true;
                break;
        }
        // Reached only when an ad was requested or the reward was opened directly. It sends
        // StepWaitUIClose to WaitReward, which waits for the ad's answer or, with RewardGranted
        // already set, passes at its first step.
        AccessGrantRequested = true;
        CurrentEvent?.CloseAccessUI();
    }

    public virtual void OnItemUngratedAccessedClicked(CEntityAccessUIWithCurrencyUIController controller)
    {
        GrandKinlyRejected = true;
        CurrentEvent?.CloseAccessUI();
    }

    public virtual void OnItemAccessedUIClosed(CEntityAccessUIWithCurrencyUIController controller)
    {
        AccessUIClosed = true;
        CurrentEvent?.CloseAccessUI();
    }

    // ---- choosing ----

    public ISpecialEvent? ChooseEvent()
    {
        int count = RawOrderedEvents.Count;
        // Each entry gets one try, so a list in which all are skipped or ongoing ends with null
        // instead of looping. With 3 entries and EventOrder 2, the tries go 2, 0, 1. An empty list
        // skips the loop, and with it the modulo by zero.
        for (int tries = 0; tries < count; tries++)
        {
            if (EventOrder < 0 || EventOrder >= count) EventOrder = 0;
            var entry = RawOrderedEvents[EventOrder];
            int at = EventOrder;
            EventOrder = (EventOrder + 1) % count;
            ISpecialEvent? candidate;
            CSpecialEventOrderInfo? skip_entry;
            if (entry.ChooseRandomly)
            {
                // The random pick draws from all the event components, then looks up the first
                // entry of the picked event's own type, so that entry's SkipEvent also bars it
                // from random picks.
                candidate = SpecialEvents.Count > 0 ? SpecialEvents[Rng.Range(0, SpecialEvents.Count)] as ISpecialEvent : null;
                skip_entry = candidate == null ? null : FindEntry(candidate.GetEventType());
            }
            else
            {
                candidate = RawEvents.TryGetValue(entry.GetRawEventType(), out var list) && list.Count > 0 ? list[0] : null;
                skip_entry = entry;
            }
            // A pick without an event or without its own entry is passed over like a skipped one.
            if (candidate == null || skip_entry == null || skip_entry.SkipEvent || OnGoingEvents.Contains(candidate)) continue;
            CurrentEvent = candidate;
            // For a random pick this is the random entry, not the picked event's own one: rewards,
            // durations and finish rules come from the entry whose turn it is.
            CurrentEventInfo = RawOrderedEvents[at];
            // Saved only on a successful choice and already pointing past it: choosing entry 2 of
            // 3 stores 0, so the next session goes on with the following entry.
            EventBaseKey.Save(EventOrderParam, EventOrder);
            Log.Info("Event Choosen: " + CurrentEventInfo.GetRawEventType().ToString(CultureInfo.InvariantCulture));
            return candidate;
        }
        return null;
    }

    CSpecialEventOrderInfo? FindEntry(int raw_type)
    {
        foreach (var e in RawOrderedEvents) if (e.GetRawEventType() == raw_type) return e;
        return null;
    }

    // ---- rewards and finishing ----

    void PayReward(int coins, int icons)
    {
        // Only a positive coin reward is paid here; for another currency, or without an entry, the
        // call does nothing.
        if (coins <= 0 || CurrentEventInfo == null || CurrentEventInfo.RewardCurrency != ECurrencyType.Coin) return;
        var round = CGameManagerBase.Instance;
        var player = CArcadeIdlePlayerBase.ArcadeIdlePlayerInstance;
        if (!Exists(round)) return;
        // The money starts at the player, or at the scheduler itself when there is no player.
        var at = Exists(player) ? player!.Transform.Position : Transform.Position;
        round!.CollectRewardAnimatedWithScatteredMoney(at, coins, icons, 0, 1f);
    }

    void ClearFlags()
    {
        AccessGrantRequested = false;
        GrandKinlyRejected = false;
        AccessUIClosed = false;
        RewardGranted = false;
        RewardGrandError = false;
        IsAccessTimeout = false;
        IsAccessUIShown = false;
        IsGrantTaken = false;
    }

    public void NextEvent()
    {
        var ev = CurrentEvent;
        if (ev != null)
        {
            // The event lives on only if its entry lets it decide the finish, its access time did
            // not run out and its grant was taken. In the other cases it is ended and hidden here.
            // CurrentEvent keeps its value until the next choice.
            if (CurrentEventInfo is not { IsSlaveDecidesFinish: true } || IsAccessTimeout || !IsGrantTaken)
            {
                ev.End();
                CEngineUtil.SetActive((ev as Component)?.Owner, false);
            }
            else if (!OnGoingEvents.Contains(ev)) OnGoingEvents.Add(ev);
        }
        ClearFlags();
    }

    void DeactivateEvents()
    {
        foreach (var comp in SpecialEvents) CEngineUtil.SetActive(comp?.Owner, false);
    }

    // ---- the state machine ----

    public virtual void StateMachine()
    {
        float now = EngineTime.Now;
        switch (SpecialEventState)
        {
            case ESpecialEventState.Idle:
                DeactivateEvents();
                if (GetIsFTUECompleted())
                {
                    // The upper bound is exclusive, as in the index draw of ChooseEvent, so the +
                    // 1 lets 65 come up: the wait is 55 to 65 whole seconds. This branch is for
                    // onboarding that is already complete at the first step.
                    CurrentPrewaitDurationSec = Rng.Range(ReturningPlayerPrewaitMinSec, ReturningPlayerPrewaitMaxSec + 1);
                    SpecialEventState = ESpecialEventState.Init;
                }
                else SpecialEventState = ESpecialEventState.WaitFTUE;
                break;
            case ESpecialEventState.WaitFTUE:
                if (!GetIsFTUECompleted()) break;
                // Drawn once, when onboarding completes during play. EventFinished returns to
                // Init, which restarts the clock but keeps this duration for the later waits.
                CurrentPrewaitDurationSec = PreWaitDurationSec.GetRandom();
                SpecialEventState = ESpecialEventState.Init;
                break;
            case ESpecialEventState.Init:
                PrewaitRefTimeSec = now;
                SpecialEventState = ESpecialEventState.Prewait;
                break;
            case ESpecialEventState.Prewait:
                if (now - PrewaitRefTimeSec >= CurrentPrewaitDurationSec) SpecialEventState = ESpecialEventState.ChooseEvent;
                break;
            case ESpecialEventState.ChooseEvent:
                var chosen = ChooseEvent();
                // With no eligible event the state stays put and the choice is tried again at the
                // next update, for instance until an ongoing event reports its finish.
                if (chosen == null) break;
                // NextEvent has cleared the flags already, but CurrentEventInfo outlives its
                // event, so a late ad answer can raise one during the wait. Clearing again keeps
                // it from paying out for the new event.
                ClearFlags();
                // The event's object is switched on and its entry handed over before StartEvent,
                // so StartEvent runs on an active object and can read its entry.
                CEngineUtil.SetActive((chosen as Component)?.Owner, true);
                chosen.SetEventInfo(CurrentEventInfo);
                chosen.StartEvent();
                SpecialEventState = ESpecialEventState.WaitAccess;
                break;
            case ESpecialEventState.WaitAccess:
                // This wait has no time limit. The access clock starts only once the event is
                // deployable, so the time spent on deploying is not taken from the player.
                if (CurrentEvent == null || !CurrentEvent.GetIsEventDeployable()) break;
                if (CurrentEvent is Component c) LookAt(c.Transform, 0.5f);
                AccessTimeRefSec = now;
                SpecialEventState = ESpecialEventState.EventDeployed;
                break;
            case ESpecialEventState.AccessTimeout:
                SpecialEventState = ESpecialEventState.EventFinished;
                break;
            case ESpecialEventState.EventDeployed:
                // Completion is tested before the time, so an event completed on the very step its
                // time runs out still counts. Once the popup has been shown, only the time-out can
                // end this state.
                if (!IsAccessUIShown && CurrentEvent!.GetIsCompleted()) SpecialEventState = ESpecialEventState.EventComplete;
                else if (now - AccessTimeRefSec >= (CurrentEventInfo?.EventAccessDurationSec ?? 0f))
                {
                    // The clock is not reset by the popup: with 30 seconds of access time, a popup
                    // opened at 10 and closed at 40 is followed by a time-out at the next step.
                    IsAccessTimeout = true;
                    SpecialEventState = ESpecialEventState.AccessTimeout;
                }
                break;
            case ESpecialEventState.EventComplete:
                SpecialEventState = CurrentEvent!.GetIsSuccessed() ? ESpecialEventState.EventSuccess : ESpecialEventState.EventFailed;
                break;
            case ESpecialEventState.EventSuccess:
                SpecialEventState = ESpecialEventState.ShowAccessUI;
                break;
            case ESpecialEventState.ShowAccessUI:
                var ev = CurrentEvent!;
                var info = CurrentEventInfo!;
                // Marks the event as taken by the scheduler before the popup opens; the base End
                // lowers the mark again.
                ev.OnEventAccessedByHost();
                ev.ShowAccessUI(_onAccept, _onClose, _onUngranted);
                ev.SetGrandReward((int)info.RewardCurrency, info.RewardWhenGranted);
                ev.SetUngrandReward((int)info.RewardCurrency, info.RewardWhenNotGranted);
                IsAccessUIShown = true;
                SpecialEventState = ESpecialEventState.WaitUIClose;
                break;
            case ESpecialEventState.ShowFailUI:
                CurrentEvent?.ShowFailUI();
                SpecialEventState = ESpecialEventState.WaitUIClose;
                break;
            case ESpecialEventState.EventFailed:
                SpecialEventState = ESpecialEventState.EventFinished;
                break;
            case ESpecialEventState.WaitUIClose:
                StepWaitUIClose();
                break;
            case ESpecialEventState.WaitReward:
                if (RewardGranted) SpecialEventState = ESpecialEventState.TakeReward;
                else if (RewardGrandError) SpecialEventState = ESpecialEventState.ProcessCloseWithoutGrand;
                break;
            case ESpecialEventState.TakeReward:
                // An event that delivers its own reward is not paid here, but it still gets its
                // Granted call below.
                if (CurrentEventInfo is { IsSlaveDeliversReward: false } granted) PayReward(granted.RewardWhenGranted, GrantedRewardIconCount);
                TakeGrantRefTime = now;
                IsGrantTaken = true;
                CurrentEvent?.Granted();
                SpecialEventState = ESpecialEventState.WaitAfterGranted;
                break;
            case ESpecialEventState.WaitAfterGranted:
                // An event that decides its own finish skips the wait, because NextEvent parks it
                // instead of ending it. Otherwise it runs for DurationAfterGrant: with 20, it is
                // finished at the first step more than 20 seconds after the grant.
                if (CurrentEventInfo is { IsSlaveDecidesFinish: true } || now - TakeGrantRefTime > (CurrentEventInfo?.DurationAfterGrant ?? 0f))
                    SpecialEventState = ESpecialEventState.EventFinished;
                break;
            case ESpecialEventState.ProcessCloseWithoutGrand:
                // Reached by declining, by a close whose entry counts as declining, and by a
                // failed or hidden ad; each pays the smaller reward.
                PayReward(CurrentEventInfo?.RewardWhenNotGranted ?? 0, UngrantedRewardIconCount);
                SpecialEventState = ESpecialEventState.EventFinished;
                break;
            case ESpecialEventState.EventFinished:
                NextEvent();
                SpecialEventState = ESpecialEventState.Init;
                break;
        }
    }

    void StepWaitUIClose()
    {
        // If several flags are up, declining wins over accepting, and accepting wins over closing.
        if (GrandKinlyRejected) SpecialEventState = ESpecialEventState.ProcessCloseWithoutGrand;
        else if (AccessGrantRequested) SpecialEventState = ESpecialEventState.WaitReward;
        else if (AccessUIClosed)
        {
            // Lowered here because the event may go back to EventDeployed without passing through
            // ClearFlags.
            AccessUIClosed = false;
            var info = CurrentEventInfo;
            // Closing ends the event only if its entry says so, with or without the smaller
            // reward. Otherwise the event stays out for the rest of its access time, and
            // IsAccessUIShown keeps the popup from opening again.
            if (info is { IsEndEventWhenClosed: true })
                SpecialEventState = info.IsGrandKinlyRejecteWhenClosed ? ESpecialEventState.ProcessCloseWithoutGrand : ESpecialEventState.EventFinished;
            else SpecialEventState = ESpecialEventState.EventDeployed;
        }
    }
}

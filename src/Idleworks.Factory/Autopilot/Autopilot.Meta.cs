using System.Numerics;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Events;
using Idleworks.Factory.Player;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Autopilot;

/// <summary>
/// What the autopilot does beside the factory itself, as a player would: it presses the HUD's auto-mode button when
/// the offer is affordable, walks onto every special event's offer and plays what it brings (collects the cash
/// machine's pieces, runs the thief down, rides the hoverboard), claims finished daily missions from their window and
/// buys one skin in the shop when that leaves the next zone's price in the wallet.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Auto-mode runs seen starting.</summary>
    public int Fevers;

    /// <summary>Special events accepted and played to their end, by event.</summary>
    public readonly Dictionary<EProductSpecificSpecialEventType, int> EventsDone = new();

    /// <summary>Skins bought in the shop.</summary>
    public int SkinsBought;

    /// <summary>Daily missions claimed from the mission window.</summary>
    public int MissionsClaimed;

    bool _inFever;
    float _feverTapAt = -10f;

    float _errandLookAt = -1f;
    bool _backingOff;
    readonly HashSet<CAccessorSpecialEvent> _granted = new();
    bool _thiefRewarded;
    bool _rideSeen;

    CDailyMissionUIController? _missionWindow;
    CDailyMissionButtonUIController? _missionButton;
    readonly HashSet<CMissionInfo> _claimed = new();
    bool _claimsPrimed;
    float _missionTapAt = -10f;
    float _missionOpenedAt = -10f;

    CShopUI? _shop;
    CSetShopScreenUI? _shopButton;
    CShopUIButton? _skinTapped;
    float _shopLookAt = -10f;
    float _shopOpenedAt = -10f;

    static bool IsEventKind(GoalKind kind) => kind is GoalKind.EventOffer or GoalKind.EventCash or GoalKind.ChaseThief or GoalKind.BoardHoverboard;

    // ---- the HUD: auto mode, missions, shop ----

    /// <summary>
    /// Finishes a window of its own (claims or a purchase, then its close) before anything else is answered: it would
    /// cover a popup or a panel that opened meanwhile, whose buttons would then never take a tap. True while the
    /// pointer is busy with it (the player stands meanwhile).
    /// </summary>
    bool FinishHud()
    {
        CountFever();
        return FinishMissions() || FinishShop();
    }

    /// <summary>Presses auto mode, opens the mission window or the shop when there is something to do there.</summary>
    bool OpenHud() => Builds && PlaysExtras && (PressAutoMode() || OpenMissions() || OpenShop());

    void CountFever()
    {
        bool on = CFeverModeProcessor.Instance?.GetIsFeverMode() ?? false;
        if (on && !_inFever) Fevers++;
        _inFever = on;
    }

    // The offer popup that follows is accepted by AnswerPopup; the button is pressed only while its red dot says
    // the offer is affordable, so that popup never waits on a price the wallet cannot pay.
    bool PressAutoMode()
    {
        var fever = CFeverModeProcessor.Instance;
        if (fever?.UIController is not { } ui || fever.GetIsFeverMode() || Now < _feverTapAt) return false;
        if (ui.FeverButton is not { ActiveInHierarchy: true } button || ui.RedDot is not { ActiveInHierarchy: true }) return false;
        if (fever.AccessUIWithCurrencyUIController is { Owner.ActiveInHierarchy: true } || !fever.CanPurchaseFever()) return false;
        if (button.GetComponent<UiRect>() is not { } rect) return false;
        if (_hand.Tap(rect.ScreenBounds.Center)) _feverTapAt = Now + 5f;
        return true;
    }

    bool FinishMissions()
    {
        if (_missionWindow == null || _missionWindow.IsDestroyed) _missionWindow = SceneObject.FindFirstOfType<CDailyMissionUIController>(includeInactive: true);
        var window = _missionWindow;
        if (window == null) return false;
        CountClaims();
        if (!window.Owner.ActiveInHierarchy) return false;
        // A claim that does not take is not pressed for ever: the window is closed after a few seconds.
        if (Builds && Now - _missionOpenedAt < 6f)
            foreach (var entry in window.Entries)
            {
                if (entry?.ButtonClaimable is not { } claim || !claim.Owner.ActiveInHierarchy || claim.GetComponent<UiRect>() is not { } r) continue;
                _hand.Tap(r.ScreenBounds.Center);
                return true;
            }
        if (FindClose(window.Transform) is { } close) _hand.Tap(close.ScreenBounds.Center);
        return true;
    }

    bool OpenMissions()
    {
        if (_missionButton == null || _missionButton.IsDestroyed) _missionButton = SceneObject.FindFirstOfType<CDailyMissionButtonUIController>(includeInactive: true);
        var button = _missionButton;
        if (button == null || !button.Owner.ActiveInHierarchy || button.RedDot is not { ActiveInHierarchy: true } || Now < _missionTapAt) return false;
        if (button.GetComponent<UiRect>() is not { } open) return false;
        if (_hand.Tap(open.ScreenBounds.Center))
        {
            _missionTapAt = Now + 10f;
            _missionOpenedAt = Now;
        }
        return true;
    }

    // Claims are read from the missions themselves; those claimed before the autopilot started are not its own.
    void CountClaims()
    {
        var missions = CMissionManager.Instance;
        if (missions == null) return;
        foreach (var m in missions.GetCurrentDayMissions())
            if (m.IsClaimed && _claimed.Add(m) && _claimsPrimed) MissionsClaimed++;
        _claimsPrimed = true;
    }

    bool FinishShop()
    {
        if (_shop == null || _shop.IsDestroyed) _shop = SceneObject.FindFirstOfType<CShopUI>(includeInactive: true);
        var shop = _shop;
        if (shop == null || !shop.Owner.ActiveInHierarchy) return false;
        if (_skinTapped?.Purchasable?.GetIsPurchased() == true)
        {
            SkinsBought++;
            _skinTapped = null;
        }
        bool fresh = Builds && Now - _shopOpenedAt < 5f;
        if (fresh && SkinsBought == 0 && _skinTapped == null && CheapestSkin(shop, out _) is { BuyButton: { } buy } pick && buy.GetComponent<UiRect>() is { } r)
        {
            if (_hand.Tap(r.ScreenBounds.Center)) _skinTapped = pick;
            return true;
        }
        // The purchase shows on the next frames; a shop left open too long is closed all the same.
        if (fresh && _skinTapped != null) return true;
        _skinTapped = null;
        if (shop.CloseButton?.GetComponent<UiRect>() is { } close) _hand.Tap(close.ScreenBounds.Center);
        return true;
    }

    // One skin is enough; the wallet is looked at once a second.
    bool OpenShop()
    {
        var shop = _shop;
        if (shop == null || SkinsBought > 0 || Now < _shopLookAt) return false;
        _shopLookAt = Now + 1f;
        if (_shopButton == null || _shopButton.IsDestroyed) _shopButton = SceneObject.FindFirstOfType<CSetShopScreenUI>(includeInactive: true);
        if (_shopButton is not { Owner.ActiveInHierarchy: true } button || button.GetComponent<UiRect>() is not { } open) return false;
        if (CheapestSkin(shop, out int price) == null || Coins < price + NextZoneCost()) return false;
        if (!_hand.Tap(open.ScreenBounds.Center)) return true;
        _shopOpenedAt = Now;
        _shopLookAt = Now + 20f;
        return true;
    }

    /// <summary>The cheapest skin for sale that the wallet pays now; the free default skin does not count.</summary>
    CShopUIButton? CheapestSkin(CShopUI shop, out int price)
    {
        CShopUIButton? best = null;
        price = int.MaxValue;
        foreach (var b in shop.GetShopUIButtons())
        {
            var item = b.Purchasable;
            if (item == null || item.GetIsPurchased() || item.GetIsLocked() || b.BuyButton is not { ActiveSelf: true }) continue;
            var costs = item.GetPurchaseCostList();
            int cost = costs.Count > 0 ? costs[^1].PurchaseCost : 0;
            if (cost <= 0 || cost >= price) continue;
            price = cost;
            best = b;
        }
        return best != null && price <= Coins ? best : null;
    }

    /// <summary>The price of the cheapest zone a player can buy now (0 when none is left).</summary>
    static int NextZoneCost()
    {
        int cheapest = int.MaxValue;
        foreach (var z in Zones())
        {
            if (!z.Locked || !z.Owner.ActiveInHierarchy || z.UnlockerCollider is { Enabled: false }) continue;
            cheapest = Math.Min(cheapest, z.CurrentUnlockCost);
        }
        return cheapest == int.MaxValue ? 0 : cheapest;
    }

    // ---- the special events ----

    /// <summary>
    /// Counts the events played, keeps a moving target's goal on it, ends an event goal whose moment has passed and
    /// drops any other goal when an event wants the player (an offer stands for a short while only).
    /// </summary>
    void WatchEvents(CArcadeIdlePlayerBase player)
    {
        if (!Builds || !PlaysExtras) return;
        CountEvents();
        if (InCowCloseUp()) return;
        var g = _goal;
        // A forklift ride is finished first: nothing an event asks can be done from its seat, and a goal that can
        // never finish (boarding the hoverboard while seated) would hold the player there for good.
        if (RidesForklift(player))
        {
            if (IsEventKind(g.Kind)) Choose(player);
            return;
        }
        if (IsEventKind(g.Kind))
        {
            if (ErrandOver(g)) Choose(player);
            else FollowTarget(g, player.Transform.Position);
            return;
        }
        if (Now < _errandLookAt) return;
        _errandLookAt = Now + 0.25f;
        if (EventErrand(player.Transform.Position) is not { } errand) return;
        errand.StartedAt = Now;
        _goal = errand;
        _planAt = -1f;
        _stuckFrom = player.Transform.Position;
        _stuckCheckAt = Now + 3f;
    }

    static bool RidesForklift(CArcadeIdlePlayerBase player) =>
        player.GetIsSlave() && player.CurrentTruck is CProductSpecificResourceTruck and not CHoverboardEntityProcessor;

    void CountEvents()
    {
        var manager = CSpecialEventManager.Instance;
        if (manager == null) return;
        foreach (var c in manager.SpecialEvents)
        {
            if (c is not CAccessorSpecialEvent ev) continue;
            if (ev.IsGranted && _granted.Add(ev) && ev is CMachineBooster or CEarningBoost) Played(ev);
            if (!_granted.Contains(ev)) continue;
            switch (ev)
            {
                // The cash machine is played once it has thrown its reward and every piece was picked up.
                case CCashMachine when !ev.IsGranted:
                    if (SceneObject.FindFirstOfType<CCashMachineMoney>() != null) break;
                    _granted.Remove(ev);
                    Played(ev);
                    break;
                // The hoverboard is played once it was ridden and the ride is over.
                case CHoverboardEvent board:
                    bool riding = board.HoverboardEntityProcessor?.Driver != null;
                    if (riding) _rideSeen = true;
                    else if (_rideSeen)
                    {
                        _rideSeen = false;
                        _granted.Remove(ev);
                        Played(ev);
                    }
                    break;
                default:
                    if (!ev.IsGranted) _granted.Remove(ev);
                    break;
            }
        }
        // The thief is played once it was caught and its reward taken.
        bool rewarded = manager.CurrentEvent is CThief && manager.IsGrantTaken;
        if (rewarded && !_thiefRewarded) Played(manager.CurrentEvent!);
        _thiefRewarded = rewarded;
    }

    void Played(ISpecialEvent ev)
    {
        var type = (EProductSpecificSpecialEventType)ev.GetEventType();
        EventsDone[type] = EventsDone.GetValueOrDefault(type) + 1;
    }

    /// <summary>What an event asks of the player now: run the thief down, walk onto an offer, pick up cash, board the hoverboard.</summary>
    Goal? EventErrand(Vector3 at)
    {
        var manager = CSpecialEventManager.Instance;
        if (manager == null || !PlaysExtras || InCowCloseUp()) return null;
        if (manager.CurrentEvent is CThief { ThiefState: CThief.EThiefState.Escaping } thief && thief.Owner.ActiveInHierarchy && !Avoided(thief))
            return new Goal { Kind = GoalKind.ChaseThief, At = MeetThief(thief, at), Target = thief, Radius = 0.4f, MaxDwell = 1f };
        if (manager.SpecialEventState == CSpecialEventManager.ESpecialEventState.EventDeployed && manager.CurrentEvent is CAccessorSpecialEvent offer &&
            offer.Accessor is { ActiveInHierarchy: true } && !offer.IsGranted && !Avoided(offer))
            return new Goal { Kind = GoalKind.EventOffer, At = offer.Transform.Position, Target = offer, MaxDwell = 4f };
        CCashMachineMoney? piece = null;
        float nearest = float.MaxValue;
        foreach (var p in SceneObject.FindAllOfType<CCashMachineMoney>())
        {
            if (!p.GetIsCollectable() || Avoided(p)) continue;
            float d = Vector3.Distance(at, p.Transform.Position);
            if (d >= nearest) continue;
            nearest = d;
            piece = p;
        }
        if (piece != null)
        {
            _backingOff = false;
            return new Goal { Kind = GoalKind.EventCash, At = piece.Transform.Position, Target = piece, MaxDwell = 3f };
        }
        if (CHoverboardEvent.Instance is { IsGranted: true, HoverboardEntityProcessor: { Driver: null } board } && board.Owner.ActiveInHierarchy && !Avoided(board))
            return new Goal { Kind = GoalKind.BoardHoverboard, At = board.Transform.Position, Target = board, MaxDwell = 5f };
        return null;
    }

    /// <summary>
    /// Where to run to meet the thief: the first point of its way to the exit that the player reaches before it does
    /// (the thief itself once the player is close), or the exit when the thief is too far ahead.
    /// </summary>
    static Vector3 MeetThief(CThief thief, Vector3 at)
    {
        var from = thief.Transform.Position;
        if (thief.ExitPoint == null || Player == null) return from;
        var exit = thief.ExitPoint.GetPosition();
        float runner = Math.Max(Player.MaxSpeed, 0.1f), thiefSpeed = Math.Max(thief.InitialSpeed, 0.1f);
        for (int i = 0; i <= 10; i++)
        {
            var p = Vector3.Lerp(from, exit, i / 10f);
            if (Flat(at, p) / runner <= Flat(from, p) / thiefSpeed) return p;
        }
        return exit;
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // A milking under way is finished first: the player stands locked in the cow's close-up until it is left.
    static bool InCowCloseUp() => SceneObject.FindFirstOfType<CCowEntityProcessor>() is { } cow && (cow.IsMilking || cow.CowState != ECowState.Idle);

    bool ErrandOver(Goal g) => g.Target switch
    {
        CThief thief => thief.ThiefState != CThief.EThiefState.Escaping || !thief.Owner.ActiveInHierarchy,
        CAccessorSpecialEvent offer => offer.IsGranted || offer.Accessor is not { ActiveInHierarchy: true } ||
            CSpecialEventManager.Instance?.SpecialEventState != CSpecialEventManager.ESpecialEventState.EventDeployed,
        CCashMachineMoney piece => !piece.Owner.ActiveInHierarchy || piece.GetIsCollectStarted(),
        CHoverboardEntityProcessor board => board.Driver != null || !board.Owner.ActiveInHierarchy,
        _ => true,
    };

    // A thief runs on and a piece may roll: the goal follows them, and walks again once they moved off. A piece that
    // touched the player before it could be picked up needs a fresh touch, so the player steps off and comes back.
    void FollowTarget(Goal g, Vector3 at)
    {
        Vector3 target;
        switch (g.Target)
        {
            case CThief thief:
                target = MeetThief(thief, at);
                break;
            case CCashMachineMoney piece:
                target = piece.Transform.Position;
                if (_backingOff)
                {
                    if (g.ArrivedAt < 0f) return;
                    _backingOff = false;
                }
                else if (g.ArrivedAt >= 0f && Now - g.ArrivedAt > 0.4f)
                {
                    var away = new Vector3(at.X - target.X, 0f, at.Z - target.Z);
                    away = away.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(away);
                    g.At = target + 1.5f * away;
                    g.ArrivedAt = -1f;
                    _planAt = -1f;
                    _backingOff = true;
                    return;
                }
                break;
            default:
                return;
        }
        g.At = target;
        var off = new Vector2(target.X - at.X, target.Z - at.Z);
        if (g.ArrivedAt >= 0f && off.Length() > g.Radius + 0.3f) g.ArrivedAt = -1f;
    }
}

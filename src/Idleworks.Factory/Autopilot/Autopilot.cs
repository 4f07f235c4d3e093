using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Player;
using Idleworks.Factory.Tutorial;
using Idleworks.Factory.Workers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Autopilot;

/// <summary>
/// A greedy player for the factory level. It looks at what a player sees (the zones and their prices, the markers and
/// what lies on them, the stack on its back, the money piles, sleeping workers, the tutorial's arrow, the upgrade
/// panel) and plays only through input: a thumb on the joystick along a path it plans on the walkable area, and the
/// pointer on HUD buttons. Call <see cref="Tick"/> once before every frame.
/// <para>Its choices, in order: follow the tutorial's arrow while the onboarding runs; deliver what it carries; buy
/// the cheapest affordable zone or upgrade; wake a sleeping worker; collect a pile; take goods from the furthest
/// stage of a line that has some; buy a batch on a pad; wait by a generator.</para>
/// </summary>
public sealed partial class Autopilot
{
    public enum GoalKind
    {
        None, Tutorial, Deliver, Unlock, Upgrade, Wake, Collect, Pick, Pad, Wait, Milk, Harvest, Stock, EventOffer, EventCash, ChaseThief, BoardHoverboard,
        LoadBus, ServeCourier, FetchForCourier, FetchForBus, BoardForklift, ForkliftPick, ForkliftDrop, LeaveForklift,
    }

    sealed class Goal
    {
        public GoalKind Kind;
        public Vector3 At;
        public float Radius = 0.3f;
        public float MaxDwell = 6f;
        public object? Target;
        public CUpgradeButton? Row;
        public float ArrivedAt = -1f;
        public float StartedAt;
        public float EmptySince = -1f;
        public bool Pressed;
    }

    // The stages of a candy line the player carries between, by entity type; a later stage's goods are worth more.
    static readonly int[] Generators = { (int)EEntityType.ChocolateItemGenerator, (int)EEntityType.BonibonItemGenerator, (int)EEntityType.JellyItemGenerator, (int)EEntityType.BastonItemGenerator };
    static readonly int[] DoughMachines = { (int)EEntityType.ChocklateDoughMachine, (int)EEntityType.BonibonDoughMachine, (int)EEntityType.JelibonDoughMachine, (int)EEntityType.StickCandyDoughMachine };
    static readonly int[] CandyMachines = { (int)EEntityType.ChocolateMachine, (int)EEntityType.BonibonMachine, (int)EEntityType.JelibonMachine, (int)EEntityType.StickCandyMachine };
    static readonly int[] Pads = { (int)EEntityType.ChocolateResourceRefiller, (int)EEntityType.BonibonResourceRefille, (int)EEntityType.JelibonResourceRefille, (int)EEntityType.StickCandyResourceRefille };
    static readonly int[] Shops = { (int)EEntityType.ShopChocolateItemSell, (int)EEntityType.ShopBonibonItemSell, (int)EEntityType.ShopItemJelibonSell, (int)EEntityType.ShopItemStickCandySell };

    readonly HeadlessHost _host;
    readonly JoystickHand _hand;
    readonly NavPath _path = new();
    readonly List<Vector3> _corners = new();
    readonly Dictionary<object, float> _avoidUntil = new();
    Goal _goal = new();
    float _planAt = -1f;
    int _corner;
    Vector3 _stuckFrom;
    float _stuckCheckAt;
    float _menuTapAt = -10f;
    float _tutorialIgnoredUntil = -1f;
    Vector3 _tutorialTarget;
    float _tutorialTargetSince;

    /// <summary>Zones seen opening, with the simulated second they opened at (from the autopilot's start).</summary>
    public readonly List<(CSpecificEntityUnlocker Zone, float Second)> Unlocks = new();
    readonly HashSet<CEntityUnlocker> _seenOpen = new();
    readonly float _startedAt;
    float _zoneScanAt = -1f;

    /// <summary>How often each kind of goal was finished; a test reads which systems the run touched.</summary>
    public readonly Dictionary<GoalKind, int> Done = new();
    public int UpgradesBought;
    public int WorkersWoken;

    /// <summary>When false, the autopilot only wakes workers and collects money (an idle factory's owner).</summary>
    public bool Builds = true;

    /// <summary>
    /// When false, the autopilot leaves the extras alone: auto mode, the shop, the missions and the events' errands (an
    /// event's popup is still answered). A test of one system turns them off so that they do not take its time.
    /// </summary>
    public bool PlaysExtras = true;

    public Autopilot(HeadlessHost host)
    {
        _host = host;
        _hand = new JoystickHand(host.Drive);
        _startedAt = EngineTime.Now;
    }

    public GoalKind Current => _goal.Kind;

    static CArcadeIdlePlayerBase? Player => CArcadeIdlePlayerBase.ArcadeIdlePlayerInstance;
    static int Coins => CUserPersistentData.Instance?.GetTotalCoins() ?? 0;
    float Now => EngineTime.Now;

    /// <summary>Every zone of the level, open or not (a zone object is hidden while its parent is locked).</summary>
    public static CSpecificEntityUnlocker[] Zones() => SceneObject.FindAllOfType<CSpecificEntityUnlocker>(includeInactive: true);

    /// <summary>Reads the game and sets the input for the next frame.</summary>
    public void Tick()
    {
        _hand.ReleasePointer();
        TrackUnlocks();
        var game = CGameManagerBase.Instance;
        var player = Player;
        if (game == null || player == null || game.GetGameManagerState() != EGameManagerState.Run)
        {
            _hand.Release();
            // The round waits for a tap on the screen.
            if (Now - _menuTapAt > 0.5f && CAppBase.Instance?.AppState == EAppState.MainMenuEntered)
            {
                _menuTapAt = Now;
                var input = EngineRuntime.Current.Input;
                _hand.Tap(new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f));
            }
            return;
        }
        // An event's popup is answered before a tutorial's HUD button is pressed: open, it covers the button (the cash
        // machine's offer lies over the missions button), and every tap would land on the popup for good.
        if (FinishHud() || ClosePanelOutOfTurn() || AnswerPopup() || TeachHudButton() || OpenHud()) return;
        WatchEvents(player);
        if (_goal.Kind == GoalKind.None || GoalFinished(player)) Choose(player);
        Pursue(player);
    }

    /// <summary>Notes the zones opened since the last look (each frame's <see cref="Tick"/> does it twice a second).</summary>
    public void TrackUnlocks(bool now = false)
    {
        if (!now && Now < _zoneScanAt) return;
        _zoneScanAt = Now + 0.5f;
        foreach (var z in Zones())
        {
            if (z.Locked || !_seenOpen.Add(z)) continue;
            Unlocks.Add((z, Now - _startedAt));
        }
    }

    // ---- choosing ----

    void Choose(CArcadeIdlePlayerBase player)
    {
        if (_goal.Kind != GoalKind.None) Done[_goal.Kind] = Done.GetValueOrDefault(_goal.Kind) + 1;
        _goal = Pick(player) ?? new Goal { Kind = GoalKind.None };
        _goal.StartedAt = Now;
        _planAt = -1f;
        _stuckFrom = player.Transform.Position;
        _stuckCheckAt = Now + 3f;
    }

    Goal? Pick(CArcadeIdlePlayerBase player)
    {
        var at = player.Transform.Position;
        var stack = player.GetObjectStack();
        // A ride under way is finished first: every other goal would steer the forklift.
        return Ride(player)
            ?? (Builds ? EventErrand(at) : null)
            ?? (Builds ? FollowTutorial() : null)
            ?? (Builds ? FarmErrand(player, stack) : null)
            ?? (Builds && stack != null && stack.GetObjectCount() > 0 ? LoadVehicle(stack) : null)
            ?? (stack != null && stack.GetObjectCount() > 0 ? Deliver(stack, at) : null)
            ?? (Builds ? Spend() : null)
            ?? WakeWorker(at)
            ?? CollectPile(at, Builds ? 20 : 1)
            ?? (Builds ? VehicleErrand() : null)
            ?? (Builds ? Produce() : null)
            ?? CollectPile(at, 1)
            ?? Wait();
    }

    Goal? FollowTutorial()
    {
        var tutorial = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;
        if (tutorial == null || tutorial.GetIsOnBoardingComplete() || Now < _tutorialIgnoredUntil) return null;
        if (tutorial.ToArrow == null || !tutorial.ToArrow.ActiveInHierarchy) return null;
        var target = tutorial.TutorialTargetPos;
        if (Vector3.Distance(target, _tutorialTarget) > 0.1f)
        {
            _tutorialTarget = target;
            _tutorialTargetSince = Now;
        }
        // An arrow the greedy play does not move on (it waits on money, say) is left for a while.
        if (Now - _tutorialTargetSince > 40f)
        {
            _tutorialIgnoredUntil = Now + 30f;
            _tutorialTargetSince = Now;
            return null;
        }
        return new Goal { Kind = GoalKind.Tutorial, At = target, Radius = 0.4f, MaxDwell = 20f };
    }

    Goal? Deliver(CObjectStackBase stack, Vector3 at)
    {
        CMarkerBase? best = null;
        float bestD = float.MaxValue;
        foreach (var e in Entities())
        {
            int type = e.GetEntityType();
            if (Array.IndexOf(DoughMachines, type) < 0 && Array.IndexOf(CandyMachines, type) < 0 && Array.IndexOf(Shops, type) < 0) continue;
            var m = e.GetInputMarker(0);
            if (m == null || !m.Owner.ActiveInHierarchy || Avoided(m) || !AcceptsAny(m, stack)) continue;
            float d = Vector3.Distance(at, m.Transform.Position);
            if (d < bestD)
            {
                bestD = d;
                best = m;
            }
        }
        // What nothing takes goes into the garbage can.
        best ??= Garbage();
        if (best == null) return null;
        return new Goal { Kind = GoalKind.Deliver, At = best.Transform.Position, Target = best, MaxDwell = 6f };
    }

    static bool AcceptsAny(CMarkerBase m, CObjectStackBase stack)
    {
        foreach (var item in stack.Stack)
            if (item != null && m.CanProcess(item.GetStackObjectType())) return true;
        return false;
    }

    static CMarkerBase? Garbage()
    {
        foreach (var e in Entities())
            if (e.GetEntityType() == (int)EEntityType.GarbageCan) return e.GetInputMarker(0);
        return null;
    }

    Goal? Spend()
    {
        int coins = Coins;
        Goal? best = null;
        int bestCost = int.MaxValue;
        foreach (var z in Zones())
        {
            if (!z.Locked || !z.Owner.ActiveInHierarchy || Avoided(z)) continue;
            if (z.UnlockerCollider != null && !z.UnlockerCollider.Enabled) continue;
            int cost = z.CurrentUnlockCost;
            if (cost > coins || cost >= bestCost) continue;
            bestCost = cost;
            best = new Goal { Kind = GoalKind.Unlock, At = z.Transform.Position, Target = z, MaxDwell = 15f, Radius = 0.35f };
        }
        var port = UpgradePort();
        if (port != null && !Avoided(port))
            foreach (var row in UpgradeRows())
            {
                int cost = row.Upgradable!.GetCost();
                if (cost > coins || cost >= bestCost) continue;
                bestCost = cost;
                best = new Goal { Kind = GoalKind.Upgrade, At = port.Transform.Position, Target = port, Row = row, MaxDwell = 5f };
            }
        return best;
    }

    /// <summary>Upgrade rows a player can buy: shown, not covered, not at the last level.</summary>
    static IEnumerable<CUpgradeButton> UpgradeRows()
    {
        var panel = SceneObject.FindFirstOfType<CUpgradeUI>(includeInactive: true);
        if (panel == null) yield break;
        foreach (var row in panel.UpgradeButtons)
        {
            if (row?.Upgradable == null || row.Upgradable.IsFull() || !row.Owner.ActiveSelf) continue;
            if (row.BlackenedUpgradeButton != null && row.BlackenedUpgradeButton.ActiveSelf) continue;
            if (row.BuyButton == null || !row.BuyButton.ActiveSelf) continue;
            yield return row;
        }
    }

    static CMarkerBase? UpgradePort()
    {
        foreach (var e in Entities())
            if (e.GetEntityType() == (int)EEntityType.UpgradePort) return e.GetInputMarker(0);
        return null;
    }

    Goal? WakeWorker(Vector3 at)
    {
        CCandyWorker? best = null;
        float bestD = float.MaxValue;
        foreach (var w in SceneObject.FindAllOfType<CCandyWorker>())
        {
            if (!w.GetIsSpleeping() || w.GetIsAwakeSignalReceived() || Avoided(w)) continue;
            float d = Vector3.Distance(at, w.Transform.Position);
            if (d < bestD)
            {
                bestD = d;
                best = w;
            }
        }
        return best == null ? null : new Goal { Kind = GoalKind.Wake, At = best.Transform.Position, Target = best, Radius = 0.5f, MaxDwell = 2f };
    }

    Goal? CollectPile(Vector3 at, int atLeast)
    {
        CMoneyStack? best = null;
        int most = atLeast - 1;
        foreach (var pile in SceneObject.FindAllOfType<CMoneyStack>())
        {
            if (Avoided(pile)) continue;
            int amount = pile.GetMoneyAmount();
            if (amount > most)
            {
                most = amount;
                best = pile;
            }
        }
        return best == null ? null : new Goal { Kind = GoalKind.Collect, At = best.Transform.Position, Target = best, MaxDwell = 5f };
    }

    // Keeps the lines stocked: the open line whose counter holds the fewest candies is served first (the dearer line
    // among equals), from the furthest stage that has goods; a line with nothing to carry gets a batch bought on its pad.
    Goal? Produce()
    {
        var byType = new Dictionary<int, CEntityBase>();
        foreach (var e in Entities()) byType.TryAdd(e.GetEntityType(), e);
        var order = new List<(int Stock, int Line)>();
        for (int i = 0; i < Generators.Length; i++)
        {
            if (!byType.TryGetValue(DoughMachines[i], out var dough) || dough.GetIsLocked()) continue;
            int stock = byType.TryGetValue(Shops[i], out var shop) ? Count(shop.GetInputMarker(0)) : int.MaxValue;
            order.Add((stock, -i));
        }
        order.Sort();
        foreach (var (_, negLine) in order)
            if (StockLine(-negLine, byType) is { } goal) return goal;
        return null;
    }

    /// <summary>The next carry that keeps line <paramref name="i"/> making: from its furthest stage with goods, else a batch on its pad.</summary>
    Goal? StockLine(int i, Dictionary<int, CEntityBase> byType)
    {
        foreach (var type in new[] { CandyMachines[i], DoughMachines[i], Generators[i] })
        {
            if (!byType.TryGetValue(type, out var e) || e.GetIsLocked()) continue;
            var m = e.GetOutputMarker(0);
            if (m == null || !m.Owner.ActiveInHierarchy || Avoided(m) || Count(m) == 0) continue;
            return new Goal { Kind = GoalKind.Pick, At = m.Transform.Position, Target = m, MaxDwell = 10f };
        }
        if (!byType.TryGetValue(Pads[i], out var padEntity) || padEntity.GetIsLocked()) return null;
        var pad = padEntity.Owner.GetComponent<CItemPurchaseProcessor>();
        var spot = padEntity.GetInputMarker(0);
        if (pad == null || spot == null || !spot.Owner.ActiveInHierarchy || pad.PurchaseCost > Coins || Avoided(pad)) return null;
        return new Goal { Kind = GoalKind.Pad, At = spot.Transform.Position, Target = pad, MaxDwell = 3f };
    }

    static readonly EProductSpecificDataId[] CandySellCounts =
    {
        EProductSpecificDataId.ChocolateSellCount, EProductSpecificDataId.BonibonSellCount,
        EProductSpecificDataId.JelibonSellCount, EProductSpecificDataId.StickCandySellCount,
    };

    /// <summary>Candies of the four lines sold so far, as the data registry counts them.</summary>
    public static int CandiesSold()
    {
        int sold = 0;
        foreach (var id in CandySellCounts) sold += CDataRegistryManager.Instance?.GetDataRegistryEntry((int)id)?.Count ?? 0;
        return sold;
    }

    /// <summary>Lines open: a line is open with its dough machine.</summary>
    public static int OpenLines()
    {
        int open = 0;
        foreach (var e in Entities())
            if (Array.IndexOf(DoughMachines, e.GetEntityType()) >= 0 && !e.GetIsLocked()) open++;
        return open;
    }

    static int Count(CMarkerBase? m) => m?.GetObjectPlacer()?.GetObjectCount() ?? 0;

    Goal Wait()
    {
        foreach (var e in Entities())
            if (Array.IndexOf(Generators, e.GetEntityType()) >= 0 && !e.GetIsLocked() && e.GetOutputMarker(0) is { } m)
                return new Goal { Kind = GoalKind.Wait, At = m.Transform.Position, MaxDwell = 3f };
        return new Goal { Kind = GoalKind.Wait, At = Player!.Transform.Position, MaxDwell = 2f };
    }

    /// <summary>A zone's name as the level shows it: a line's zone is named after its line.</summary>
    public static string ZoneName(CEntityUnlocker zone)
    {
        var parent = zone.Transform.Parent?.Owner;
        return parent != null && zone.Name == "Zone" ? parent.Name + " zone" : zone.Name;
    }

    /// <summary>True when the level is up and every one of its zones is open.</summary>
    public static bool AllOpen()
    {
        var zones = Zones();
        foreach (var z in zones)
            if (z.Locked) return false;
        return zones.Length > 0;
    }

    /// <summary>True when every zone is open and every upgrade the panel offers is at its last level.</summary>
    public static bool FullyBuilt() => AllOpenThatCanOpen() && !UpgradeRows().Any();

    /// <summary>
    /// Zones a player cannot buy yet although their parent is open: the tutorial keeps their markings and trigger off
    /// until its step shows them.
    /// </summary>
    public static List<CSpecificEntityUnlocker> HeldBack()
    {
        var held = new List<CSpecificEntityUnlocker>();
        foreach (var z in Zones())
            if (z.Locked && z.Owner.ActiveInHierarchy && z.UnlockerCollider != null && !z.UnlockerCollider.Enabled) held.Add(z);
        return held;
    }

    /// <summary>True when every zone is open, or held back by the tutorial with everything else open.</summary>
    public static bool AllOpenThatCanOpen()
    {
        var zones = Zones();
        if (zones.Length == 0) return false;
        var held = HeldBack();
        foreach (var z in zones)
            if (z.Locked && !held.Contains(z) && !IsUnderHeld(z, held)) return false;
        return true;
    }

    static bool IsUnderHeld(CEntityUnlocker zone, List<CSpecificEntityUnlocker> held)
    {
        for (var p = zone.Parent; p != null; p = p.Parent)
            if (p is CSpecificEntityUnlocker s && held.Contains(s)) return true;
        return false;
    }

    public static string StepName(CJobBase? step) => step == null ? "no step" : "step " + step.JobId + " (" + step.GetType().Name + ")";

    /// <summary>The tutorial step that runs now, or null.</summary>
    public static CJobBase? RunningStep()
    {
        var tutorial = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;
        if (tutorial == null) return null;
        foreach (var job in tutorial.ActiveJobs)
            if (job.GetIsJobUpdating()) return job;
        return null;
    }

    static CEntityBase[] Entities() => SceneObject.FindAllOfType<CEntityBase>();

    bool Avoided(object target) => _avoidUntil.TryGetValue(target, out float until) && Now < until;

    // ---- pursuing ----

    bool GoalFinished(CArcadeIdlePlayerBase player)
    {
        var g = _goal;
        if (g.Kind == GoalKind.Tutorial)
        {
            var tutorial = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;
            if (tutorial == null || tutorial.GetIsOnBoardingComplete() || tutorial.ToArrow == null || !tutorial.ToArrow.ActiveInHierarchy) return true;
            if (Vector3.Distance(tutorial.TutorialTargetPos, g.At) > 0.1f) return true;
        }
        if (g.ArrivedAt < 0f) return Now - g.StartedAt > 45f && GiveUp();
        float dwell = Now - g.ArrivedAt;
        if (dwell > g.MaxDwell) return true;
        var stack = player.GetObjectStack();
        switch (g.Kind)
        {
            case GoalKind.Deliver:
                return stack == null || !AcceptsAny((CMarkerBase)g.Target!, stack);
            case GoalKind.Unlock:
                var zone = (CEntityUnlocker)g.Target!;
                return !zone.Locked || Coins <= 0;
            case GoalKind.Upgrade:
                return g.Pressed && !PanelOpen();
            case GoalKind.Wake:
                var w = (CCandyWorker)g.Target!;
                bool woke = w.GetIsAwakeSignalReceived() || !w.GetIsSpleeping();
                if (woke) WorkersWoken++;
                return woke;
            case GoalKind.Collect:
                return ((CMoneyStack)g.Target!).GetMoneyAmount() == 0 && dwell > 0.5f;
            case GoalKind.Pick:
                if (stack == null || stack.GetIsStackFull()) return true;
                int left = ((CMarkerBase)g.Target!).GetObjectPlacer()?.GetObjectCount() ?? 0;
                if (left > 0) g.EmptySince = -1f;
                else if (g.EmptySince < 0f) g.EmptySince = Now;
                return g.EmptySince >= 0f && Now - g.EmptySince > 1f;
            default:
                return VehicleGoalFinished(g, player);
        }
    }

    // A goal that cannot be reached is left alone for a while.
    bool GiveUp()
    {
        if (_goal.Target != null) _avoidUntil[_goal.Target] = Now + 20f;
        return true;
    }

    static bool PanelOpen() => SceneObject.FindFirstOfType<CUpgradeUI>() is { } panel && panel.Owner.ActiveInHierarchy;

    bool ClosePanelOutOfTurn()
    {
        if (_goal.Kind == GoalKind.Upgrade || !PanelOpen()) return false;
        var panel = SceneObject.FindFirstOfType<CUpgradeUI>()!;
        if (panel.CloseButton?.GetComponent<UiRect>() is { } close) _hand.Tap(close.ScreenBounds.Center);
        return true;
    }

    // A tutorial step that teaches a HUD button completes once its panel was opened and closed: tap the button, then
    // the panel's close button.
    bool TeachHudButton()
    {
        if (RunningStep() is not CUITutorialJob step || step.AccessButton == null || step.Panel == null) return false;
        if (!step.AccessButton.ActiveInHierarchy) return false;
        _hand.Release();
        if (!step.Panel.ActiveSelf)
        {
            if (!step.CheckClose && step.AccessButton.GetComponent<UiRect>() is { } open) _hand.Tap(open.ScreenBounds.Center);
            return !step.CheckClose;
        }
        var close = FindClose(step.Panel.Transform);
        if (close != null) _hand.Tap(close.ScreenBounds.Center);
        return true;
    }

    // An event's offer: take it (free), else buy it, else close it, as a player accepting every event would.
    bool AnswerPopup()
    {
        foreach (var rect in SceneObject.FindAllOfType<UiRect>())
        {
            var popup = rect.Owner;
            if (!popup.Name.EndsWith("Popup", StringComparison.Ordinal) || !popup.ActiveInHierarchy) continue;
            foreach (var name in PopupAnswers)
            {
                var button = popup.Transform.Find(name)?.Owner;
                if (button == null || !button.ActiveInHierarchy || button.GetComponent<UiRect>() is not { } r) continue;
                _hand.Release();
                if (_hand.Tap(r.ScreenBounds.Center)) EventsAnswered++;
                return true;
            }
        }
        return false;
    }

    static readonly string[] PopupAnswers = { "Take", "Buy", "Close" };

    /// <summary>Event offers the autopilot answered.</summary>
    public int EventsAnswered;

    static UiRect? FindClose(Transform t)
    {
        foreach (var child in t.Children)
        {
            if (child.Owner.ActiveInHierarchy && child.Owner.Name.Contains("Close", StringComparison.OrdinalIgnoreCase) && child.Owner.GetComponent<UiRect>() is { } r) return r;
            if (FindClose(child) is { } deeper) return deeper;
        }
        return null;
    }

    void Pursue(CArcadeIdlePlayerBase player)
    {
        var g = _goal;
        if (g.Kind == GoalKind.None)
        {
            _hand.Release();
            return;
        }
        var at = player.Transform.Position;
        var flat = new Vector2(g.At.X - at.X, g.At.Z - at.Z);
        if (g.ArrivedAt < 0f && flat.Length() <= g.Radius)
        {
            g.ArrivedAt = Now;
            _hand.Release();
        }
        if (g.ArrivedAt >= 0f)
        {
            // Standing still on the spot: zones and pads start only under a walking pace.
            _hand.Release();
            if (g.Kind == GoalKind.Upgrade) PressUpgrade(g);
            return;
        }
        Walk(player, at);
    }

    void PressUpgrade(Goal g)
    {
        if (g.Pressed)
        {
            if (PanelOpen()) ClosePanelOutOfTurnForce();
            return;
        }
        if (!PanelOpen())
        {
            // The panel opens as the player steps onto the port; one already standing there steps off and back.
            if (Now - g.ArrivedAt > 1.5f)
            {
                _avoidUntil[g.Target!] = Now + 8f;
                g.Pressed = true;
            }
            return;
        }
        var row = g.Row!;
        if (row.Upgradable == null || row.Upgradable.IsFull() || row.Upgradable.GetCost() > Coins || row.BuyButton?.GetComponent<UiRect>() is not { } buy)
        {
            g.Pressed = true;
            return;
        }
        if (!_hand.Tap(buy.ScreenBounds.Center)) return;
        UpgradesBought++;
        g.Pressed = true;
    }

    void ClosePanelOutOfTurnForce()
    {
        var panel = SceneObject.FindFirstOfType<CUpgradeUI>()!;
        if (panel.CloseButton?.GetComponent<UiRect>() is { } close) _hand.Tap(close.ScreenBounds.Center);
    }

    void Walk(CArcadeIdlePlayerBase player, Vector3 at)
    {
        var agent = PlanningAgent(player);
        if (Now >= _planAt)
        {
            _planAt = Now + 0.5f;
            _corners.Clear();
            if (agent != null && agent.CalculatePath(_goal.At, _path) && _path.CornerCount > 0) _path.GetCorners(_corners);
            else _corners.Add(_goal.At);
            _corner = _corners.Count > 1 ? 1 : 0;
        }
        if (Now >= _stuckCheckAt)
        {
            // Pressed against something: back off sideways for a moment by planning again; a goal that keeps
            // blocking is given up.
            if (Vector3.Distance(_stuckFrom, at) < 0.2f && Now - _goal.StartedAt > 9f)
            {
                GiveUp();
                _goal = new Goal();
                _hand.Release();
                return;
            }
            _stuckFrom = at;
            _stuckCheckAt = Now + 3f;
        }
        // The first corner is where the plan started; the walk heads for the next one not yet reached.
        while (_corner < _corners.Count - 1 && new Vector2(_corners[_corner].X - at.X, _corners[_corner].Z - at.Z).Length() < 0.3f) _corner++;
        var next = _corner < _corners.Count ? _corners[_corner] : _goal.At;
        var d = new Vector2(next.X - at.X, next.Z - at.Z);
        _hand.Steer(d);
    }

    /// <summary>Lets go of the stick and the pointer (before the caller stops stepping).</summary>
    public void LetGo() => _hand.ReleaseAll();
}

using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Machines;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.App;
using Idleworks.Factory.Workers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;
using static Idleworks.Factory.Events.CSpecialEventManager;

namespace Idleworks.Tests.Factory.Events;

/// <summary>
/// The special events of the shipped level, played from a save past onboarding: the scheduler's first offer comes
/// after its pre-wait, ahead of the walking player; the player walks onto it, accepts with the pointer and walks
/// through what it brings.
/// </summary>
public sealed class EventPlaythroughTests
{
    const string Popups = "App/Canvas/Events HUD/";

    static readonly ETutorialJobIds[] Onboarding =
    {
        ETutorialJobIds.UnlockFirstFactroy, ETutorialJobIds.GetIngridients, ETutorialJobIds.PuIngredients, ETutorialJobIds.GetDough,
        ETutorialJobIds.PutDough, ETutorialJobIds.GetCandy, ETutorialJobIds.SellCandy, ETutorialJobIds.LookAtNextMachine,
    };

    /// <summary>A save past onboarding with the given zones bought, and extra saved values.</summary>
    internal static void PastOnboarding(ScratchFolder saves, int coins, int[] open_zones, params (string Key, int Value)[] extra)
    {
        using var store = new SqlitePreferenceStore(saves.File("prefs.sqlite"));
        foreach (int zone in open_zones) store.SetInt("pubUnlockpriv" + zone + "Locked", 0);
        store.SetInt("currency_0intval", coins);
        store.SetInt("onboardingcomplete", 1);
        foreach (var id in Onboarding) store.SetInt("job_" + (int)id + "_completecount", 1);
        foreach (var (key, value) in extra) store.SetInt(key, value);
    }

    static CSpecialEventManager Manager => CSpecialEventManager.Instance!;

    static T Event<T>(string name) where T : Component => FactoryLevel.Obj("Level 1/Events/SpecialEvents/" + name).GetComponent<T>()!;

    static void Hold(FactoryLevel level, Key key, bool held)
    {
        if (level.Host.Input.IsKeyHeld(key) != held) level.Host.Input.SetKey(key, held);
    }

    /// <summary>Holds <paramref name="key"/> until <paramref name="done"/>, then lets go.</summary>
    static void WalkUntil(FactoryLevel level, Key key, Func<bool> done, float max_sec, string what)
    {
        Hold(level, key, true);
        level.StepUntil(done, max_sec, what);
        Hold(level, key, false);
    }

    /// <summary>
    /// Steers straight at a cash piece until it is picked up or the time is up; a piece that touched the player before
    /// it could be collected needs a fresh contact, so a player standing on it steps back (south) and comes again.
    /// </summary>
    static void WalkInto(FactoryLevel level, CCashMachineMoney piece)
    {
        float end = EngineTime.Now + 8f;
        while (piece.Owner.ActiveInHierarchy && !piece.GetIsCollectStarted() && EngineTime.Now < end)
        {
            var to = piece.Transform.Position - FactoryLevel.PlayerPosition;
            to.Y = 0f;
            if (to.Length() < 0.25f)
            {
                foreach (var k in Arrows) Hold(level, k, false);
                Hold(level, Key.Down, true);
                level.Host.StepSeconds(0.4f);
                Hold(level, Key.Down, false);
                continue;
            }
            SteerStep(level, to, 0.1f);
        }
        foreach (var k in Arrows) Hold(level, k, false);
    }

    /// <summary>One frame with the arrow keys held that point along <paramref name="to"/> (x, z).</summary>
    static void SteerStep(FactoryLevel level, Vector3 to, float dead_zone)
    {
        Hold(level, Key.Right, to.X > dead_zone);
        Hold(level, Key.Left, to.X < -dead_zone);
        Hold(level, Key.Up, to.Z > dead_zone);
        Hold(level, Key.Down, to.Z < -dead_zone);
        level.Host.Step();
    }

    static readonly Key[] Arrows = { Key.Up, Key.Down, Key.Left, Key.Right };

    /// <summary>
    /// Waits for the first event, which must be <paramref name="ev"/>, walks west until its accessor stands ahead,
    /// walks onto it and accepts its popup with a tap.
    /// </summary>
    static void AcceptOnItsAccessor(FactoryLevel level, CAccessorSpecialEvent ev, string popup)
    {
        level.StepUntil(() => Manager.SpecialEventState == ESpecialEventState.WaitAccess, 130f, "the first event after the pre-wait");
        Assert.Same(ev, Manager.CurrentEvent);
        WalkUntil(level, Key.Left, () => ev.Accessor!.ActiveInHierarchy, 6f, "the accessor");
        var at = ev.Transform.Position;
        level.WalkTo((at.X, at.Z));
        level.StepUntil(() => Shown(popup), 2f, "the popup");
        level.Tap(Popups + popup + "/Buy");
        level.StepUntil(() => ev.GetIsGranted(), 1f, "the grant");
        level.Host.StepFrames(2);
    }

    static bool Shown(string popup) => FactoryLevel.Obj(Popups + popup).ActiveSelf;

    [Fact]
    public void After_the_pre_wait_a_cash_machine_stands_ahead_of_the_walking_player_who_accepts_it_and_walks_through_its_cash()
    {
        using var saves = new ScratchFolder();
        PastOnboarding(saves, 0, new[] { 1 });
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var cash = Event<CCashMachine>("Cash Machine");
        // A returning player waits a minute or so; nothing of the events shows before.
        level.StepUntil(() => Manager.SpecialEventState == ESpecialEventState.WaitAccess, 130f, "the first event after the pre-wait");
        Assert.True(EngineTime.Now > 50f, "the first event came at " + EngineTime.Now);
        Assert.Same(cash, Manager.CurrentEvent);

        // Standing still, nothing is placed; walking west along the common strip puts the machine 5 to 15 m ahead.
        level.Host.StepSeconds(1f);
        Assert.False(cash.Accessor!.ActiveInHierarchy);
        WalkUntil(level, Key.Left, () => cash.Accessor!.ActiveInHierarchy, 6f, "the cash machine's accessor");
        var ahead = cash.Transform.Position - FactoryLevel.PlayerPosition;
        ahead.Y = 0f;
        Assert.InRange(ahead.Length(), 4.5f, 15.5f);
        Assert.True(Vector3.Dot(Vector3.Normalize(ahead), -Vector3.UnitX) > 0.75f, "the machine is not ahead: " + ahead);
        level.Host.StepSeconds(0.5f);
        Assert.Equal(ESpecialEventState.EventDeployed, Manager.SpecialEventState);

        var at = cash.Transform.Position;
        level.WalkTo((at.X, at.Z));
        level.StepUntil(() => Shown("Cash Machine Popup"), 2f, "the cash machine's popup");
        int coins = FactoryLevel.Coins;
        level.Tap(Popups + "Cash Machine Popup/Buy");
        Assert.False(Shown("Cash Machine Popup"));
        level.StepUntil(() => !cash.Owner.ActiveSelf, 3f, "the machine's last piece");
        var pieces = SceneObject.FindAllOfType<CCashMachineMoney>().Where(m => m.Owner.ActiveInHierarchy).ToList();
        // 200 coins: ten pieces of 20.
        Assert.Equal(10, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(20, p.GetCashValue()));

        // Walking through the pieces picks each up once it has flown for two seconds.
        level.Host.StepSeconds(2f);
        foreach (var piece in pieces.OrderBy(p => Vector3.Distance(p.Transform.Position, FactoryLevel.PlayerPosition)))
            WalkInto(level, piece);
        level.Host.StepSeconds(1.5f);
        Assert.Equal(coins + 200, FactoryLevel.Coins);
        Assert.Equal(ESpecialEventState.Prewait, Manager.SpecialEventState);
        Assert.Empty(level.Logs.Errors);
    }

    /// <summary>The level from a save whose next event is the thief (the order's second entry), once the thief runs with the HUD warning up.</summary>
    static FactoryLevel ThiefRunning(ScratchFolder saves, out CThief thief)
    {
        PastOnboarding(saves, 0, new[] { 1 }, ("pubEventpriv0eventorder", 1));
        var level = new FactoryLevel(saves);
        try
        {
            level.StartPlay();
            var running = Event<CThief>("Thief");
            level.StepUntil(() => running.ThiefState == CThief.EThiefState.Escaping, 130f, "the thief's run");
            Assert.Same(running, Manager.CurrentEvent);
            Assert.True(FactoryLevel.Obj(Popups + "Thief Warning").ActiveInHierarchy);
            thief = running;
            return level;
        }
        catch
        {
            level.Dispose();
            throw;
        }
    }

    [Fact]
    public void A_thief_is_caught_by_the_player_running_into_it_and_the_accepted_popup_pays_its_reward()
    {
        using var saves = new ScratchFolder();
        using var level = ThiefRunning(saves, out var thief);

        // The player runs at the thief, steering with the arrow keys towards where it is now.
        float end = EngineTime.Now + 30f;
        while (!thief.IsCatched && thief.ThiefState is not (CThief.EThiefState.Slaped or CThief.EThiefState.SlapWait or CThief.EThiefState.Catched or CThief.EThiefState.Restore))
        {
            Assert.True(EngineTime.Now < end, "the thief got away; it is at " + thief.Transform.Position + ", the player at " + FactoryLevel.PlayerPosition);
            Assert.False(thief.IsEscaped, "the thief escaped");
            SteerStep(level, thief.Transform.Position - FactoryLevel.PlayerPosition, 0.2f);
        }
        foreach (var k in Arrows) Hold(level, k, false);
        Assert.False(FactoryLevel.Obj(Popups + "Thief Warning").ActiveInHierarchy);
        level.StepUntil(() => Shown("Thief Popup"), 5f, "the thief's popup");

        int coins = CGameManagerBase.Instance!.CoinCollected;
        level.Tap(Popups + "Thief Popup/Buy");
        level.StepUntil(() => Manager.SpecialEventState == ESpecialEventState.Prewait, 3f, "the end of the event");
        Assert.Equal(coins + 150, CGameManagerBase.Instance!.CoinCollected);
        Assert.False(thief.Owner.ActiveSelf);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void A_thief_left_alone_escapes_through_its_exit_and_the_event_ends_without_a_reward()
    {
        using var saves = new ScratchFolder();
        using var level = ThiefRunning(saves, out var thief);
        int coins = CGameManagerBase.Instance!.CoinCollected;

        // The player stands still at the spawn; the thief reaches its exit within the entry's 30 s.
        level.StepUntil(() => thief.IsEscaped, 30f, "the escape");
        Assert.True(Vector3.Distance(thief.Transform.Position, thief.ExitPoint!.GetPosition()) < 1f);
        level.StepUntil(() => Manager.SpecialEventState == ESpecialEventState.Prewait, 2f, "the end of the event");
        Assert.False(Shown("Thief Popup"));
        Assert.False(FactoryLevel.Obj(Popups + "Thief Warning").ActiveInHierarchy);
        Assert.False(thief.Owner.ActiveSelf);
        Assert.Equal(coins, CGameManagerBase.Instance!.CoinCollected);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void A_machine_boost_accepted_on_its_accessor_runs_every_machine_at_full_speed_with_its_effect_and_hud_timer_for_thirty_seconds()
    {
        using var saves = new ScratchFolder();
        // The third entry of the order is the machine booster.
        PastOnboarding(saves, 0, new[] { 1 }, ("pubEventpriv0eventorder", 2));
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var booster = Event<CMachineBooster>("Machine Booster");
        var dough = FactoryLevel.Obj("Level 1/Chocolate Line/Dough").GetComponent<CDoughMachine>()!;
        var candy = FactoryLevel.Obj("Level 1/Chocolate Line/Candy").GetComponent<CCandyMachine>()!;
        var timer = FactoryLevel.Obj(Popups + "Machine Boost Timer");
        Assert.Equal(1f, dough.PourTimeScale);
        Assert.False(dough.BoostedMachine!.IsPlaying);
        AcceptOnItsAccessor(level, booster, "Machine Boost Popup");

        Assert.True(timer.ActiveInHierarchy);
        Assert.Equal(2f, dough.PourTimeScale);
        Assert.True(dough.BoostedMachine.IsPlaying);
        Assert.True(candy.BoostedMachineVfx!.IsPlaying);
        Assert.True(candy.BoostedMachineVfx2!.IsPlaying);
        level.Host.StepSeconds(10f);
        Assert.Equal("00:19", FactoryLevel.Obj(Popups + "Machine Boost Timer/Text").GetComponent<UiText>()!.Text);

        level.StepUntil(() => !timer.ActiveInHierarchy, 22f, "the boost's end");
        Assert.Equal(1f, dough.PourTimeScale);
        Assert.False(dough.BoostedMachine.IsPlaying);
        Assert.False(candy.BoostedMachineVfx.IsPlaying);
        // The boost is no upgrade the player bought.
        Assert.Equal(0, CDataRegistryManager.Instance!.GetDataRegistryEntry((int)EDataId.AnUpgrade)!.Count);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void An_earning_boost_accepted_on_its_accessor_doubles_every_money_pile_with_its_hud_timer_for_thirty_seconds()
    {
        using var saves = new ScratchFolder();
        // The fourth entry of the order is the earning boost.
        PastOnboarding(saves, 0, new[] { 1 }, ("pubEventpriv0eventorder", 3));
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var boost = Event<CEarningBoost>("Earning Boost");
        var piles = SceneObject.FindAllOfType<CMoneyStack>();
        var timer = FactoryLevel.Obj(Popups + "Earning Boost Timer");
        Assert.NotEmpty(piles);
        Assert.All(piles, p => Assert.Equal(1f, p.GlobalEarningMultiplier));

        AcceptOnItsAccessor(level, boost, "Earning Boost Popup");
        Assert.True(timer.ActiveInHierarchy);
        Assert.All(piles, p => Assert.Equal(2f, p.GlobalEarningMultiplier));

        level.StepUntil(() => !timer.ActiveInHierarchy, 32f, "the boost's end");
        Assert.InRange(EngineTime.Now - boost.GrantRefTime, 29.9f, 30.5f);
        Assert.All(piles, p => Assert.Equal(1f, p.GlobalEarningMultiplier));
        Assert.Equal(ESpecialEventState.Prewait, Manager.SpecialEventState);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void A_free_hoverboard_accepted_on_its_accessor_is_ridden_for_thirty_seconds_and_the_event_ends_when_the_rider_is_off()
    {
        using var saves = new ScratchFolder();
        // The fifth entry of the order is the hoverboard.
        PastOnboarding(saves, 0, new[] { 1 }, ("pubEventpriv0eventorder", 4));
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var ev = Event<CHoverboardEvent>("Hoverboard Event");
        var board = FactoryLevel.Obj("Level 1/Events/Hoverboard").GetComponent<CHoverboardEntityProcessor>()!;
        var timer = FactoryLevel.Obj(Popups + "Hoverboard Timer");
        Assert.False(board.Owner.ActiveInHierarchy);
        AcceptOnItsAccessor(level, ev, "Hoverboard Popup");
        Assert.True(board.Owner.ActiveInHierarchy);
        Assert.False(ev.Accessor!.ActiveInHierarchy);

        // Standing on it fills the entry bar and puts the player on the board.
        level.StepUntil(() => board.Driver != null, 3f, "the player on the board");
        level.Host.StepSeconds(0.5f);
        Assert.True(timer.ActiveInHierarchy);
        var from = FactoryLevel.PlayerPosition;
        Hold(level, Key.Right, true);
        level.Host.StepSeconds(2f);
        Hold(level, Key.Right, false);
        Assert.True(FactoryLevel.PlayerPosition.X - from.X > 12f, "the board rode from " + from + " to " + FactoryLevel.PlayerPosition);

        level.StepUntil(() => board.Driver == null, 30f, "the ride's end");
        level.Host.StepFrames(3);
        Assert.False(timer.ActiveInHierarchy);
        Assert.False(ev.Owner.ActiveSelf);
        Assert.False(board.Owner.ActiveInHierarchy);
        Assert.Equal(ESpecialEventState.Prewait, Manager.SpecialEventState);
        Assert.Equal(1, Count(EProductSpecificDataId.UseHowerBoardCount));
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void The_auto_mode_button_shown_once_a_worker_and_two_lines_are_open_is_pressed_with_the_pointer_and_wakes_a_sleeping_worker()
    {
        using var saves = new ScratchFolder();
        // The chocolate line, its worker zone and the Bonibon line are bought.
        PastOnboarding(saves, 0, new[] { 1, 2, 3 });
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var fever = CFeverModeProcessor.Instance!;
        // Auto mode looks after every line's dough carrier and refill bot.
        Assert.Equal(4, fever.Bots.OfType<CCandyDoughCarrierWorker>().Distinct().Count());
        Assert.Equal(4, fever.Bots.OfType<CRefillWorker>().Distinct().Count());
        var carrier = FactoryLevel.Obj("Level 1/Chocolate Dough Carrier").GetComponent<CCandyDoughCarrierWorker>()!;
        const string button = Popups + "Auto Mode/Button";
        level.StepUntil(() => FactoryLevel.Obj(button).ActiveInHierarchy, 3f, "the auto mode button");
        Assert.True(FactoryLevel.Obj(button + "/RedDot").ActiveInHierarchy);

        // The worker falls asleep at its base after its working hours.
        level.StepUntil(() => carrier.IsSleeping, 150f, "the dough carrier to fall asleep");
        level.Host.StepSeconds(1f);
        Assert.True(carrier.IsSleeping);

        level.Tap(button);
        level.StepUntil(() => Shown("Auto Mode Popup"), 1f, "the auto mode offer");
        Assert.Equal("FREE", FactoryLevel.Obj(Popups + "Auto Mode Popup/Buy/Caption").GetComponent<UiText>()!.Text);
        level.Tap(Popups + "Auto Mode Popup/Buy");
        level.StepUntil(() => fever.GetIsFeverMode(), 1f, "auto mode");
        Assert.False(Shown("Auto Mode Popup"));
        Assert.True(FactoryLevel.Obj(Popups + "Auto Mode/Timer").ActiveInHierarchy);
        Assert.False(FactoryLevel.Obj(button).ActiveInHierarchy);
        level.StepUntil(() => !carrier.IsSleeping, 4f, "auto mode to wake the dough carrier");
        Assert.Equal(1, Count(EProductSpecificDataId.FeverModeCount));
        Assert.Equal(1, Count(EProductSpecificDataId.FeverAccessUIClick));
        Assert.Equal(1, Count(EProductSpecificDataId.FeverAccessPositveButtonClick));
        Assert.Empty(level.Logs.Errors);
    }

    static int Count(EProductSpecificDataId id) => CDataRegistryManager.Instance!.GetDataRegistryEntry((int)id)!.Count;
}

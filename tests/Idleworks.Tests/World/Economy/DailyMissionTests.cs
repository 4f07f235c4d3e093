/*
 * Checks the daily missions from the manager's day cycle and saved progress through to the window,
 * button and widget that show them. AddMissions starts a manager with the mission tables and clock
 * of the test; progress then comes in through NotifyMission or a registry counter, and
 * ClaimMission pays the prize. Stepping frames makes the manager look at its clock and the UI
 * catch up, but the clock itself moves just when a test changes it. The preference store carries
 * state between two rigs, which is how a restart is played.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

public class DailyMissionTests
{
    /// <summary>The mission manager with its tables and its wall clock given by the test.</summary>
    public class TestMissionManager : CMissionManager
    {
        /// <summary>
        /// Read when the manager loads its tables, so it has to be filled in the AddConfigured
        /// callback.
        /// </summary>
        public List<(int Day, CMissionInfo[] Missions)> Days = new();
        public DateTime Clock = new(2026, 3, 1, 8, 0, 0);
        /// <summary>
        /// Simulated frames do not advance this clock, so a mission day cannot run out while a test
        /// steps the level.
        /// </summary>
        protected override DateTime GetNow() => Clock;

        protected override void LoadMissionTables()
        {
            foreach (var (day, missions) in Days)
                foreach (var m in missions) FileMission(day, m);
        }
    }

    /// <summary>
    /// The class and reward go in as raw numbers. The description is the class's name, which the
    /// window and widget tests read back as the mission text.
    /// </summary>
    static CMissionInfo Mission(EMissionClass cls, int target, int prize = 10, EMissionRewardType reward = EMissionRewardType.CurrencyMoney) =>
        new() { RawMissionClass = (int)cls, DoneCountToComplete = target, PrizeAmount = prize, RawRewardType = (int)reward, Description = cls.ToString() };

    /// <summary>
    /// The heads-up display is added before the manager, and three frames are stepped so that the
    /// tables and saved state are loaded on return. The keys "dm" and "0" give the prefix
    /// "pubdmpriv0" that the store checks use.
    /// </summary>
    static TestMissionManager AddMissions(EconomyRig rig, params (int, CMissionInfo[])[] days)
    {
        rig.Add<CGameplayUIBase>("Hud");
        var manager = rig.AddConfigured<TestMissionManager>("Missions", m =>
        {
            m.MissionManagerKey = new CKeys { PublicKey = "dm", PrivateKey = "0" };
            m.Days = days.ToList();
        });
        rig.Host.StepFrames(3);
        return manager;
    }

    static (int, CMissionInfo[]) Day(int day, params CMissionInfo[] missions) => (day, missions);

    [Fact]
    public void A_day_lasts_ten_hours_from_its_saved_start_and_the_last_day_wraps_to_the_first()
    {
        using var rig = EconomyRig.Create();
        var manager = AddMissions(rig, Day(0, Mission(EMissionClass.SellMocha, 1)), Day(1, Mission(EMissionClass.CowMilk, 1)));
        Assert.Equal((0, "2026-03-01 08:00:00"), (manager.CurrentDay, rig.Store.GetString("pubdmpriv0missionstarttime")));

        // Exactly ten hours is still within the day; the change needs one second more.
        manager.Clock = manager.Clock.AddHours(10);
        rig.Host.Step();
        Assert.Equal(0, manager.CurrentDay);
        manager.Clock = manager.Clock.AddSeconds(1);
        rig.Host.Step();
        // The new day starts at the clock's present time, 18:00:01, and not at the old start plus
        // ten hours.
        Assert.Equal((1, "2026-03-01 18:00:01"), (manager.CurrentDay, rig.Store.GetString("pubdmpriv0missionstarttime")));
        Assert.Equal(1, rig.Store.GetInt("pubdmpriv0currentday"));

        // However long the game was closed, one update moves on by one day: here past the last, back to the first.
        manager.Clock = manager.Clock.AddDays(3);
        rig.Host.Step();
        Assert.Equal((0, true), (manager.CurrentDay, manager.IsAllMissionComplete));
        Assert.Equal(1, rig.Store.GetInt("pubdmpriv0isallmissioncomplete"));
        // One event is sent for each day entered, including the first one at load.
        Assert.Equal(new[] { "dailymission:dailymissionday=0", "dailymission:dailymissionday=1", "dailymission:dailymissionday=0" },
            rig.Analytics.DesignEvents.Where(e => e.StartsWith("dailymission:")));
    }

    [Fact]
    public void After_the_days_wrapped_a_finished_mission_still_shows_as_claimable()
    {
        using var rig = EconomyRig.Create();
        var mocha = Mission(EMissionClass.SellMocha, 1);
        var manager = AddMissions(rig, Day(0, mocha));
        // With a single day in the table, one increment already wraps and sets
        // IsAllMissionComplete.
        manager.IncrementDay();
        Assert.True(manager.IsAllMissionComplete);

        // Nothing is done yet, so the flag for completed days alone must not report a claim.
        Assert.False(manager.HasNotClaimedMission());
        manager.NotifyMission((int)EMissionClass.SellMocha, 1);
        Assert.True(manager.HasNotClaimedMission());
        manager.ClaimMission(mocha, 1f);
        Assert.False(manager.HasNotClaimedMission());
    }

    [Fact]
    public void A_registry_counter_credits_one_mission_of_its_linked_class_by_one()
    {
        using var rig = EconomyRig.Create();
        // Emptying both tables leaves the entry added below as the one that can credit a mission.
        rig.Registry.Registry.RemoveAll();
        rig.Registry.RegistryByLinkedMission.RemoveAll();
        var choc = Mission(EMissionClass.SellChocolate, 3);
        var milk = Mission(EMissionClass.CowMilk, 3);
        // The wanted class stands second on day 0 and again on day 1, so a match by position or a
        // credit outside the current day would show up in the asserts.
        var manager = AddMissions(rig, Day(0, milk, choc), Day(1, Mission(EMissionClass.SellChocolate, 3)));
        var entry = new CCommonDataEntry { DataId = EDataId.AnUpgrade, LinkedMissionClass = EMissionClass.SellChocolate };
        entry.Init();
        rig.Registry.Registry.Add(entry.RawID, entry);

        // The counter rises by 5, but the mission is credited with 1.
        rig.Registry.NotifyDataIncrement(entry.RawID, 5);

        Assert.Equal((1, 0), (choc.CurrentDoneCount, milk.CurrentDoneCount));
        Assert.Equal(0, manager.MissionDictByDay.GetItemAt(1, 0)!.CurrentDoneCount);
        // The number in the key is the mission's class and not its place in the day: the mission
        // in place 0 has a count of 0, while this key holds 1.
        Assert.Equal(1, rig.Store.GetInt("day0missionclass0CurrentDoneCount"));
    }

    [Fact]
    public void Reaching_the_target_completes_once_with_the_count_held_at_the_target_and_is_kept_at_a_restart()
    {
        IPreferenceStore store;
        using (var rig = EconomyRig.Create())
        {
            var bus = Mission(EMissionClass.SellWithCandyBus, 10);
            var manager = AddMissions(rig, Day(0, bus));
            manager.NotifyMission((int)EMissionClass.SellWithCandyBus, 9);
            // 9 + 5 = 14 is held at the target of 10 as the mission completes. The next credit is
            // no longer held, so the count ends at 11.
            manager.NotifyMission((int)EMissionClass.SellWithCandyBus, 5);
            manager.NotifyMission((int)EMissionClass.SellWithCandyBus, 1);

            Assert.Equal((true, true), (bus.IsDone, manager.IsCurrentDayComplete));
            // The third notification reaches a finished mission and must not report completion a
            // second time.
            Assert.Single(rig.Analytics.DesignEvents, e => e.StartsWith("missioncomplete(4):missionclassdayy0=0sp4", StringComparison.Ordinal));
            // Done missions are still credited, as the counts rise.
            Assert.Equal(11, bus.CurrentDoneCount);
            // The store is kept past the rig's disposal and handed to the next rig as its saved
            // data.
            store = rig.Store;
        }
        using var again = EconomyRig.Create(store: store);
        // A fresh mission object starts with a count of 0, so what the last assert sees came from
        // the store.
        var reloaded = Mission(EMissionClass.SellWithCandyBus, 10);
        AddMissions(again, Day(0, reloaded));
        Assert.Equal((11, true, false), (reloaded.CurrentDoneCount, reloaded.IsDone, reloaded.IsClaimed));
    }

    // Prize, multiplier and reward type: what lands in which currency.
    [Theory]
    [InlineData(25, 2f, EMissionRewardType.CurrencyMoney, 0, 50)]
    [InlineData(5, 2.5f, EMissionRewardType.CurrencyMoney, 0, 12)]
    [InlineData(7, 2.5f, EMissionRewardType.CurrencyMoney, 0, 18)]
    [InlineData(3, 1f, EMissionRewardType.CurrencyGem, 1, 3)]
    [InlineData(4, 1f, EMissionRewardType.Ticket, 2, 4)]
    [InlineData(9, 1f, EMissionRewardType.Upgrade, -1, 0)]
    public void A_claim_pays_the_prize_times_the_multiplier_rounded_half_to_even_into_its_currency(int prize, float multiplier,
        EMissionRewardType type, int currency, int paid)
    {
        // Starting from no coins lets the balances below equal the payout itself.
        using var rig = EconomyRig.Create(coins: 0);
        var mission = Mission(EMissionClass.UnlockBot, 1, prize, type);
        var manager = AddMissions(rig, Day(0, mission));
        manager.NotifyMission((int)EMissionClass.UnlockBot, 1);

        // Halves go to the even neighbour: 5 × 2.5 = 12.5 pays 12, while 7 × 2.5 = 17.5 pays 18.
        manager.ClaimMission(mission, multiplier);
        // A repeated claim must pay nothing, or the balance would be double.
        manager.ClaimMission(mission, multiplier);

        var balances = new[] { 0, 1, 2 }.Select(id => rig.Wallet.GetValue(id)).ToArray();
        // All three currencies are compared, so a payment into the wrong one fails as well. For
        // the Upgrade reward the id -1 matches none of them and each balance stays at 0.
        Assert.Equal(new[] { 0, 1, 2 }.Select(id => id == currency ? paid : 0), balances);
        Assert.True(mission.IsClaimed);
        Assert.Equal(1, rig.Store.GetInt("day0missionclass28IsClaimed"));
    }

    [Fact]
    public void One_delivered_ad_pays_one_multiplied_claim_however_often_the_delivery_is_reported()
    {
        using var rig = EconomyRig.Create(coins: 0);
        var mission = Mission(EMissionClass.UnlockForklift, 1, prize: 30);
        var manager = AddMissions(rig, Day(0, mission));
        manager.NotifyMission((int)EMissionClass.UnlockForklift, 1);
        // Two rows for one mission: the row without a mission has to hide itself.
        var (window, rows) = AddWindow(rig, 2);
        rig.Host.StepFrames(2);
        Assert.True(rows[0].ButtonAdClaimable!.Owner.ActiveSelf);
        Assert.False(rows[1].Owner.ActiveSelf);

        // The click comes before the delivery, since the delivery message names no mission and the
        // window must know which one the ad was for.
        rows[0].ButtonAdClaimable!.Click();
        var delivered = new CAdsObserverArgs
        {
            AdType = EAdType.RewardedVideo, AdsDeliveryStatus = EAdsDeliveryStatus.SuccessfullyDelivered,
            PlacementId = EPlacementId.ItemUseRewardedVideo, ItemType = CDailyMissionUIController.AdItemType,
        };
        CSOA.Publish(CGameSubjects.AdsStatus, delivered);
        // The first delivery pays 30 × 2 = 60 and clears the window's pending mission. The repeat
        // finds none; paying it too would give 120.
        CSOA.Publish(CGameSubjects.AdsStatus, delivered);

        Assert.Equal(60, rig.Coins);
        Assert.Null(window.AdsMissionInfoEntry);
        Assert.True(rows[0].CheckMarkImage!.Owner.ActiveSelf);
        Assert.False(rows[0].ButtonAdClaimable!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Builds the window with all its rows inside one Build callback and assigns Entries last, when
    /// each row has its parts. The caller steps frames afterwards so that the rows are filled.
    /// </summary>
    static (CDailyMissionUIController, CMissionEntryUIController[]) AddWindow(EconomyRig rig, int rowCount)
    {
        CDailyMissionUIController window = null!;
        var rows = new CMissionEntryUIController[rowCount];
        rig.Build("Window", o =>
        {
            window = o.AddComponent<CDailyMissionUIController>();
            window.MissionRewardSpriteMapper = new[] { new CMissionRewardSpriteMapper { MissionRewardType = EMissionRewardType.CurrencyMoney, Sprite = "coin" } };
            window.RemainTimeText = o.AddComponent<UiText>();
            for (int i = 0; i < rowCount; i++)
            {
                var row = new SceneObject("Row" + i);
                row.Transform.SetParent(o.Transform, false);
                var r = rows[i] = row.AddComponent<CMissionEntryUIController>();
                r.MissionText = Child(row, "Text").AddComponent<UiText>();
                r.CheckMarkImage = Child(row, "Check").AddComponent<UiImage>();
                r.Bar = Child(row, "Bar");
                r.BarText = Child(row, "BarText").AddComponent<UiText>();
                r.ButtonComplete = Child(row, "Complete").AddComponent<UiButton>();
                r.ButtonClaimable = Child(row, "Claim").AddComponent<UiButton>();
                r.ButtonAdClaimable = Child(row, "AdClaim").AddComponent<UiButton>();
            }
            window.Entries = rows;
        });
        return (window, rows);

        static SceneObject Child(SceneObject parent, string name)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(parent.Transform, false);
            return c;
        }
    }

    [Fact]
    public void The_window_sorts_claimable_first_then_running_then_claimed_and_counts_down_the_day()
    {
        using var rig = EconomyRig.Create();
        var claimed = Mission(EMissionClass.SellMocha, 1);
        var running = Mission(EMissionClass.CowMilk, 4);
        var claimable = Mission(EMissionClass.FeedCow, 1);
        // The missions are filed with the claimed one first and the claimable one last, so the
        // expected order cannot come from the table's own order.
        var manager = AddMissions(rig, Day(0, claimed, running, claimable));
        manager.NotifyMission((int)EMissionClass.SellMocha, 1);
        manager.ClaimMission(claimed, 1f);
        manager.NotifyMission((int)EMissionClass.FeedCow, 1);
        manager.NotifyMission((int)EMissionClass.CowMilk, 1);
        // Ten hours less 7 h, plus 125.4 s, leaves 3 h 2 min 5.4 s; the display drops the
        // fraction.
        manager.Clock = manager.Clock.AddHours(7).AddSeconds(-125.4);
        var (window, rows) = AddWindow(rig, 3);
        rig.Host.StepFrames(5);

        Assert.Equal(new[] { "FeedCow", "CowMilk", "SellMocha" }, rows.Select(r => r.GetMissionText()));
        Assert.Equal("1/4", rows[1].BarText!.Text);
        Assert.Equal("3h 2m 5s", window.RemainTimeText!.Text);
    }

    /// <summary>
    /// 3725 s is 3600 + 120 + 5, and 36000 s is a full mission day. A negative remainder reads as
    /// zero, so an overdue day does not show minus signs.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "0h 2m 5s")]
    [InlineData(3725f, "1h 2m 5s")]
    [InlineData(36000f, "10h 0m 0s")]
    [InlineData(-3f, "0h 0m 0s")]
    public void Remaining_time_reads_hours_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, CDailyMissionUIController.FormatRemainingTime(seconds));

    [Fact]
    public void Two_missions_of_one_class_on_one_day_are_a_level_data_error()
    {
        using var rig = EconomyRig.Create();
        // The same class on day 1 is allowed, so the error is expected for day 0 alone.
        AddMissions(rig, Day(0, Mission(EMissionClass.SellMocha, 1), Mission(EMissionClass.SellMocha, 2)), Day(1, Mission(EMissionClass.SellMocha, 1)));

        Assert.Single(rig.Logs.Errors, e => e.Contains("day 0 has two missions of class 6"));
    }

    [Fact]
    public void The_saved_start_reads_back_at_a_restart_and_an_unreadable_one_starts_the_day_again()
    {
        IPreferenceStore store;
        using (var rig = EconomyRig.Create())
        {
            AddMissions(rig, Day(0, Mission(EMissionClass.SellMocha, 1)));
            store = rig.Store;
        }
        using (var again = EconomyRig.Create(store: store))
        {
            var manager = AddMissions(again, Day(0, Mission(EMissionClass.SellMocha, 1)));
            // The clock moves after loading. With the start read back as 08:00, two of the ten
            // hours are used and 8 × 3600 = 28800 s remain.
            manager.Clock = manager.Clock.AddHours(2);
            Assert.Equal(new DateTime(2026, 3, 1, 8, 0, 0), manager.MissionStartDate);
            Assert.Equal(28800f, manager.ComputeMissionRemaingDuration(), 1);
        }
        // A start written in a culture's own form (as a device's default format would be).
        store.SetString("pubdmpriv0missionstarttime", "1/3/2026 8:00:00 AM");
        using var broken = EconomyRig.Create(store: store);
        var restarted = AddMissions(broken, Day(0, Mission(EMissionClass.SellMocha, 1)));
        Assert.Single(broken.Logs.Errors, e => e.Contains("unreadable start time"));
        // The unreadable start is replaced by the present time, so the whole day of 36000 s is
        // left, and the store gets it back in the fixed format.
        Assert.Equal(36000f, restarted.ComputeMissionRemaingDuration(), 1);
        Assert.Equal("2026-03-01 08:00:00", broken.Store.GetString("pubdmpriv0missionstarttime"));
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 0, false)]
    public void The_developer_keys_complete_the_day_or_move_to_the_next_only_in_developer_mode(bool developer, int day, bool claimed)
    {
        using var rig = EconomyRig.Create();
        rig.Host.Runtime.DeveloperMode = developer;
        var first = Mission(EMissionClass.SellMocha, 5);
        var manager = AddMissions(rig, Day(0, first), Day(1, Mission(EMissionClass.CowMilk, 1)));

        // Right shift with N completes and claims the current day's missions; with M it moves on
        // one day. Outside developer mode both must leave the state as it was.
        rig.HoldKeysFor(1, Key.RightShift, Key.N);
        Assert.Equal(claimed, first.IsClaimed);
        rig.HoldKeysFor(1, Key.RightShift, Key.M);
        Assert.Equal(day, manager.CurrentDay);
        // The balance is 30 in both cases, so the claim made by the key does not pay the mission's
        // prize of 10.
        Assert.Equal(30, rig.Coins);
    }

    [Fact]
    public void The_hud_shows_the_red_dot_while_a_claim_waits_and_the_widget_shows_the_first_mission_not_done()
    {
        using var rig = EconomyRig.Create();
        var sell = Mission(EMissionClass.SellMocha, 1);
        var milk = Mission(EMissionClass.CowMilk, 4);
        var manager = AddMissions(rig, Day(0, sell, milk));
        CDailyMissionButtonUIController button = null!;
        SceneObject dot = null!;
        rig.Build("MissionButton", o =>
        {
            button = o.AddComponent<CDailyMissionButtonUIController>();
            dot = new SceneObject("RedDot");
            dot.Transform.SetParent(o.Transform, false);
            button.RedDot = dot;
        });
        var widget = rig.AddConfigured<CMissionDisplayControllerCurrentMission>("Widget", w =>
        {
            w.MissionText = w.Owner.AddComponent<UiText>();
            w.BarText = w.Owner.AddComponent<UiText>();
        });
        // The widget stays hidden until it is enabled, even with missions waiting.
        Assert.False(widget.Owner.ActiveSelf);
        widget.SetIsEnabled(true);

        // The button and the widget get several frames to catch up with the manager before they
        // are read.
        rig.Host.StepFrames(12);
        Assert.False(dot.ActiveSelf);
        Assert.Equal(("SellMocha", "0/1"), (widget.GetMissionText(), widget.BarText!.Text));

        manager.NotifyMission((int)EMissionClass.SellMocha, 1);
        rig.Host.StepFrames(10);
        Assert.True(dot.ActiveSelf);
        // The first mission is done but not yet claimed. The dot reacts to the waiting claim,
        // while the widget has already moved on to the next unfinished mission.
        Assert.Equal(("CowMilk", "0/4"), (widget.GetMissionText(), widget.BarText!.Text));

        manager.ClaimMission(sell, 1f);
        manager.NotifyMission((int)EMissionClass.CowMilk, 4);
        manager.ClaimMission(milk, 1f);
        // With both missions done and claimed there is nothing left to show, so the dot and the
        // whole widget switch off.
        rig.Host.StepFrames(10);
        Assert.False(dot.ActiveSelf);
        Assert.False(widget.Owner.ActiveSelf);
    }

    [Fact]
    public void A_mission_about_opening_an_entity_is_done_at_load_when_it_is_open_and_a_missing_entity_is_logged()
    {
        using var rig = EconomyRig.Create();
        // The container and the open entity are in the level before the missions load, because the
        // check whether an entity is open is made during that load.
        rig.Add<CEntityContainer>("Entities");
        rig.Build("Open", o => o.AddComponent<Idleworks.Factory.Demo.DemoEntity>().EntityType = 47);
        var bus = Mission(EMissionClass.UnlockCandyBus, 1);
        bus.DependsEntityUnlocker = true;
        bus.RawEntityType = 47;
        var forklift = Mission(EMissionClass.UnlockForklift, 1);
        // No entity of type 48 exists, so this mission stays undone and the failed lookup is
        // logged, without stopping the other mission from completing.
        forklift.DependsEntityUnlocker = true;
        forklift.RawEntityType = 48;

        AddMissions(rig, Day(0, bus, forklift));

        Assert.Equal((true, false), (bus.IsDone, forklift.IsDone));
        Assert.Equal(1, rig.Store.GetInt("day0missionclass47IsDone"));
        Assert.Contains("Entity not found: 48", rig.Logs.Errors);
    }
}

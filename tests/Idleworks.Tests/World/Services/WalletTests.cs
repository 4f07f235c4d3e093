/*
 * Checks the currency manager with its coin and gem currencies: balances, lifetime totals,
 * hundredths, money triggers, analytics and saving, along with the launch flags and developer keys
 * of the user data. AddWallet puts all of them on one object, with the manager first. Tests change
 * money through the manager or straight on the coin, then compare memory with the store keys that
 * start with "currency_0". Restart tests hand the same store to a second rig, and Press simulates
 * a key combination over two frames.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.App.Services;

namespace Idleworks.Tests.World.Services;

public class WalletTests
{
    /// <summary>The daily-mission manager with its credits recorded.</summary>
    public class RecordingMissions : CMissionManager
    {
        public readonly List<int> Credits = new();
        /// <summary>
        /// Does not call the base method, so no mission logic runs; the order of the recorded ids
        /// is what the trigger test compares.
        /// </summary>
        public override void NotifyMission(int mission_id, int increment) => Credits.Add(mission_id);
    }

    /// <summary>The level's app object: the manager first (as component order may put it), then coins and gems, then the user data.</summary>
    static (CCurrencyManagerBase Wallet, CCurrencyBase Coin, CUserPersistentData User) AddWallet(ServicesRig rig, params CMoneyTrigger[] triggers)
    {
        CCurrencyManagerBase wallet = null!;
        CCurrencyBase coin = null!;
        CUserPersistentData user = null!;
        rig.Build("App", o =>
        {
            // At this point no currency exists yet, so the manager has to cope with currencies
            // that are added after it.
            wallet = o.AddComponent<CCurrencyManagerBase>();
            wallet.CurrencyTriggers = triggers;
            coin = o.AddComponent<CCurrencyBase>();
            coin.CurrencyId = CCurrencyIdsBase.Coin;
            var gem = o.AddComponent<CCurrencyBase>();
            gem.CurrencyId = CCurrencyIdsBase.Gem;
            // Gems start at 0, while the coin keeps the component's own start value, which the
            // tests see as 30.
            gem.InitialValue = 0;
            user = o.AddComponent<CUserPersistentData>();
        });
        return (wallet, coin, user);
    }

    // Operations: "+n" Add, "-n" Consume, "=n" SetValue, "reset" Reset, "zero" ResetMoney. Expected after the last one:
    // balance, lifetime total, result of the last operation, its stored gain and loss.
    [Theory]
    [InlineData("+10", 40, 10, true, 10, 0)]
    [InlineData("=20 +-50", 0, 20, true, 0, 20)]
    [InlineData("-25", 5, 0, true, 0, 25)]
    [InlineData("-31", 30, 0, false, 0, 0)]
    [InlineData("+10 -41", 40, 10, false, 0, 0)]
    [InlineData("=300 =0", 0, 300, true, 0, 0)]
    [InlineData("=300 =500", 500, 500, true, 0, 0)]
    [InlineData("+100 -50 reset", 30, 100, true, 0, 50)]
    [InlineData("+100 zero", 0, 100, true, 100, 0)]
    // A negative spend would be a credit past the lifetime total: refused.
    [InlineData("--5", 30, 0, false, 0, 0)]
    // Sums stop at the largest int instead of wrapping into a negative balance.
    [InlineData("=2147483600 +100", 2147483647, 2147483647, true, 47, 0)]
    public void Balance_total_and_stored_changes_after_each_operation(string script, int balance, int total, bool result, int save, int spend)
    {
        using var rig = ServicesRig.Create();
        var (wallet, coin, _) = AddWallet(rig);
        // The user data saves every currency before its first frame.
        rig.Host.Step();
        // Overwritten by each operation, so only the result of the last one is compared.
        bool last = true;
        foreach (var op in script.Split(' '))
        {
            int coinId = CCurrencyIdsBase.Coin;
            // The two words are matched first; otherwise the first character picks the operation
            // and the rest is parsed with its own sign. So "+-50" adds -50 and "--5" tries to
            // consume -5.
            last = op switch
            {
                "reset" => Do(wallet.Reset),
                "zero" => Do(wallet.ResetMoney),
                _ when op[0] == '+' => wallet.Add(coinId, int.Parse(op[1..])),
                _ when op[0] == '-' => wallet.Consume(coinId, int.Parse(op[1..])),
                _ => wallet.SetValue(coinId, int.Parse(op[1..])),
            };
        }

        // The lifetime total ignores the start value and never falls: "+10" gives 40 and 10, "=300
        // =0" keeps 300, and "=300 =500" gives 500, not 800. Gain and loss hold what really moved:
        // adding -50 to 20 stops at 0 and stores a loss of 20. A refused spend clears both, as
        // "+10 -41" shows, whereas a reset leaves the last loss of 50 standing.
        Assert.Equal((balance, total, result, save, spend), (wallet.GetValue(0), coin.TotalOwnedValue, last, coin.TriggerSave, coin.TriggerSpend));
        Assert.Equal(balance, rig.Store.GetInt("currency_0intval"));
        Assert.Equal(total, rig.Store.GetInt("currency_0totalowned"));
        Assert.True(balance >= 0);
    }

    /// <summary>
    /// Reset and ResetMoney are passed as plain actions, so this supplies the true that the switch
    /// needs as their result.
    /// </summary>
    static bool Do(Action a)
    {
        a();
        return true;
    }

    /// <summary>
    /// Worked cases: 3 units and 5 hundredths less 1.10 borrow a unit and leave 1 and 95. With 0
    /// units and 250 hundredths, a price of 1.00 is paid from the hundredths and leaves 150. The
    /// float 5.7f lies slightly below 5.7, so cutting off its hundredths instead of rounding would
    /// take 69 and leave 31, not 30.
    /// </summary>
    [Theory]
    [InlineData(5, 60, 5.5f, true, 0, 10)]
    [InlineData(6, 0, 5.7f, true, 0, 30)]
    [InlineData(0, 250, 1.0f, true, 0, 150)]
    [InlineData(3, 5, 1.1f, true, 1, 95)]
    [InlineData(5, 0, 5.01f, false, 5, 0)]
    [InlineData(5, 0, -1f, false, 5, 0)]
    public void Spending_with_hundredths_takes_whole_units_and_hundredths_borrowing_as_needed(int units, int cents, float amount, bool ok, int unitsAfter, int centsAfter)
    {
        using var rig = ServicesRig.Create();
        var (_, coin, _) = AddWallet(rig);
        coin.SetValue(units, cents);

        Assert.Equal(ok, coin.Consume(amount));
        // A refused amount, too large or negative, has to leave units and hundredths untouched, so
        // both are compared in the failing cases too.
        Assert.Equal((unitsAfter, centsAfter), (coin.IntValue, coin.CentValue));
    }

    [Fact]
    public void Hundredths_are_kept_beside_the_units_saved_and_never_carried()
    {
        IPreferenceStore store;
        using (var rig = ServicesRig.Create())
        {
            var (wallet, coin, _) = AddWallet(rig);
            coin.Add(2, 75);
            coin.Add(0, 75);
            // Starting from 30, two whole units are added and 75 + 75 hundredths stay as 150
            // instead of becoming another unit.
            Assert.Equal((32, 150), (coin.IntValue, coin.CentValue));
            // The float value does count them: 32 + 150 / 100 = 33.5, while the int value leaves
            // them out.
            Assert.Equal(33.5f, wallet.GetFValue(0), 3);
            Assert.Equal(32, wallet.GetValue(0));
            store = rig.Store;
        }
        using var restarted = ServicesRig.Create(store);
        var (again, coinAgain, _) = AddWallet(restarted);
        // The lifetime total of 2 counts the whole units gained, neither the start value nor the
        // hundredths.
        Assert.Equal((32, 150, 2), (coinAgain.IntValue, coinAgain.CentValue, coinAgain.TotalOwnedValue));
        // An id without a currency reads as 0 and refuses an Add instead of throwing.
        Assert.Equal(0, again.GetValue(42));
        Assert.False(again.Add(42, 5));
    }

    [Theory]
    [InlineData(0, 1234, 1234)]
    // A larger lifetime total saved before stays, even with the manager created before the coin currency loaded it.
    [InlineData(5000, 1234, 5000)]
    public void The_legacy_coin_count_moves_into_the_coin_currency_once(int savedTotal, int legacy, int totalAfter)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("TotalCoins", legacy);
        store.SetInt("currency_0totalowned", savedTotal);
        // Hundredths saved earlier must not survive the move, since the old count replaces the
        // whole balance.
        store.SetInt("currency_0centval", 40);
        using var rig = ServicesRig.Create(store);
        var (wallet, coin, _) = AddWallet(rig);

        // The balance becomes the old count in place of the start value, and the total is the
        // larger of the two: 1234 against 0 gives 1234, and against 5000 stays 5000.
        Assert.Equal((legacy, 0, totalAfter), (wallet.GetValue(0), coin.CentValue, coin.TotalOwnedValue));
        // Removing the key is what makes the move happen once; if it stayed, a later launch would
        // overwrite the current balance with the old count.
        Assert.False(store.HasKey("TotalCoins"));
        Assert.Equal(totalAfter, store.GetInt("currency_0totalowned"));
    }

    [Fact]
    public void Without_a_coin_currency_the_legacy_key_stays()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("TotalCoins", 99);
        using var rig = ServicesRig.Create(store);
        rig.Add<CCurrencyManagerBase>("App");
        // The manager alone has nowhere to put the coins, so the key must stay or the player's
        // count would be lost.
        Assert.True(store.HasKey("TotalCoins"));
    }

    [Fact]
    public void Money_triggers_credit_missions_for_crossings_single_gains_and_single_losses()
    {
        using var rig = ServicesRig.Create();
        var missions = rig.Add<RecordingMissions>("Missions");
        // The gem trigger with id 99 guards against mixing currencies: only coins change below, so
        // 99 must not appear among the credits.
        var (wallet, _, _) = AddWallet(rig,
            new CMoneyTrigger { TriggerMode = ECurrencyOperationMode.OverSpecificAmout, CurrencyType = 0, CurrencyValue = 100, MissionClassId = 30 },
            new CMoneyTrigger { TriggerMode = ECurrencyOperationMode.Earn, CurrencyType = 0, CurrencyValue = 1000, MissionClassId = 31 },
            new CMoneyTrigger { TriggerMode = ECurrencyOperationMode.Earn, CurrencyType = 0, CurrencyValue = 500, MissionClassId = 33 },
            new CMoneyTrigger { TriggerMode = ECurrencyOperationMode.Spend, CurrencyType = 0, CurrencyValue = 50, MissionClassId = 32 },
            new CMoneyTrigger { TriggerMode = ECurrencyOperationMode.Earn, CurrencyType = 1, CurrencyValue = 1, MissionClassId = 99 });

        // Ending at 90 stays below the threshold of 100, so nothing is credited yet.
        wallet.SetValue(0, 90);
        wallet.Add(0, 20);          // 90 -> 110 crosses 100
        wallet.Add(0, 40);          // 110 -> 150 crosses nothing
        wallet.Consume(0, 70);      // 150 -> 80: a loss of 70
        wallet.Add(0, 40);          // 80 -> 120 crosses 100 again
        // A thousand gains of 1 credit nothing: earn triggers look at each single gain, not at the
        // sum, and the balance is already above 100.
        for (int i = 0; i < 1000; i++) wallet.Add(0, 1);
        wallet.Add(0, 1200);        // one gain of 1200: only the first met earn trigger in list order
        wallet.Add(0, 600);         // one gain of 600: the second earn trigger

        // The crossing mission 30 appears twice because the balance fell below 100 in between. The
        // gain of 1200 would satisfy both earn triggers, but just 31 is credited.
        Assert.Equal(new[] { 30, 32, 30, 31, 33 }, missions.Credits);
    }

    [Fact]
    public void Balances_go_to_analytics_only_after_a_change_and_at_most_every_three_seconds()
    {
        using var rig = ServicesRig.Create();
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        var (wallet, _, _) = AddWallet(rig);

        rig.Host.StepSeconds(5f);
        // Five seconds without a change send nothing, so the time limit alone does not cause a
        // report.
        Assert.Empty(calls);
        wallet.Add(0, 70);
        rig.Host.StepSeconds(0.5f);
        // The figures fit the whole part of the base-ten logarithm: the balance of 100 is sent as
        // 2, the lifetime total of 70 as 1, and the untouched gems as 0. One change reports both
        // currencies.
        var report = new[]
        {
            "A:LogGeneralDesignEventLevelAware(currencyval,2,3,7,4,curr0,2)",
            "A:LogGeneralDesignEventLevelAware(currencymaxval,1,3,7,4,curr0,1)",
            "A:LogGeneralDesignEventLevelAware(currencyval,0,3,7,4,curr1,0)",
            "A:LogGeneralDesignEventLevelAware(currencymaxval,0,3,7,4,curr1,0)",
        };
        Assert.Equal(report, calls);

        wallet.Add(0, 1);
        rig.Host.StepSeconds(2f);
        // About two seconds after the last report the new change is still held back; a further 1.5
        // seconds take it past the three-second limit.
        Assert.Equal(4, calls.Count);
        rig.Host.StepSeconds(1.5f);
        // The second report equals the first because 101 and 71 have the same order of magnitude
        // as 100 and 70.
        Assert.Equal(report.Concat(report), calls);
        rig.Host.StepSeconds(5f);
        Assert.Equal(8, calls.Count);
    }

    [Fact]
    public void The_first_launch_writes_its_defaults_and_later_launches_are_not_first()
    {
        IPreferenceStore store;
        using (var rig = ServicesRig.Create())
        {
            var (_, _, user) = AddWallet(rig);
            rig.Host.Step();
            Assert.True(user.GetIsFirstTimeLaunch());
            // The default of 9 shows that both zeros were really written and are not just missing
            // keys.
            Assert.Equal((1, 0, 0), (rig.Store.GetInt("IsInit"), rig.Store.GetInt("VibrationOff", 9), rig.Store.GetInt("AdsOff", 9)));
            Assert.Equal(30, user.GetTotalCoins());
            store = rig.Store;
        }
        // The store still holds IsInit = 1 from the first run, which is what makes this launch a
        // later one.
        using var again = ServicesRig.Create(store);
        var (_, _, second) = AddWallet(again);
        Assert.False(second.GetIsFirstTimeLaunch());
    }

    [Fact]
    public void A_saved_setting_survives_the_first_launch_defaults()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("VibrationOff", 1);
        using var rig = ServicesRig.Create(store);
        AddWallet(rig);
        rig.Host.Step();

        // The defaults fill only what is missing: the saved 1 stays, while AdsOff, which had no
        // value, is written as 0.
        Assert.Equal((1, 1, 0), (store.GetInt("IsInit"), store.GetInt("VibrationOff"), store.GetInt("AdsOff", 9)));
    }

    [Fact]
    public void A_data_reset_zeroes_the_coins_and_marks_the_next_launch_as_first()
    {
        using var rig = ServicesRig.Create();
        var (_, _, user) = AddWallet(rig);
        rig.Host.Step();

        CSOA.Publish(CGameSubjects.ResetAllNonvolatileData, new CObserverArgs());

        // The reset goes to 0 and not back to the start value of 30, and IsInit is stored as 0
        // rather than removed.
        Assert.Equal(0, user.GetTotalCoins());
        Assert.Equal(0, rig.Store.GetInt("IsInit", 9));
    }

    /// <summary>Counts delete-all calls on top of a memory store.</summary>
    sealed class CountingStore : IPreferenceStore
    {
        /// <summary>
        /// Does the real storing, so the wallet behaves as with a plain memory store while the
        /// delete-all calls are counted.
        /// </summary>
        readonly MemoryPreferenceStore _inner = new();
        public int DeleteAllCalls;
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll()
        {
            DeleteAllCalls++;
            _inner.DeleteAll();
        }
    }

    static void Press(ServicesRig rig, Key key, params Key[] held)
    {
        // Modifiers go down before the main key and in the same frame, so the combination is
        // complete when that frame reads the input.
        foreach (var h in held) rig.Host.Input.SetKey(h, true);
        rig.Host.Input.SetKey(key, true);
        rig.Host.Step();
        rig.Host.Input.SetKey(key, false);
        foreach (var h in held) rig.Host.Input.SetKey(h, false);
        // A second frame lets the release be seen, so the next Press counts as a new one.
        rig.Host.Step();
    }

    [Fact]
    public void Developer_money_keys_work_only_in_developer_mode()
    {
        using var rig = ServicesRig.Create();
        var (wallet, _, _) = AddWallet(rig);
        rig.Host.Step();

        Press(rig, Key.C, Key.LeftShift);
        // Runs before developer mode is switched on, so the same keys that add 10000 coins below
        // change nothing here.
        Assert.Equal(30, wallet.GetValue(0));

        rig.Host.Runtime.DeveloperMode = true;
        Press(rig, Key.C, Key.LeftShift);
        Press(rig, Key.G, Key.LeftShift);
        Assert.Equal((10030, 1), (wallet.GetValue(0), wallet.GetValue(1)));
        Press(rig, Key.D, Key.LeftShift);
        // Shift and D empty both currencies to 0; they do not bring back the start values.
        Assert.Equal((0, 0), (wallet.GetValue(0), wallet.GetValue(1)));
    }

    [Fact]
    public void Delete_all_goes_through_the_store_and_leaves_every_currency_at_its_start_value()
    {
        var store = new CountingStore();
        using var rig = ServicesRig.Create(store);
        var (wallet, coin, _) = AddWallet(rig);
        rig.Host.Runtime.DeveloperMode = true;
        rig.Host.Step();
        wallet.Add(0, 500);
        // A key that belongs to no currency, so its absence afterwards shows that the whole store
        // was emptied and not just the wallet's own keys.
        store.SetInt("somethingelse", 1);

        Press(rig, Key.D, Key.LeftShift, CUserPersistentData.MetaKey);

        Assert.Equal(1, store.DeleteAllCalls);
        Assert.False(store.HasKey("somethingelse"));
        Assert.Equal(30, wallet.GetValue(0));
        // The balance is written again after the deletion, so the store holds the start value of
        // 30 and not the earlier 530.
        Assert.Equal(30, store.GetInt("currency_0intval"));
        Assert.Equal(1, rig.Logs.Count("-------- All Keys Deleted-------"));
        // Deleting the store does not touch the lifetime total held in memory, which still has the
        // 500 added above.
        Assert.Equal(500, coin.TotalOwnedValue);
    }

    [Fact]
    public void Every_currency_is_saved_when_the_application_pauses_or_quits()
    {
        using var rig = ServicesRig.Create();
        var (_, coin, _) = AddWallet(rig);
        // Assigned on the currency directly, not through Add or SetValue, and the store is read
        // only after the pause.
        coin.IntValue = 77;

        rig.Host.Pause(true);

        Assert.Equal(77, rig.Store.GetInt("currency_0intval"));
    }
}

/*
 * Checks how upgradables derive level, price and value, how they save and announce themselves, and
 * how the container compares them. AddUpgradable builds a configured TestUpgradable on its own
 * scene object. The tests then buy levels or step the host, and read the outcome from the rig's
 * store, coins, events, logs and counters. A level is kept under "pub" + key + "priv0currlevel",
 * so a test that needs a starting level writes that key before it builds the upgradable. The last
 * test drives the upgrade panel in a ShopStreet scene instead.
 */
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

public class UpgradableTests
{
    /// <summary>An upgradable whose item type the test sets.</summary>
    public class TestUpgradable : CUpgradableObjectBase
    {
        public int Kind;
        /// <summary>
        /// Copies Kind at the moment of the call, so Kind has to be set before the item type is
        /// asked for; AddUpgradable does that inside the build callback.
        /// </summary>
        public override void SetItemType() => ItemType = Kind;
    }

    /// <summary>A listener that records every level it is told.</summary>
    public class LevelListener : Component, IUpgradeListener
    {
        public readonly List<int> Levels = new();
        public IUpgradable? Upgradable;
        public void SetUpgradable(IUpgradable val) => Upgradable = val;
        /// <summary>
        /// Hands the level back unchanged, so the listener records without altering what the caller
        /// receives.
        /// </summary>
        public int Upgraded(int level, IUpgradable upgradble) { Levels.Add(level); return level; }
        public float GetUpgradeIncrement() => 0f;
    }

    /// <summary>
    /// Builds one upgradable with five levels and a value range of 1 to 3 unless told otherwise.
    /// The key becomes part of the saved level's name, so two upgradables in one store need
    /// different keys to keep separate levels. The result is assigned inside the build callback,
    /// which must have run by the time Build returns.
    /// </summary>
    internal static TestUpgradable AddUpgradable(EconomyRig rig, string key, int kind = 1, int maxLevel = 5, float min = 1f, float max = 3f,
        Action<TestUpgradable>? setup = null, CUpgradeCostCalculatorBase? calculator = null, SceneObject? parent = null)
    {
        TestUpgradable u = null!;
        rig.Build("Upgradable " + key, o =>
        {
            // Parenting comes before the component is added, so the upgradable is already below
            // its container when it is created.
            if (parent != null) o.Transform.SetParent(parent.Transform, false);
            u = o.AddComponent<TestUpgradable>();
            u.Kind = kind;
            u.PublicKey = key;
            u.MaxLevel = maxLevel;
            u.ResourceProcessingRates = new CRangedFloatParam { MinVal = min, MaxVal = max };
            // Without a calculator from the caller, a generic one is added to the same object. A
            // shared calculator can live on another object.
            u.UpgradeCostCalculator = calculator ?? o.AddComponent<CGenericUpgradeCostCalculator>();
            // Runs last, so a test can override the defaults above and can already reach the
            // calculator, as the free-level test does.
            setup?.Invoke(u);
        });
        return u;
    }

    [Fact]
    public void Four_purchases_fill_five_levels_at_the_default_prices_and_a_fifth_spends_nothing()
    {
        using var rig = EconomyRig.Create(coins: 1000);
        var u = AddUpgradable(rig, "Speed");
        rig.Host.Step();

        var steps = new List<(bool, int, int, float)>();
        for (int i = 0; i < 5; i++)
        {
            // The price is read before buying because a purchase moves it to the next level's
            // price; -1 marks a full upgradable, whose price is not asked for.
            int cost = u.IsFull() ? -1 : u.GetCost();
            // Tuple elements are evaluated left to right, so the coins and the value are those
            // after the purchase.
            steps.Add((u.UpgradeTrigger(0), cost, rig.Coins, u.GetValue()));
        }

        // Five levels are numbered 0 to 4, so four purchases fill them. Coins run 1000 - 10 = 990,
        // then three times 250 less down to 240. The value is 1 + 2 * level / 4, so each level
        // adds 0.5. The fifth attempt returns false and leaves both as they were.
        Assert.Equal(new[] { (true, 10, 990, 1.5f), (true, 250, 740, 2f), (true, 250, 490, 2.5f), (true, 250, 240, 3f), (false, -1, 240, 3f) }, steps);
        Assert.True(u.IsFull());
        Assert.Equal(4, rig.Store.GetInt("pubSpeedpriv0currlevel"));
        Assert.Equal(4, rig.Events.Count(CGameSubjects.UpgradableUpgraded));
        Assert.Equal(4, rig.Counted(EDataId.AnUpgrade));
        Assert.Contains("upgrade upgpubSpeedpri0=4", rig.Analytics.Upgrades);
    }

    [Fact]
    public void Without_the_coins_nothing_is_bought_and_the_first_free_level_needs_none()
    {
        using var rig = EconomyRig.Create(coins: 9);
        var paid = AddUpgradable(rig, "Paid");
        var free = AddUpgradable(rig, "Free", kind: 2, setup: u => ((CUpgradeCostCalculatorBase)u.UpgradeCostCalculator!).IsFirstUpgradeFree = true);
        rig.Host.Step();

        Assert.False(paid.Upgrade(0));
        // Nine coins are one short of the first price of 10, so level and coins stay and no
        // upgrade event is published.
        Assert.Equal((0, 9, 0), (paid.GetLevel(), rig.Coins, rig.Events.Count(CGameSubjects.UpgradableUpgraded)));

        Assert.True(free.Upgrade(0));
        Assert.Equal((1, 9), (free.GetLevel(), rig.Coins));
        // Only the first level was free: at level 1 the usual price of 250 applies.
        Assert.Equal(250, free.GetCost());
    }

    // Range 1..3 over five levels: value, and the share of the maximum the next level adds.
    [Theory]
    [InlineData(0, 1f, 16.667f)]
    [InlineData(1, 1.5f, 16.667f)]
    [InlineData(3, 2.5f, 16.667f)]
    [InlineData(4, 3f, 0f)]
    // A level saved before level data lowered the maximum is full and stays at the maximum value.
    [InlineData(9, 3f, 0f)]
    public void Value_and_increment_follow_the_level(int level, float value, float increment)
    {
        using var rig = EconomyRig.Create();
        // Saved before the upgradable is built, because the level is taken from the store when it
        // loads.
        rig.Store.SetInt("pubRatepriv0currlevel", level);
        var u = AddUpgradable(rig, "Rate");

        Assert.Equal(level, u.GetLevel());
        Assert.Equal(value, u.GetValue(), 3);
        // The increment is measured against the maximum, not the current value: 0.5 / 3 = 16.667
        // percent at each level below the last, and 0 once full.
        Assert.Equal(increment, u.GetUpgradeIncrementPercent(), 2);
        Assert.Equal(level >= 4, u.IsFull());
    }

    [Fact]
    public void A_value_curve_shapes_the_level_fraction()
    {
        using var rig = EconomyRig.Create();
        rig.Store.SetInt("pubCurvepriv0currlevel", 2);
        var u = AddUpgradable(rig, "Curve", min: 0f, max: 10f, setup: u =>
        {
            u.UseAnimationCurveTf = true;
            u.TfCurve = KeyframeCurve.Line(0f, 0f, 1f, 0.2f);
        });

        // Level 2 of 0 to 4 is a fraction of 0.5. The line from 0 to 0.2 turns that into 0.1, and
        // the range 0 to 10 gives a value of 1.
        Assert.Equal(0.1f, u.GetTf(), 4);
        Assert.Equal(1f, u.GetValue(), 4);
    }

    [Fact]
    public void A_new_upgradable_saves_level_0_at_once_and_one_not_persistent_keeps_the_earlier_level_at_a_restart()
    {
        IPreferenceStore store;
        using (var rig = EconomyRig.Create(coins: 1000))
        {
            var u = AddUpgradable(rig, "Cap", setup: u => u.IsPersistent = false);
            // The default of -1 would show through if nothing had been written, so 0 proves that
            // the new level was saved during the build, even with IsPersistent off.
            Assert.Equal(0, rig.Store.GetInt("pubCappriv0currlevel", -1));
            rig.Host.Step();
            Assert.True(u.Upgrade(0));
            Assert.Equal(1, u.GetLevel());
            store = rig.Store;
        }
        using var again = EconomyRig.Create(store: store);
        // The purchase raised the level to 1 in memory only, so the second rig, reading the same
        // store, finds the 0 saved at creation.
        Assert.Equal(0, AddUpgradable(again, "Cap").GetLevel());
    }

    [Fact]
    public void Before_its_first_frame_it_registers_on_its_own_key_and_tells_its_listeners()
    {
        using var rig = EconomyRig.Create();
        LevelListener listener = null!;
        var u = AddUpgradable(rig, "Listened", setup: u =>
        {
            listener = u.Owner.AddComponent<LevelListener>();
            u.UpgradeListners.Add(listener);
        });
        // The listener is handed its upgradable during the build, before any frame has run.
        Assert.Same(u, listener.Upgradable);

        rig.Host.Step();

        Assert.Equal(new[] { u }, rig.Events.Of<CUpgradableRegisterObserverArgs>(CGameSubjects.UpgradableRegister).Select(a => a.Upgradable));
        Assert.Equal(0, rig.Events.Count(CGameSubjects.UpgradableUpgraded));
        // The first frame tells the listener the starting level of 0, yet publishes no upgrade
        // event, so loading is not mistaken for a purchase.
        Assert.Equal(new[] { 0 }, listener.Levels);
    }

    [Fact]
    public void A_cost_list_shorter_than_the_levels_is_reported_when_the_upgradable_loads()
    {
        using var rig = EconomyRig.Create();
        CCostSpecifiedUpgradeCostCalculator calc = null!;
        rig.Build("Costs", o =>
        {
            calc = o.AddComponent<CCostSpecifiedUpgradeCostCalculator>();
            calc.LevelCostList = new List<int> { 5, 7, 9 };
        });
        // The list is compared with MaxLevel: three costs are too few for four levels and are
        // reported, while the same three fit MaxLevel 3.
        AddUpgradable(rig, "Short", maxLevel: 4, calculator: calc);
        AddUpgradable(rig, "Fits", kind: 2, maxLevel: 3, calculator: calc);

        Assert.Single(rig.Logs.Errors, e => e.Contains("cost list") && e.Contains("Short"));
        Assert.Equal(new[] { 5, 7, 9 }, new[] { calc.GetCost(0), calc.GetCost(1), calc.GetCost(2) });
        // Past the end of the list the calculator throws rather than inventing a price; the total
        // of the first three levels is 5 + 7 + 9 = 21.
        Assert.Throws<NotImplementedException>(() => calc.GetCost(3));
        Assert.Equal(21, calc.ComputeTotalCost(3));
    }

    [Theory]
    [InlineData(true, 4, 1)]
    [InlineData(false, 0, 0)]
    public void The_held_developer_keys_set_every_level_once_and_count_one_upgrade_per_change(bool developer, int levelAfterU, int counted)
    {
        using var rig = EconomyRig.Create();
        rig.Host.Runtime.DeveloperMode = developer;
        TestUpgradable u = null!;
        rig.Build("Container", o =>
        {
            o.AddComponent<CUpgradableObjectContainer>();
            u = AddUpgradable(rig, "Held", parent: o);
        });
        rig.Host.Step();

        // The keys stay down instead of being tapped, so the single count shows that holding them
        // does not count again. The jump from 0 to 4 is one change, hence one upgrade.
        rig.HoldKeysFor(10, Key.LeftMeta, Key.LeftShift, Key.U);

        Assert.Equal(levelAfterU, u.GetLevel());
        Assert.Equal(counted, rig.Counted(EDataId.AnUpgrade));
    }

    [Fact]
    public void The_container_finds_by_item_type_and_picks_the_first_of_the_cheapest_that_can_still_rise()
    {
        using var rig = EconomyRig.Create();
        rig.Store.SetInt("pubFullpriv0currlevel", 4);
        // B and C both start at level 1, where the price is 250, so they tie and the order in
        // which they were added decides.
        rig.Store.SetInt("pubBpriv0currlevel", 1);
        rig.Store.SetInt("pubCpriv0currlevel", 1);
        CUpgradableObjectContainer container = null!;
        TestUpgradable full = null!, b = null!, c = null!;
        rig.Build("Container", o =>
        {
            container = o.AddComponent<CUpgradableObjectContainer>();
            full = AddUpgradable(rig, "Full", kind: 3, parent: o);
            b = AddUpgradable(rig, "B", kind: 4, parent: o);
            c = AddUpgradable(rig, "C", kind: 5, parent: o);
        });

        Assert.Same(CUpgradableObjectContainer.Instance, container);
        Assert.Same(c, container.GetUpgradable(5));
        Assert.Null(container.GetUpgradable(6));
        Assert.Same(b, container.GetLeastCostUpgradable());
        // The full one still shows its (first-level) price of 250 in the cheapest cost.
        Assert.Equal(250, container.GetCheapestUpgradeCost());
    }

    [Fact]
    public void An_empty_container_has_no_cheapest_upgrade_and_two_of_one_item_type_are_a_level_data_error()
    {
        using var rig = EconomyRig.Create();
        var empty = rig.Add<CUpgradableObjectContainer>("Empty");
        // With nothing to compare, the cost is the largest int, so callers have to read that value
        // as "no upgrade" and not as a price.
        Assert.Equal(int.MaxValue, empty.GetCheapestUpgradeCost());
        Assert.Null(empty.GetLeastCostUpgradable());

        rig.Build("Twice", o =>
        {
            o.AddComponent<CUpgradableObjectContainer>();
            AddUpgradable(rig, "One", kind: 7, parent: o);
            AddUpgradable(rig, "Two", kind: 7, parent: o);
        });
        // The clash is logged as an error and does not stop the build.
        Assert.Single(rig.Logs.Errors, e => e.Contains("share item type 7"));
    }

    [Fact]
    public void The_upgrade_panel_opens_while_the_player_stands_on_the_upgrade_port()
    {
        using var street = new ShopStreet();
        var hud = street.Rig.Add<Idleworks.Framework.UI.CGameplayUIBase>("Hud");
        hud.UpgradableUIContainer = new SceneObject("Upgrades");
        street.Rig.Build("Port", o =>
        {
            o.Transform.Position = new System.Numerics.Vector3(0f, 0f, 6f);
            o.AddComponent<Idleworks.Factory.Demo.DemoEntity>().EntityType = 2;
            o.AddComponent<CUpgradePort>();
            ShopStreet.AddMarker(o, "Port marker", EMarkerMode.Input, System.Numerics.Vector3.Zero);
        });
        var player = KeyboardPlayer.Add(System.Numerics.Vector3.Zero, floor: false);
        street.Host.Step();
        // Hides the panel after the first frame, so that finding it active later is the work of
        // the port.
        hud.SetUpgradableVisiblity(false);

        player.WalkZ(street.Host, 6f);
        street.Host.StepFrames(3);
        Assert.True(hud.UpgradableUIContainer.ActiveSelf);

        // Leaving the port has to hide the panel again, with a few frames for the change to be
        // noticed.
        player.WalkZ(street.Host, 2f);
        street.Host.StepFrames(3);
        Assert.False(hud.UpgradableUIContainer.ActiveSelf);
    }
}

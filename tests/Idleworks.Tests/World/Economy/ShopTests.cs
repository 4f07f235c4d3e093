/*
 * Checks buying from a shop: prices and currencies, one-time and recurrent items, locks, saved
 * state and duplicate item types. ShopWith builds a LevelShop with one TestPurchasable beneath it,
 * and AddItem gives that item its save key and price calculators. The tests then call CanPurchase,
 * Purchase or PurchaseWithAD and compare the wallet, preference store, events, analytics or error
 * log. A restart is played by handing the first rig's store to a second rig.
 */
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

public class ShopTests
{
    public class TestPurchasable : CPurchasableObjectBase
    {
        public int Kind;
        /// <summary>
        /// Type and name both come from Kind, so Kind must be set before this runs. Kind 4 gives
        /// the name "skin4", which the analytics assertion below expects.
        /// </summary>
        public override void AssignTypes()
        {
            ItemType = Kind;
            ItemName = "skin" + Kind;
        }
    }

    /// <summary>The shop with the player's level set by the test.</summary>
    public class LevelShop : CShopManager
    {
        public int Level;
        /// <summary>
        /// Returns the field afresh on each call, so a test can raise the level between frames; it
        /// starts at 0.
        /// </summary>
        public override int GetLevel() => Level;
    }

    /// <summary>A price that rises with each purchase.</summary>
    public class RisingPrice : CPurchaseCostCalculatorBase
    {
        /// <summary>
        /// With a base of 20 the price is 20, 40 and 60 at levels 0, 1 and 2.
        /// </summary>
        public override int GetCost(int level) => PurchaseCost * (level + 1);
    }

    static TestPurchasable AddItem(EconomyRig rig, SceneObject shop, string key, int kind, params (int Currency, int Price)[] prices) =>
        AddItem(rig, shop, key, kind, null, prices);

    /// <summary>
    /// Adds one calculator component per price and keeps the given order in PurchaseCostList, which
    /// matters when a purchase may use any currency. The setup runs last, so it can change what was
    /// set here or append further prices.
    /// </summary>
    static TestPurchasable AddItem(EconomyRig rig, SceneObject shop, string key, int kind, Action<TestPurchasable>? setup, params (int Currency, int Price)[] prices)
    {
        TestPurchasable item = null!;
        rig.Build(key, o =>
        {
            o.Transform.SetParent(shop.Transform, false);
            item = o.AddComponent<TestPurchasable>();
            item.Kind = kind;
            // The key pair becomes part of the preference names: "Skin" and "0" appear as
            // "pubSkinpriv0…" in the store. Reusing the key on another rig with the same store
            // finds the same saved state.
            item.Keys.PublicKey = key;
            item.Keys.PrivateKey = "0";
            foreach (var (currency, price) in prices)
            {
                var calc = o.AddComponent<CPurchaseCostCalculatorBase>();
                calc.PurchaseCost = price;
                item.PurchaseCostList.Add(new CPurchaseCostParam { CurrencyId = currency, PurchaseCostCalculatorBase = calc });
            }
            setup?.Invoke(item);
        });
        return item;
    }

    /// <summary>
    /// The item is built by a nested Build inside the shop's own callback, so it is already the
    /// shop's child when building the shop finishes.
    /// </summary>
    static (LevelShop Shop, TestPurchasable Item) ShopWith(EconomyRig rig, int kind, Action<TestPurchasable>? setup, params (int, int)[] prices)
    {
        LevelShop shop = null!;
        TestPurchasable item = null!;
        rig.Build("Shop", o =>
        {
            shop = o.AddComponent<LevelShop>();
            item = AddItem(rig, o, "Skin", kind, setup, prices);
        });
        return (shop, item);
    }

    [Fact]
    public void A_one_time_skin_is_bought_once_saved_published_and_reported_and_then_refused()
    {
        using var rig = EconomyRig.Create(coins: 600);
        var (shop, item) = ShopWith(rig, 4, null, (0, 500));
        rig.Host.Step();
        // A baseline taken after the first step, so that status events published during start-up
        // are left out of the comparison below.
        int published = rig.Events.Count(CGameSubjects.ShopPurchasableStatus);

        Assert.True(item.CanPurchase(0));
        Assert.True(item.Purchase(0));
        // From here every attempt must be refused because the item is owned, including the
        // advertisement route, which needs no coins. The 100 coins left are also less than the
        // price of 500.
        Assert.False(item.CanPurchase(0));
        Assert.False(item.Purchase(0));
        Assert.False(item.PurchaseWithAD());

        Assert.Same(item, shop.GetPurchasable(4));
        Assert.Equal((100, true, 1), (rig.Coins, item.GetIsPurchased(), item.PurchaseCount));
        Assert.Equal((1, 1), (rig.Store.GetInt("pubSkinpriv0purchasecountparam"), rig.Store.GetInt("pubSkinpriv0ispurchasedparam")));
        // One more than the baseline: the successful purchase publishes once and the three refused
        // calls after it publish nothing.
        Assert.Equal(published + 1, rig.Events.Count(CGameSubjects.ShopPurchasableStatus));
        Assert.Single(rig.Analytics.DesignEvents, "shop(0):purchased=skin4");
    }

    [Fact]
    public void Any_currency_tries_the_prices_in_order_and_takes_the_first_the_wallet_can_pay()
    {
        using var rig = EconomyRig.Create(coins: 300);
        var (_, item) = ShopWith(rig, 1, null, (CCurrencyIdsBase.Gem, 5), (CCurrencyIdsBase.Coin, 200));

        // Naming a currency restricts the purchase to that price: the gems are missing here, and
        // currency 2 on the next line has no price at all.
        Assert.False(item.Purchase(CCurrencyIdsBase.Gem));
        Assert.False(item.Purchase(2));
        // -1 stands for any currency. The 5 gem price comes first and cannot be paid, so the 200
        // coin price is taken and 300 - 200 leaves 100.
        Assert.True(item.Purchase(-1));
        Assert.Equal(100, rig.Coins);
        Assert.Equal(new[] { (1, 5), (0, 200) }, item.GetPurchaseCostList().Select(c => (c.CurrencyId, c.PurchaseCost)));
    }

    // Whatever the state, asking first and buying agree.
    [Theory]
    [InlineData(EPurchasableMode.OneTimeConsumable, false, false, 100, true)]
    [InlineData(EPurchasableMode.OneTimeConsumable, true, false, 100, false)]
    [InlineData(EPurchasableMode.RecurrentConsumable, true, false, 100, true)]
    [InlineData(EPurchasableMode.RecurrentConsumable, true, true, 100, false)]
    [InlineData(EPurchasableMode.RecurrentConsumable, false, false, 49, false)]
    public void Can_purchase_answers_what_purchase_does(EPurchasableMode mode, bool bought, bool locked, int coins, bool expected)
    {
        using var rig = EconomyRig.Create(coins: coins);
        var (_, item) = ShopWith(rig, 1, i =>
        {
            i.PurchasableMode = mode;
            i.IsPurchased = bought;
            i.IsLocked = locked;
            // The shop's level stays 0, so an unlock level of 99 keeps the locked case locked.
            i.UnlockLevel = 99;
        }, (0, 50));

        // Asked before buying, because a successful purchase changes the count, the owned flag and
        // the wallet. In the last case 49 coins fall one short of the price of 50.
        Assert.Equal(expected, item.CanPurchase(0));
        Assert.Equal(expected, item.Purchase(0));
    }

    [Fact]
    public void A_recurrent_item_is_priced_by_its_purchase_count()
    {
        using var rig = EconomyRig.Create(coins: 70);
        var (_, item) = ShopWith(rig, 1, i =>
        {
            i.PurchasableMode = EPurchasableMode.RecurrentConsumable;
            // No prices are passed to ShopWith, so this calculator is the item's sole price and
            // sits at index 0 of the list read below.
            var calc = i.Owner.AddComponent<RisingPrice>();
            calc.PurchaseCost = 20;
            i.PurchaseCostList.Add(new CPurchaseCostParam { CurrencyId = 0, PurchaseCostCalculatorBase = calc });
        });

        Assert.True(item.Purchase(0));
        Assert.True(item.PurchaseWithAD());
        // The first purchase costs 20 × 1, leaving 70 - 20 = 50. The advertisement purchase takes
        // no coins but still raises the count to 2, so the next price is 20 × 3 = 60, which 50
        // coins cannot pay.
        Assert.Equal((50, 2, 60), (rig.Coins, item.PurchaseCount, item.GetPurchaseCostList()[0].PurchaseCost));
        Assert.False(item.Purchase(0));
    }

    [Fact]
    public void A_locked_item_opens_at_its_level_and_its_open_state_survives_a_restart()
    {
        IPreferenceStore store;
        using (var rig = EconomyRig.Create(coins: 100))
        {
            var (shop, item) = ShopWith(rig, 1, i => { i.IsLocked = true; i.UnlockLevel = 5; }, (0, 10));
            shop.Level = 4;
            // Several frames at level 4 show that the lock holds just below its level; at level 5
            // a single step is enough to open it.
            rig.Host.StepFrames(5);
            Assert.True(item.GetIsLocked());
            Assert.False(item.Purchase(0));
            Assert.False(item.PurchaseWithAD());

            shop.Level = 5;
            rig.Host.Step();
            Assert.False(item.GetIsLocked());
            // Taken while the rig is alive and used after it is disposed, as the saved state is
            // all that passes to the second rig.
            store = rig.Store;
        }
        using var again = EconomyRig.Create(store: store);
        // The setup asks for a locked item again and this shop's level is still 0, so the open
        // state can only come from the store.
        var (_, reloaded) = ShopWith(again, 1, i => { i.IsLocked = true; i.UnlockLevel = 5; }, (0, 10));
        Assert.False(reloaded.GetIsLocked());
        Assert.True(reloaded.Purchase(0));
    }

    [Fact]
    public void Two_items_of_one_type_under_a_shop_are_a_level_data_error()
    {
        using var rig = EconomyRig.Create();
        rig.Build("Shop", o =>
        {
            o.AddComponent<CShopManager>();
            AddItem(rig, o, "A", 3, (0, 1));
            AddItem(rig, o, "B", 3, (0, 1));
        });

        // No frame is stepped first, so the error must be logged while the shop is being built,
        // and once for the pair.
        Assert.Single(rig.Logs.Errors, e => e.Contains("share item type 3"));
    }
}

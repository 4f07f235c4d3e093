/*
 * Drives upgrade rows, shop buttons, the access popup and the upgrade reminder dot against a real
 * wallet, and checks what the player sees and what is paid. The constructor makes an economy with
 * no coins and routes haptics into a recorder. The builders UpgradeRow, Shop and Popup then
 * assemble a panel with its child objects and step the host so that it is ready. After that a test
 * sets a balance, clicks or publishes an ad result, and reads the texts, active flags, coins and
 * recorded pulses. Several displays refresh a frame after the change, so the place of a Step call
 * between action and check matters.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.UI;

/// <summary>The upgrade rows, the shop buttons and the access popup on a level's wallet.</summary>
public sealed class PanelTests : IDisposable
{
    /// <summary>
    /// Stores the kind of a pulse and drops the other arguments, so tests can compare the list of
    /// kinds but not strength or muting.
    /// </summary>
    sealed class RecordingHaptics : IHaptics
    {
        public readonly List<HapticKind> Pulses = new();
        public void Play(HapticKind kind, bool overrideMute = false, bool allowWhileBusy = false, SceneObject? origin = null, float strength = -1f) =>
            Pulses.Add(kind);
    }

    readonly EconomyRig _rig;
    readonly RecordingHaptics _haptics = new();

    public PanelTests()
    {
        _rig = EconomyRig.Create(coins: 0);
        // The service slot is static and thus shared beyond this rig. The constructor runs for
        // each test, so a test starts with its own empty recorder in place.
        PlatformServices.Haptics = _haptics;
        _rig.Build("Haptics", o =>
        {
            var implementor = o.AddComponent<CHapticPackageImplementor>();
            o.AddComponent<CVibrationManager>().VibrationImplemtorComponent = implementor;
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Sets the balance outright instead of adding to it, so a test need not know what was there
    /// before.
    /// </summary>
    void SetCoins(int coins) => _rig.Wallet.SetValue(CCurrencyIdsBase.Coin, coins);

    static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);

    // ---- upgrade rows ----

    (CUpgradeButton Row, UpgradableTests.TestUpgradable Upgradable) UpgradeRow(bool adEnabled, int maxLevel = 5)
    {
        // The upgradable and the row carry the same kind, 102. The ad test depends on that number,
        // because a delivered ad is matched to a row by its item type.
        var upgradable = UpgradableTests.AddUpgradable(_rig, "Speed", kind: 102, maxLevel: maxLevel,
            calculator: null, setup: u => { });
        CUpgradeButton row = null!;
        _rig.Build("Row", o =>
        {
            row = o.AddComponent<CUpgradeButton>();
            o.AddComponent<CUIAnimations>().m_RectTransform = o.AddComponent<UiRect>();
            row.ItemType = 102;
            row.Upgradable = upgradable;
            row.BuyWithAdEnabled = adEnabled;
            row.RewardedAdPlacementId = EPlacementId.ItemUpgradeRewardedVideo;
            row.LevelText = Child(o, "Level").AddComponent<UiText>();
            row.PriceText = Child(o, "Price").AddComponent<UiText>();
            row.BuyButton = Child(o, "Buy");
            row.AdButton = Child(o, "Ad");
            row.NoMoreUpgradeText = Child(o, "Max");
        });
        // One frame passes before the row is handed out, so callers start from a row that has been
        // updated once.
        _rig.Host.Step();
        return (row, upgradable);
    }

    /// <summary>
    /// Joins the visible parts into one string, so an unexpected combination shows up as well: a
    /// row offering both ways to pay would read "buy ad ". The trailing spaces belong to the
    /// expected values.
    /// </summary>
    static string Look(CUpgradeButton row) =>
        (row.BuyButton!.ActiveSelf ? "buy " : "") + (row.AdButton!.ActiveSelf ? "ad " : "") + (row.NoMoreUpgradeText!.ActiveSelf ? "max" : "");

    /// <summary>
    /// The ad replaces the coin button just when ads are enabled and the balance is too small.
    /// Without ads an empty wallet still shows "buy ", and the last level hides both offers
    /// whatever the balance.
    /// </summary>
    [Theory]
    [InlineData(500, false, false, "buy ")]
    [InlineData(0, false, false, "buy ")]
    [InlineData(500, true, false, "buy ")]
    [InlineData(0, true, false, "ad ")]
    [InlineData(500, true, true, "max")]
    [InlineData(0, false, true, "max")]
    public void A_row_offers_coins_or_an_ad_by_the_balance_and_nothing_at_its_last_level(int coins, bool adEnabled, bool full, string look)
    {
        var (row, upgradable) = UpgradeRow(adEnabled);
        if (full) upgradable.SetToMax();
        SetCoins(coins);
        _rig.Host.Step();
        Assert.Equal(look, Look(row));
    }

    [Fact]
    public void A_row_shows_the_next_level_and_price_and_buys_it_with_coins()
    {
        var (row, upgradable) = UpgradeRow(false);
        SetCoins(100);
        _rig.Host.Step();
        // The text is one above CurrentLevel: level 0 reads 1, and after the purchase level 1
        // reads 2. The price is formatted with the invariant culture, so the machine's language
        // does not change it.
        Assert.Equal("1\nLVL", row.LevelText!.Text);
        Assert.Equal(upgradable.GetCost().ToString(System.Globalization.CultureInfo.InvariantCulture), row.PriceText!.Text);

        row.OnUpgradeClick();
        _rig.Host.Step();
        Assert.Equal(1, upgradable.CurrentLevel);
        Assert.Equal("2\nLVL", row.LevelText.Text);
    }

    [Fact]
    public void A_buy_without_the_money_says_so_and_changes_nothing()
    {
        var (row, upgradable) = UpgradeRow(false);
        var dynamicText = new SceneObject("Dynamic");
        dynamicText.AddComponent<UiText>();
        // The text object is switched off before the HUD gets it, and the wallet still holds the 0
        // coins from the constructor. The message is looked for among all texts in the scene, as
        // the click returns nothing.
        dynamicText.SetActive(false);
        _rig.AddConfigured<CGameplayUIBase>("Hud", h =>
        {
            h.DynamicTextObject = dynamicText;
            h.DynamicTextSceneObjectSpawnLocation = new SceneObject("Spawn").Transform;
        });
        row.OnUpgradeClick();
        Assert.Equal(0, upgradable.CurrentLevel);
        Assert.Contains(SceneObject.FindAllOfType<UiText>(), t => t.Text == "NOT ENOUGH MONEY");
    }

    [Fact]
    public void A_delivered_upgrade_ad_pays_exactly_the_price_and_buys_the_level_shortly_after()
    {
        var (row, upgradable) = UpgradeRow(true);
        SetCoins(3);
        int cost = upgradable.GetCost();
        // The placement is right but the item, 999, belongs to no row here, so the result must be
        // ignored. Without the item check, one watched ad could pay for several rows that share
        // the placement.
        CSOA.Publish(CGameSubjects.AdsStatus, Delivered(EPlacementId.ItemUpgradeRewardedVideo, 999));
        Assert.Equal(3, _rig.Coins);

        // The reward is a deposit of exactly the price, followed a moment later by an ordinary
        // purchase. Coins go from 3 to 3 + cost and back to 3, so the earlier balance is untouched
        // and the level rises by one.
        CSOA.Publish(CGameSubjects.AdsStatus, Delivered(EPlacementId.ItemUpgradeRewardedVideo, 102));
        Assert.Equal(3 + cost, _rig.Coins);
        Assert.Equal(0, upgradable.CurrentLevel);
        _rig.Host.StepSeconds(0.25f);
        Assert.Equal(1, upgradable.CurrentLevel);
        Assert.Equal(3, _rig.Coins);
    }

    /// <summary>
    /// A successfully delivered rewarded video. The placement and the item are the parts a row can
    /// tell apart.
    /// </summary>
    static CAdsObserverArgs Delivered(EPlacementId placement, int item) => new()
    {
        AdType = EAdType.RewardedVideo,
        AdsDeliveryStatus = EAdsDeliveryStatus.SuccessfullyDelivered,
        PlacementId = placement,
        ItemType = item,
    };

    [Fact]
    public void A_row_waiting_for_its_unlock_stays_covered_until_the_flag_is_set_and_it_is_shown_again()
    {
        CUpgradeButton row = null!;
        _rig.Build("CowRow", o =>
        {
            row = o.AddComponent<CUpgradeButton>();
            row.ItemType = 106;
            row.isPreConditionMustBeSatisfied = true;
            row.BlackenedUpgradeButton = Child(o, "Cover");
        });
        Assert.True(row.BlackenedUpgradeButton!.ActiveSelf);
        // Setting the flag is not enough, and neither is a frame passing. The row reads the flag
        // when it is shown, so the cover goes after the owner has been switched off and on.
        CPrefKeyManager.SetKeyVal("CowUnlocked", true);
        _rig.Host.Step();
        Assert.True(row.BlackenedUpgradeButton.ActiveSelf);
        row.Owner.SetActive(false);
        row.Owner.SetActive(true);
        Assert.False(row.BlackenedUpgradeButton.ActiveSelf);
    }

    // ---- shop buttons ----

    (CShopUI Panel, CShopUIButton A, CShopUIButton B, ShopTests.TestPurchasable ItemA) Shop(int priceA, int priceB)
    {
        // The item's public key is also its object name, and the two items get different keys so
        // that their purchases are stored apart. The price comes from a calculator component,
        // charged in coins.
        ShopTests.TestPurchasable MakeItem(SceneObject parent, string key, int kind, int price)
        {
            var item = Child(parent, key).AddComponent<ShopTests.TestPurchasable>();
            item.Kind = kind;
            item.Keys.PublicKey = key;
            item.Keys.PrivateKey = "0";
            var calc = item.Owner.AddComponent<CPurchaseCostCalculatorBase>();
            calc.PurchaseCost = price;
            item.PurchaseCostList.Add(new CPurchaseCostParam { CurrencyId = CCurrencyIdsBase.Coin, PurchaseCostCalculatorBase = calc });
            return item;
        }
        // The button is tied to its item twice, by reference and by the same kind number. Both
        // have to agree when an item is added here.
        CShopUIButton Button(SceneObject panel, string name, ShopTests.TestPurchasable item)
        {
            var o = Child(panel, name);
            o.AddComponent<UiRect>();
            o.AddComponent<CUIShaker>();
            o.AddComponent<CUIAnimations>();
            var b = o.AddComponent<CShopUIButton>();
            b.UpdateStartMode = EUpdateStartMode.Immediate;
            b.ItemType = item.Kind;
            b.Purchasable = item;
            b.OwnedIcon = Child(o, "Owned");
            b.SelectUI = Child(o, "Select");
            b.BuyButton = Child(o, "Buy");
            b.PriceText = Child(o, "Price").AddComponent<UiText>();
            return b;
        }
        ShopTests.TestPurchasable itemA = null!, itemB;
        CShopUI panel = null!;
        CShopUIButton a = null!, b = null!;
        _rig.Build("Shop", o =>
        {
            // Items are built before the buttons that refer to them, and the panel component comes
            // last, when its buttons already exist under it.
            o.AddComponent<CShopManager>();
            itemA = MakeItem(o, "SkinA", 122, priceA);
            itemB = MakeItem(o, "SkinB", 123, priceB);
            var p = Child(o, "Panel");
            a = Button(p, "A", itemA);
            b = Button(p, "B", itemB);
            panel = p.AddComponent<CShopUI>();
        });
        _rig.Host.StepFrames(3);
        return (panel, a, b, itemA);
    }

    [Fact]
    public void Buying_an_affordable_item_selects_it_alone_and_shows_it_owned_from_the_next_frame()
    {
        SetCoins(100);
        var (_, a, b, itemA) = Shop(40, 60);
        // The other button is selected first, so the purchase has a selection to take over.
        b.SetAsSelected(true);
        Assert.Equal("40", a.PriceText!.Text);

        a.OnShopButtonClicked();
        // The purchase, the payment (100 - 40 = 60) and the owned mark are done within the click.
        // The selection mark and the hidden buy button are checked after one more frame.
        Assert.True(itemA.GetIsPurchased());
        Assert.Equal(60, _rig.Coins);
        Assert.True(a.OwnedIcon!.ActiveSelf);
        Assert.False(b.OwnedIcon!.ActiveSelf);
        _rig.Host.Step();
        Assert.True(a.SelectUI!.ActiveSelf);
        Assert.False(a.BuyButton!.ActiveSelf);
    }

    [Fact]
    public void A_refused_purchase_shakes_the_button_plays_the_haptic_and_selects_nothing()
    {
        SetCoins(10);
        var (_, a, _, itemA) = Shop(40, 60);
        a.OnShopButtonClicked();
        Assert.False(itemA.GetIsPurchased());
        Assert.False(a.OwnedIcon!.ActiveSelf);
        Assert.True(a.Shaker!.IsShaking);
        // Comparing the whole list also rules out a second pulse from the same refused click.
        Assert.Equal(new[] { HapticKind.SoftImpact }, _haptics.Pulses);
        Assert.Equal(10, _rig.Coins);
    }

    // ---- the access popup ----

    CEntityAccessUIWithCurrencyUIController Popup(bool master = true)
    {
        CEntityAccessUIWithCurrencyUIController popup = null!;
        _rig.Build("Popup", o =>
        {
            popup = o.AddComponent<CEntityAccessUIWithCurrencyUIController>();
            popup.IsMasterMode = master;
            popup.CostText = Child(o, "Cost").AddComponent<UiText>();
            popup.UngrandCostText = Child(o, "Take").AddComponent<UiText>();
            popup.WarningText = Child(o, "Warning").AddComponent<UiText>();
            popup.ButtonShaker = Child(o, "Buy").AddComponent<CUIShaker>();
            // The id under which a click on buy is counted. The tests read that count back through
            // the rig.
            popup.ClickId = (int)EDataId.AnUpgrade;
        });
        _rig.Host.Step();
        return popup;
    }

    [Theory]
    [InlineData(0, 0, "FREE", "FREE")]
    [InlineData(0, 25, "$25", "TAKE $25")]
    [InlineData(1, 25, "25", "TAKE 25")]
    public void Popup_prices_read_free_or_with_the_currency_symbol(int currency, int cost, string price, string take)
    {
        var popup = Popup();
        // SetPrice takes the currency first and the cost second, while SetParams takes the cost
        // before the currency. Swapping two ints would still compile.
        popup.SetPrice(currency, cost);
        popup.SetUngrantedPrice(currency, cost);
        Assert.Equal((price, take), (popup.CostText!.Text, popup.UngrandCostText!.Text));
        // A cost of 0 given through SetParams is written as a plain 0. The word FREE comes from
        // SetPrice.
        popup.SetParams("t", "d", 0, 0, null, null, null);
        Assert.Equal("0", popup.CostText.Text);
    }

    /// <summary>
    /// The two balances sit on either side of the limit for a price of 10: 9 is refused and 10,
    /// being equal, is enough.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void In_master_mode_a_buy_calls_back_only_when_the_balance_covers_the_price(int balance, bool paid)
    {
        SetCoins(balance);
        var popup = Popup();
        var linker = _rig.AddConfigured<CCurrecyLinker>("Coins", l => l.CurrencyIndex = CCurrencyIdsBase.Coin);
        // The coin display gets a shaker too, because a refusal shakes the wallet's display along
        // with the buy button. The popup finds that display through the currency, which is why
        // CurrencyIndex has to match the price's currency.
        linker.Owner.AddComponent<CUIShaker>();
        linker.Shaker = linker.GetComponent<CUIShaker>();
        _rig.Host.Step();
        int calls = 0;
        popup.SetParams("Ride", "", 10, CCurrencyIdsBase.Coin, _ => calls++, null, null);
        popup.OnBuyClicked();

        Assert.Equal(paid ? 1 : 0, calls);
        // The click is counted whether or not it leads to a purchase.
        Assert.Equal(1, _rig.Counted(EDataId.AnUpgrade));
        Assert.Equal(!paid, popup.WarningText!.Owner.ActiveSelf);
        Assert.Equal(!paid, popup.ButtonShaker!.IsShaking);
        Assert.Equal(!paid, linker.Shaker!.IsShaking);
        Assert.Equal(paid ? Array.Empty<HapticKind>() : new[] { HapticKind.Failure }, _haptics.Pulses);
        // The balance stays the same even when the buy goes through. The popup checks the money
        // and calls back; taking the coins is left to the callback.
        Assert.Equal(balance, _rig.Coins);
    }

    [Fact]
    public void Outside_master_mode_a_buy_always_calls_back_and_counts_nothing()
    {
        // With 0 coins against a price of 10 the callback still comes, so in this mode the balance
        // has to be checked by whoever supplied it.
        var popup = Popup(master: false);
        int calls = 0;
        popup.SetParams("Ride", "", 10, CCurrencyIdsBase.Coin, _ => calls++, null, null);
        popup.OnBuyClicked();
        Assert.Equal(1, calls);
        Assert.Equal(0, _rig.Counted(EDataId.AnUpgrade));
    }

    [Fact]
    public void A_popup_shared_by_two_owners_calls_back_the_one_that_opened_it()
    {
        var popup = Popup(master: false);
        var calls = new List<string>();
        popup.SetAccessDelegate(_ => calls.Add("truck"));
        popup.SetCloseUIDelegate(_ => calls.Add("truck closed"));
        popup.OnBuyClicked();
        popup.CloseUI();

        // Closing switched the popup off, so it is shown again before the second owner sets its
        // delegates. Those must replace the first owner's: if they were added instead, "truck"
        // would appear again in the second half of the list.
        popup.Owner.SetActive(true);
        popup.SetAccessDelegate(_ => calls.Add("event"));
        popup.SetCloseUIDelegate(_ => calls.Add("event closed"));
        popup.OnBuyClicked();
        popup.CloseUI();
        Assert.Equal(new[] { "truck", "truck closed", "event", "event closed" }, calls);
        Assert.False(popup.Owner.ActiveSelf);
    }

    [Fact]
    public void Capacity_goes_current_into_the_max_text_and_the_maximum_into_the_current_text()
    {
        var panel = _rig.AddConfigured<CEntityAccessUIContoller>("Info", p =>
        {
            p.MaxCapacityText = Child(p.Owner, "A").AddComponent<UiText>();
            p.CurrentCapacityText = Child(p.Owner, "B").AddComponent<UiText>();
        });
        panel.SetCapacity(3, 10);
        Assert.Equal(("3", "10"), (panel.MaxCapacityText!.Text, panel.CurrentCapacityText!.Text));
    }

    [Fact]
    public void After_the_upgrade_tutorial_the_dot_punches_until_the_panel_is_opened_and_waits_again_after_it_closes()
    {
        CPrefKeyManager.SetKeyVal(CSetUpgradeScreenUI.UpgradeTutorialCompletedKey, true);
        _rig.Build("Upgrades", o =>
        {
            o.AddComponent<CUpgradableObjectContainer>();
            var u = new SceneObject("Speed", o.Transform).AddComponent<UpgradableTests.TestUpgradable>();
            u.PublicKey = "dot";
            u.UpgradeCostCalculator = u.Owner.AddComponent<CGenericUpgradeCostCalculator>();
        });
        var panel = _rig.AddConfigured<CUpgradeUI>("Panel", _ => { });
        // The panel starts closed. Opening and closing it is done by switching its owner, which
        // the opener has to notice without being called.
        panel.Owner.SetActive(false);
        var opener = _rig.AddConfigured<CSetUpgradeScreenUI>("Opener", s =>
        {
            s.UpdateStartMode = EUpdateStartMode.Immediate;
            s.Dot = new SceneObject("Dot", s.Owner.Transform);
            s.OpenUpgradeButton = new SceneObject("Open", s.Owner.Transform);
            s.DotShowupIntervalSec = 5f;
        });
        _rig.Host.StepFrames(2);
        CSOA.Publish(CSetUpgradeScreenUI.OnUpgradeTutorialFinished, new CObserverArgs());

        // The first wait is about two intervals of 5 s: nothing at 9.8 s, the dot by 10.2 s.
        _rig.Host.StepSeconds(9.8f);
        Assert.False(opener.Dot!.ActiveSelf);
        _rig.Host.StepSeconds(0.4f);
        Assert.True(opener.Dot.ActiveSelf);

        // Opening the panel hides the open button at once. The dot is checked 3.1 s later, which
        // leaves time for a punch already under way to end.
        panel.Owner.SetActive(true);
        Assert.False(opener.OpenUpgradeButton!.ActiveSelf);
        _rig.Host.StepSeconds(3.1f);
        Assert.False(opener.Dot.ActiveSelf);

        panel.Owner.SetActive(false);
        Assert.True(opener.OpenUpgradeButton.ActiveSelf);
        // After closing, the wait is about a single interval: still nothing at 4.8 s, the dot by
        // 5.2 s.
        _rig.Host.StepSeconds(4.8f);
        Assert.False(opener.Dot.ActiveSelf);
        _rig.Host.StepSeconds(0.4f);
        Assert.True(opener.Dot.ActiveSelf);
    }
}

/*
 * Loads the whole Demo scene into a headless host and plays it as a user would, through pointer
 * taps and held movement keys. Tap presses the centre of a named element, Walk moves the player to
 * a place in the world, and the tests then read coins, labels and panel visibility. Each test
 * starts from a newly loaded scene with 30 coins, and the expected balances are worked out from
 * that. Widgets are found by hierarchy path, so renaming a scene object breaks the tests that use
 * it.
 */
using Idleworks.Factory;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Tests.UI;

/// <summary>The demo scene's HUD played through taps on its canvas buttons: rewards, upgrades, the shop, the cart's ride popup and settings.</summary>
public sealed class DemoHudTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    /// <summary>
    /// Created before the constructor body runs, so errors logged while the scene loads are
    /// captured too.
    /// </summary>
    readonly LogCapture _log = new();

    public DemoHudTests()
    {
        // The level data must be registered before the scene is loaded from it. The three frames
        // afterwards let the scene settle before a test touches it.
        _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(_host.Runtime.Scenes.LoadSceneNow("Demo"));
        _host.StepFrames(3);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    // Found through the hierarchy, so that switched-off panels are found too.
    static SceneObject Obj(string path)
    {
        // Splits at the first slash only: "HUD/Coins/Value" looks up the root HUD and then
        // "Coins/Value" below it. A path that does not exist fails with a null reference.
        int slash = path.IndexOf('/');
        var root = SceneObject.Find(slash < 0 ? path : path[..slash])!;
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])!.Owner;
    }

    void Tap(string path)
    {
        var rect = Obj(path).GetComponent<UiRect>()!;
        var at = rect.ScreenBounds.Center;
        // Press and release are each followed by a frame, so the UI sees the pointer go down and
        // then up. A tap therefore costs two frames of game time.
        _host.Input.SetPointer(at, true);
        _host.Step();
        _host.Input.SetPointer(at, false);
        _host.Step();
    }

    /// <summary>
    /// These read live state on each use, so they work only while the scene is loaded.
    /// </summary>
    static int Coins => CUserPersistentData.Instance!.GetTotalCoins();
    static string Counter => Obj("HUD/Coins/Value").GetComponent<UiText>()!.Text;
    static bool Shown(string path) => Obj(path).ActiveInHierarchy;

    [Fact]
    public void Collecting_pays_at_once_and_the_counter_counts_up_when_the_coins_land()
    {
        Assert.Equal("30", Counter);
        Tap("HUD/CollectButton");
        // 30 + 25 = 55 is in the balance already, while the label keeps the old value. The 3.2 s
        // wait covers the coins' flight and the count-up.
        Assert.Equal(55, Coins);
        Assert.Equal("30", Counter);
        _host.StepSeconds(3.2f);
        Assert.Equal("55", Counter);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_upgrade_panel_opens_from_its_button_buys_a_level_and_closes()
    {
        Assert.False(Shown("HUD/UpgradePanel"));
        Tap("HUD/UpgradesButton");
        Assert.True(Shown("HUD/UpgradePanel"));
        Assert.False(Shown("HUD/UpgradesButton"));

        Tap("HUD/UpgradePanel/Row 0/Buy");
        var row = Obj("HUD/UpgradePanel/Row 0").GetComponent<CUpgradeButton>()!;
        // Levels count from zero while the label shows one more, so level 1 reads "2". The label
        // is read a frame later than the balance.
        Assert.Equal(1, row.Upgradable!.CurrentLevel);
        Assert.Equal(20, Coins);
        _host.Step();
        Assert.Equal("2\nLVL", row.LevelText!.Text);

        Tap("HUD/UpgradePanel/Close");
        Assert.False(Shown("HUD/UpgradePanel"));
        Assert.True(Shown("HUD/UpgradesButton"));
    }

    [Fact]
    public void The_shop_sells_the_affordable_hat_and_refuses_the_dear_one()
    {
        Assert.False(Shown("HUD/ShopPanel"));
        Tap("HUD/ShopButton");
        Assert.True(Shown("HUD/ShopPanel"));

        // The dear item is tried first, with all 30 coins still there. The refusal leaves the
        // balance alone and shakes the row.
        Tap("HUD/ShopPanel/Item 1/Buy");
        Assert.Equal(30, Coins);
        Assert.True(Obj("HUD/ShopPanel/Item 1").GetComponent<CUIShaker>()!.IsShaking);

        Tap("HUD/ShopPanel/Item 0/Buy");
        // The hat costs 20, so 30 becomes 10, and buying it also puts it on.
        Assert.Equal(10, Coins);
        _host.Step();
        Assert.True(Shown("HUD/ShopPanel/Item 0/Owned"));
        Assert.True(Shown("HUD/ShopPanel/Item 0/Worn"));
    }

    [Fact]
    public void The_cart_offers_a_paid_ride_and_without_the_money_the_popup_says_so()
    {
        _host.StepFrames(2);
        Tap("HUD/CartLabel/Ride");
        Assert.True(Shown("HUD/CartPopup"));
        Assert.Equal("$10", Obj("HUD/CartPopup/Buy/Caption").GetComponent<UiText>()!.Text);
        Tap("HUD/CartPopup/Buy");
        Assert.Equal(20, Coins);
        Assert.False(Shown("HUD/CartPopup"));

        // Leaves 20 - 15 = 5 coins, less than the fare of 10. The purchase must then take nothing
        // and keep the popup open with its warning.
        CUserPersistentData.Instance!.SpendCoins(15);
        Tap("HUD/CartLabel/Ride");
        Tap("HUD/CartPopup/Buy");
        Assert.Equal(5, Coins);
        Assert.True(Shown("HUD/CartPopup/Warning"));
    }

    [Fact]
    public void Settings_switch_the_sound_off_and_on()
    {
        Tap("HUD/SettingsButton");
        Assert.True(Shown("HUD/Settings/Panel"));
        // The button shown names the current state, so tapping SoundOn mutes and puts SoundOff in
        // its place.
        Tap("HUD/Settings/Panel/SoundOn");
        Assert.True(AudioSystem.Current.ListenerPaused);
        Assert.True(Shown("HUD/Settings/Panel/SoundOff"));
        Tap("HUD/Settings/Panel/SoundOff");
        Assert.False(AudioSystem.Current.ListenerPaused);
        // The default of -1 tells a setting that was never saved from one saved as 0.
        Assert.Equal(1, Prefs.GetInt("SoundFx", -1));
        Tap("HUD/Settings/Panel/Close");
        Assert.False(Shown("HUD/Settings/Panel"));
    }

    // Holds a key until the player's position passes the mark along the axis walked; fails when it does not get there.
    void Walk(Key key, Func<System.Numerics.Vector3, bool> there)
    {
        var player = SceneObject.Find("Player")!.Transform;
        _host.Input.SetKey(key, true);
        // The limit is in game time, so a blocked player ends the loop instead of hanging the run.
        // The key is released before the check, so it does not carry over into the next walk.
        float start = EngineTime.Now;
        while (!there(player.Position) && EngineTime.Now - start < 4f) _host.Step();
        _host.Input.SetKey(key, false);
        Assert.True(there(player.Position), "the player stopped at " + player.Position);
    }

    [Fact]
    public void Walking_onto_the_street_s_upgrade_port_opens_the_upgrade_panel_and_stepping_off_closes_it()
    {
        // S lowers z, D raises x and A lowers x. The few frames after each walk give the port time
        // to notice the player arriving or leaving.
        Walk(Key.S, p => p.Z <= -4.5f);
        Walk(Key.D, p => p.X >= 6.3f);
        _host.StepFrames(3);
        Assert.True(Shown("HUD/UpgradePanel"));

        Walk(Key.A, p => p.X <= 4.5f);
        _host.StepFrames(3);
        Assert.False(Shown("HUD/UpgradePanel"));
    }

    [Fact]
    public void Standing_on_the_unlock_zone_pays_what_the_player_has_and_its_floating_price_counts_down()
    {
        var price = Obj("HUD/ZonePrice/Price/Text").GetComponent<UiText>()!;
        Assert.Equal("50", price.Text);
        Walk(Key.S, p => p.Z <= -5.2f);
        Walk(Key.D, p => p.X >= 1.3f);
        // The player has 30 of the 50 coins asked. All of them go in, which leaves 50 - 30 = 20 on
        // the label, and the price stays visible because the zone is not paid off.
        _host.StepSeconds(3f);
        Assert.Equal(0, Coins);
        Assert.Equal("20", price.Text);
        Assert.True(Shown("HUD/ZonePrice/Price"));
    }
}

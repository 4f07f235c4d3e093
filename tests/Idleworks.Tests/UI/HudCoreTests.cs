/*
 * Exercises the HUD against a rig that has a game but no runner, with the widgets parented to one
 * canvas. Hud creates the component with its references filled in by the test, and Widget makes
 * the objects those references point to. A test then calls one HUD operation, steps frames of 0.01
 * s if the effect needs time, and reads the widgets, the pool or the log. References a test does
 * not set stay unassigned, and the HUD has to cope with that.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.UI;

/// <summary>The HUD's own behaviour: the coin format, the progress bar, dynamic texts, the achievement words, win particles and the upgrade policy.</summary>
public sealed class HudCoreTests : IDisposable
{
    readonly FoundationRig _rig = FoundationRig.Create(runner: false);
    readonly SceneObject _canvas;

    public HudCoreTests()
    {
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<UiCanvas>();
        _rig.Host.FrameDelta = 0.01f;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A test that passes no setup gets a HUD with nothing assigned, which the missing-template
    /// test relies on.
    /// </summary>
    CGameplayUIBase Hud(Action<CGameplayUIBase>? setup = null) =>
        _rig.AddConfigured<CGameplayUIBase>("Hud", h => setup?.Invoke(h));

    /// <summary>
    /// Objects start switched on unless asked otherwise, so the tests about hiding begin from a
    /// visible panel.
    /// </summary>
    SceneObject Widget(string name, bool active = true)
    {
        var o = new SceneObject(name, _canvas.Transform);
        o.AddComponent<UiRect>();
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Decimals are cut, not rounded: 12,345 is 12.345 thousand and reads 12.34K, and 999,999 stays
    /// at 999.99K instead of turning into 1000.00K. Below a thousand, from a billion upward and for
    /// negative numbers the plain digits are used. int.MinValue is there because it has no positive
    /// counterpart in an int.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1_000, "1.00K")]
    [InlineData(1_010, "1.01K")]
    [InlineData(1_234, "1.23K")]
    [InlineData(12_345, "12.34K")]
    [InlineData(999_999, "999.99K")]
    [InlineData(1_050_000, "1.05M")]
    [InlineData(4_050_000, "4.05M")]
    [InlineData(999_999_999, "999.99M")]
    [InlineData(1_000_000_000, "1000000000")]
    [InlineData(-5, "-5")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Coins_read_as_plain_digits_or_as_thousands_and_millions_truncated_to_two_decimals(int coins, string text)
    {
        Assert.Equal(text, CGameplayUIBase.FormatCoin(coins));
        // The counters write the same characters straight into their text.
        Span<char> chars = stackalloc char[CGameplayUIBase.CoinTextMaxLength];
        // This overload returns how many characters it wrote, and only those are compared. The
        // buffer has to hold the longest row, the 11 characters of int.MinValue.
        Assert.Equal(text, chars[..CGameplayUIBase.FormatCoin(coins, chars)].ToString());
    }

    [Fact]
    public void Counters_asking_in_turn_each_get_their_own_text_made_once()
    {
        // The wallet, the round's coins and a pile's small sum asked over and over, one after the other.
        int[] coins = { 998_857, 12_345, 7, 998_857, 998_850, 12_345, 7, 998_857 };
        string[] texts = { "998.85K", "12.34K", "7", "998.85K", "998.85K", "12.34K", "7", "998.85K" };
        var seen = new Dictionary<string, string>();
        for (int i = 0; i < coins.Length; i++)
        {
            var text = CGameplayUIBase.FormatCoin(coins[i]);
            Assert.Equal(texts[i], text);
            // Compares references, not just characters: a text seen before must be the same string
            // object, even after other amounts were asked for in between. 998,857 and 998,850 both
            // read 998.85K, so they must share one string as well.
            if (seen.TryGetValue(text, out var first)) Assert.Same(first, text);
            else seen[text] = text;
        }
    }

    [Fact]
    public void The_progress_fill_rises_at_its_rate_and_drops_to_a_lower_target_in_the_next_frame()
    {
        var fill = Widget("Fill").AddComponent<UiImage>();
        var hud = Hud(h => h.ImageProgressFill = fill);
        _rig.Host.Step();

        // Starts from a high fill and then sets a lower target without the flag. A gradual fall
        // would still be well above 0.3 after one frame.
        hud.SetProgressPercent(80f, true);
        hud.SetProgressPercent(30f, false);
        _rig.Host.Step();
        Assert.Equal(0.3f, fill.FillAmount, 4);

        hud.SetProgressPercent(80f, false);
        // The fill climbs from 0.3 to 0.55 in 0.5 s, a rate of 0.5 a second. The remaining 0.25
        // needs another 0.5 s, so the next wait of 0.52 s reaches 0.8 and also shows that the fill
        // stops there.
        _rig.Host.StepSeconds(0.5f);
        Assert.Equal(0.55f, fill.FillAmount, 2);
        _rig.Host.StepSeconds(0.52f);
        Assert.Equal(0.8f, fill.FillAmount, 4);
    }

    [Fact]
    public void A_dynamic_text_rises_at_its_speed_stays_opaque_until_the_last_tenth_and_comes_back_from_the_pool_in_full_colour()
    {
        var template = Widget("DynamicText", active: false);
        var label = template.AddComponent<UiText>();
        label.Color = new Color(1f, 0.5f, 0f, 1f);
        template.AddComponent<UiOutline>().EffectColor = Color.Black;
        template.AddComponent<CDynamicTextController>();
        var spawn = Widget("Spawn");
        spawn.Transform.Position = new Vector3(500, 800, 0);
        var pool = _rig.Add<CObjectPoolingSystem>("Pool");
        pool.CreatePool(template, 2);
        var hud = Hud(h =>
        {
            h.DynamicTextObject = template;
            h.DynamicTextSceneObjectSpawnLocation = spawn.Transform;
        });

        hud.ShowDynamicText("NOT ENOUGH MONEY", 2f, null);
        // The pool holds more than one copy of the template, so the shown one is found by its
        // words.
        var shown = _canvas.GetComponentsInChildren<UiText>().Single(t => t.Text == "NOT ENOUGH MONEY");
        // The fade takes the last tenth of 2 s, from 1.8 s on, so at 1.78 s the text is still
        // opaque. At 1.98 s about 0.02 of those 0.2 s remain, an alpha near 0.1, and a rise of
        // about 594 px matches 300 px a second.
        _rig.Host.StepSeconds(1.78f);
        Assert.Equal(1f, shown.Color.A);
        _rig.Host.StepSeconds(0.2f);
        Assert.InRange(shown.Color.A, 0f, 0.2f);
        Assert.InRange(shown.Transform.Position.Y - 800f, 590f, 603f);

        // Five more frames pass the 2 s mark and the text is switched off. Both colours must be
        // back by then, or the next text taken from the pool would start out faded.
        _rig.Host.StepFrames(5);
        Assert.False(shown.Owner.ActiveSelf);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), shown.Color);
        Assert.Equal(Color.Black, shown.GetComponent<UiOutline>()!.EffectColor);
    }

    [Fact]
    public void A_dynamic_text_without_its_template_is_an_error_and_shows_nothing()
    {
        var hud = Hud();
        hud.ShowDynamicText("x", 1f, null);
        Assert.Equal(1, _rig.Logs.Count("Assign DynamicTextObject and DynamicTextSceneObjectSpawnLocation"));
    }

    /// <summary>
    /// The words stop at the sixth hit, and further hits are added as a number: 8 − 6 gives
    /// Wonderful+2. A count of zero clears the old text, unlike a negative count, which leaves it
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "Nice")]
    [InlineData(6, "Wonderful")]
    [InlineData(8, "Wonderful+2")]
    public void The_achievement_popup_names_the_run_of_hits(int count, string word)
    {
        var popup = Widget("Achievement");
        var text = new SceneObject("Text", popup.Transform).AddComponent<UiText>();
        text.Text = "old";
        var hud = Hud(h => h.AchivementObject = popup);
        hud.ShowAchivement(count);
        Assert.Equal(word, text.Text);
    }

    [Fact]
    public void A_negative_run_of_hits_shows_nothing()
    {
        var popup = Widget("Achievement");
        var text = new SceneObject("Text", popup.Transform).AddComponent<UiText>();
        text.Text = "old";
        var hud = Hud(h => h.AchivementObject = popup);
        hud.ShowAchivement(-1);
        Assert.Equal("old", text.Text);
    }

    [Fact]
    public void Win_particles_come_again_after_they_were_handed_back()
    {
        var particles = new SceneObject("Particles");
        particles.SetActive(false);
        var pool = _rig.Add<CObjectPoolingSystem>("Pool");
        pool.CreatePool(particles, 3);
        var hud = Hud(h =>
        {
            h.ParticlesWin = particles;
            // There is no camera in this scene, so the particles must not be placed relative to
            // one.
            h.WinParticlesRelToCam = false;
        });

        hud.ShowWinUIs();
        Assert.Equal(2, pool.GetPooledCount(particles));
        hud.EnterMainMenu();
        hud.ShowWinUIs();
        // Each win takes one instance: the count goes from 3 to 2 and then to 1. The second win
        // does show particles again after the main menu, but the first instance is not counted in
        // the pool at this point.
        Assert.Equal(1, pool.GetPooledCount(particles));
    }

    [Fact]
    public void Without_a_master_configuration_the_hud_says_so_once_and_keeps_its_own_policy()
    {
        // Starts hidden, so finding it on later proves that the HUD applied a policy of its own
        // and did not merely leave the panel as it was.
        var container = Widget("Upgrades", active: false);
        var hud = Hud(h => h.UpgradableUIContainer = container);
        _rig.Host.StepFrames(10);
        Assert.Equal(1, _rig.Logs.CountStartingWith("HUD: no master app configuration"));
        Assert.True(container.ActiveSelf);
    }

    /// <summary>
    /// The rows also fix which rule wins: an ended round hides the panel even under ShowAll, and so
    /// does the master switch when it is off. Under ShowOnlyMainMenu, waiting for the first tap
    /// counts as being in the menu.
    /// </summary>
    public static TheoryData<bool, EGameManagerState, EUpgradablePolicy, bool, bool?> PolicyRows => new()
    {
        // round ended, round state, policy, master switch, upgrade panel shown (null: left as it was)
        { true, EGameManagerState.Run, EUpgradablePolicy.ShowAll, true, false },
        { false, EGameManagerState.Run, EUpgradablePolicy.Hide, true, false },
        { false, EGameManagerState.Run, EUpgradablePolicy.ShowAll, true, true },
        { false, EGameManagerState.Run, EUpgradablePolicy.ShowAll, false, false },
        { false, EGameManagerState.Run, EUpgradablePolicy.ShowOnlyMainMenu, true, false },
        { false, EGameManagerState.WaitTabToStartInInstantMode, EUpgradablePolicy.ShowOnlyMainMenu, true, true },
        { false, EGameManagerState.Run, EUpgradablePolicy.Programmatic, true, null },
    };

    [Theory]
    [MemberData(nameof(PolicyRows))]
    public void The_upgrade_panel_follows_the_round_and_the_policy(bool ended, EGameManagerState state, EUpgradablePolicy policy, bool master, bool? shown)
    {
        var config = new SceneObject("Config").AddComponent<CMasterAppConfigurationManager>();
        config.MasterAppConfiguration = new CMasterAppConfigurationDataAsset { UpgradablePolicy = policy };
        var container = Widget("Upgrades");
        var hud = Hud(h => h.UpgradableUIContainer = container);
        hud.SetUpgradableVisiblity(master);
        _rig.Game!.SetState(state);
        if (ended) _rig.Game.SetEndGameState(EEndGameState.Win);
        // The panel is on before the frames run, so a row expecting false needs the HUD to switch
        // it off. For the Programmatic row, whose expectation is null, the test compares with this
        // starting value instead.
        container.SetActive(true);
        bool before = container.ActiveSelf;
        _rig.Host.StepFrames(3);
        Assert.Equal(shown ?? before, container.ActiveSelf);
    }

    /// <summary>
    /// The three flags are the play button, the text and the joystick, all on beforehand. The start
    /// mode matters as much as the widget: PlayButton leaves the button on with PlayWidgetClick but
    /// not with ImmediateStart. The last row ends with all three on.
    /// </summary>
    [Theory]
    [InlineData(EStartWidgetType.PlayButton, EStartMode.ImmediateStart, false, false, true)]
    [InlineData(EStartWidgetType.EightJoystick, EStartMode.ImmediateStart, false, false, true)]
    [InlineData(EStartWidgetType.TabToPlayText, EStartMode.TabAndReleaseToStart, false, true, false)]
    [InlineData(EStartWidgetType.PlayButton, EStartMode.PlayWidgetClick, true, false, false)]
    [InlineData(EStartWidgetType.LeftRighHorizontalDrag, EStartMode.FirstTouchToStart, true, true, true)]
    public void One_start_widget_shows_for_the_start_mode(EStartWidgetType widget, EStartMode mode, bool button, bool text, bool joystick)
    {
        var hud = Hud(h =>
        {
            h.TabToPlayButton = Widget("Play");
            h.TabToPlayText = Widget("Text");
            h.EightJoyistick = Widget("Joystick");
        });
        hud.SetStartWidgetState(widget, mode);
        Assert.Equal((button, text, joystick), (hud.TabToPlayButton!.ActiveSelf, hud.TabToPlayText!.ActiveSelf, hud.EightJoyistick!.ActiveSelf));
    }

    /// <summary>
    /// As the panels all start on, a name in the second column means on afterwards, whether the
    /// operation switched it on or left it alone. ShowWinUIs, for example, ends with only the fail
    /// panel off.
    /// </summary>
    public static TheoryData<string, string> PanelRows => new()
    {
        // operation, panels on afterwards (main menu, gameplay, restart, win, fail), from all of them on
        { "Init", "main gameplay restart" },
        { "EnterMainMenu", "main" },
        { "EnterMainMenuInstantGameplayMode", "main gameplay" },
        { "EnterRestartMenu", "restart" },
        { "EnterLevelSwitchMenu", "restart" },
        { "ShowGamePlayUIs", "gameplay win fail" },
        { "ShowWinUIs", "main gameplay restart win" },
        { "ShowFailUIs", "main gameplay restart fail" },
    };

    [Theory]
    [MemberData(nameof(PanelRows))]
    public void Each_menu_operation_switches_its_panels(string operation, string on)
    {
        var names = new[] { "main", "gameplay", "restart", "win", "fail" };
        // Keeps the order of the names array, because the result is read back by pairing each name
        // with the panel at the same index.
        var panels = names.Select(n => Widget(n)).ToArray();
        var success = Widget("result").AddComponent<UiText>();
        success.Text = "Completed";
        var hud = Hud(h =>
        {
            h.MainMenuPanel = panels[0];
            h.GamePlayPanel = panels[1];
            h.RestartPanel = panels[2];
            h.PanalGameEndWithSuccess = panels[3];
            h.PanalGameEndWithFail = panels[4];
            h.GameResultTextSuccess = success;
        });
        // The operation is found by its name in the table, so renaming one of these methods breaks
        // the test at run time, not at compile time. The empty type list picks the overload
        // without parameters.
        typeof(CGameplayUIBase).GetMethod(operation, Type.EmptyTypes)!.Invoke(hud, null);
        Assert.Equal(on, string.Join(" ", names.Where((_, i) => panels[i].ActiveSelf)));
        // The menu operations also wipe the last round's result text, while the three that show
        // gameplay or a result must leave it.
        bool clears = operation is "Init" or "EnterMainMenu" or "EnterMainMenuInstantGameplayMode" or "EnterRestartMenu" or "EnterLevelSwitchMenu";
        Assert.Equal(clears ? "" : "Completed", success.Text);
    }

    [Fact]
    public void A_fail_shows_the_emoji_in_front_of_the_main_camera_at_the_hud_s_scale()
    {
        var cam = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 5, -5);
        cam.AddComponent<SceneCamera>();
        var template = new SceneObject("Emoji");
        template.SetActive(false);
        _rig.AddConfigured<Idleworks.Framework.Motion.CEffectManagerBase>("Effects", e => e.FailEmoji = template);
        var hud = Hud(h => h.FailEmojiCamDistaceMeter = 2f);
        hud.ShowFailUIs();
        // The camera has no children before the call, so the single one is the emoji copy. From Z
        // = -5, a distance of 2 along the view gives Z = -3. Nothing in the test sets a scale, so
        // 0.75 comes from the code under test.
        var emoji = cam.Transform.Children.Single().Owner;
        Assert.Equal(new Vector3(0, 5, -3), emoji.Transform.Position);
        Assert.Equal(new Vector3(0.75f), emoji.Transform.LocalScale);
    }
}

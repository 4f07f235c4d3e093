using System.Numerics;
using Idleworks.Framework.App;

namespace Idleworks.Tests.App;

/// <summary>
/// The HUD's canvas screens on the shipped level data: which panels show in each part of the application flow, and that
/// the canvas widgets (tap-to-play, next, retry) are what move it on.
/// </summary>
public sealed class HudScreenTests : IDisposable
{
    static readonly Vector2 Centre = new(540, 960);

    // The buttons of the result screens sit in the lower middle of the portrait layout.
    static readonly Vector2 ResultButton = new(540, 300);

    readonly AppRig _rig = new(developer: true);

    public HudScreenTests()
    {
        _rig.OpenShippedData();
        Assert.True(_rig.Runtime.Scenes.LoadSceneNow("Host"));
        _rig.Events.Attach();
    }

    public void Dispose() => _rig.Dispose();

    static readonly string[] PanelNames = { "MainMenu", "Gameplay", "Win", "Fail", "Restart" };

    /// <summary>The HUD panels that are on, in a fixed order.</summary>
    static string Panels()
    {
        var hud = AppRig.Hud;
        var panels = new[] { hud.MainMenuPanel, hud.GamePlayPanel, hud.PanalGameEndWithSuccess, hud.PanalGameEndWithFail, hud.RestartPanel };
        return string.Join(" ", PanelNames.Where((_, i) => panels[i]!.ActiveSelf));
    }

    void RunUntil(EAppState state, CAppBase? notRoot = null) =>
        _rig.StepUntil(() => CAppBase.Instance != null && CAppBase.Instance != notRoot && CAppBase.Instance.AppState == state, 10f, state.ToString());

    void Click(Vector2 at)
    {
        _rig.Tap(at.X, at.Y);
        _rig.Host.Step();
    }

    void Force(Key key)
    {
        _rig.PressKeys(Key.LeftMeta, Key.LeftShift, key);
        RunUntil(EAppState.Wait);
    }

    [Fact]
    public void The_panels_follow_the_flow_from_the_main_menu_through_a_win_and_a_fail_to_the_restart()
    {
        RunUntil(EAppState.MainMenuEntered);
        // The level runs behind the main menu, so its gameplay panel is up as well.
        Assert.Equal("MainMenu Gameplay", Panels());
        Assert.True(AppRig.Hud.TabToPlayText!.ActiveSelf);
        Assert.False(AppRig.Hud.TabToPlayButton!.ActiveSelf);

        Click(Centre);
        Assert.Equal(EAppState.WaitLevelFinish, AppRig.App.AppState);
        Assert.Equal("Gameplay", Panels());

        Force(Key.W);
        Assert.Equal("Gameplay Win", Panels());
        Assert.Equal("Completed", AppRig.Hud.GameResultTextSuccess!.Text);
        Assert.Equal("Win 3X\n0", AppRig.Hud.TextWinCointMultiplied!.Text);

        var won = AppRig.App;
        Click(ResultButton);
        RunUntil(EAppState.MainMenuEntered, won);
        Assert.Equal("MainMenu Gameplay", Panels());

        Click(Centre);
        Force(Key.Escape);
        Assert.Equal("Gameplay Fail", Panels());
        Assert.Equal("Failed", AppRig.Hud.GameResultTextFail!.Text);

        var failed = AppRig.App;
        Click(ResultButton);
        // The restart cover shows until the scene reloads.
        Assert.Equal(EAppState.RestartEnter, failed.AppState);
        Assert.Equal("Restart", Panels());
        RunUntil(EAppState.MainMenuEntered, failed);
        Assert.Equal("MainMenu Gameplay", Panels());
    }

    [Fact]
    public void A_click_on_tap_to_play_starts_the_round_on_its_release_and_the_playing_hud_leaves_the_pointer_to_the_world()
    {
        RunUntil(EAppState.MainMenuEntered);
        var ui = UiSystem.Current;

        _rig.Input.SetPointer(Centre, true);
        _rig.Host.StepFrames(5);
        // A press alone is the first touch, not yet the tap that starts play; the widget keeps it from the world.
        Assert.True(ui.IsPointerConsumed);
        Assert.Equal(1, _rig.Logs.Count("Screen Touch "));
        Assert.Equal(EAppState.MainMenuEntered, AppRig.App.AppState);
        Assert.Equal(EGameManagerState.WaitTabToStartInInstantMode, AppRig.Round.GetGameManagerState());

        _rig.Input.SetPointer(Centre, false);
        _rig.StepUntil(() => AppRig.Round.GetIsGameRunning(), 1f, "the round to run");
        Assert.Equal(1, _rig.Logs.Count("Screen Tab "));

        // During play no HUD element stands between the pointer and the world, anywhere on the screen.
        for (float y = 40; y < 1920; y += 160)
            for (float x = 40; x < 1080; x += 200)
                Assert.Null(ui.HitTest(new Vector2(x, y)));
    }

    [Fact]
    public void Switching_app_rendering_off_hides_the_hud_canvas_but_keeps_its_panels_and_the_main_camera()
    {
        RunUntil(EAppState.MainMenuEntered);
        var hud = AppRig.Hud;
        var camera = SceneCamera.Main!;
        camera.Enabled = false;

        hud.EnableAppRender(false);
        _rig.Host.Step();
        Assert.DoesNotContain(hud.MainCanvas!, UiSystem.Current.Canvases);
        Assert.Null(UiSystem.Current.HitTest(Centre));
        Assert.Equal("MainMenu Gameplay", Panels());
        Assert.True(camera.Enabled);

        hud.EnableAppRender(true);
        _rig.Host.Step();
        Assert.Contains(hud.MainCanvas!, UiSystem.Current.Canvases);
        Assert.NotNull(UiSystem.Current.HitTest(Centre));
    }
}

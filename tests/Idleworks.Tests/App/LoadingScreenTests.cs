/*
 * Checks the loading screen from start-up to the first frame of the new scene, along with the
 * asynchronous scene load beneath it. Tests adjust the host's manager through ConfigureHost before
 * StartHost, since the start-up load begins from those settings. They then step frames by hand and
 * watch the camera object, whose active state tells whether the screen is up. Two further cases
 * cover a host with no loading controller and a load that cannot begin.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.App;

/// <summary>The loading screen of the start-up scene load: its bar, the activation hold and the text cycle.</summary>
public sealed class LoadingScreenTests : IDisposable
{
    readonly AppRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static CSceneLoadingUIController Loading => CSceneLoadingUIController.Instance!;

    [Fact]
    public void The_bar_fills_to_85_percent_while_the_scene_loads_and_the_scene_switches_only_once_activation_is_allowed()
    {
        // A long preload delay separates the wait from the loading itself, so the samples show
        // clearly when the bar first moves.
        _rig.ConfigureHost = host => host.Manager.PreLoadDelayDurationSec = 0.5f;
        _rig.RegisterScenes("L1");
        _rig.StartHost();
        Assert.False(Loading.Camera!.ActiveSelf);

        var bars = new List<float>();
        float start = EngineTime.Now;
        while (_rig.Runtime.Scenes.ActiveSceneName != "L1")
        {
            _rig.Host.Step();
            // Frames before the screen appears are left out, so the first sample belongs to the
            // first frame in which the screen is up.
            if (!Loading.Camera.ActiveSelf) continue;
            bars.Add(Loading.LoadingPanel!.LoadingSlider!.FillAmount);
            Assert.True(EngineTime.Now - start < 2f, "the scene never loaded");
        }
        // The preload delay holds the bar at 0.
        float firstMove = bars.FindIndex(b => b > 0f) * _rig.Host.FrameDelta;
        Assert.InRange(firstMove, 0.5f, 0.6f);
        var distinct = bars.Distinct().ToList();
        // The bar climbs in thirds of 0.85: 0.2833, 0.5667, 0.85. It stops there, so no sample
        // taken before the switch shows a full bar.
        Assert.Equal(new[] { 0f, 0.2833f, 0.5667f, 0.85f }, distinct.Select(b => MathF.Round(b, 4)));
        // The new scene's root closes the screen in its first frame.
        Assert.True(Loading.Camera.ActiveSelf);
        _rig.Host.Step();
        Assert.False(Loading.Camera.ActiveSelf);
        Assert.Equal(1, _rig.Events.Count(CGameSubjects.LoadingPanelClosed));
        Assert.Contains(_rig.Logs.Messages, m => m.Text.StartsWith("Scene Load Time(sec): ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_held_load_keeps_the_old_scene_until_activation_is_allowed()
    {
        _rig.RegisterScenes("L1", "L2");
        _rig.RunToMainMenu();
        var op = _rig.Runtime.Scenes.LoadSceneAsync("L2")!;
        // Must be set before any frame is stepped, or the load could finish and switch scenes.
        op.AllowSceneActivation = false;

        _rig.Host.StepFrames(30);
        Assert.Equal("L1", _rig.Runtime.Scenes.ActiveSceneName);
        // While activation is held, progress stops at 0.9 and the operation does not count as
        // done, however many frames pass. Once allowed, a single step completes both the operation
        // and the switch.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);

        op.AllowSceneActivation = true;
        _rig.Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("L2", _rig.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_loading_text_cycles_through_its_dots_every_two_and_a_half_seconds()
    {
        _rig.RegisterScenes("L1");
        _rig.StartHost();
        // Start-up has to be over first, as it uses the same screen and would close it during the
        // sampling.
        _rig.StepUntil(() => CAppBase.Instance?.AppState == EAppState.MainMenuEntered);
        var panel = Loading.LoadingPanel!;
        Loading.ShowCamera(true);
        panel.SetLoadingSlider(0.5f);
        // Sample in the middle of each half-second step.
        _rig.Host.StepSeconds(0.25f);

        var texts = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            texts.Add(panel.LoadingText!.Text);
            _rig.Host.StepSeconds(0.5f);
        }
        // Samples fall at 0.25, 0.75, 1.25, 1.75, 2.25 and 2.75 s. The three dots stay for two
        // steps, so the cycle has five steps of half a second and the sixth sample is back at the
        // plain word.
        Assert.Equal(new[] { "LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING...", "LOADING" }, texts);

        Loading.HideAll();
        Assert.False(Loading.Camera!.ActiveSelf);
        // Hiding the screen must also end the text coroutine, not just switch off the camera.
        Assert.Null(panel.LoadingTextCo);
    }

    [Fact]
    public void Without_a_loading_controller_the_start_up_scene_loads_plainly()
    {
        // Removes only the manager's reference. The controller object still exists, which is why
        // its camera can be checked below and must stay off.
        _rig.ConfigureHost = host => host.Manager.SceneLoadingUIController = null;
        _rig.RegisterScenes("L1");
        _rig.StartHost();
        _rig.Host.Step();
        Assert.Equal("L1", _rig.Runtime.Scenes.ActiveSceneName);
        Assert.False(Loading.Camera!.ActiveSelf);
    }

    [Fact]
    public void A_start_up_load_that_cannot_begin_takes_the_loading_screen_down_again()
    {
        // The progression names a scene the build does not have.
        _rig.ConfigureHost = host =>
        {
            host.Manager.PreLoadDelayDurationSec = 0.2f;
            host.Manager.SceneConfigEntries = new[] { new CSceneConfigEntry { SceneName = "Host" }, new CSceneConfigEntry { SceneName = "Missing" } };
        };
        _rig.RegisterScenes(Array.Empty<string>());
        _rig.StartHost();
        // Two frames are well inside the 0.2 s preload delay, so the screen is already up while
        // the load has not been tried yet.
        _rig.Host.StepFrames(2);
        Assert.True(Loading.Camera!.ActiveSelf);

        // Half a second carries the host past the delay and into the failing load, after which the
        // screen must be gone and the error logged.
        _rig.Host.StepSeconds(0.5f);
        Assert.False(Loading.Camera.ActiveSelf);
        Assert.Contains("Sceneloading Asyn Error", _rig.Logs.Errors);
    }
}

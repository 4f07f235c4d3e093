using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Tests.Engine.Storage;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.App;

/// <summary>
/// Whole sessions on the shipped level data, as the desktop runs them: the host scene, the level scene behind the loading
/// screen, tap-to-play, the round in Run, forced wins and fails through the developer keys, the end-of-level flow, the
/// next scene, and relaunches on the same saved preferences.
/// </summary>
public sealed class SessionTests : IDisposable
{
    readonly TempFolder _saves = new();
    readonly AppRig _rig;
    SqlitePreferenceStore _store;

    public SessionTests()
    {
        _rig = new AppRig(developer: true);
        _store = OpenStore();
        _rig.OpenShippedData();
    }

    SqlitePreferenceStore OpenStore()
    {
        var store = new SqlitePreferenceStore(Path.Combine(_saves.Path, SqlitePreferenceStore.DefaultFileName));
        Prefs.Store = store;
        return store;
    }

    public void Dispose()
    {
        _rig.Dispose();
        _store.Dispose();
        _saves.Dispose();
    }

    /// <summary>Ends the run, closes the store and reopens it from its file, and starts the host scene again.</summary>
    void RelaunchOnReopenedStore()
    {
        _rig.Relaunch(() =>
        {
            _store.Dispose();
            _store = OpenStore();
        });
        StartHost();
    }

    void StartHost()
    {
        Assert.True(_rig.Runtime.Scenes.LoadSceneNow(_rig.Runtime.Scenes.NameOf(0)!));
        _rig.Events.Attach();
    }

    static SceneObject LoadingCamera => CSceneLoadingUIController.Instance!.Camera!;

    /// <summary>Steps until the level scene's root waits in the main menu; returns whether the loading screen showed.</summary>
    bool RunUntilMainMenu()
    {
        bool loadingShown = false;
        _rig.StepUntil(() =>
        {
            loadingShown |= LoadingCamera.ActiveInHierarchy;
            return _rig.Runtime.Scenes.ActiveSceneName == "Level1" && CAppBase.Instance != null &&
                   CAppBase.Instance.AppState == EAppState.MainMenuEntered;
        }, what: "the main menu of Level1");
        return loadingShown;
    }

    void TapToPlay()
    {
        _rig.Tap();
        _rig.StepUntil(() => AppRig.Round.GetIsGameRunning(), 1f, "the round to run");
        Assert.Equal(EAppState.WaitLevelFinish, AppRig.App.AppState);
    }

    void ForceEnd(Key key)
    {
        _rig.PressKeys(Key.LeftMeta, Key.LeftShift, key);
        _rig.StepUntil(() => AppRig.App.AppState == EAppState.Wait, 5f, "the result screen");
    }

    [Fact]
    public void The_level_reads_the_remote_mocha_line_setting_once_play_starts_and_the_remote_configuration_stays()
    {
        StartHost();
        RunUntilMainMenu();
        Assert.NotNull(CRemoteConfigManagerBase.Instance);
        var abTest = SceneObject.FindFirstOfType<CABTestManager>()!;
        Assert.False(abTest.IsRemoteConfigDone);

        TapToPlay();
        _rig.StepUntil(() => abTest.IsRemoteConfigDone, 5f, "the A/B test to read its setting");
        Assert.Equal("early", abTest.RemoteConfigProvider!.GetValue(CABTestManager.MochaLinePosKey));
    }

    [Fact]
    public void A_first_session_loads_the_level_behind_the_loading_screen_and_a_tap_starts_the_round_with_its_jobs()
    {
        StartHost();
        Assert.Equal("Host", _rig.Runtime.Scenes.ActiveSceneName);
        // The first run saves its place before anything loads.
        Assert.Equal(1, AppRig.SavedInt("CurrentSceneInd"));

        float maxBar = 0f;
        bool shown = false;
        _rig.StepUntil(() =>
        {
            if (LoadingCamera.ActiveInHierarchy)
            {
                shown = true;
                maxBar = MathF.Max(maxBar, CSceneLoadingUIController.Instance!.LoadingPanel!.LoadingSlider!.FillAmount);
            }
            return CAppBase.Instance != null && CAppBase.Instance.AppState == EAppState.MainMenuEntered;
        }, what: "the main menu");

        Assert.True(shown, "the loading screen never showed");
        Assert.InRange(maxBar, 0.84f, 0.85f);
        Assert.False(LoadingCamera.ActiveInHierarchy);
        Assert.Equal(1, _rig.Events.Count(CGameSubjects.LoadingPanelClosed));
        Assert.Equal(0, AppRig.SavedInt("IsPreviousLevelCompleted"));

        // In the instant launch mode the round already waits behind the main menu for the first tap.
        var hud = AppRig.Hud;
        Assert.True(hud.MainMenuPanel!.ActiveSelf);
        Assert.True(hud.TabToPlayText!.ActiveSelf);
        Assert.False(hud.TabToPlayButton!.ActiveSelf);
        Assert.Equal(EGameManagerState.WaitTabToStartInInstantMode, AppRig.Round.GetGameManagerState());

        var job = new SceneObject("Probe").AddComponent<ProbeJob>();
        _rig.Host.StepFrames(5);
        Assert.Equal(0, job.UpdateCount);

        TapToPlay();
        Assert.False(hud.MainMenuPanel.ActiveSelf);
        Assert.True(hud.GamePlayPanel!.ActiveSelf);
        Assert.Equal("LV. 1", hud.LevelText!.Text);
        Assert.Equal(1, job.PrerunCount);
        _rig.Host.StepFrames(5);
        Assert.True(job.UpdateCount > 0, "the job did not step while the round ran");

        // Nothing ends the factory level's round: it stays in play.
        _rig.Host.StepSeconds(3f);
        Assert.Equal(EAppState.WaitLevelFinish, AppRig.App.AppState);
        Assert.True(AppRig.Round.GetIsGameRunning());
        Assert.DoesNotContain(_rig.Logs.Messages, m => m.Level == LogLevel.Error);
        Assert.Equal(1, _rig.Logs.Count("*AppState: WaitLevelFinish"));
    }

    [Fact]
    public void A_forced_win_shows_the_win_screen_and_next_moves_on_and_a_relaunch_keeps_the_place()
    {
        StartHost();
        RunUntilMainMenu();
        TapToPlay();

        ForceEnd(Key.W);
        var hud = AppRig.Hud;
        Assert.True(hud.PanalGameEndWithSuccess!.ActiveSelf);
        Assert.False(hud.PanalGameEndWithFail!.ActiveSelf);
        Assert.Equal("Completed", hud.GameResultTextSuccess!.Text);
        Assert.Equal(1, AppRig.SavedInt("IsPreviousLevelCompleted"));
        Assert.Equal(0, AppRig.SavedInt("LevelFailCount"));
        _rig.StepUntil(() => _rig.Events.Count(CGameSubjects.GameEnded) == 1, 1f, "GameEnded");
        Assert.True(((CGameEndResultObserverArgs)_rig.Events.Received.Last(r => r.Key == CGameSubjects.GameEnded).Args).IsWin);

        // The win screen's next button (lower middle of the screen).
        var firstRoot = AppRig.App;
        _rig.Tap(540, 300);
        _rig.StepUntil(() => CAppBase.Instance != firstRoot && CAppBase.Instance!.AppState == EAppState.MainMenuEntered, 2f, "the next scene");
        // One level scene: the next scene wraps round to it and counts a loop; no loading screen for a next scene.
        Assert.False(LoadingCamera.ActiveInHierarchy);
        Assert.Equal(1, AppRig.SavedInt("CurrentSceneInd"));
        Assert.Equal(1, AppRig.SavedInt("LastSceneInd"));
        Assert.Equal(1, AppRig.SavedInt("LoopCount"));
        Assert.Equal(1, AppRig.SavedInt("TotalUniqueLevelPlayed"));
        Assert.Equal(0, AppRig.SavedInt("IsPreviousLevelCompleted"));
        Assert.Equal(2, AppRig.SavedInt("scene_name_Level1_CurrentShowupCount"));
        Assert.Equal("LV. 2", AppRig.Hud.LevelText!.Text);

        // Won again and quit at the win screen: the next launch goes straight on to the next scene, without the loading screen.
        TapToPlay();
        ForceEnd(Key.W);
        RelaunchOnReopenedStore();
        Assert.False(RunUntilMainMenu(), "the loading screen showed for the scene after a completed one");
        Assert.Equal(2, AppRig.SavedInt("LoopCount"));
        Assert.Equal(2, AppRig.SavedInt("TotalUniqueLevelPlayed"));
        Assert.Equal(0, AppRig.SavedInt("IsPreviousLevelCompleted"));
    }

    [Fact]
    public void A_forced_fail_counts_the_fail_and_a_relaunch_replays_the_failed_scene_behind_the_loading_screen()
    {
        StartHost();
        RunUntilMainMenu();
        TapToPlay();

        ForceEnd(Key.Escape);
        var hud = AppRig.Hud;
        Assert.True(hud.PanalGameEndWithFail!.ActiveSelf);
        Assert.False(hud.PanalGameEndWithSuccess!.ActiveSelf);
        Assert.Equal("Failed", hud.GameResultTextFail!.Text);
        Assert.Equal(1, AppRig.SavedInt("LevelFailCount"));
        // A failed level is not completed: quitting here must not skip it.
        Assert.Equal(0, AppRig.SavedInt("IsPreviousLevelCompleted"));

        RelaunchOnReopenedStore();
        Assert.True(RunUntilMainMenu(), "the replayed scene did not load behind the loading screen");
        Assert.Equal(1, AppRig.SavedInt("CurrentSceneInd"));
        Assert.Equal(0, AppRig.SavedInt("LoopCount"));
        Assert.Equal(0, AppRig.SavedInt("TotalUniqueLevelPlayed"));
        Assert.Equal(1, AppRig.SavedInt("LevelFailCount"));

        // The retry button restarts the level (a scene reload), and the replay is a restart for analytics.
        TapToPlay();
        ForceEnd(Key.Escape);
        Assert.Equal(2, AppRig.SavedInt("LevelFailCount"));
        var failedRoot = AppRig.App;
        _rig.Tap(540, 300);
        _rig.StepUntil(() => CAppBase.Instance != failedRoot && CAppBase.Instance!.AppState == EAppState.MainMenuEntered, 2f, "the reloaded scene");
        Assert.Equal(1, AppRig.SavedInt("scene_name_Level1_AttemptCount"));
        Assert.Equal(1, AppRig.SavedInt("CurrentSceneInd"));
    }

    [Fact]
    public void Developer_keys_do_nothing_outside_developer_mode()
    {
        _rig.Runtime.DeveloperMode = false;
        StartHost();
        RunUntilMainMenu();
        TapToPlay();

        _rig.PressKeys(Key.LeftMeta, Key.LeftShift, Key.W);
        _rig.PressKeys(Key.LeftMeta, Key.LeftShift, Key.Escape);
        _rig.PressKeys(Key.LeftShift, Key.S);
        _rig.PressKeys(Key.LeftShift, Key.Backspace);
        _rig.Host.StepFrames(10);

        Assert.Equal(EAppState.WaitLevelFinish, AppRig.App.AppState);
        Assert.False(AppRig.Round.GetIsGameEnded());
        Assert.Equal(0, _rig.Events.Count(CGameSubjects.ResetAllNonvolatileData));
    }

    [Fact]
    public void Pausing_and_quitting_the_window_save_the_wallet()
    {
        StartHost();
        RunUntilMainMenu();
        var store = new RecordingStore(Prefs.Store);
        Prefs.Store = store;

        _rig.Host.Pause(true);
        _rig.Host.Pause(false);
        _rig.Host.Quit();

        Assert.Equal(3, store.WritesOf("currency_0intval").Count);
        Prefs.Store = _store;
    }

    [Fact]
    public void Frames_of_a_running_round_and_of_the_result_screen_allocate_nothing()
    {
        StartHost();
        RunUntilMainMenu();
        TapToPlay();
        // Past the one-time start of the services (the ads provider arrives 3 s after the ads service is ready), and
        // with the periodic play-time reports out of the measured frames: those are not frame work.
        CPlayTimeStatistics.Instance!.PlayTimeReportIntervalSec = 600;
        _rig.Host.StepFrames(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Host.StepFrames(120);
        long running = GC.GetAllocatedBytesForCurrentThread() - before;

        ForceEnd(Key.W);
        _rig.Host.StepFrames(120);
        before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Host.StepFrames(120);
        long result = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, running);
        Assert.Equal(0, result);
    }
}

/*
 * Runs the scene manager through whole scene changes with prepared preferences, and checks the
 * active scene, the saved counters and the log. A test writes its saved state first, then
 * registers the scenes, and StartIn starts the host, because the saved values are read at
 * start-up. NextScene moves on and waits until the new scene's app root has reached the main menu.
 * Scene indexes count from 1 in the order of registration.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.App;

/// <summary>Scene progression: the start-up scene, next scenes and loops, show-up limits, damaged saves, the level number.</summary>
public sealed class SceneProgressionTests : IDisposable
{
    readonly AppRig _rig = new(developer: true);

    public void Dispose() => _rig.Dispose();

    static CSceneManagerBase Scenes => AppRig.Scenes;
    string Active => _rig.Runtime.Scenes.ActiveSceneName;

    void StartIn(string scene)
    {
        _rig.StartHost();
        // The scene name alone is not enough: the app must also have reached its main menu state
        // before a test goes on.
        _rig.StepUntil(() => Active == scene && CAppBase.Instance?.AppState == EAppState.MainMenuEntered, what: "scene " + scene);
    }

    void NextScene(string expected)
    {
        // The old app root is remembered because it may already be in the state waited for.
        // Between scenes the instance can be null, and then the state comparison is false and the
        // wait goes on.
        var root = CAppBase.Instance;
        Scenes.LoadNextScene();
        _rig.StepUntil(() => CAppBase.Instance != root && CAppBase.Instance?.AppState == EAppState.MainMenuEntered, 1f, "the next scene");
        Assert.Equal(expected, Active);
    }

    /// <summary>
    /// With three scenes the valid indexes are 1 to 3. The cases take one far above, one just
    /// above, zero and one negative.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_saved_scene_index_that_names_no_level_scene_restarts_the_progression_with_an_error(int saved)
    {
        Prefs.SetInt("CurrentSceneInd", saved);
        Prefs.SetInt("LastSceneInd", saved);
        Prefs.SetInt("LastFoundSceneInd", saved);
        _rig.RegisterScenes("L1", "L2", "L3");

        StartIn("L1");

        Assert.Equal(1, _rig.Logs.Count("Current Scene Ind maybe corrupted"));
        Assert.Equal(1, Scenes.CurrentSceneInd);
        Assert.Equal("L1", Scenes.GetCurrentLevelName());
        // The rest of the progression goes on from there.
        NextScene("L2");
        Assert.Equal(2, AppRig.SavedInt("CurrentSceneInd"));
        Assert.Equal(2, AppRig.SavedInt("LastSceneInd"));
    }

    [Fact]
    public void The_next_scene_after_the_last_regular_one_wraps_to_the_first_and_counts_a_loop()
    {
        Prefs.SetInt("CurrentSceneInd", 3);
        Prefs.SetInt("LastSceneInd", 3);
        Prefs.SetInt("LastFoundSceneInd", 3);
        _rig.RegisterScenes("L1", "L2", "L3");
        StartIn("L3");

        // Leaving scene 3 of 3 goes to index 1 and raises the loop count from nothing to 1.
        NextScene("L1");

        Assert.Equal(1, AppRig.SavedInt("CurrentSceneInd"));
        Assert.Equal(1, AppRig.SavedInt("LoopCount"));
        Assert.Equal(1, AppRig.SavedInt("TotalUniqueLevelPlayed"));
        Assert.Equal(1, AppRig.SavedInt("scene_name_L1_CurrentShowupCount"));
        Assert.Equal(1, Scenes.TotalLevelPlayedInSession);
    }

    [Fact]
    public void A_scene_that_reached_its_show_up_limit_is_skipped()
    {
        // Entry 2 is L2. Its limit of 1 and its saved count of 1 make it used up, so the step from
        // L1 lands on L3.
        _rig.ConfigureHost = host => host.Manager.SceneConfigEntries[2].MaxShowupCount = 1;
        Prefs.SetInt("CurrentSceneInd", 1);
        Prefs.SetInt("scene_name_L2_CurrentShowupCount", 1);
        _rig.RegisterScenes("L1", "L2", "L3");
        StartIn("L1");

        NextScene("L3");
        Assert.Equal(3, Scenes.LastSceneInd);
    }

    [Fact]
    public void With_every_scene_at_its_limit_the_start_up_logs_an_error_and_still_loads_the_saved_scene()
    {
        _rig.ConfigureHost = host =>
        {
            // Both scenes have a limit of 1 and a saved count of 1, so none is left to choose and
            // the saved index 2 is loaded all the same.
            foreach (var e in host.Manager.SceneConfigEntries) e.MaxShowupCount = 1;
        };
        Prefs.SetInt("CurrentSceneInd", 2);
        Prefs.SetInt("scene_name_L1_CurrentShowupCount", 1);
        Prefs.SetInt("scene_name_L2_CurrentShowupCount", 1);
        _rig.RegisterScenes("L1", "L2");

        StartIn("L2");

        Assert.Equal(1, _rig.Logs.Count("No more level to to load, just picked next one"));
        Assert.Equal(2, Scenes.LastSceneInd);
    }

    [Fact]
    public void The_level_number_counts_the_levels_before_the_scene_and_every_completed_loop()
    {
        Prefs.SetInt("CurrentSceneInd", 2);
        Prefs.SetInt("LastSceneInd", 2);
        Prefs.SetInt("LoopCount", 1);
        _rig.RegisterScenes("L1", "L2", "L3");
        StartIn("L2");

        // One completed loop of three levels, one level before L2 and L2 itself: 3 + 1 + 1 = 5.
        Assert.Equal(5, Scenes.GetLevelIndex());
        Assert.Equal("LV. 5", AppRig.Hud.LevelText!.Text);
    }

    [Fact]
    public void A_damaged_level_count_of_an_earlier_scene_counts_as_one_level_with_an_error()
    {
        Prefs.SetInt("CurrentSceneInd", 2);
        Prefs.SetInt("LastSceneInd", 2);
        Prefs.SetInt("SceneLevelCounts1", -7);
        _rig.RegisterScenes("L1", "L2", "L3");
        StartIn("L2");

        Assert.Equal(1, _rig.Logs.Count("Scene Level Count maybe corrupted at 1: -7"));
        // The damaged count for scene 1 is taken as 1, so L2 is level 1 + 1 = 2. Using -7 as it
        // stands would give a negative number.
        Assert.Equal(2, Scenes.GetLevelIndex());
        Assert.Equal("LV. 2", AppRig.Hud.LevelText!.Text);
    }

    [Fact]
    public void The_previous_scene_key_goes_from_the_first_scene_to_the_last_of_the_list_specials_included()
    {
        _rig.RegisterScenes(("L1", ESceneType.Regular), ("L2", ESceneType.Regular), ("S1", ESceneType.Special));
        StartIn("L1");

        // Going back from index 1 wraps to the end of the list, index 3, and special scenes are
        // not passed over.
        _rig.PressKeys(Key.LeftShift, Key.B);
        _rig.StepUntil(() => Active == "S1", 1f, "the special scene");
        Assert.Equal(3, Scenes.CurrentSceneInd);
        Assert.True(Scenes.GetIsCurrentSceneSpecialLevel());
        // Nothing is saved by the developer jump.
        Assert.Equal(1, AppRig.SavedInt("CurrentSceneInd"));
    }

    [Fact]
    public void The_reset_key_starts_the_progression_over_and_tells_the_game()
    {
        Prefs.SetInt("CurrentSceneInd", 2);
        Prefs.SetInt("LoopCount", 3);
        Prefs.SetInt("LevelFailCount", 2);
        _rig.RegisterScenes("L1", "L2");
        StartIn("L2");

        _rig.PressKeys(Key.LeftShift, Key.Backspace);

        Assert.Equal(1, AppRig.SavedInt("CurrentSceneInd"));
        Assert.Equal(0, AppRig.SavedInt("LoopCount"));
        Assert.Equal(0, AppRig.SavedInt("scene_name_L2_CurrentShowupCount"));
        Assert.Equal(1, _rig.Events.Count(CGameSubjects.ResetAllNonvolatileData));
        // The key was saved as 2 before the start, so the zero shows that the reset reaches more
        // than the scene counters.
        Assert.Equal(0, AppRig.SavedInt("LevelFailCount"));
        // The reset changes the saved progression but does not load another scene.
        Assert.Equal("L2", Active);
    }

    [Fact]
    public void Low_memory_warnings_within_five_seconds_count_once()
    {
        _rig.RegisterScenes("L1");
        StartIn("L1");

        // The platform's notice reaches the scene manager through the engine.
        _rig.Host.LowMemory();
        // The notices come at 0, 3 and 6 s. The second is dropped, and the third counts because
        // the five seconds run from the last counted notice; measured from the dropped one it
        // would be only 3 s and be lost.
        _rig.Host.StepSeconds(3f);
        _rig.Host.LowMemory();
        _rig.Host.StepSeconds(3f);
        _rig.Host.LowMemory();

        Assert.Equal(2, AppRig.SavedInt("LowMemoryWarningCount"));
        Assert.Equal(new[] { "LowMemory cnt=1", "LowMemory cnt=2" }, AppRig.Analytics.Named("LowMemory"));
    }

    [Fact]
    public void A_special_scene_request_is_served_by_the_next_scene_load_and_the_progression_then_goes_on()
    {
        _rig.RegisterScenes(("L1", ESceneType.Regular), ("L2", ESceneType.Regular), ("S1", ESceneType.Special));
        StartIn("L1");

        // Index 3 is S1, the special scene, which the regular order would not have reached from
        // L1.
        AppRig.App.SetSpecialSceneLoadRequest(3);
        NextScene("S1");
        Assert.True(Scenes.IsPreviousSceneSpecialScene);
        Assert.Equal("S1 name", AppRig.Hud.LevelText!.Text);

        // No scene has index 42, so the next load has to log the bad request.
        AppRig.App.SetSpecialSceneLoadRequest(42);
        Scenes.LoadNextScene();
        Assert.Contains("special scene request names no scene of the scene list", _rig.Logs.Messages.Select(m => m.Text));
    }

    [Fact]
    public void The_developer_scene_list_file_round_trips_the_show_up_limits()
    {
        _rig.RegisterScenes("L1", "L2");
        StartIn("L1");
        // The unique folder name keeps parallel or repeated runs from reading each other's file.
        var folder = Path.Combine(Path.GetTempPath(), "idleworks-sceneinfo-" + Guid.NewGuid().ToString("N"));
        try
        {
            Scenes.SaveLoadFolderPath = folder;
            Scenes.SceneConfigEntries[2].MaxShowupCount = 7;
            Scenes.EnableSaveSceneInfoToFile = true;
            Scenes.HandleSaveSceneInfoToFile();
            var text = File.ReadAllText(Path.Combine(folder, "AppData", "sceneinfo.xml"));
            Assert.Contains("<SceneType>Regular</SceneType>", text);
            // The index is left out of the file.
            Assert.DoesNotContain("SceneInd", text);

            // The limit is changed after saving, so the 7 found below can come only from the file.
            Scenes.SceneConfigEntries[2].MaxShowupCount = 1;
            Scenes.EnableLoadSceneInfoFromFile = true;
            Scenes.HandleLoadSceneInfoFromFile();
            Assert.Equal(7, Scenes.SceneConfigEntries[2].MaxShowupCount);
            // The load flag clears itself, so one request gives one load.
            Assert.False(Scenes.EnableLoadSceneInfoFromFile);
        }
        finally
        {
            // The folder is removed even when an assertion above has failed.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}

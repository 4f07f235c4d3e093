/*
 * Checks how a scene's levels are ordered, activated and advanced, how physics contacts reach the
 * player's hooks, and that sending fail reasons empties their list. Tests that need a special
 * scene set the rig's ConfigureLevel callback first, then register scenes and run the host,
 * because the callback shapes the scene while it is being built. After that they read the static
 * managers, which stand for whatever scene is active. Time moves only when the host is stepped, so
 * a test can tell an immediate effect from one that comes a frame later.
 */
using System.Numerics;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.App;

/// <summary>Levels inside a scene, the player's contact hooks and the fail-reason keeper.</summary>
public sealed class LevelTests : IDisposable
{
    readonly AppRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static CLevelManagerBase Levels => CLevelManagerBase.Instance!;

    /// <summary>
    /// Adds one level per name to a scene under construction. Each gets the Level tag by which
    /// levels are recognised, the processor shared by the whole scene, and a camera rig of its own.
    /// </summary>
    static void AddLevels(LevelScene scene, params string[] names)
    {
        foreach (var name in names)
        {
            var level = new SceneObject(name) { Tag = "Level" };
            var levelObject = level.AddComponent<CProductSpecificLevelObject>();
            levelObject.LevelProcessor = scene.Processor;
            AppRig.AddCameraRig(level);
            scene.LevelObjects.Add(levelObject);
        }
    }

    [Fact]
    public void Levels_sort_by_name_character_by_character_and_only_the_current_one_is_active()
    {
        _rig.ConfigureLevel = scene =>
        {
            // The scene already holds one level, so renaming it and adding two gives three with
            // known names.
            scene.LevelObjects[0].Owner.Name = "Level1";
            AddLevels(scene, "Level2", "Level10");
        };
        _rig.RegisterScenes("L1", "L2");
        _rig.RunToMainMenu();

        // "Level10" comes before "Level2" because the sixth character decides, '1' before '2'; the
        // numbers are not compared as numbers.
        Assert.Equal(new[] { "Level1", "Level10", "Level2" }, Levels.LevelObjects.Select(l => l.Name));
        Assert.Equal(3, Levels.GetMaxLevelCount());
        Assert.Equal(new[] { true, false, false }, Levels.LevelObjects.Select(l => l.Owner.ActiveSelf));
        Assert.Equal(3, AppRig.Scenes.SceneLevelCounts[1]);
    }

    [Fact]
    public void The_next_level_stays_in_the_scene_until_its_levels_are_used_up_then_loads_the_next_scene_a_frame_later()
    {
        _rig.ConfigureLevel = scene => AddLevels(scene, "Level 2", "Level 3");
        _rig.RegisterScenes("L1", "L2");
        _rig.RunToMainMenu();

        // NextLevel only requests the move: the index is still 0 right after the call and becomes
        // 1 in the next frame. LoadLevel then activates the level at that index and leaves the
        // others inactive.
        Levels.NextLevel();
        Assert.Equal(0, Levels.LevelInScene);
        _rig.Host.Step();
        Assert.Equal(1, Levels.LevelInScene);
        Levels.LoadLevel();
        Assert.Equal(new[] { false, true, false }, Levels.LevelObjects.Select(l => l.Owner.ActiveSelf));
        Assert.Equal("L1", _rig.Runtime.Scenes.ActiveSceneName);

        Levels.NextLevel();
        _rig.Host.Step();
        Assert.Equal(2, Levels.LevelInScene);
        // Index 2 is the last of three levels, so this request cannot stay in the scene. L1
        // remains active until the following step, which brings in L2.
        Levels.NextLevel();
        Assert.Equal("L1", _rig.Runtime.Scenes.ActiveSceneName);
        _rig.Host.Step();
        Assert.Equal("L2", _rig.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_scene_without_levels_moves_straight_on_to_the_next_scene()
    {
        _rig.ConfigureLevel = scene =>
        {
            // Taking the tag off L1's single level leaves the scene with none to find, although
            // the object itself still exists.
            if (scene.SceneName == "L1") scene.LevelObjects[0].Owner.Tag = "Untagged";
        };
        _rig.RegisterScenes("L1", "L2");
        _rig.StartHost();
        // Nobody calls NextLevel here; start-up itself has to pass over L1 and reach the main menu
        // in L2 within two seconds.
        _rig.StepUntil(() => _rig.Runtime.Scenes.ActiveSceneName == "L2" && CAppBase.Instance?.AppState == EAppState.MainMenuEntered, 2f);
        Assert.Equal(2, AppRig.SavedInt("CurrentSceneInd"));
    }

    [Fact]
    public void A_level_without_a_virtual_camera_logs_an_error_and_still_opens()
    {
        // Only the tag is removed. The camera object stays in place, so this shows that the search
        // goes by tag and not by name.
        _rig.ConfigureLevel = scene => scene.LevelObjects[0].Owner.Transform.Find("Virtual Camera")!.Owner.Tag = "Untagged";
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();

        Assert.Contains(_rig.Logs.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("no descendant tagged VCCamera"));
        Assert.True(Levels.LevelObjects[0].Owner.ActiveSelf);
        Assert.NotNull(AppRig.Round.LevelProcessor);
        // The missing camera costs the round only its camera reference; the level is active and
        // the processor is still handed over.
        Assert.Null(AppRig.Round.VirtualCamCamera);
    }

    /// <summary>
    /// Records each hook call in order, and whether the touched object's component was passed along
    /// or null.
    /// </summary>
    public class ProbePlayer : CPlayerManagerBase
    {
        public readonly List<string> Hooks = new();

        public override void OnCoinTouched(CCoin? coin) => Hooks.Add("coin " + (coin == null ? "none" : "found"));
        public override void OnFinishLineCrossed() => Hooks.Add("finish");
        public override void OnGateCrossed(CGate? gate) => Hooks.Add("gate " + (gate == null ? "none" : "found"));
    }

    [Fact]
    public void The_players_physics_contacts_reach_the_hook_of_the_other_objects_tag()
    {
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
        // The player slides along x through a coin, a gate, a plain wall marker and the finish line, all triggers.
        var playerObject = new SceneObject("Player");
        playerObject.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = playerObject.AddComponent<RigidBody>();
        // Without gravity the body keeps its height and meets the triggers one after another along
        // x.
        body.UseGravity = false;
        var player = playerObject.AddComponent<ProbePlayer>();
        // This trigger has the tag but no CCoin, so the hook must still be called, with null. The
        // gate below does carry its component and yields "gate found".
        Trigger("Coin", "Coin", 3f);
        Trigger("Gate", "Gate", 6f).AddComponent<CGate>();
        Trigger("Wall", "Untagged", 9f);
        Trigger("Finish", "Finish", 12f);

        body.Velocity = new Vector3(10f, 0f, 0f);
        _rig.StepUntil(() => playerObject.Transform.Position.X > 14f, 3f, "the player to pass the finish line");

        // The wall at x = 9 leaves no entry, as its tag has no hook, and each trigger reports once
        // although the sphere overlaps it for several frames.
        Assert.Equal(new[] { "coin none", "gate found", "finish" }, player.Hooks);
    }

    static SceneObject Trigger(string name, string tag, float x)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 2f, 2f);
        box.IsTrigger = true;
        return o;
    }

    [Fact]
    public void Sending_the_fail_reasons_clears_them_even_without_analytics()
    {
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
        // Cleared after start-up, so that the keeper finds no analytics manager at the moment of
        // sending.
        CAnalyticsManager.AnalyticsManagerInstance = null;
        var keeper = CErrorManagerBase.Instance!;
        // One stored reason makes the final check meaningful, since a list that was empty from the
        // start would pass as well.
        keeper.AddLevelFailReason(3, 1.5f);

        keeper.SendFailReasonsToAnalyticsAndResetFailReasonList();

        Assert.Empty(keeper.FailReasons);
    }
}

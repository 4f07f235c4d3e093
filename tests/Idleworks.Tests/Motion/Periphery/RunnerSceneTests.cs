/*
 * Plays the runner scene from level data in a headless host, with pointer input and stepped frames
 * in place of a player. The constructor sets a 60 Hz frame and the level data before it loads the
 * scene, as loading needs both the data and its assemblies. Click and Drag turn screen positions
 * into presses and releases spread over frames, and the tests then look scene objects up by name
 * or path and read their state. A log capture runs beside the host, so a test can also fail on
 * errors logged during play.
 */
using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.Demo;
using Idleworks.Factory.Runner;
using Idleworks.Framework.App;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>The shipped runner scene, loaded as the desktop loads it and played through the engine's input.</summary>
public sealed class RunnerSceneTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();

    public RunnerSceneTests()
    {
        _host.FrameDelta = 1f / 60f;
        _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(_host.Runtime.Scenes.LoadSceneNow("Runner"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    static Vector2 Centre(string button) => SceneObject.Find(button)!.GetComponent<UiRect>()!.ScreenBounds.Center;

    /// <summary>
    /// Press and release get a frame each, because input is sampled per step; setting both before
    /// one step would leave just the release to be seen.
    /// </summary>
    void Click(Vector2 at)
    {
        _host.Input.SetPointer(at, true);
        _host.Step();
        _host.Input.SetPointer(at, false);
        _host.Step();
    }

    void Drag(Vector2 from, Vector2 to, int frames)
    {
        _host.Input.SetPointer(from, true);
        _host.Step();
        for (int i = 0; i < frames; i++)
        {
            // The pointer reaches its goal in ten frames and is then held: i = 4 gives 0.5, i = 9
            // gives 1, and Min keeps it there. With 60 frames, 50 are left for the eased steering
            // to settle before the release.
            _host.Input.SetPointer(Vector2.Lerp(from, to, MathF.Min(1f, (i + 1f) / 10f)), true);
            _host.Step();
        }
        _host.Input.SetPointer(to, false);
        _host.Step();
    }

    [Fact]
    public void The_round_runs_and_the_runner_laps_the_road_steered_sideways_by_a_drag()
    {
        _host.StepFrames(4);
        Assert.True(CGameManagerBase.Instance!.GetIsGameRunning());
        var runner = SceneObject.Find("Runner")!.GetComponent<CSplineRunner>()!;
        var start = runner.Transform.Position;
        _host.StepSeconds(1f);
        // The distance is measured in a straight line, which is shorter than the path on a bend,
        // so the limit of 6 m sits below the 8 m that a speed of 8 m/s covers in a second.
        Assert.True(Vector3.Distance(start, runner.Transform.Position) > 6f, "the runner did not move along the road");

        Drag(new Vector2(400, 900), new Vector2(600, 900), 60);
        // Steering gives 1.08 m per 100 pixels, so a drag of 200 pixels ends 2.16 m to the right.
        Assert.Equal(2.16f, runner.GetCurrentRightValue(), 1);
        var target = SceneObject.Find("Cam Target")!.Transform;
        Assert.Equal(runner.Transform.Position, target.Position);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_missile_homes_in_on_the_thief_who_falls_when_hit_and_stands_up_again()
    {
        var ragdoll = SceneObject.Find("Thief")!.GetComponent<CRagdollBase>()!;
        var hip = ragdoll.GetHip()!;
        _host.StepFrames(2);
        // Kinematic bodies are held by the animation side rather than by physics. The hip leaving
        // that state is therefore used below as the sign that the thief was hit.
        Assert.All(ragdoll.RigidBodies, b => Assert.True(b.IsKinematic));
        float standing = hip.Position.Y;

        bool fell = false;
        // Waits at most 600 frames, which is ten seconds at 60 Hz, and stops on the very frame of
        // the hit so that the missile check comes right after it.
        for (int i = 0; i < 60 * 10 && !fell; i++)
        {
            _host.Step();
            fell = !hip.IsKinematic;
        }
        Assert.True(fell, "the missile never reached the thief");
        // Passes both when the missile is inactive and when the lookup finds nothing.
        Assert.False(SceneObject.Find("Missile")?.ActiveSelf ?? false);
        _host.StepSeconds(1.5f);
        Assert.True(hip.Position.Y < standing - 0.3f, "the thief did not fall: hip at " + hip.Position.Y);

        _host.StepSeconds(2f);
        Assert.True(hip.IsKinematic);
        // The height before the hit is the reference, so getting up must bring the hip back to the
        // same level, not just make it kinematic again.
        Assert.Equal(standing, hip.Position.Y, 2);
        Assert.True(SceneObject.Find("Missile")!.ActiveSelf);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_orbit_button_hands_the_drag_to_the_camera_and_the_coin_bobs_on_its_loop()
    {
        _host.StepFrames(2);
        var follow = SceneObject.Find("Camera Rig/Cameras/Play Camera")!.GetComponent<VirtualCameraFollow>()!;
        var runner = SceneObject.Find("Runner")!.GetComponent<CSplineRunner>()!;
        var before = follow.FollowOffset;

        Click(Centre("HUD/Orbit Button"));
        Drag(new Vector2(300, 900), new Vector2(600, 900), 60);
        // The same kind of drag steers the runner in the first test; a value near 0 here shows
        // that the button took the drag away from it.
        Assert.Equal(0f, runner.GetCurrentRightValue(), 2);
        // Angle between the old and new camera offsets. Rounding can push the dot product of two
        // unit vectors just past 1, where Acos returns NaN, hence the clamp.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(follow.FollowOffset)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(turned > 60f, "the camera turned only " + turned + " degrees");

        var coin = SceneObject.Find("Coin")!.Transform;
        // Starting from the opposite extremes lets the first sample set both bounds. The 120
        // frames cover two seconds of the coin's loop.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            low = MathF.Min(low, coin.Position.Y);
            high = MathF.Max(high, coin.Position.Y);
        }
        Assert.True(high - low > 0.9f, "the coin did not bob a metre");
        Assert.Empty(_log.Errors);
    }

    static T Find<T>(string path) where T : class => SceneObject.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void The_runner_speeds_through_the_gate_lights_the_platform_and_the_race_ends_in_the_results()
    {
        var runner = Find<CSplineRunner>("Runner");
        var race = Find<DemoRunnerRace>("App");
        var results = race.Results!;
        var bar = Find<CProgressBar>("HUD/Race Bar");
        var sections = Find<CLevelEndPlatformCreatorBase>("End Platform").GetComponentsInChildren<CLevelEndPlatformSectionBase>();
        Assert.Equal("SPEED\nX 1.5\n", Find<CProductSpecificGate>("Gate A").TextValue!.Text);

        _host.StepSeconds(1f);
        Assert.Equal(new[] { "x1.0", "x1.2", "x1.4", "x1.6", "x1.8" }, sections.Select(s => s.LevelCountText!.Text));
        Assert.Equal(8f, runner.ForwardSpeedMeterPerSec);
        Assert.Equal(5, bar.RacerIcons.Length);
        Assert.True(_host.StepUntil(() => runner.ForwardSpeedMeterPerSec != 8f, 8f), "the runner never passed the first gate");
        // The gate's label promises a factor of 1.5, and 8 × 1.5 = 12.
        Assert.Equal(12f, runner.ForwardSpeedMeterPerSec);

        Assert.True(_host.StepUntil(() => race.Finished, 10f), "the runner never reached the platform's last section");
        Assert.All(sections, s => Assert.Equal("SectionActive", s.Platform!.SharedMaterial!.AssetName));
        Assert.True(results.Owner.ActiveSelf);
        Assert.Equal(5, results.RaceResultItems.Count);
        // Single fails on none as well as on several, so exactly one of the five rows may carry
        // the player's mark.
        var you = Assert.Single(results.RaceResultItems, r => r.PlayerImage!.Enabled);
        Assert.Equal("You", you.NameText!.Text);
        Assert.All(results.ToggleOffObjects, o => Assert.False(o.ActiveSelf));

        // The panel is already active at the finish, but its fade and the row widths are animated,
        // so their end values are read three seconds later.
        _host.StepSeconds(3f);
        Assert.Equal(1f, results.RaceResultCanvasGoup!.Alpha);
        Assert.All(results.RaceResultItems, r => Assert.Equal(820f, r.GetComponent<UiRect>()!.SizeDelta.X));
        Assert.Empty(_log.Problems);
    }
}

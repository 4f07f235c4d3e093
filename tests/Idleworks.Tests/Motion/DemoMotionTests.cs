/*
 * Plays the shipped "Demo" scene on a headless host, so it checks the scene's data and wiring
 * together with the code. The constructor loads the scene from the data folder beside the test
 * assembly and steps two frames before a test takes its first measurement. Each test then feeds
 * keys, drags or clicks through the host's input drive, steps some time and reads the result from
 * objects found by name or type. Renaming an object such as "Player" or "Look Point" in the scene
 * data therefore breaks these tests.
 */
using System.Numerics;
using Idleworks.Factory;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion;

/// <summary>The shipped demo scene's moving parts, played through the engine's input as in the window.</summary>
public sealed class DemoMotionTests : IDisposable
{
    // The desktop's window: a landscape screen, so the portrait canvas is scaled down.
    readonly HeadlessHost _host = HeadlessHost.Create(1280, 720);
    readonly LogCapture _log = new();

    public DemoMotionTests()
    {
        _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        _host.Runtime.DeveloperMode = true;
        // A scene that fails to load stops the test here, before the lookups by name run into
        // nulls.
        Assert.True(_host.Runtime.Scenes.LoadSceneNow("Demo"));
        _host.StepFrames(2);
    }

    public void Dispose()
    {
        // Torn down in reverse order of creation: the log capture was set up after the host and
        // goes first.
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Looks the player up on each use, so no test holds a transform from a scene loaded earlier.
    /// </summary>
    static Transform Player => SceneObject.Find("Player")!.Transform;

    [Fact]
    public void The_player_walks_with_the_keys_and_with_a_drag_on_the_play_area()
    {
        var start = Player.Position;
        _host.Drive.KeyDown(Key.D);
        _host.StepSeconds(0.5f);
        Assert.True(Vector3.Dot(Player.Forward, Vector3.UnitX) > 0.95f, "the player does not face its way: " + Player.Forward);
        _host.Drive.KeyUp(Key.D);
        // The pause after the key is released lets the player come to rest, so the later drag is
        // measured from a settled position.
        _host.StepSeconds(0.3f);
        var afterKeys = Player.Position;
        Assert.True(afterKeys.X - start.X > 1.5f, "the keys did not walk the player: " + afterKeys);

        // A drag from the middle of the screen toward its bottom walks the player back (toward -z).
        var centre = new Vector2(_host.Input.ScreenWidth / 2f, _host.Input.ScreenHeight / 2f);
        _host.Drive.PointerDown(centre);
        // The press gets a frame of its own before the pointer moves, so the stick is anchored at
        // the centre and not at the end of the drag.
        _host.Step();
        // 200 window pixels is well beyond the ring's 56.25, so the drag also tests the clamping
        // of the knob. The canvas scale is 56.25 / 150 = 0.375, the same as 720 / 1920.
        _host.Drive.PointerMove(centre - new Vector2(0, 200));
        _host.StepSeconds(0.5f);
        var stick = SceneObject.FindFirstOfType<Idleworks.Framework.UI.COnScreenJoystick>()!;
        Assert.True(stick.IsPressed);
        Assert.True(stick.Base!.Owner.ActiveInHierarchy, "the stick is not shown");
        // Laid out as the window does before drawing.
        UiSystem.Current.CollectDrawList();
        Assert.True(Vector2.Distance(centre, stick.Base.ScreenBounds.Center) < 1f, "the ring is at " + stick.Base.ScreenBounds.Center);
        // Full deflection is the ring's radius, 150 canvas pixels, 56.25 window pixels here: the knob stops on the edge.
        Assert.True(Vector2.Distance(centre - new Vector2(0, 56.25f), stick.Knob!.ScreenBounds.Center) < 1f, "the knob is at " + stick.Knob.ScreenBounds.Center);
        _host.Drive.PointerUp();
        _host.StepSeconds(0.3f);
        Assert.True(afterKeys.Z - Player.Position.Z > 1.5f, "the drag did not walk the player: " + Player.Position);
        Assert.False(stick.Base.Owner.ActiveSelf);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void L_glides_the_camera_to_the_look_point_and_back_while_the_press_stamps_items_and_the_pipe_pulses()
    {
        var looks = CCamLookManager.Instance!;
        var brain = SceneObject.FindFirstOfType<CameraBrain>()!;
        // The brain's active camera is the parent shot; the virtual camera that holds LookAt sits
        // on it or below it.
        var cam = brain.ActiveCamera!.GetComponentInChildren<VirtualCamera>()!;
        var point = SceneObject.Find("Look Point")!.Transform;
        _host.Drive.TapKey(Key.L);
        _host.Step();
        Assert.True(looks.HasLookTask());
        // One second in, the look has to be holding on the point; the end of the hold and the
        // glide back then get up to 3 s.
        _host.StepSeconds(1f);
        Assert.True(Vector3.Distance(point.Position, cam.LookAt!.Position) < 0.01f, "the camera does not look at the point");
        Assert.True(_host.StepUntil(() => !looks.HasLookTask(), 3f));
        Assert.Same(Player, cam.LookAt);

        // The press and the pipe get no input in this test; both have to be working by themselves
        // while the look runs.
        Assert.NotNull(SceneObject.Find("Pressed Item"));
        Assert.True(SceneObject.Find("Pipe")!.GetComponent<CBlendShapeDelayedAnimator>()!.Mode == CBlendShapeDelayedAnimator.EMode.Running);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_camera_button_bends_the_picture_for_a_moment_and_a_click_on_it_does_not_walk_the_player()
    {
        var button = SceneObject.Find("HUD/Button")!.GetComponent<UiRect>()!;
        var start = Player.Position;
        // The bounds are in window pixels, the unit the pointer uses, so the click lands on the
        // button at any canvas scale.
        _host.Drive.Click(button.ScreenBounds.Center);
        _host.StepSeconds(0.35f);
        var fx = ScreenEffects.OfMainCamera!;
        Assert.True(fx.IsLensDistortionVisible);
        // At 0.35 s the distortion stands at its full 0.5; at 1.15 s it has faded and been
        // switched off.
        Assert.Equal(0.5f, fx.LensDistortionAmount, 2);
        _host.StepSeconds(0.8f);
        Assert.False(fx.LensDistortionEnabled);
        Assert.True(Vector3.Distance(start, Player.Position) < 0.01f, "the click walked the player");
        Assert.Empty(_log.Errors);
    }
}

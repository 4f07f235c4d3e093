/*
 * Steers a player from simulated keys, mouse drags and touches, and checks the whole path from the
 * on-screen joystick through the driver to the motion controller. `HoldUp` and `Release` hide
 * which source is used, so one test body can run for all three. Tests set up the driver through
 * the callback given to `MakePlayer`, hold an input for some frames and compare the commanded
 * velocity, the heading or the position. The same stick also drives a rigid body driver and a
 * speed control, the latter through a probe stick whose values the test sets directly.
 */
using System.Numerics;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.Motion;

/// <summary>
/// The player walking under the joystick driver, steered through the engine's input as on the desktop: the keys, a
/// mouse drag on the play area, or a finger. The stick's full deflection is a drag of 150 pixels on the 1080-wide screen.
/// </summary>
public sealed class JoystickDriverTests : IDisposable
{
    readonly MotionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The middle of a 1080 × 1920 screen, away from the lower left corner where the tests put
    /// their HUD elements.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    public enum Source { Keys, Drag, Touch }

    /// <summary>Holds the stick up (screen +y) by the given share of full deflection, from one source.</summary>
    void HoldUp(Source source, float share)
    {
        var to = Centre + new Vector2(0, 150f * share);
        switch (source)
        {
            // A key has no partial deflection, so `share` is ignored here; the key rows pass 1 to
            // match.
            case Source.Keys: _rig.Keys(true, Key.W); break;
            case Source.Drag: _rig.BeginDrag(Centre, to); break;
            // The touch id only has to be the same one that `Release` ends.
            case Source.Touch: _rig.BeginTouch(3, Centre, to); break;
        }
    }

    void Hold(int frames) => _rig.Frames(frames);

    void Release(Source source)
    {
        switch (source)
        {
            case Source.Keys: _rig.Keys(false, Key.W); break;
            case Source.Drag: _rig.EndDrag(); break;
            case Source.Touch: _rig.EndTouch(3); break;
        }
    }

    // Speed target is √deflection × 5 m/s; with the full-speed setting any deflection over 1 % is full.
    [Theory]
    [InlineData(Source.Keys, 1f, true, 5f)]
    [InlineData(Source.Keys, 1f, false, 5f)]
    [InlineData(Source.Drag, 0.05f, true, 5f)]
    [InlineData(Source.Drag, 0.05f, false, 0f)]
    [InlineData(Source.Drag, 0.25f, false, 2.5f)]
    [InlineData(Source.Drag, 2f, false, 5f)]
    [InlineData(Source.Touch, 0.05f, true, 5f)]
    [InlineData(Source.Touch, 0.05f, false, 0f)]
    [InlineData(Source.Touch, 0.25f, false, 2.5f)]
    public void The_deflection_gives_the_walking_speed_from_every_source(Source source, float share, bool fullSpeed, float speed)
    {
        var driver = _rig.MakePlayer(Vector3.Zero, d => d.DriveWithMaxSpeed = fullSpeed);
        var start = driver.Transform.Position;
        HoldUp(source, share);
        Hold(60);

        // The commanded velocity is checked first, as it is free of the ramp and the ground; what
        // the controller really does is checked below with wider tolerances.
        Assert.Equal(speed, driver.LastCommandedMoveDirection.Length(), 2);
        if (speed > 0f)
        {
            // Walking up the screen is walking forward (+z), at the commanded speed, facing the motion.
            var walked = driver.Transform.Position - start;
            // The bound is a quarter of the speed in metres, 1.25 m at 5 m/s, which leaves time
            // for getting up to speed.
            Assert.True(walked.Z > 0.5f * speed * 0.5f, "walked " + walked);
            Assert.True(MathF.Abs(walked.X) < 0.05f, "drifted sideways: " + walked);
            Assert.Equal(speed, MotionRig.Flat(driver.NavmeshBasedMotionController!.GetVelocity()).Length(), 1);
            Assert.True(Vector3.Dot(driver.Transform.Forward, Vector3.UnitZ) > 0.95f, "not facing the motion");
        }
        else Assert.Equal(start, driver.Transform.Position);
    }

    [Theory]
    [InlineData(Source.Keys)]
    [InlineData(Source.Drag)]
    [InlineData(Source.Touch)]
    public void Letting_go_stops_the_player_within_the_stop_acceleration_and_reports_every_stopped_update(Source source)
    {
        var driver = _rig.MakePlayer(Vector3.Zero);
        int stopped = 0;
        driver.OnStopedCallback += _ => stopped++;
        HoldUp(source, 1f);
        Hold(30);
        Assert.Equal(5f, MotionRig.Flat(driver.NavmeshBasedMotionController!.GetVelocity()).Length(), 1);

        Release(source);
        // Cleared before any frame runs after the release, so just the updates after letting go
        // are counted.
        stopped = 0;
        // 5 m/s under 64 m/s² is gone in 0.08 s: five frames, and it does not glide on.
        _rig.Frames(6);
        var at = driver.Transform.Position;
        _rig.Frames(20);
        Assert.True(Vector3.Distance(at, driver.Transform.Position) < 0.01f, "still moving after the stop");
        // 6 + 20 frames: the very first update after the release already reports a stop, while the
        // body is still losing speed.
        Assert.Equal(26, stopped);
        Assert.Equal(Vector3.Zero, driver.LastCommandedMoveDirection);
        Assert.False(_rig.Joystick.IsPressed);
    }

    [Fact]
    public void Diagonal_keys_walk_at_the_same_speed_as_one_key()
    {
        var driver = _rig.MakePlayer(Vector3.Zero);
        _rig.Keys(true, Key.Up, Key.Right);
        _rig.Frames(40);
        // Two keys give a direction of length 1, not 1.41, so the speed is the same 5 m/s as with
        // one key. Headings are counted from +z toward +x, so up and right is 45 degrees.
        Assert.Equal((MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), (_rig.Joystick.Horizontal, _rig.Joystick.Vertical));
        var velocity = driver.LastCommandedMoveDirection;
        Assert.Equal(5f, velocity.Length(), 2);
        Assert.Equal(velocity.X, velocity.Z, 3);
        Assert.Equal(45f, driver.LastHeadingDeg, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_hud_element_does_not_steer_and_a_drag_keeps_the_stick_over_the_keys()
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var button = new SceneObject("Button", canvas.Transform);
        var rect = button.AddComponent<UiRect>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(300, 300);
        button.AddComponent<UiImage>();
        var driver = _rig.MakePlayer(Vector3.Zero);

        // The drag starts inside the 300 × 300 button and leaves it at the top. Where it began
        // decides, so the stick stays untouched even outside the button.
        _rig.BeginDrag(new Vector2(100, 100), new Vector2(100, 400));
        _rig.Frames(20);
        Assert.False(_rig.Joystick.IsPressed);
        Assert.Equal(Vector3.Zero, driver.Transform.Position);
        _rig.EndDrag();
        // The release needs a frame of its own; without it the next press could be taken for a
        // continuation of the first drag.
        _rig.Frames(1);

        // A drag right on the play area steers, whatever key is held meanwhile.
        _rig.BeginDrag(Centre, Centre + new Vector2(150, 0));
        _rig.Keys(true, Key.W);
        _rig.Frames(20);
        // Mixing in W would give a vertical part. An exact (1, 0) shows that the drag alone sets
        // the stick.
        Assert.Equal((1f, 0f), (_rig.Joystick.Horizontal, _rig.Joystick.Vertical));
        Assert.Equal(90f, driver.LastHeadingDeg, 2);
        Assert.True(driver.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void In_two_d_mode_the_player_is_drawn_onto_its_line_of_depth_as_it_walks()
    {
        var driver = _rig.MakePlayer(Vector3.Zero, d =>
        {
            d.TwoDMode = true;
            d.TwoDZPos = 2f;
        });
        _rig.Keys(true, Key.D);
        _rig.Frames(3);
        // Two metres off the line: the first commands lean toward it by atan(0.4).
        var first = driver.LastCommandedMoveDirection;
        // D walks along +x, so the ratio of z to x is the lean toward the line. It is read after
        // only three frames, while the player is still close to two metres away from it.
        Assert.Equal(0.4f, first.Z / first.X, 2);
        _rig.Seconds(3f);
        // The player settles close to z = 2 without swinging far past it, and still makes its way
        // along x.
        Assert.InRange(driver.Transform.Position.Z, 1.8f, 2.05f);
        Assert.True(driver.Transform.Position.X > 8f);
    }

    [Fact]
    public void Relative_to_a_tilted_camera_stick_up_walks_the_cameras_way_on_the_ground_at_full_speed()
    {
        // The brain puts the scene camera on the virtual camera's pose.
        _rig.Camera.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(45f, 90f, 0f));
        var driver = _rig.MakePlayer(Vector3.Zero, d => d.UseMainCameraForward = true);
        _rig.Keys(true, Key.W);
        _rig.Frames(40);
        var command = driver.LastCommandedMoveDirection;
        Assert.Equal(5f, command.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(command), Vector3.UnitX) > 0.999f, "walking " + command);
    }

    [Fact]
    public void Keys_typed_into_a_focused_text_field_do_not_steer()
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var field = new SceneObject("Name", canvas.Transform);
        var rect = field.AddComponent<UiRect>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(400, 100);
        field.AddComponent<UiImage>();
        field.AddComponent<UiText>();
        field.AddComponent<UiInputField>();
        var driver = _rig.MakePlayer(Vector3.Zero);
        // The click falls inside the 400 × 100 field at the corner and gives it the focus; the
        // check below makes sure of that, since an unfocused field would prove nothing about W.
        _rig.Drive.Click(new Vector2(50, 50));
        _rig.Frames(2);
        Assert.NotNull(UiSystem.Current.FocusedInput);

        _rig.Keys(true, Key.W);
        _rig.Frames(20);
        Assert.False(_rig.Joystick.IsPressed);
        Assert.Equal(Vector3.Zero, driver.Transform.Position);
    }

    [Fact]
    public void In_destination_mode_the_driver_walks_to_a_point_just_ahead_and_letting_go_drops_the_path_at_once()
    {
        var driver = _rig.MakePlayer(Vector3.Zero, d =>
        {
            d.MotionMode = EMotionMode.DestinationBased;
            // The offset is added to the destination, which is where the 0.1 in z of the expected
            // point comes from.
            d.Warp = new Vector3(0, 0, 0.1f);
        });
        var controller = driver.NavmeshBasedMotionController!;
        _rig.Keys(true, Key.D);
        _rig.Frames(30);
        // Worked out before the step, because the driver sets its destination from where the
        // player stands in that frame. The tolerance of 0.2 m covers the distance walked
        // meanwhile.
        var expected = driver.Transform.Position + new Vector3(0.6f, 0, 0.1f);
        _rig.Frames(1);
        Assert.True(Vector3.Distance(expected, controller.LastDestination) < 0.2f, "destination " + controller.LastDestination);
        Assert.True(driver.Transform.Position.X > 1f);

        _rig.Keys(false, Key.D);
        _rig.Frames(1);
        // One frame is enough to drop the path, so the agent does not walk on to the last point it
        // was given.
        Assert.False(controller.GetNavMeshAgent()!.HasPath);
    }

    [Fact]
    public void The_rigid_body_driver_commands_the_ramped_velocity_while_driving_and_zero_once_let_go()
    {
        var o = new SceneObject("Body");
        var body = o.AddComponent<CRigidbodyController>();
        var driver = o.AddComponent<CRigidbodyDriver>();
        _rig.Frames(1);
        _rig.Keys(true, Key.Right);
        _rig.Frames(3);
        // The ramp climbs 20 m/s per second: a frame at a time, not at once.
        Assert.InRange(body.TargetVelocity.X, 0.5f, 1.5f);
        _rig.Frames(30);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), body.TargetVelocity) < 1e-4f, "velocity " + body.TargetVelocity);
        int stopped = 0;
        driver.OnStopedCallback += _ => stopped++;
        _rig.Keys(false, Key.Right);
        _rig.Frames(2);
        // There is no ramp on the way down: the target is zero as soon as the key is up, and both
        // frames report a stop.
        Assert.Equal(Vector3.Zero, body.TargetVelocity);
        Assert.Equal(2, stopped);
    }

    /// <summary>
    /// A push counts by its length: (0.6, 0.8) has length 1 and gives the full 5, where the
    /// vertical part alone would give 4. A pull of -0.5 gives -0.5 × 5 = -2.5, in proportion and
    /// without the root the walking driver uses. With its direction disabled, either one gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, true, 0f)]
    [InlineData(0f, 1f, true, true, 5f)]
    [InlineData(0.6f, 0.8f, true, true, 5f)]
    [InlineData(0f, 1f, false, true, 0f)]
    [InlineData(0f, -0.5f, true, true, -2.5f)]
    [InlineData(0f, -0.5f, true, false, 0f)]
    public void Navigation_input_speeds_up_on_a_push_and_slows_down_on_a_pull(float h, float v, bool up, bool down, float delta)
    {
        var input = new SceneObject("Speed").AddComponent<CNavigationInput>();
        input.JoystickEn = true;
        input.EnableJoystickSpeedUp = up;
        input.EnableJoystickSlowDown = down;
        input.mJoystick = new SceneObject("Stick").AddComponent<COnScreenJoystickProbe>();
        _rig.Frames(1);
        ((COnScreenJoystickProbe)input.mJoystick).Hold(h, v);
        // `Hold` only stores the values; they reach the stick's axes during this frame, and the
        // input reads them from there.
        _rig.Frames(1);
        Assert.Equal(delta, input.DeltaSpeed, 4);
    }
}

/// <summary>A stick whose deflection the test sets, read by components that are given a stick of their own.</summary>
public class COnScreenJoystickProbe : COnScreenJoystick
{
    /// <summary>
    /// Kept until the next `Hold`, so a deflection lasts over as many frames as a test steps.
    /// </summary>
    float _h, _v;

    public void Hold(float h, float v) => (_h, _v) = (h, v);

    /// <summary>
    /// The base method is not called, so real keys, drags and touches cannot overwrite the values
    /// set by the test.
    /// </summary>
    protected override void OnFrame()
    {
        Horizontal = _h;
        Vertical = _v;
    }
}

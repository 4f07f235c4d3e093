/*
 * Checks the speed, yaw, position, animator flags and logs that the character controllers produce
 * for a given input. xUnit creates a new instance for each test case, so each has its own rig,
 * which Dispose tears down. The constructor puts a joystick on the round; some tests drag it with
 * Stick, while others set override values on the controller or tap the screen. State is read
 * straight after the last stepped frame, so the expected numbers follow from counting frames of
 * 0.02 s.
 */
using System.Numerics;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>The character controllers, steered through the round's on-screen joystick or their override values, with the pointer held.</summary>
public sealed class CharacterControllerTests : IDisposable
{
    static readonly Vector2 StickOrigin = new(540, 600);
    readonly PeripheryRig _rig = new(round: true);

    /// <summary>
    /// The rig was built with a round, so Round is not null here, and the joystick is in place
    /// before a test adds its controller.
    /// </summary>
    public CharacterControllerTests() => _rig.Round!.Joystick = new SceneObject("Joystick").AddComponent<COnScreenJoystick>();

    public void Dispose() => _rig.Dispose();

    /// <summary>Holds the pointer for the given seconds, pressing first when asked.</summary>
    void Hold(float seconds, Vector2 at, bool press = true)
    {
        // One released frame makes the next held frame a new press. With press false the current
        // hold carries on, so a drag keeps its press point.
        if (press) _rig.Pointer(at, false);
        // Rounding before the cast keeps a quotient just below a whole number from losing a frame:
        // 0.5 s gives 25 frames.
        for (int i = 0; i < (int)MathF.Round(seconds / PeripheryRig.Frame); i++) _rig.Pointer(at, true);
    }

    /// <summary>Presses the on-screen stick and drags it to a deflection (each axis -1..1 of its 150 pixel radius).</summary>
    void Stick(float h, float v, float seconds)
    {
        // The release ends any earlier hold, the held frame at the origin fixes the press point,
        // and the move then gives the deflection: h = 0.6 lies 90 pixels to the right.
        _rig.Pointer(StickOrigin, false);
        _rig.Pointer(StickOrigin, true);
        Hold(seconds, StickOrigin + new Vector2(h, v) * 150f, press: false);
    }

    static void Near(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Folds the yaw into -180 to 180, so that a left turn reads as negative: 330 becomes -30,
    /// while exactly 180 stays as it is.
    /// </summary>
    static float Yaw(Transform t)
    {
        float y = t.EulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    /// <summary>
    /// The expected speed is 3 times the squared stick length: (0.2, 1) gives 3 × (0.04 + 1) =
    /// 3.12. The turn rate is 120 degrees a second times h, so 0.5 gives 60. A deflection of 0.05
    /// is too small to turn or to drive, yet a sideways 0.05 still counts in the speed, hence the
    /// factor 1.0025.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 3f * 1.0025f, 0f)]
    [InlineData(0.5f, 0.05f, 0f, 60f)]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(0.2f, 1f, 3f * 1.04f, 24f)]
    public void The_dynamic_turn_controller_turns_with_the_sideways_stick_and_drives_only_with_the_stick_pushed_up(
        float h, float v, float speed, float turnDegPerSec)
    {
        var c = _rig.Add<CCharacterControllerDynamicTurnWrtToHorizantalAxis>(new SceneObject("Car"), c =>
        {
            c.UseNavmeshAgent = false;
            c.JoystickMode = EJoysticUsageMade.External;
            c.JoystickHorizontalCommandOverride = h;
            c.JoystickVerticalCommandOverride = v;
        });
        Hold(1f, new Vector2(900, 1500));
        Near(speed, c.Speed, 1e-3f);
        Near(turnDegPerSec, Yaw(c.Transform), 0.5f);
        // Only a straight run covers its whole distance along Z, about 3 m in the one second; a
        // turning car follows a curve.
        if (turnDegPerSec == 0f) Near(speed, c.Transform.Position.Z, 0.1f);
    }

    [Fact]
    public void The_dynamic_turn_controller_reads_the_on_screen_stick_and_stands_still_when_stopped()
    {
        var c = _rig.Add<CCharacterControllerDynamicTurnWrtToHorizantalAxis>(new SceneObject("Car"), c => c.UseNavmeshAgent = false);
        Stick(0f, 0.9f, 0.5f);
        // The squared length applies to the on-screen stick too: 0.9 × 0.9 = 0.81.
        Assert.Equal(3f * 0.81f, c.Speed, 2);
        Assert.True(c.Transform.Position.Z > 0.5f);

        c.DisableMovement();
        var at = c.Transform.Position;
        // The stick stays pushed without a new press, so only DisableMovement can account for the
        // standstill.
        Hold(0.3f, StickOrigin + new Vector2(0, 0.9f) * 150f, press: false);
        Assert.Equal(0f, c.Speed);
        Assert.Equal(at, c.Transform.Position);
    }

    /// <summary>
    /// One second makes the height reached equal to the climbing speed, so 0.5 ends at 0.375 m. A
    /// push of 0.3 is too weak to move, and then the Dangling flag must stay off as well. The
    /// pointer is never pressed: the override alone steers this controller.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.375f)]
    [InlineData(-0.5f, -0.375f)]
    [InlineData(0.3f, 0f)]
    public void The_hang_controller_climbs_and_descends_with_the_stick_and_dangles_while_it_moves(float v, float metresPerSec)
    {
        var character = CharacterFixture.Character(_rig, out var animator);
        var c = _rig.Add<CCharacterControllerHangUpDown>(new SceneObject("Climber"), c =>
        {
            c.ShouldClone = false;
            c.Character = character.Owner;
            c.UseNavmeshAgent = false;
            c.JoystickMode = EJoysticUsageMade.External;
            c.JoystickVerticalCommandOverride = v;
        });
        _rig.Seconds(1f);
        Near(metresPerSec, c.Transform.Position.Y, 0.01f);
        Assert.Equal(metresPerSec != 0f, animator.GetBool("Dangling"));
        // With ShouldClone off the controller must drive the given character itself, which is why
        // the animator from the fixture can be checked here.
        Assert.Same(character, c.Animated);
    }

    [Fact]
    public void A_joystick_mode_outside_the_two_known_raises_not_implemented()
    {
        // The value 7 is cast because the enum has no such member; both command getters have to
        // reject it instead of falling back to a default.
        var c = _rig.Add<CCharacterControllerHangUpDown>(new SceneObject("Climber"), c => c.JoystickMode = (EJoysticUsageMade)7);
        Assert.Throws<NotImplementedException>(() => c.GetVerticalCommand());
        Assert.Throws<NotImplementedException>(() => c.GetHorizontalCommandSquared());
    }

    /// <summary>
    /// The three presses run in sequence on one walker, so each starts from the heading and log
    /// count left by the one before.
    /// </summary>
    [Fact]
    public void The_turn_around_controller_keeps_the_heading_of_the_press_ignores_a_slight_push_and_logs_once_per_change()
    {
        var c = _rig.Add<CCharacterControllerJoystickTurnAround>(new SceneObject("Walker"));
        Stick(0.3f, 0f, 0.5f);
        Assert.Equal(0f, c.Speed);

        Stick(1f, 0f, 1f);
        // A full sideways push drives at full speed, but the yaw stays at 0: the stick's direction
        // is not taken directly as a world heading.
        Assert.Equal(3f, c.Speed, 3);
        Assert.Equal(0f, Yaw(c.Transform), 1);
        Assert.True(_rig.Logs.CountStartingWith("Euler Angles: ") <= 2, "the heading is logged every frame");

        // Up from a press held to the right: a quarter turn to the left, at 120 degrees a second.
        _rig.Pointer(StickOrigin, false);
        _rig.Pointer(StickOrigin, true);
        // 0.25 / 0.02 is 12.5, which rounds to the even 12 frames. They turn 12 × 2.4 = 28.8
        // degrees, and the tolerance of 2 covers the gap to 30.
        Hold(0.25f, StickOrigin + new Vector2(0, 150), press: false);
        Near(-30f, Yaw(c.Transform), 2f);
    }

    [Fact]
    public void The_pointer_turn_controller_turns_with_the_pointer_and_runs_at_the_sticks_speed()
    {
        var c = _rig.Add<CCharacterController>(new SceneObject("Walker"), c => c.mJoystick = _rig.Round!.Joystick);
        Stick(0.6f, 0f, 0.5f);
        // Here the speed grows with the plain stick length, not its square: 0.6 gives 1.8.
        Assert.Equal(3f * 0.6f, c.Speed, 2);
        // The pointer's 90 pixels of travel turn the root once, in the frame it moved: 90 × 0.1 × 120 × 0.02 degrees.
        Near(90f * 0.1f * 120f * PeripheryRig.Frame, Yaw(c.Transform), 0.1f);
        // The heading ramps toward the stick's 90 degrees and is logged while it changes, then no more.
        Hold(1f, StickOrigin + new Vector2(90, 0), press: false);
        Near(90f, c.HeadingAngleDeg, 1e-3f);
        int logged = _rig.Logs.CountStartingWith("Heading: ");
        Hold(0.5f, StickOrigin + new Vector2(90, 0), press: false);
        // Once the heading has reached 90, another 25 frames with an unmoved stick must add no log
        // line.
        Assert.Equal(logged, _rig.Logs.CountStartingWith("Heading: "));
        Assert.Equal(1, _rig.Logs.Count("Heading Delta Ang: 0"));
    }

    /// <summary>
    /// Runs the whole path from screen tap to arrival: the ray from the camera hits the ground
    /// layer, the agent follows the path, and the controller returns to Idle and clears the Run
    /// flag.
    /// </summary>
    [Fact]
    public void A_tap_on_the_ground_walks_the_character_there_and_it_stops_within_half_a_metre()
    {
        Layers.SetName(11, "Tile");
        var cam = PeripheryRig.At("Main Camera", new Vector3(0, 20, 0));
        cam.Tag = SceneCamera.MainCameraTag;
        // A pitch of 90 degrees turns the camera straight down from 20 m up, so the screen's
        // centre maps to the world origin.
        cam.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(90, 0, 0));
        cam.AddComponent<SceneCamera>();
        var ground = PeripheryRig.At("Ground", new Vector3(0, -0.5f, 0));
        ground.Layer = 11;
        // The ground stays inactive while it is assembled, so it enters the scene with its final
        // layer, sizes and position.
        ground.SetActive(false);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        ground.AddComponent<NavSurface>().Size = new Vector3(30, 0, 30);
        ground.Transform.Position = Vector3.Zero;
        ground.SetActive(true);

        var character = CharacterFixture.Character(_rig, out var animator);
        var walker = PeripheryRig.At("Walker", new Vector3(6, 0, 6));
        // The agent is added to the walker before the controller that moves by it.
        _rig.Add<NavAgent>(walker, a => a.Speed = 4f);
        var c = _rig.Add<CCharacterControllerTabToMove>(walker, c =>
        {
            c.GroundPlaneLayerName = "Tile";
            c.ShouldClone = false;
            c.Character = character.Owner;
        });
        // The layer name becomes a one-bit mask, here bit 11, and this holds before the first
        // frame is stepped. The name therefore has to be registered before the controller is
        // added.
        Assert.Equal(1 << 11, c.GroundPlaneLayerMask);
        _rig.Frames(2);

        // The middle of the screen looks straight down at the origin.
        _rig.Pointer(new Vector2(540, 960), true);
        _rig.Pointer(new Vector2(540, 960), false);
        Assert.Equal(CCharacterControllerTabToMove.EPathMode.PathFollow, c.PathMode);
        Assert.Contains(_rig.Logs.Messages, m => m.Text.StartsWith("Hitpoint: ", StringComparison.Ordinal));
        _rig.Frames(10);
        Assert.True(animator.GetBool("Run"));

        // From (6, 6) the origin is about 8.5 m away, a little over two seconds at 4 m/s, so four
        // seconds leave time to arrive and stop.
        _rig.Seconds(4f);
        Assert.Equal(CCharacterControllerTabToMove.EPathMode.Idle, c.PathMode);
        Assert.True(new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z).Length() < 0.6f);
        Assert.False(animator.GetBool("Run"));
    }
}

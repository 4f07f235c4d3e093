/*
 * Checks small motion components one at a time, on objects built in an otherwise empty rig.
 * Missile prepares a homing body with gravity off and calls Init once its target and launch
 * direction are set; the other tests add their component directly. Expected values follow from
 * speed, time and frame length, so several tests fix the frame length themselves before stepping.
 * Movement is read from the transform or from the body's velocity, and the arc also reports its
 * landing through a callback.
 */
using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>Homing guidance and its miss rule, the velocity controllers, the back-and-forth movers, the spinner and the sine arc.</summary>
public sealed class SimpleMoverTests : IDisposable
{
    readonly PeripheryRig _rig = new();

    public void Dispose() => _rig.Dispose();

    CHommingGuidance Missile(Vector3 targetAt, Action<CHommingGuidance>? setup = null)
    {
        var target = PeripheryRig.At("Target", targetAt);
        var obj = PeripheryRig.At("Missile", Vector3.Zero);
        _rig.Add<RigidBody>(obj, b => b.UseGravity = false);
        var g = _rig.Add<CHommingGuidance>(obj, g =>
        {
            g.Target = target;
            g.MaxSpeed = 10f;
            g.LaunchDirection = new Vector3(0, 0, 1);
            setup?.Invoke(g);
        });
        // Init comes after the callback and setup have filled in the target, speed and launch
        // direction, so that guidance starts from the test's values.
        g.Init();
        return g;
    }

    [Fact]
    public void Homing_flies_straight_at_a_target_ahead_and_turns_at_most_its_rate_toward_one_to_the_side()
    {
        _rig.Host.FrameDelta = 1f / 60f;
        var ahead = Missile(new Vector3(0, 0, 50));
        _rig.Frames(1);
        Assert.Equal(new Vector3(0, 0, 1), ahead.Dir);
        Assert.Equal(new Vector3(0, 0, 10), ahead.mRigidBody!.Velocity);

        // 90 degrees off: Kp 0.5 asks for 45 degrees in one frame (2,700 per second); the rate allows 100 / 60.
        var side = Missile(new Vector3(30, 0, 0));
        _rig.Frames(1);
        // Atan2(x, z) measures yaw from +z toward +x, so the launch direction is 0 degrees and the
        // target lies at 90. One frame at 100 degrees per second allows 1.67.
        float turned = MathF.Atan2(side.Dir.X, side.Dir.Z) * 180f / MathF.PI;
        Assert.Equal(100f / 60f, turned, 2);
        Assert.True(side.Transform.Forward.X > 0f, "the missile does not face its flight direction");
    }

    /// <summary>
    /// The rate drops from 100 to 10 only when both conditions hold: 10 m away and 0.5 degrees off.
    /// The second row breaks the distance condition with 4 m, the third the angle condition with 3
    /// degrees, and each keeps the full rate.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, 10f)]
    [InlineData(4f, 0.5f, 100f)]
    [InlineData(10f, 3f, 100f)]
    public void Homing_slows_its_turn_only_when_the_target_is_far_and_almost_dead_ahead(float distance, float offDeg, float expectedRate)
    {
        float rad = offDeg * MathF.PI / 180f;
        var g = Missile(new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * distance);
        _rig.Frames(1);
        Assert.Equal(expectedRate, g.CurrRotationRateDeg);
    }

    [Fact]
    public void Each_frames_error_counts_once_and_a_missile_that_keeps_missing_gives_up_and_falls()
    {
        _rig.Host.FrameDelta = 1f / 60f;
        // No turn and no speed: the target stays 90 degrees off every frame.
        var g = Missile(new Vector3(10, 0, 0), g =>
        {
            g.MaxSpeed = 0f;
            g.RotationRateDegPerSec = 0f;
            g.TargetMissSumOfErrorLimit = 5000f;
        });
        _rig.Frames(40);
        Assert.Equal(90f * 40, g.SumOfErrorDeg, 1);
        Assert.False(g.GetIsMissed());

        // 55 frames sum to 4,950 degrees and the 56th brings 5,040, the first value above the
        // limit of 5,000. The 40 + 16 frames therefore end exactly on the frame that gives up.
        _rig.Frames(16);
        Assert.True(g.GetIsMissed());
        Assert.False(g.GuidanceEnabled);
        // The helper switched gravity off, so finding it on shows that giving up hands the body
        // over to free fall.
        Assert.True(g.mRigidBody!.UseGravity);
        float sum = g.SumOfErrorDeg;
        _rig.Frames(5);
        Assert.Equal(sum, g.SumOfErrorDeg);
    }

    [Fact]
    public void The_constant_velocity_holds_only_inside_its_time_window()
    {
        var obj = PeripheryRig.At("Crate", Vector3.Zero);
        var body = _rig.Add<RigidBody>(obj, b => b.UseGravity = false);
        _rig.Add<CConstantVelocityController>(obj, c =>
        {
            c.ConstantVelocity = new Vector3(2, 0, 0);
            c.SetTime = 0f;
            c.UpdateTimeSec = 0.5f;
        });
        // Even with a set time of 0 the velocity is not applied during the first five frames; it
        // is there by the seventh.
        _rig.Frames(5);
        Assert.Equal(Vector3.Zero, body.Velocity);
        _rig.Frames(2);
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        _rig.Seconds(0.5f);
        // A velocity put in by hand shows whether the controller still writes: with the window
        // over, the new value must survive two more frames.
        body.Velocity = new Vector3(0, 0, 1);
        _rig.Frames(2);
        Assert.Equal(new Vector3(0, 0, 1), body.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_velocity_control_reaches_its_target_in_one_step_and_with_the_wait_flag_keeps_correcting_until_its_time_is_over(bool wait)
    {
        var obj = PeripheryRig.At("Puck", Vector3.Zero);
        var body = _rig.Add<RigidBody>(obj, b =>
        {
            b.UseGravity = false;
            // Drag slows the body between steps, which makes correction visible. Left alone, 4 m/s
            // falls to about 4 × e^(-0.6) = 2.2 in 0.3 s, well under the 3.6 used below.
            b.Drag = 2f;
        });
        var c = _rig.Add<CVelocityController>(obj);
        _rig.Frames(1);
        c.SetVelocity(new Vector3(4, 0, 0), 0.5f, wait);
        _rig.Frames(1);
        // Compared without decimals, since drag may already have taken a little off the speed.
        Assert.Equal(4f, body.Velocity.X, 0);
        Assert.True(c.ReachedTargetSpeed);

        _rig.Seconds(0.3f);
        if (wait) Assert.True(body.Velocity.X > 3.6f, "the drifting body was not corrected: " + body.Velocity.X);
        else Assert.True(body.Velocity.X < 3.6f, "a control without waiting kept correcting");
        // Without the wait flag the component switches itself off once the target is reached; with
        // it, it stays on until its 0.5 s are over, which the last check at about 0.7 s confirms.
        Assert.Equal(wait, ((Component)c).Enabled);

        _rig.Seconds(0.4f);
        Assert.False(((Component)c).Enabled);
    }

    [Fact]
    public void The_mover_goes_its_distance_one_way_then_back()
    {
        var obj = PeripheryRig.At("Platform", Vector3.Zero);
        _rig.Add<CObjectMover>(obj, m => m.MovementAxis = new Vector3(1, 0, 0));
        // Only the axis is set, so distance and duration are the defaults: 0.3 m in 3 s. Half of
        // the way back takes 1.5 s and leaves 0.15 m, and at 6 s the platform is home.
        _rig.Seconds(3f);
        Assert.Equal(0.3f, obj.Transform.Position.X, 3);
        _rig.Seconds(1.5f);
        Assert.Equal(0.15f, obj.Transform.Position.X, 3);
        _rig.Seconds(1.5f);
        Assert.Equal(0f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void The_rotator_swings_about_its_pivot_each_way_and_the_spinner_turns_steadily()
    {
        var pivot = PeripheryRig.At("Hinge", Vector3.Zero);
        var door = PeripheryRig.At("Door", new Vector3(0, 0, 1));
        _rig.Add<CObjectRotater>(door, r =>
        {
            r.PivotSceneObject = pivot;
            r.RotationAxis = Vector3.UnitY;
        });
        // A quarter turn about +y carries the door from (0, 0, 1) to (1, 0, 0) in the first
        // second, and the next second brings it back. Checking the position, not the rotation,
        // proves that it turns about the hinge.
        _rig.Seconds(1f);
        Assert.Equal(1f, door.Transform.Position.X, 3);
        Assert.Equal(0f, door.Transform.Position.Z, 3);
        _rig.Seconds(1f);
        Assert.Equal(0f, door.Transform.Position.X, 3);
        Assert.Equal(1f, door.Transform.Position.Z, 3);

        var fan = PeripheryRig.At("Fan", Vector3.Zero);
        _rig.Add<CRotater>(fan, r => r.RotationDegPerSec = 45f);
        _rig.Seconds(1f);
        Assert.Equal(45f, fan.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_sine_arc_peaks_half_way_lands_at_its_end_and_a_second_flight_flies_the_whole_arc_again()
    {
        // The fixed step and the frame get the same length, so frames can be counted exactly: 10 m
        // at 20 m/s takes 0.5 s, or 20 frames of 0.025 s, with the 2 m peak at the tenth.
        EngineTime.FixedDelta = 0.025f;
        _rig.Host.FrameDelta = 0.025f;
        var obj = PeripheryRig.At("Parcel", Vector3.Zero);
        var arc = _rig.Add<CSinusPathController>(obj);
        var landed = new List<Vector3>();
        arc.OnSinusPathCompleted = o => landed.Add(o.Transform.Position);
        _rig.Frames(1);

        arc.SetParams(Vector3.Zero, new Vector3(10, 0, 0), 20f, 2f);
        _rig.Frames(10);
        AssertNear(new Vector3(5, 2, 0), obj.Transform.Position);
        _rig.Frames(10);
        AssertNear(new Vector3(10, 0, 0), obj.Transform.Position);
        Assert.Single(landed);
        AssertNear(new Vector3(10, 0, 0), landed[0]);

        arc.SetParams(new Vector3(10, 0, 0), new Vector3(10, 0, 10), 20f, 2f);
        _rig.Frames(10);
        AssertNear(new Vector3(10, 2, 5), obj.Transform.Position);
        // Still one landing in mid-flight: starting a second arc must not fire the callback again
        // before its own end.
        Assert.Single(landed);
        _rig.Frames(10);
        Assert.Equal(2, landed.Count);
    }

    /// <summary>
    /// Compares by distance, with a tolerance of 1 mm over the three axes together, because the
    /// sine and the summed time steps leave small rounding errors.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);
}

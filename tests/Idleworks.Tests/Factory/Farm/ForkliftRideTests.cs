/*
 * Drives a CProductSpecificResourceTruck through a VehicleRig. A rider made at the origin walks
 * with W towards a truck at z 3 and gets seated, and the tests then read what the truck shows. One
 * test steers with W and D, compares the wheel yaws and leaves by the exit button; the other
 * checks whether that button appears for a given lesson flag. xUnit creates a new instance of the
 * class for every case, so no two cases share the rig.
 */
using System.Numerics;
using Idleworks.Factory.Tutorial;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Vehicles;

namespace Idleworks.Tests.Factory.Farm;

/// <summary>The forklift ridden with the joystick keys: its wheels follow the steering and stand straight at rest.</summary>
public sealed class ForkliftRideTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Seated_by_standing_still_the_driver_steers_the_wheels_with_the_joystick_and_the_exit_button_gets_off()
    {
        var rider = _rig.MakeRider(Vector3.Zero);
        SceneObject left = null!, right = null!;
        var forklift = _rig.MakeTruck<CProductSpecificResourceTruck>(new Vector3(0f, 0f, 3f), f =>
        {
            left = new SceneObject("LeftWheel", f.Transform);
            right = new SceneObject("RightWheel", f.Transform);
            f.IsWheelSupported = true;
            f.LeftWheel = left;
            f.RightWheel = right;
        }, name: "Forklift");
        // The click handler is bound to this forklift, so the truck has to exist before its button
        // can be made.
        var exit = _rig.Button("Exit", 100f, 100f, forklift.OnTruckExitButtonClicked);
        forklift.TruckExitButton = exit.Owner;
        exit.Owner.SetActive(false);
        Assert.Equal(new[] { left, right }, forklift.Wheels);

        _rig.Walk(Key.W, () => rider.Transform.Position.Z >= 2.3f, "the player reaching the forklift");
        _rig.StepUntil(() => rider.IsRiding, 3f, "the seat");
        _rig.Seconds(0.2f);
        Assert.Equal(0f, left.Transform.LocalEulerAngles.Y, 3);

        // Straight ahead, then hard right: the wheels turn right to their lock while the forklift comes round.
        _rig.Keys(true, Key.W);
        _rig.Seconds(0.5f);
        // Zero decimals: a yaw that rounds to 0, such as 0.4, still passes.
        Assert.Equal(0f, Yaw(left), 0);
        _rig.Keys(false, Key.W);
        _rig.Keys(true, Key.D);
        _rig.Host.StepFrames(2);
        // Read after only two frames, because the yaw shrinks again as the forklift comes round to
        // the new heading. The extra 0.01 leaves room for float error at the 45 degree lock.
        Assert.InRange(Yaw(left), 30f, 45.01f);
        Assert.Equal(Yaw(left), Yaw(right), 3);
        _rig.Keys(false, Key.D);
        _rig.Seconds(0.3f);
        Assert.Equal(0f, Yaw(left), 3);

        _rig.Click(exit);
        _rig.StepUntil(() => !rider.IsRiding, 1f, "the exit");
        Assert.Equal(EControlMode.LoadUnload, forklift.GetControlMode());
    }

    /// <summary>
    /// Maps an angle above 180 to its negative equal, so 330 becomes -30. Without it a wheel a hair
    /// left of straight would read as nearly 360 and fail the comparison with 0.
    /// </summary>
    static float Yaw(SceneObject wheel)
    {
        float y = wheel.Transform.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_the_get_out_lesson_pending_a_seated_driver_gets_no_exit_button(bool lesson_pending, bool button_shown)
    {
        // The onboarding manager only as the holder of the lesson's flag: it is not enabled, so it runs no steps.
        var onboarding = new SceneObject("Onboarding").AddComponent<CArcadeIdleTutorialManager>();
        onboarding.Enabled = false;
        // The flag stores completion, so the case value is inverted: a pending lesson writes false
        // and expects the button to stay hidden.
        onboarding.GetOutOfResourceTruckCompleted = !lesson_pending;
        var rider = _rig.MakeRider(Vector3.Zero);
        var forklift = _rig.MakeTruck<CProductSpecificResourceTruck>(new Vector3(0f, 0f, 3f), f => f.IsOutOfResourceTruckCompletedTutorialEnabled = true, name: "Forklift");
        forklift.TruckExitButton = new SceneObject("Exit");
        forklift.TruckExitButton.SetActive(false);
        _rig.Walk(Key.W, () => rider.Transform.Position.Z >= 2.3f, "the player reaching the forklift");
        _rig.StepUntil(() => rider.IsRiding, 3f, "the seat");
        Assert.Equal(button_shown, forklift.TruckExitButton.ActiveSelf);
    }
}

/*
 * Checks position, rotation and scale loops, their cycle events, and pausing, by stepping to
 * chosen moments of a one-second cycle and reading the target. Loop adds a loop on an object of
 * its own that points at the shared target, and At steps to an absolute time, so a test's times
 * must ascend. With the default speed the curve is 0 at whole seconds and 1 halfway between them,
 * which is where most expected values come from.
 */
using System.Numerics;
using Idleworks.Framework.Motion.MotionLoop;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>Curve-driven loops moving one target through its shared motion controller.</summary>
public sealed class MotionLoopTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the rig has set up its runtime before the target
    /// is created in it.
    /// </summary>
    readonly PeripheryRig _rig = new();
    readonly SceneObject _target = PeripheryRig.At("Lamp", new Vector3(2, 0, 0));

    public void Dispose() => _rig.Dispose();

    CMotionLoop Loop(Action<CMotionLoop> setup) =>
        _rig.Add<CMotionLoop>(new SceneObject("Loop"), l =>
        {
            l.ObjectTransform = _target.Transform;
            setup(l);
        });

    /// <summary>Steps to the given engine time (the loops start at time 0).</summary>
    void At(float seconds) => _rig.Frames((int)MathF.Round(seconds / PeripheryRig.Frame) - EngineTime.FrameCount);

    [Fact]
    public void A_plain_loop_lifts_its_target_one_metre_at_half_a_second_and_brings_it_back_every_second()
    {
        Loop(l =>
        {
            l.Space = MotionSpace.WorldSpace;
            l.TargetPosition = new Vector3(0, 1, 0);
        });
        foreach (var (time, y) in new[] { (0.5f, 1f), (1f, 0f), (1.5f, 1f), (2f, 0f) })
        {
            At(time);
            Assert.Equal(y, _target.Transform.Position.Y, 2);
            // X must keep the rest value of 2: the target position is an offset from where the
            // lamp stood, not a place to move to.
            Assert.Equal(2f, _target.Transform.Position.X, 4);
        }
    }

    [Fact]
    public void Two_loops_on_one_target_share_one_controller_that_applies_both_in_the_same_frame()
    {
        Loop(l =>
        {
            l.Space = MotionSpace.WorldSpace;
            l.TargetPosition = new Vector3(0, 1, 0);
        });
        Loop(l => l.TargetRotation = new Vector3(0, 90, 0));
        At(0.5f);
        // The loops live on separate objects, but the controller sits on the target, and the
        // second loop must reuse the one already there.
        Assert.Single(_target.GetComponents<CMotionController>());
        Assert.Equal(1f, _target.Transform.Position.Y, 2);
        Assert.Equal(90f, _target.Transform.EulerAngles.Y, 1);
        At(1f);
        Assert.Equal(0f, _target.Transform.Position.Y, 2);
        // Compares quaternions because a tiny negative yaw would read as almost 360 degrees. A dot
        // product above 0.9999 means less than about 1.6 degrees from the rest pose.
        Assert.True(Quaternion.Dot(_target.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void A_scale_loop_doubles_the_target_at_the_peak_and_a_remap_offsets_the_rest_pose()
    {
        Loop(l => l.TargetScale = new Vector3(2, 2, 2));
        At(0.5f);
        // The target scale acts as the scale at the peak, for a rest scale of 1; added to the rest
        // it would give 3.
        Assert.Equal(2f, _target.Transform.LocalScale.X, 2);

        var other = PeripheryRig.At("Other", Vector3.Zero);
        _rig.Add<CMotionLoop>(new SceneObject("Remapped"), l =>
        {
            l.ObjectTransform = other.Transform;
            l.Space = MotionSpace.WorldSpace;
            l.TargetPosition = new Vector3(0, 2, 0);
            l.RemapMin = 0.5f;
        });
        // The loop starts now, at the curve's 0, which the remap turns into half the amount.
        _rig.Frames(2);
        // Half of the 2 m target is 1 m. One decimal leaves room for the little that the curve has
        // risen in two frames.
        Assert.Equal(1f, other.Transform.Position.Y, 1);
    }

    [Fact]
    public void Each_completed_cycle_raises_the_event_once_and_a_fast_loop_catches_up_one_per_frame()
    {
        int raised = 0;
        var counter = new SceneObject("Counter").AddComponent<CallCounter>();
        counter.Hit = () => raised++;
        var loop = Loop(l =>
        {
            l.TargetPosition = new Vector3(0, 1, 0);
            l.CallOnce = false;
            l.CallMethods.Add(new CallTarget(counter, nameof(CallCounter.Count)));
        });
        // The checks lie one frame either side of the full second, at frames 49 and 51, so
        // rounding in the summed time cannot decide the result.
        At(0.98f);
        Assert.Equal(0, raised);
        At(1.02f);
        Assert.Equal(1, raised);
        At(3.02f);
        Assert.Equal(3, raised);

        // At speed 100 a frame of 0.02 s covers two cycles, but only one event may be raised per
        // frame: 3 becomes 4, and three more frames give 7.
        loop.LoopSpeed = 100f;
        _rig.Frames(1);
        Assert.Equal(4, raised);
        _rig.Frames(3);
        Assert.Equal(7, raised);
    }

    /// <summary>
    /// CallOnce is left at its default, which must be on: four seconds complete several cycles, yet
    /// the count stays at 1.
    /// </summary>
    [Fact]
    public void With_call_once_the_event_is_raised_for_the_first_cycle_only()
    {
        int raised = 0;
        var counter = new SceneObject("Counter").AddComponent<CallCounter>();
        counter.Hit = () => raised++;
        Loop(l =>
        {
            l.TargetPosition = new Vector3(0, 1, 0);
            l.CallMethods.Add(new CallTarget(counter, nameof(CallCounter.Count)));
        });
        At(4f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_paused_loop_holds_its_phase_and_continues_from_it_when_resumed()
    {
        var loop = Loop(l =>
        {
            l.Space = MotionSpace.WorldSpace;
            l.TargetPosition = new Vector3(0, 1, 0);
        });
        At(0.24f);
        float before = _target.Transform.Position.Y;
        loop.Pause();
        // Steps 150 frames while paused; the height must not change from what it was at frame 12.
        At(3.24f);
        Assert.Equal(before, _target.Transform.Position.Y, 4);
        loop.Resume();
        // A quarter cycle on from where it stood: the top of the arch.
        _rig.Seconds(0.26f);
        Assert.Equal(1f, _target.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_loop_on_a_rigid_body_moves_it_at_the_fixed_step()
    {
        var body = _rig.Add<RigidBody>(PeripheryRig.At("Float", Vector3.Zero), b => b.IsKinematic = true);
        // Bypasses the Loop helper, which would also set a target transform; here the loop gets
        // only the body.
        _rig.Add<CMotionLoop>(new SceneObject("Loop"), l =>
        {
            l.ObjectRigidbody = body;
            l.Space = MotionSpace.WorldSpace;
            l.TargetPosition = new Vector3(0, 1, 0);
        });
        At(0.5f);
        // The position is read from the body, which moves in the fixed step; the rig runs exactly
        // one of those per frame.
        Assert.Equal(1f, body.Position.Y, 1);
    }
}

/// <summary>A level-data call target that counts its calls.</summary>
public sealed class CallCounter : Component
{
    public Action? Hit;
    /// <summary>
    /// Public and without parameters, so that a CallTarget can call it by name; with no Hit set it
    /// does nothing.
    /// </summary>
    public void Count() => Hit?.Invoke();
}

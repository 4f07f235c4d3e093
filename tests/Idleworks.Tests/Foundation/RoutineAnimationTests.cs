/*
 * Checks the timed animations of CRoutineUtil (moves, jumps, bounces, pointing and scale shakes)
 * and the CScaleTransform component. Each animation runs on an executor component and advances as
 * the host is stepped, so the tests count frames and compare positions or scales at chosen
 * moments. Two rules recur: completion comes a frame after progress reaches its end, and a routine
 * cut short by losing its executor still puts its object on the final value but does not report
 * completion.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

/// <summary>A component that only hosts routines.</summary>
public class Executor : Component
{
}

public class RoutineAnimationTests
{
    /// <summary>
    /// A frame of 0.125 s is exact in binary, so sums of frames carry no rounding error and
    /// positions can be compared for equality. An animation of 0.5 s takes four frames.
    /// </summary>
    static FoundationRig Rig()
    {
        var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.125f;
        return rig;
    }

    [Fact]
    public void A_move_without_hop_lands_exactly_one_frame_after_its_progress_reaches_one()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Executor");
        var item = new SceneObject("Item");
        int done = 0, updates = 0;

        // The item is put on its start position inside this call, before a frame has run.
        CRoutineUtil.GetInstance().Move(executor, item, Vector3.Zero, new Vector3(4, 0, 0), 0f, 0.5f, () => done++, () => updates++);
        Assert.Equal(Vector3.Zero, item.Transform.Position);
        // Two frames are 0.25 s of 0.5 s, half way, so x is 2.
        rig.Host.StepFrames(2);
        Assert.Equal(new Vector3(2, 0, 0), item.Transform.Position);
        rig.Host.StepFrames(2);
        Assert.Equal(new Vector3(4, 0, 0), item.Transform.Position);
        // The item has arrived, but the callback waits for the next frame; code chained to the
        // callback runs one frame later than the arrival.
        Assert.Equal(0, done);

        rig.Host.Step();
        Assert.Equal(1, done);
        // Five frames give six updates, so this callback must not be used to count frames.
        Assert.Equal(6, updates);
        rig.Host.StepFrames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_move_with_a_hop_peaks_half_way()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Executor");
        var item = new SceneObject("Item");

        CRoutineUtil.GetInstance().Move(executor, item, Vector3.Zero, new Vector3(4, 0, 0), 2f, 0.5f, null, null);
        rig.Host.StepFrames(2);

        // Half way along, x is 2 and the hop adds its full height of 2 to y.
        Assert.Equal(new Vector3(2, 2, 0), item.Transform.Position);
    }

    [Fact]
    public void A_jump_lands_on_where_its_target_is_at_the_end_plus_the_offset()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Stack");
        var item = new SceneObject("Item");
        var from = new SceneObject("From").Transform;
        var to = new SceneObject("To").Transform;
        to.Position = new Vector3(10, 0, 0);
        var offset = new Vector3(0, 0.5f, 0);
        bool done = false;

        CRoutineUtil.GetInstance().Jump(executor, item, from, to, offset, 1f, 0.75f, 0.5f, 1f, () => done = true, null);
        rig.Host.StepFrames(4); // the rise (0.5 s): at the peak, three quarters across toward the target
        // X is 0.75 of the 10 units to the target; y is the hop height of 1 on top of the offset
        // of 0.5.
        Assert.Equal(new Vector3(7.5f, 1.5f, 0), item.Transform.Position);
        // The target moves during the flight, and the item has to land on its new position plus
        // the offset, so y ends on 3.5.
        to.Position = new Vector3(20, 3, 0);
        rig.Host.StepFrames(5); // the glide starts in the frame after the peak and takes 0.5 s
        Assert.False(done);
        rig.Host.Step();

        Assert.True(done);
        Assert.Equal(new Vector3(20, 3.5f, 0), item.Transform.Position);
    }

    [Fact]
    public void A_flight_cut_short_by_its_executor_ends_on_the_target_without_completing()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Stack");
        var item = new SceneObject("Item");
        var to = new SceneObject("To").Transform;
        to.Position = new Vector3(10, 0, 0);
        bool done = false;
        CRoutineUtil.GetInstance().Jump(executor, item, item.Transform, to, new Vector3(0, 1, 0), 1f, 0.75f, 0.5f, 1f, () => done = true, null);
        rig.Host.StepFrames(2);
        var midAir = item.Transform.Position;
        // Moved just before the cut, so the final check can tell the target's current position
        // (12) from the one at take-off (10).
        to.Position = new Vector3(12, 0, 0);

        // Destroying the executor ends the routine in mid-flight. The item belongs to another
        // object and survives, so it must not be left hanging in the air.
        SceneObject.DestroyImmediate(executor.Owner);
        rig.Host.Step();

        Assert.NotEqual(midAir, item.Transform.Position);
        Assert.Equal(new Vector3(12, 1, 0), item.Transform.Position);
        // Being put on the target is clean-up, not arrival, so the completion callback stays
        // silent.
        Assert.False(done);
    }

    [Fact]
    public void A_scale_cut_short_by_disabling_its_executor_is_put_back_on_its_final_scale()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Machine");
        var part = new SceneObject("Part");
        CRoutineUtil.GetInstance().Bounce(executor, part.Transform, Vector3.One, new Vector3(2f), 1f, null, null);
        // Three frames are 0.375 s of a bounce of 1 s, so the part is still off its base scale
        // when the executor is disabled.
        rig.Host.StepFrames(3);
        Assert.NotEqual(Vector3.One, part.Transform.LocalScale);

        // Disabling the component is enough to cut the routine; its object stays alive.
        executor.Enabled = false;
        rig.Host.Step();

        Assert.Equal(Vector3.One, part.Transform.LocalScale);
    }

    [Fact]
    public void A_bounce_of_one_changes_nothing_and_still_completes()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Executor");
        var part = new SceneObject("Part");
        part.Transform.LocalScale = new Vector3(2f);
        int done = 0;

        CRoutineUtil.GetInstance().Bounce(executor, part.Transform, new Vector3(2f), Vector3.One, 0.5f, () => done++, null);
        // After 0.375 s of 0.5 s the bounce may not be done, and two more frames bring in the
        // completing one. A factor of one must keep this timing, since callers wait for the
        // callback.
        rig.Host.StepFrames(3);
        Assert.Equal(0, done);
        rig.Host.StepFrames(2);

        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2f), part.Transform.LocalScale);
    }

    [Fact]
    public void Pointing_bobs_out_and_back_for_each_count_then_completes()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Executor");
        var arrow = new SceneObject("Arrow").Transform;
        var at = new Vector3(0, 1, 0);
        // Stays null until the callback runs and then holds the time of completion.
        float? doneAt = null;
        var farthest = 0f;

        // The arrow bobs against the given direction, so the largest drop below its base point is
        // the distance of 2.
        CRoutineUtil.GetInstance().PointLocation(executor, arrow, at, Vector3.UnitY, 2f, 1f, 2, () => doneAt = EngineTime.Now,
            () => farthest = MathF.Max(farthest, at.Y - arrow.Position.Y));
        rig.Host.StepSeconds(2.5f);

        Assert.NotNull(doneAt);
        // Two bobs of 1 s end near 2 s; the window leaves room for frames of 0.125 s.
        Assert.InRange(doneAt!.Value, 1.9f, 2.2f);
        Assert.Equal(2f, farthest, 4);
        Assert.Equal(at, arrow.Position);

        doneAt = null;
        // A count of 0 completes inside the call, with no frame stepped, and leaves the arrow
        // where it was instead of moving it to the new point.
        CRoutineUtil.GetInstance().PointLocation(executor, arrow, new Vector3(9, 9, 9), Vector3.UnitY, 2f, 1f, 0, () => doneAt = 0f, null);
        Assert.Equal(0f, doneAt);
        Assert.Equal(at, arrow.Position);
    }

    [Fact]
    public void A_shake_ends_on_the_exact_initial_scale()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Executor");
        var part = new SceneObject("Part");
        part.Transform.LocalScale = new Vector3(1.5f, 2f, 0.5f);
        // Falls from 1 to 0 and back to 1, so the shake starts and ends at the same strength.
        var dip = new KeyframeCurve(new CurveKey(0f, 1f), new CurveKey(0.5f, 0f), new CurveKey(1f, 1f));
        bool done = false;

        var routine = CRoutineUtil.GetInstance().ShakeScaleWithSymetricCurve(executor, part, dip, 0.1f, 0.5f, 0.3f, 1f, () => done = true, null);
        // 0.25 s in, the scale must differ from the initial one, or the exact match at the end
        // would prove nothing.
        rig.Host.StepFrames(2);
        Assert.NotEqual(new Vector3(1.5f, 2f, 0.5f), part.Transform.LocalScale);
        rig.Host.StepFrames(4);

        Assert.True(done);
        Assert.NotNull(routine);
        // The three axes differ, so restoring a uniform scale would be caught.
        Assert.Equal(new Vector3(1.5f, 2f, 0.5f), part.Transform.LocalScale);
    }

    // A pulser passes its last routine back in, and the body comes from a pool: a pulse run that way must start from its
    // own object and settings, not from what the last pulse left behind.
    [Fact]
    public void A_shake_run_again_on_its_last_handle_pulses_its_own_object_and_calls_only_its_own_completion()
    {
        using var rig = Rig();
        var executor = rig.Add<Executor>("Executor");
        var first = new SceneObject("First");
        first.Transform.LocalScale = new Vector3(1.5f, 2f, 0.5f);
        var second = new SceneObject("Second");
        second.Transform.LocalScale = new Vector3(3f);
        var dip = new KeyframeCurve(new CurveKey(0f, 1f), new CurveKey(0.5f, 0f), new CurveKey(1f, 1f));
        var done = new List<string>();
        var util = CRoutineUtil.GetInstance();

        var routine = util.ShakeScaleWithSymetricCurve(executor, first, dip, 0.1f, 0.5f, 0.3f, 1f, () => done.Add("first"), null);
        // Lets the first shake finish before its handle is passed in again.
        rig.Host.StepFrames(6);
        // A different object, a longer duration and another callback make leftovers of the first
        // run visible.
        var again = util.ShakeScaleWithSymetricCurve(executor, second, dip, 0.1f, 1f, 0.3f, 1f, () => done.Add("second"), null, routine);
        Assert.Same(routine, again);
        rig.Host.StepFrames(3);
        // The second shake is still running after 0.375 s, and the first callback has not been
        // called again.
        Assert.Equal(new[] { "first" }, done);
        Assert.NotEqual(new Vector3(3f), second.Transform.LocalScale);
        Assert.Equal(new Vector3(1.5f, 2f, 0.5f), first.Transform.LocalScale);
        rig.Host.StepFrames(10);

        Assert.Equal(new[] { "first", "second" }, done);
        Assert.Equal(new Vector3(3f), second.Transform.LocalScale);
    }

    [Fact]
    public void The_scale_component_eases_to_its_target_and_calls_back()
    {
        using var rig = Rig();
        int done = 0;
        // The callbacks are set while the component is configured, before Scale is called.
        var scaler = rig.AddConfigured<CScaleTransform>("Badge", s =>
            s.TransformHelpersCallbacks = new CTransformHelpersCallbacks { OnCompleteCallBack = () => done++ });

        scaler.Scale(Vector3.One, new Vector3(3f), 0.5f);
        rig.Host.StepFrames(2); // t = 0.5: 4t³ - 6t² + 3t = 0.5
        // The eased progress of 0.5 between scales 1 and 3 gives 2.
        Assert.Equal(new Vector3(2f), scaler.Transform.LocalScale);
        // Four frames reach the end of the 0.5 s; the fifth lets the callback run.
        rig.Host.StepFrames(3);

        Assert.Equal(1, done);
        Assert.Equal(new Vector3(3f), scaler.Transform.LocalScale);
    }
}

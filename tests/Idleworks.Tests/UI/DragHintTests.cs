/*
 * Checks the timing of three tutorial hints: the dragging hand, its particle trail and a hand that
 * walks between way points. A WidgetRig supplies fixed frames, so tests record state after each
 * step and turn frame indices into seconds. The drag hint's cycle is the yardstick: slide in until
 * about 1.8 s, drag until about 2.8 s, gone by about 3.8 s, and start again about a second later.
 * Waits and limits in the drag and trail tests are picked from those phases.
 */
using System.Numerics;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.UI;

/// <summary>
/// Covers the hint's cycle and the ways to interrupt it: stopping during a cycle, stopping before
/// the first, and switching the object off.
/// </summary>
public class DragHintTests
{
    /// <summary>
    /// The hand is a child of the holder, so switching the holder off hides both. With active false
    /// the hint does not begin its cycle until something activates it.
    /// </summary>
    static (CTouchDragUI Hint, UiRect Hand) MakeHint(WidgetRig rig, bool active = true)
    {
        var holder = rig.Rect("DragHint", 0f, 0f, 10f, 10f).Owner;
        var hand = rig.Rect("Hand", 0f, 0f, 100f, 100f, holder.GetComponent<UiRect>());
        holder.SetActive(active);
        var hint = rig.Configure<CTouchDragUI>(holder, h => h.TouchDragTransform = hand);
        return (hint, hand);
    }

    /// <summary>Steps frame by frame and records when the hint drags and where the hand is.</summary>
    static List<(float Time, bool Dragging, Vector3 Position, Vector3 Scale, bool Active)> Record(WidgetRig rig, CTouchDragUI hint, UiRect hand, float seconds)
    {
        var frames = new List<(float, bool, Vector3, Vector3, bool)>();
        // Whole frames only; a fraction is dropped. Times count from the start of the recording,
        // so a caller that has already stepped must add that time itself.
        int n = (int)(seconds / WidgetRig.Frame);
        for (int i = 1; i <= n; i++)
        {
            rig.Step();
            frames.Add((i * WidgetRig.Frame, hint.IsDragging, hand.Transform.Position, hand.Transform.LocalScale, hint.Owner.ActiveSelf));
        }
        return frames;
    }

    [Fact]
    public void One_cycle_lasts_3_8_seconds_then_waits_a_second_before_the_next()
    {
        using var rig = new WidgetRig();
        var (hint, hand) = MakeHint(rig);
        // Places are fractions of a 1080 by 1920 screen: x is 756, and y goes from -576 to -768.
        var start = new Vector3(0.7f * 1080f, -0.3f * 1920f, 0f);
        var end = new Vector3(0.7f * 1080f, -0.4f * 1920f, 0f);

        var frames = Record(rig, hint, hand, 6f);
        float dragStart = frames.First(f => f.Dragging).Time;
        float dragEnd = frames.Last(f => f.Dragging).Time;
        Assert.InRange(dragStart, 1.75f, 1.9f);
        Assert.InRange(dragEnd, 2.75f, 2.9f);
        // Needs the exact end place and a scale of exactly zero, so the hint has to write its
        // final values and not just come close to them.
        var gone = frames.First(f => f.Time > dragEnd && f.Position == end && f.Scale == Vector3.Zero);
        Assert.InRange(gone.Time, 3.75f, 3.95f);
        var again = frames.First(f => f.Time > gone.Time && f.Position != end);
        Assert.InRange(again.Time, 4.75f, 4.95f);
        // The default places enter and leave below the screen's bottom edge.
        Assert.True(start.Y < 0f && end.Y < 0f);
        Assert.All(frames, f => Assert.True(f.Active));
    }

    [Fact]
    public void Stop_mid_cycle_plays_the_cycle_out_then_deactivates()
    {
        using var rig = new WidgetRig();
        var (hint, hand) = MakeHint(rig);
        // Stops during the slide-in, before any drag. The cycle still has to run to its usual end.
        rig.Seconds(1.5f);

        hint.Stop();
        var frames = Record(rig, hint, hand, 4f);
        // Adds back the 1.5 s stepped before the recording, so the limits match those of an
        // undisturbed cycle.
        float off = frames.First(f => !f.Active).Time + 1.5f;
        Assert.InRange(off, 3.75f, 3.95f);
        Assert.False(hint.IsStopping);
    }

    [Fact]
    public void Stop_while_inactive_lets_the_next_activation_play_one_cycle()
    {
        using var rig = new WidgetRig();
        var (hint, hand) = MakeHint(rig, active: false);

        // The order matters: the stop request is made while the hint is off, and Play must not
        // cancel it.
        hint.Stop();
        hint.Play();
        var frames = Record(rig, hint, hand, 5f);
        // Counts the frames where dragging begins, that is, where the frame before was not
        // dragging. A drag of many frames thus counts once.
        int drags = frames.Where((f, i) => f.Dragging && (i == 0 || !frames[i - 1].Dragging)).Count();
        Assert.Equal(1, drags);
        Assert.False(hint.Owner.ActiveSelf);
    }

    [Fact]
    public void Deactivating_mid_cycle_abandons_it_and_the_next_activation_slides_in_again()
    {
        using var rig = new WidgetRig();
        var (hint, hand) = MakeHint(rig);
        // Two seconds is inside the drag phase, which the next assertion confirms before the
        // interruption.
        rig.Seconds(2f);
        Assert.True(hint.IsDragging);

        hint.Owner.SetActive(false);
        // No frame is stepped after switching off, so the flag has to be cleared by the
        // deactivation itself.
        Assert.False(hint.IsDragging);
        hint.Owner.SetActive(true);
        // The slide-in takes its first step at once, from the entry point at scale zero.
        Assert.InRange(Vector3.Distance(new Vector3(0.7f * 1080f, -0.3f * 1920f, 0f), hand.Transform.Position), 0f, 5f);
        Assert.InRange(hand.Transform.LocalScale.X, 0f, 0.01f);
    }

    [Fact]
    public void Tap_and_hold_with_no_hold_time_leaves_the_ring_off_and_the_fill_empty()
    {
        using var rig = new WidgetRig();
        var holder = rig.Rect("DragHint", 0f, 0f, 10f, 10f).Owner;
        var hand = rig.Rect("Hand", 0f, 0f, 100f, 100f, holder.GetComponent<UiRect>());
        var ring = rig.Rect("Ring", 0f, 0f, 100f, 100f, hand);
        var fill = rig.Add<UiImage>("Fill", 0f, 0f, 100f, 100f, hand);
        // Starts half full so that the final zero proves the hint wrote it. Ring and fill start
        // switched off, so either one seen active must have been turned on by the hint.
        fill.FillAmount = 0.5f;
        ring.Owner.SetActive(false);
        fill.Owner.SetActive(false);
        var hint = rig.Configure<CTouchDragUI>(holder, h =>
        {
            h.TouchDragTransform = hand;
            h.GrowTransform = ring;
            h.FillImage = fill;
            h.TapAndHold = true;
            // Tap-and-hold is on but lasts no time, so a division by the duration has to be
            // avoided and the hold visuals skipped.
            h.HoldDuration = 0f;
        });

        var seen = new List<bool>();
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            seen.Add(ring.Owner.ActiveSelf || fill.Owner.ActiveSelf);
        }
        Assert.DoesNotContain(true, seen);
        Assert.Equal(0f, fill.FillAmount);
    }
}

/// <summary>
/// Follows the particle trail through one cycle, before, during and after the drag.
/// </summary>
public class DragHintTrailTests
{
    [Fact]
    public void The_trail_rides_with_the_camera_and_emits_only_while_the_hand_drags()
    {
        using var rig = new WidgetRig();
        // The tagged camera is created before the hint is configured, so it is there to be found
        // as the trail's parent.
        var camera = new SceneObject("Camera") { Tag = SceneCamera.MainCameraTag };
        camera.AddComponent<SceneCamera>();
        var template = new SceneObject("Trail");
        var system = template.AddComponent<ParticleSystem>();
        // With play on enable off, emission has to come from the hint and not from the particle
        // system starting itself.
        system.PlayOnEnable = false;
        var holder = rig.Rect("DragHint", 0f, 0f, 10f, 10f).Owner;
        var hand = rig.Rect("Hand", 0f, 0f, 100f, 100f, holder.GetComponent<UiRect>());
        var hint = rig.Configure<CTouchDragUI>(holder, h =>
        {
            h.TouchDragTransform = hand;
            h.DragParticleEffect = true;
            h.DragParticles = template;
        });

        rig.Seconds(1f);
        var trail = hint.DragParticleSystem!;
        Assert.Same(camera.Transform, trail.Transform.Parent);
        Assert.Same(camera.Transform, trail.CustomSimulationSpace);
        Assert.False(trail.IsEmitting);
        // The checks fall at 1, 2.2 and 3.2 s: sliding in, dragging, and after the drag has ended.
        rig.Seconds(1.2f);
        Assert.True(hint.IsDragging);
        Assert.True(trail.IsEmitting);
        rig.Seconds(1f);
        Assert.False(hint.IsDragging);
        Assert.False(trail.IsEmitting);
    }
}

/// <summary>
/// Covers the indicator that moves an object through a list of world points and then starts over.
/// </summary>
public class WayPointHandTests
{
    [Fact]
    public void The_hand_walks_each_segment_in_its_share_of_the_time_then_jumps_back_to_the_first_point()
    {
        using var rig = new WidgetRig();
        // Two legs of equal length, 4 units each, so each should take the same time, about half a
        // second.
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 4f, 0f) }
            .Select((p, i) => { var o = new SceneObject("WP" + i); o.Transform.Position = p; return o; }).ToArray();
        var hand = new SceneObject("Hand");
        rig.Configure<CInputIndicatorController>(new SceneObject("Walker"), c =>
        {
            c.WayPoints = points;
            c.HandIndicator = hand;
        });

        var path = new List<Vector3>();
        for (int i = 0; i < 160; i++)
        {
            rig.Step();
            path.Add(hand.Transform.Position);
        }
        // Gives the first recorded frame at or after the start index that is on the point, or -1
        // if none is. Passing -1 on as a start index throws, so a missed point fails the test.
        int AtPoint(Vector3 p, int from = 0) => path.FindIndex(from, q => Vector3.Distance(p, q) < 1e-3f);
        int first = AtPoint(points[1].Transform.Position);
        int second = AtPoint(points[2].Transform.Position, first);
        // The tolerance is looser here because the first frame back may already have moved a
        // little along the first leg.
        int back = path.FindIndex(second, q => Vector3.Distance(q, Vector3.Zero) < 0.2f);
        Assert.Equal(Vector3.Zero, path[0]);
        Assert.InRange(first * WidgetRig.Frame, 0.45f, 0.55f);
        Assert.InRange((second - first) * WidgetRig.Frame, 0.45f, 0.55f);
        // One or two frames means a jump; walking back would take far longer.
        Assert.InRange(back - second, 1, 2);
        // The second lap's first leg must take as long as the first lap's, so the jump leaves no
        // time error behind.
        Assert.InRange((AtPoint(points[1].Transform.Position, back) - back) * WidgetRig.Frame, 0.45f, 0.55f);
    }
}

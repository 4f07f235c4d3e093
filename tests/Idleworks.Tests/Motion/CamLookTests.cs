/*
 * Checks the queue of camera looks and the component that glides a camera's aim from one object to
 * another. The constructor makes a look manager and a player and points the virtual camera at the
 * player, which is the state a returning look has to restore. Tests queue looks with `SetTarget`,
 * whose three numbers are the glide out, the hold and the glide back in seconds, and then step
 * frames until `HasLookTask` turns false. Two tests drive the target changer directly, without the
 * queue, to see how its moving anchor behaves.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.Motion;

/// <summary>
/// The camera look queue: looks run one at a time in the order queued, each glides the camera's target to the looked-at
/// object, holds it and glides back; while any is queued the player cannot walk.
/// </summary>
public sealed class CamLookTests : IDisposable
{
    readonly MotionRig _rig = new();
    readonly CCamLookManager _looks;
    readonly CNavMeshDriver _player;

    public CamLookTests()
    {
        _looks = _rig.MakeLookManager();
        _player = _rig.MakePlayer(Vector3.Zero);
        // Follow and LookAt both hold the player's transform itself, so later tests can use
        // `Assert.Same` to tell a real return from an anchor that merely sits in the same place.
        _rig.Camera.Follow = _player.Transform;
        _rig.Camera.LookAt = _player.Transform;
        _rig.Frames(2);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes a bare object at a fixed place to serve as a look target; its name is what the
    /// callbacks record.
    /// </summary>
    static Transform Point(string name, Vector3 at)
    {
        var t = new SceneObject(name).Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void Three_looks_queued_together_run_in_order_and_the_player_cannot_walk_until_the_last_has_ended()
    {
        var ended = new List<string>();
        var a = Point("A", new Vector3(10, 0, 0));
        var b = Point("B", new Vector3(0, 0, 10));
        var c = Point("C", new Vector3(-10, 0, 0));
        foreach (var t in new[] { a, b, c })
            _looks.SetTarget(_rig.Camera, t, 0.2f, 0.3f, 0.2f, _ => ended.Add(t.Owner.Name), true);
        // Counting begins only now, after the constructor's frames, so the total can be compared
        // with the frames stepped in the loop.
        int stopped = 0;
        _player.OnStopedCallback += _ => stopped++;
        _rig.Keys(true, Key.W);

        // The camera sits on each target in turn during its hold.
        var held = new List<string>();
        int frames = 0;
        while (_looks.HasLookTask())
        {
            _rig.Frames(1);
            frames++;
            Assert.Equal(Vector3.Zero, _player.Transform.Position);
            // While gliding, LookAt is a moving point, so it comes within a millimetre of a target
            // only on arrival. Adding each name once gives the order of the holds.
            foreach (var t in new[] { a, b, c })
                if (Vector3.Distance(_rig.Camera.LookAt!.Position, t.Position) < 1e-3f && !held.Contains(t.Owner.Name)) held.Add(t.Owner.Name);
            // Bounds the loop, so a queue that gets stuck fails the test instead of hanging it.
            Assert.True(frames < 600, "the looks never ended");
        }
        Assert.Equal(new[] { "A", "B", "C" }, ended);
        Assert.Equal(new[] { "A", "B", "C" }, held);
        // The player reports being stopped once per frame while looks are queued, even though W is
        // held down.
        Assert.Equal(frames, stopped);
        Assert.Same(_player.Transform, _rig.Camera.LookAt);

        _rig.Frames(20);
        // W has been down since before the loop, so the walk resumes without a new key press.
        Assert.True(_player.Transform.Position.Z > 0.5f, "the player does not walk again after the looks");
    }

    [Fact]
    public void A_look_of_half_a_second_one_and_half_takes_at_least_two_seconds_and_ends_back_on_the_player()
    {
        var target = Point("Target", new Vector3(8, 0, 8));
        float start = EngineTime.Now;
        // This overload takes no camera and no return flag; the checks below show that it moves
        // the rig's camera and brings it back.
        _looks.SetTarget(target, 0.5f, 1f, 0.5f, null);
        Assert.True(_looks.HasLookTask());

        // Halfway through the hold the camera looks at the target.
        _rig.Seconds(1f);
        Assert.Equal(target.Position, _rig.Camera.LookAt!.Position);
        // `StepUntil` gives the seconds it stepped, and the second already played is added. The
        // sum is 0.5 + 1 + 0.5 = 2 s at least; the extra 0.2 s allows for each phase ending on a
        // frame.
        float took = _rig.StepUntil(() => !_looks.HasLookTask(), 5f, "the look's end") + 1f;
        Assert.InRange(took, 2f, 2.2f);
        Assert.Same(_player.Transform, _rig.Camera.LookAt);
        Assert.Same(_player.Transform, _rig.Camera.Follow);
        Assert.True(EngineTime.Now - start >= 2f);
    }

    [Fact]
    public void A_look_queued_by_a_callback_runs_after_those_already_waiting()
    {
        var order = new List<string>();
        var a = Point("A", new Vector3(5, 0, 0));
        var b = Point("B", new Vector3(0, 0, 5));
        var c = Point("C", new Vector3(-5, 0, 0));
        // The callback queues C while B is already waiting. C has to join the back of the queue,
        // which gives A, B, C and not A, C, B.
        _looks.SetTarget(_rig.Camera, a, 0.1f, 0.1f, 0.1f, cam =>
        {
            order.Add("A");
            Assert.Same(_rig.Camera, cam);
            _looks.SetTarget(_rig.Camera, c, 0.1f, 0.1f, 0.1f, _ => order.Add("C"), true);
        }, true);
        _looks.SetTarget(_rig.Camera, b, 0.1f, 0.1f, 0.1f, _ => order.Add("B"), true);
        _rig.StepUntil(() => !_looks.HasLookTask(), 10f, "the looks' end");
        Assert.Equal(new[] { "A", "B", "C" }, order);
    }

    [Fact]
    public void A_look_that_stays_leaves_the_camera_on_the_target_and_follows_it_when_it_moves()
    {
        var target = Point("Target", new Vector3(6, 0, 0));
        // The last argument, false, leaves out the way back: LookAt ends up as the target itself
        // and not as a gliding anchor or the player.
        _looks.SetTarget(_rig.Camera, target, 0.3f, 0.2f, 0.3f, null, false);
        _rig.StepUntil(() => !_looks.HasLookTask(), 5f, "the look's end");
        Assert.Same(target, _rig.Camera.LookAt);
        target.Position = new Vector3(6, 0, 6);
        // The scene camera takes its pose from the virtual camera during a frame, so the moved
        // target shows in its position only after stepping.
        _rig.Frames(2);
        Assert.Equal(target.Position + _rig.Camera.FollowComponent!.FollowOffset, SceneCamera.Main!.Transform.Position);
    }

    [Fact]
    public void The_full_stack_label_is_see_through_from_the_queuing_to_the_end_of_the_last_look()
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var label = new SceneObject("Max", canvas.Transform);
        label.AddComponent<UiRect>();
        var text = label.AddComponent<UiText>();
        var max = label.AddComponent<CMaxTextUI>();
        max.MaxText = text;
        var hud = new SceneObject("HUD").AddComponent<CGameplayUIBase>();
        hud.MaxTextUI = max;
        _rig.Frames(1);
        Assert.Equal(1f, text.Color.A);

        _looks.SetTarget(_rig.Camera, Point("A", new Vector3(3, 0, 3)), 0.1f, 0.1f, 0.1f, null, true);
        // The label changes its alpha in a frame and not inside `SetTarget`; for the same reason
        // one more frame is stepped after the last look ends.
        _rig.Frames(1);
        Assert.Equal(0f, text.Color.A);
        _rig.StepUntil(() => !_looks.HasLookTask(), 5f, "the look's end");
        _rig.Frames(1);
        Assert.Equal(1f, text.Color.A);
    }

    [Fact]
    public void A_glide_catches_a_moving_target_and_the_anchor_then_moves_with_it()
    {
        var target = Point("Runner", new Vector3(0, 0, 6));
        var changer = new SceneObject("Changer").AddComponent<CVirtualCamFollowLookAtTargetChanger>();
        changer.UseMainCamera = false;
        changer.Speed = 2f;
        changer.SetCamera(_rig.Camera.FollowComponent, _rig.Camera.AimComponent);
        changer.SetTarget(target.Owner);
        changer.ForceStart();
        var anchor = changer.TempObject!.Transform;
        // The glide is over when the anchor becomes a child of the target. Until then the target
        // runs 0.1 m per frame, so the anchor has to chase a moving point.
        while (anchor.Parent != target)
        {
            target.Position += new Vector3(0.1f, 0, 0);
            _rig.Frames(1);
        }
        // The anchor may trail by about one frame of the target's motion, 0.1 m, but no more.
        Assert.True(Vector3.Distance(target.Position, anchor.Position) < 0.11f, "the anchor is " + anchor.Position + ", the target " + target.Position);
        var offset = anchor.Position - target.Position;
        target.Position += new Vector3(0, 0, 5);
        // No frame is stepped between the move and this check: the anchor follows purely through
        // its parent and keeps the offset it had when attached.
        Assert.Equal(target.Position + offset, anchor.Position);
        Assert.Same(anchor, _rig.Camera.LookAt);
    }

    [Fact]
    public void A_hundred_looks_leave_no_object_behind()
    {
        var target = Point("Target", new Vector3(4, 0, 4));
        _rig.Frames(2);
        // The counts are taken once the scene has settled. Each look needs helpers of its own
        // while it runs, so a leak of one per look would show up here as a hundred.
        int objects = EngineRuntime.Current.Objects.Count;
        int components = _looks.Owner.Components.Count;
        for (int i = 0; i < 100; i++) _looks.SetTarget(target, 0.02f, 0.02f, 0.02f, null);
        // The looks take 100 × 0.06 = 6 s nominally; the generous limit leaves room for phases
        // that are rounded up to whole frames.
        _rig.StepUntil(() => !_looks.HasLookTask(), 120f, "a hundred looks");
        _rig.Frames(2);
        Assert.Equal(objects, EngineRuntime.Current.Objects.Count);
        Assert.Equal(components, _looks.Owner.Components.Count);
        Assert.Same(_player.Transform, _rig.Camera.LookAt);
        Assert.Empty(_rig.Logs.Errors);
    }

    [Fact]
    public void Looks_stand_still_outside_the_run_and_a_look_without_a_target_is_skipped_with_an_error()
    {
        var target = Point("Target", new Vector3(4, 0, 4));
        _looks.SetTarget(_rig.Camera, target, 0.1f, 0.1f, 0.1f, null, true);
        _rig.Round.SetState(EGameManagerState.Wait);
        // Two seconds is far longer than the 0.3 s the look needs, so it would have finished if
        // the queue ran in the Wait state.
        _rig.Seconds(2f);
        Assert.True(_looks.HasLookTask());
        Assert.Same(_player.Transform, _rig.Camera.LookAt);

        _rig.Round.SetState(EGameManagerState.Run);
        int called = 0;
        _looks.SetTarget(_rig.Camera, null, 0.1f, 0.1f, 0.1f, _ => called++, true);
        _rig.StepUntil(() => !_looks.HasLookTask(), 5f, "both looks");
        // A skipped look still calls its callback, so code that waits for the look's end is not
        // left waiting.
        Assert.Equal(1, called);
        Assert.Single(_rig.Logs.Errors);
    }

    [Fact]
    public void A_look_whose_target_is_gone_by_its_turn_is_skipped_without_an_error_and_the_queue_goes_on()
    {
        var ended = new List<string>();
        var first = Point("First", new Vector3(5, 0, 0));
        var gone = Point("Gone", new Vector3(0, 0, 5));
        var last = Point("Last", new Vector3(-5, 0, 0));
        foreach (var t in new[] { first, gone, last })
            _looks.SetTarget(_rig.Camera, t, 0.1f, 0.2f, 0.1f, _ => ended.Add(t.Owner.Name), true);
        _rig.Frames(5);
        // Destroyed while the first look is under way. Unlike a null target, which logs an error,
        // a target that vanished after queuing is dropped quietly, though its callback still runs
        // and can still read the name.
        SceneObject.Destroy(gone.Owner);
        _rig.StepUntil(() => !_looks.HasLookTask(), 5f, "the looks' end");
        Assert.Equal(new[] { "First", "Gone", "Last" }, ended);
        Assert.Empty(_rig.Logs.Errors);
        Assert.Same(_player.Transform, _rig.Camera.LookAt);
    }

    // A move's UseScaledTime, despite its name, moves it on unscaled time when true.
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 2f)]
    public void A_glide_with_use_scaled_time_set_runs_on_real_time(bool useScaledTime, float realSeconds)
    {
        // The glide needs 1 s on its own clock. At half speed that is 1 s of real time on the
        // unscaled clock and 1 / 0.5 = 2 s on the scaled one.
        EngineTime.Scale = 0.5f;
        var target = Point("Target", new Vector3(0, 0, 10));
        var changer = new SceneObject("Changer").AddComponent<CVirtualCamFollowLookAtTargetChanger>();
        changer.UseMainCamera = false;
        changer.UseScaledTime = useScaledTime;
        changer.SetCamera(_rig.Camera.FollowComponent, _rig.Camera.AimComponent);
        changer.SetTarget(target.Owner);
        changer.ForceStart();
        float start = EngineTime.UnscaledNow;
        _rig.StepUntil(() => changer.TempObject!.Transform.Parent == target, 10f, "the glide's end");
        Assert.InRange(EngineTime.UnscaledNow - start, realSeconds - 0.01f, realSeconds + 0.05f);
        Assert.Same(changer.TempObject!.Transform, _rig.Camera.LookAt);
    }
}

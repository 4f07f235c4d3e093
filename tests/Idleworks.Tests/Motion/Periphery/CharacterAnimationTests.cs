/*
 * Drives a character's animation commands and checks the animator parameters, the reported active
 * animations and the items it carries. Commands set parameters at once, so many tests read them
 * without stepping a frame; the active animations follow when the animator runs, so those tests
 * step frames first. The second class calls a throw state by hand and lets the frames supply the
 * engine time, with a recording component at the end of the chain from state to listener to
 * animatable.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>The character animation driver and the state behaviours reporting back to it, on a real animator.</summary>
public sealed class CharacterAnimationTests : IDisposable
{
    readonly PeripheryRig _rig = new();
    readonly CAnimated _character;
    readonly StateAnimator _animator;

    public CharacterAnimationTests()
    {
        _character = CharacterFixture.Character(_rig, out _animator);
        // Lets the character run one frame before a test commands it, so the engine clock no
        // longer stands at zero when a test begins.
        _rig.Frames(1);
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(EDirection.Right, true, false)]
    [InlineData(EDirection.Left, false, true)]
    [InlineData(EDirection.Forward, false, false)]
    [InlineData(EDirection.BackwardLeft, false, false)]
    public void Running_sets_the_side_flags_by_direction(EDirection direction, bool right, bool left)
    {
        // Plain Right or Left sets a side flag, while a diagonal such as BackwardLeft leaves both
        // off.
        _character.Run(direction, 2f);
        Assert.Equal((true, right, left, 2f),
            (_animator.GetBool("Run"), _animator.GetBool("RunRight"), _animator.GetBool("RunLeft"), _animator.GetFloat("RunSpeed")));
        // Idle must undo what Run set, including the speed, which returns to 1 and not to 0.
        _character.Idle();
        Assert.Equal((false, false, false, 1f),
            (_animator.GetBool("Run"), _animator.GetBool("RunRight"), _animator.GetBool("RunLeft"), _animator.GetFloat("RunSpeed")));
    }

    [Theory]
    [InlineData(EDirection.ForwardLeft, false, "HitLeft")]
    [InlineData(EDirection.Left, false, "HitRight")]
    [InlineData(EDirection.Right, true, "HitLeft")]
    [InlineData(EDirection.ForwardLeft, true, null)]
    public void A_hit_triggers_the_mirrored_side_and_diagonals_are_not_randomised(EDirection direction, bool fall, string? expected)
    {
        // Moves the clock past the first 0.4 s, in which no fall plays, so that the rows with a
        // fall are decided by direction alone.
        _rig.Seconds(0.5f);
        _character.ReceiveHit(direction, fall);
        Assert.Equal(expected == "HitLeft", _animator.GetBool("HitLeft"));
        Assert.Equal(expected == "HitRight", _animator.GetBool("HitRight"));
        // ForwardLeft with a fall expects no trigger at all, neither a side nor Fall, while Right
        // with a fall expects HitLeft and Fall together.
        Assert.Equal(fall && expected != null, _animator.GetBool("Fall"));
    }

    [Fact]
    public void Falls_closer_than_0_4_seconds_play_once_and_none_plays_in_the_first_0_4_seconds()
    {
        // The first frame ran at 0.02 s.
        _character.Fall(EDirection.Backward);
        Assert.False(_animator.GetBool("Fall"));

        _rig.Seconds(0.5f);
        _character.Fall(EDirection.Backward);
        Assert.True(_animator.GetBool("Fall"));
        // Cleared by hand, so that the next check can see nothing but a newly set trigger.
        _animator.ResetTrigger("Fall");
        _rig.Seconds(0.3f);
        _character.Fall(EDirection.Backward);
        Assert.False(_animator.GetBool("Fall"));
        _rig.Seconds(0.2f);
        // This comes 0.5 s after the accepted fall but 0.2 s after the refused one, so it passes
        // only if a refused fall does not restart the 0.4 s limit.
        _character.Fall(EDirection.Forward);
        Assert.True(_animator.GetBool("SlideFall"));
    }

    [Fact]
    public void Sprint_works_only_while_the_base_animation_is_run()
    {
        _character.Sprint();
        Assert.False(_animator.GetBool("Sprint"));
        _character.Run(EDirection.Forward);
        // The base animation changes when the animator enters the run state, not when Run is
        // called, so Sprint needs these frames first.
        _rig.Frames(2);
        Assert.Equal(EAnimation.Run, _character.GetActiveAnimations().BaseAnimation);
        _character.Sprint();
        Assert.True(_animator.GetBool("Sprint") && _animator.GetBool("SprintL2") && _animator.GetBool("SprintL3"));
    }

    [Fact]
    public void After_the_level_is_won_running_changes_only_the_run_speed()
    {
        _character.LevelWon();
        Assert.True(_animator.GetBool("LevelWon"));
        // Before the win this call would set Run and RunRight as well; now the speed alone gets
        // through.
        _character.Run(EDirection.Right, 5f);
        Assert.False(_animator.GetBool("Run") || _animator.GetBool("RunRight"));
        Assert.Equal(5f, _animator.GetFloat("RunSpeed"));
    }

    [Fact]
    public void A_punch_over_a_run_is_additive_and_a_fall_stops_the_character_while_a_punch_does_not()
    {
        var listener = _character.GetComponent<CAnimationEventListener>()!;
        _character.Run(EDirection.Forward);
        _rig.Frames(2);
        _character.Punch(EDirection.Forward);
        _rig.Frames(2);
        // The pair is base, then additive: the punch fills the second slot and leaves the run in
        // the first, so movement stays allowed.
        Assert.Equal(new SActiveAnimations(EAnimation.Run, EAnimation.Punch), _character.GetActiveAnimations());
        Assert.True(_character.CanMove);

        _character.Idle();
        _rig.Frames(2);
        Assert.Equal(new SActiveAnimations(EAnimation.Idle, EAnimation.Punch), _character.GetActiveAnimations());

        // The few frames stepped so far are still within the first 0.4 s, in which a fall would be
        // refused.
        _rig.Seconds(0.5f);
        _character.Fall(EDirection.Backward);
        _rig.Frames(2);
        Assert.Equal(EAnimation.Fall, _character.GetActiveAnimations().BaseAnimation);
        Assert.False(_character.CanMove);
        Assert.False(listener.CanMove);
        // The fall ends by itself within this time, and movement must come back with the idle
        // state.
        _rig.Seconds(1.1f);
        Assert.Equal(EAnimation.Idle, _character.GetActiveAnimations().BaseAnimation);
        Assert.True(_character.CanMove);
    }

    [Fact]
    public void A_behaviour_on_a_third_layer_never_reports()
    {
        _rig.Frames(5);
        Assert.NotEqual(EAnimation.Sprint, _character.GetActiveAnimations().AdditiveAnimation);
        // No command was given, so the additive slot must still read Inactive after five frames.
        Assert.Equal(EAnimation.Inactive, _character.GetActiveAnimations().AdditiveAnimation);
    }

    [Fact]
    public void Items_stack_on_the_backpack_by_their_heights_and_a_hidden_item_no_longer_counts()
    {
        var backpack = _character.Backpack!;
        var a = CharacterFixture.Item("A", Vector3.Zero);
        var b = CharacterFixture.Item("B", Vector3.Zero);
        var c = CharacterFixture.Item("C", Vector3.Zero);
        _character.PutObjectstoBackPackWithoutAnimation(a);
        _character.PutObjectstoBackPackWithoutAnimation(b);
        _character.PutObjectstoBackPackWithoutAnimation(c);
        Assert.Equal(backpack.Position.Y, a.Transform.Position.Y, 4);
        // Items are placed by their centres: half of the lowest item, the full heights between,
        // and half of the item itself. With heights of 0.2, B gets 0.1 + 0.1 and C gets 0.1 + 0.2
        // + 0.1.
        Assert.Equal(backpack.Position.Y + 0.2f, b.Transform.Position.Y, 4);
        Assert.Equal(backpack.Position.Y + 0.4f, c.Transform.Position.Y, 4);
        Assert.Same(backpack, c.Transform.Parent);

        b.SetActive(false);
        var d = CharacterFixture.Item("D", Vector3.Zero, height: 0.4f);
        _character.PutObjectstoBackPackWithoutAnimation(d);
        Assert.Equal(new[] { a, c, d }, _character.BackpackObjects);
        // With B gone, C alone lies between A and D: 0.1 for half of A, 0.2 for C and 0.2 for half
        // of D put D's centre 0.5 up.
        Assert.Equal(backpack.Position.Y + 0.1f + 0.2f + 0.2f, d.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_picked_item_passes_through_the_hand_into_the_backpack()
    {
        var hand = _character.HandRight!.Transform;
        var item = CharacterFixture.Item("Box", new Vector3(0, 0, 2));
        _character.PickUp(item);
        Assert.Same(item, _character.ObjectBeignPicked);
        bool wasInHand = false;
        for (int i = 0; i < 20; i++)
        {
            _rig.Frames(1);
            // The hand is a passing stage, so it is looked for on each frame and remembered with
            // |=. The distance is checked too, because a parent alone does not show that the item
            // has arrived.
            wasInHand |= item.Transform.Parent == hand && Vector3.Distance(hand.Position, item.Transform.Position) < 1e-3f;
        }
        Assert.True(wasInHand, "the item never reached the hand");
        Assert.Same(_character.Backpack, item.Transform.Parent);
        // The first item in an empty backpack sits exactly at the backpack's own position.
        Assert.Equal(_character.Backpack!.Position, item.Transform.Position);
        Assert.Null(_character.ObjectBeignPicked);
        Assert.Equal(new[] { item }, _character.BackpackObjects);
    }

    [Fact]
    public void Removing_the_item_being_picked_stops_the_pick_and_the_item_being_thrown_cannot_be_removed()
    {
        var item = CharacterFixture.Item("Box", new Vector3(0, 0, 2));
        _character.PickUp(item);
        _rig.Frames(2);
        // The item is still being picked, and removal succeeds by ending the pick.
        Assert.True(_character.RemoveObjectFromBackpack(item));
        Assert.Null(_character.ObjectBeignPicked);
        var at = item.Transform.Position;
        // A pick left running would move the item during this second.
        _rig.Seconds(1f);
        Assert.Equal(at, item.Transform.Position);
        Assert.Null(item.Transform.Parent);

        var ball = CharacterFixture.Item("Ball", Vector3.Zero);
        _character.PutObjectstoBackPackWithoutAnimation(ball);
        _character.Throw(ball);
        // Once Throw has taken the ball, removal is refused and the ball stays the object to
        // throw, before a single frame has passed.
        Assert.False(_character.RemoveObjectFromBackpack(ball));
        Assert.Same(ball, _character.ObjectToThrow);
    }

    [Fact]
    public void A_throw_grabs_the_item_into_the_hand_and_lets_it_go_to_the_callback()
    {
        var ball = CharacterFixture.Item("Ball", Vector3.Zero);
        _character.PutObjectstoBackPackWithoutAnimation(ball);
        var thrown = new List<SceneObject?>();
        _character.SetOnObjectThrownCallback((owner, obj) => thrown.Add(obj));
        _character.Throw(EDirection.Forward, ball);
        // The ball leaves the backpack list with the command itself; the callback comes later,
        // during the half second below.
        Assert.Empty(_character.BackpackObjects);
        _rig.Seconds(0.5f);
        Assert.Equal(new SceneObject?[] { ball }, thrown);
        Assert.Equal(EAnimation.Throw, _character.GetActiveAnimations().AdditiveAnimation);
    }

    [Fact]
    public void A_throw_with_nothing_to_throw_is_logged_and_still_plays()
    {
        // A missing object is logged and raises no exception, and BackwardLeft still selects
        // ThrowBack.
        _character.Throw(EDirection.BackwardLeft, null);
        Assert.Contains("this is no object to be thrown", _rig.Logs.Errors);
        Assert.True(_animator.GetBool("ThrowBack"));
    }
}

/// <summary>The timed moments of the throw behaviour, driven by engine time.</summary>
public sealed class TimedStateBehaviourTests : IDisposable
{
    readonly PeripheryRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0.035f, 5, 6)]
    [InlineData(0.25f, 1, 1)]
    public void A_throw_grabs_after_0_15_seconds_and_lets_go_after_0_2_each_once_in_the_first_update_past_its_time(
        float frame, int grabUpdate, int throwUpdate)
    {
        var calls = new List<string>();
        var root = new SceneObject("Thrower");
        var animator = root.AddComponent<StateAnimator>();
        // The recorder writes to the test's own list, so clearing calls also clears what the
        // recorder holds.
        root.AddComponent<RecordingAnimatable>().Calls = calls;
        root.AddComponent<CAnimationEventListener>();
        var state = new CThrowState();
        // At 0.035 s a frame, update 5 at 0.175 s is the first past 0.15 and update 6 at 0.21 s
        // the first past 0.2. At 0.25 s a frame, both moments are due in update 1.
        _rig.Host.FrameDelta = frame;

        state.OnStateEnter(animator, default, 1);
        for (int update = 1; update <= 8; update++)
        {
            _rig.Frames(1);
            // Cleared just before the update, so each check sees what that update alone produced,
            // and a moment that fired twice would show in a later one.
            calls.Clear();
            state.OnStateUpdate(animator, default, 1);
            var expected = new List<string>();
            if (update == grabUpdate) expected.Add("grab");
            if (update == throwUpdate) expected.Add("throw");
            Assert.Equal(expected, calls.Where(c => c is "grab" or "throw"));
        }

        // Entering again re-arms both moments.
        state.OnStateEnter(animator, default, 1);
        calls.Clear();
        _rig.Frames(8);
        // Both moments are overdue at this single update, and they must still come in order, the
        // grab before the throw.
        state.OnStateUpdate(animator, default, 1);
        Assert.Equal(new[] { "grab", "throw" }, calls.Where(c => c is "grab" or "throw"));
    }
}

/// <summary>An animatable that records the calls the listener makes.</summary>
public sealed class RecordingAnimatable : Component, IAnimatable
{
    public List<string> Calls = new();
    public StateAnimator? mAnimator { get; set; }
    public bool CanMove { get; set; }
    SActiveAnimations _active;
    public SActiveAnimations GetActiveAnimations() => _active;
    /// <summary>
    /// Keeps the pair for GetActiveAnimations and records it as text, for example "anim
    /// Idle/Throw".
    /// </summary>
    public void SetActiveAnimations(SActiveAnimations a) { _active = a; Calls.Add("anim " + a.BaseAnimation + "/" + a.AdditiveAnimation); }
    /// <summary>
    /// The commands are empty and the body part getters return null, so a call to them leaves no
    /// trace in Calls.
    /// </summary>
    public void Run(EDirection direction) { }
    public void Run(EDirection direction, float speed) { }
    public void WalkBlockedEnter() { }
    public void WalkBlockedExit() { }
    public void Sprint() { }
    public void SetAnimationSpeed(float speed) { }
    public void Idle() { }
    public void ReceiveHit(EDirection direction) { }
    public void ReceiveHit(EDirection direction, bool fall) { }
    public void ReceiveSmallHit(EDirection direction) { }
    public void Fall(EDirection direction) { }
    public void Slide() { }
    public void Slip() { }
    public void Punch(EDirection direction) { }
    public void Kick() { }
    public void Throw(SceneObject? obj) { }
    public void Throw(EDirection direction, SceneObject? obj) { }
    public void Lasso(SceneObject? lasso) { }
    public void PickUp(SceneObject game_object) { }
    public bool RemoveObjectFromBackpack(SceneObject? obj) => false;
    public SceneObject? GetHead() => null;
    public SceneObject? GetTorso() => null;
    public SceneObject? GetElbowRight() => null;
    public SceneObject? GetElbowLeft() => null;
    public SceneObject? GetHandRight() => null;
    public SceneObject? GetHandLeft() => null;
    public SceneObject? GetPelvis() => null;
    public SceneObject? GetKneeRight() => null;
    public SceneObject? GetKneeLeft() => null;
    public SceneObject? GetFootRight() => null;
    public SceneObject? GetFootLeft() => null;
    public void LevelWon() { }
    public void LevelLost() { }
    public void SetOnObjectThrownCallback(OnObjectThrownDelegate callback) { }
    public void SetOnLassoThrownCallback(OnObjectThrownDelegate callback) { }
    /// <summary>
    /// Each handler records a fixed word. The timing test filters on "grab" and "throw", so those
    /// two must change together with it.
    /// </summary>
    public void EnterHandler() => Calls.Add("enter");
    public void ExitHandler() => Calls.Add("exit");
    public void GrabObjectHandler() => Calls.Add("grab");
    public void ThrowObjectHandler() => Calls.Add("throw");
    public void ThrowLassoHandler() => Calls.Add("lasso");
    public void PickObjectHandler() => Calls.Add("pick");
    public void PutObjectHandler() => Calls.Add("put");
    public void Dangle() { }
    public void Undangle() { }
    public void DangleGrab() { }
}

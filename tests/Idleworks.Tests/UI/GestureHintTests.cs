/*
 * Plays scripted touch hints on a simulated screen and checks the hand's position, the pass
 * reports, the ways to stop, the particle trails and the title. MakeHint builds the scene and
 * returns the parts a test needs to watch, while Move writes one scripted action with its position
 * as a fraction of the screen. A test then usually steps the rig once, calls Play and lets a
 * chosen time pass. The expected values follow from adding up action durations, so changing a
 * duration means working out the later waits again.
 */
using System.Numerics;
using Idleworks.Framework.World;
using TouchGestureUI;

namespace Idleworks.Tests.UI;

public class GestureHintTests
{
    sealed class Hint
    {
        public required CTouchGestureUI Gesture;
        public required UiRect Hand;
        public required SceneObject Background;
        public required CallCounter Passes;
    }

    /// <summary>
    /// Builds the objects around the gesture before the gesture itself, since it registers with the
    /// entity container while it is being set up. With no actions passed, the script is an empty
    /// array.
    /// </summary>
    static Hint MakeHint(WidgetRig rig, Action<CTouchGestureUI>? setup = null, params CTouchGestureAction[] actions)
    {
        new SceneObject("EventSystem").AddComponent<Idleworks.Framework.Foundation.CSubjectCreator>();
        new SceneObject("Registry").AddComponent<CEntityContainer>();
        var hand = rig.Rect("Hand", 0f, 0f, 120f, 120f);
        var alpha = hand.Owner.AddComponent<UiCanvasGroup>();
        var bg = rig.Rect("BG", 0f, 0f, 10f, 10f).Owner;
        var passes = bg.AddComponent<CallCounter>();
        var trails = rig.Rect("Trails", 0f, 0f, 10f, 10f);
        var trail = rig.Rect("Trail", 0f, 0f, 10f, 10f, trails);
        var emitter = trail.Owner.AddComponent<UiParticleEmitter>();
        // Particles live 5 s, far longer than the 0.1 s actions that release trails, so a released
        // trail is still fading when the next one starts. At 20 a second, one is due every 0.05 s,
        // within even the shortest trail action.
        emitter.Lifetime = new Vector2(5f, 5f);
        emitter.EmissionRate = 20f;
        var gesture = rig.Configure<CTouchGestureUI>("Gesture", g =>
        {
            g.EntityId = 8;
            g.TouchTransform = hand;
            g.TouchAlpha = alpha;
            g.ParticlesTemplate = trail.Owner;
            g.ParticlesParent = trails;
            g.BG = bg;
            g.GestureActions = actions;
            g.CallMethods.Add(new CallTarget(passes, nameof(CallCounter.Count)));
            // Runs after the defaults above, so a test can override them.
            setup?.Invoke(g);
        });
        return new Hint { Gesture = gesture, Hand = hand, Background = bg, Passes = passes };
    }

    static CTouchGestureAction Move(float x, float y, float duration, ETouchGestureActionType extra = 0) =>
        new() { ActionType = ETouchGestureActionType.Move | extra, Position = new Vector2(x, y), Duration = duration };

    [Fact]
    public void The_hint_registers_as_an_entity_of_its_type()
    {
        using var rig = new WidgetRig();
        var hint = MakeHint(rig, null, Move(0.5f, 0.5f, 1f));

        Assert.Same(hint.Gesture, CEntityContainer.Instance!.FindEntity(-1, 8, EEntityQueryArg.Any, 0));
        Assert.Same(hint.Gesture, CTouchGestureUI.Instance);
        Assert.False(hint.Hand.Owner.ActiveSelf);
    }

    [Fact]
    public void Three_passes_of_four_actions_play_twelve_actions_and_report_each_pass()
    {
        using var rig = new WidgetRig();
        int callbacks = 0;
        var hint = MakeHint(rig, g => g.LoopLimit = 3,
            Move(0.2f, 0.2f, 0.25f), Move(0.8f, 0.2f, 0.25f), Move(0.8f, 0.8f, 0.25f), Move(0.2f, 0.8f, 0.25f));
        hint.Gesture.OnTouchGestureMainLoopCompletedCallback = () => callbacks++;
        rig.Step();

        hint.Gesture.Play();
        Assert.True(hint.Hand.Owner.ActiveSelf);
        // Four actions of 0.25 s make a pass of 1 s, so 1.1 s covers one pass and a little of the
        // next. The pass is reported by two routes, the call target and the callback, and both
        // must agree.
        rig.Seconds(1.1f);
        Assert.Equal(1, hint.Passes.Calls);
        Assert.Equal(1, callbacks);
        // The clock is now at 1.6 s, 0.6 s into the second pass. 0.6 / 0.25 = 2.4, so the third
        // action, index 2, is playing.
        rig.Seconds(0.5f);
        Assert.Equal(2, hint.Gesture.GetCurrentTouchGestureActionIndex());
        // 3.6 s is beyond the 3 s that three passes take, so a fourth pass would show up here as a
        // further report or a different index.
        rig.Seconds(2f);
        Assert.Equal(3, hint.Passes.Calls);
        Assert.Equal(3, callbacks);
        Assert.Equal(0, hint.Gesture.GetCurrentTouchGestureActionIndex());
        // The last action leaves the hand where it ended, still shown.
        Assert.True(hint.Hand.Owner.ActiveSelf);
        Assert.Equal(new Vector2(0.2f * 1080f, 0.8f * 1920f), new Vector2(hint.Hand.Transform.Position.X, hint.Hand.Transform.Position.Y));
    }

    [Fact]
    public void A_zero_length_action_takes_one_frame_at_progress_zero()
    {
        using var rig = new WidgetRig();
        var hint = MakeHint(rig, null, Move(0.25f, 0.25f, 0.25f), Move(0.75f, 0.75f, 0f));
        rig.Step();

        hint.Gesture.Play();
        // The first action has used up its 0.25 s. The zero-length one then needs a frame of its
        // own, in which its progress is 0 rather than 1, so the hand stays at (270, 480) and does
        // not jump to its target. The pass is reported only on the frame after that.
        rig.Seconds(0.25f);
        Assert.Equal(0, hint.Passes.Calls);
        rig.Step();
        Assert.Equal(0, hint.Passes.Calls);
        var start = new Vector2(0.25f * 1080f, 0.25f * 1920f);
        Assert.Equal(start, new Vector2(hint.Hand.Transform.Position.X, hint.Hand.Transform.Position.Y));
        rig.Step();
        Assert.Equal(1, hint.Passes.Calls);
        Assert.Equal(start, new Vector2(hint.Hand.Transform.Position.X, hint.Hand.Transform.Position.Y));
    }

    [Fact]
    public void A_swipe_longer_than_the_setting_stops_the_hint_and_a_short_one_does_not()
    {
        using var rig = new WidgetRig(1920, 1080);
        var hint = MakeHint(rig, g => g.StopOnSwipeLength = 0.1f, Move(0.5f, 0.5f, 10f));
        rig.Step();
        hint.Gesture.Play();
        // Switched on by hand, so that the last assert can show that stopping the hint switches it
        // off.
        hint.Background.SetActive(true);

        // 0.1 of the 2203 px diagonal is about 220 px.
        rig.Press(new Vector2(500f, 500f));
        rig.Move(new Vector2(700f, 500f));
        // 715 is 215 px from the press, just under the limit of 220. The move to 725 makes it 225
        // and stops the hint.
        rig.Move(new Vector2(715f, 500f));
        Assert.True(hint.Hand.Owner.ActiveSelf);
        rig.Move(new Vector2(725f, 500f));
        Assert.False(hint.Hand.Owner.ActiveSelf);
        Assert.False(hint.Background.ActiveSelf);
    }

    [Fact]
    public void Stop_on_touch_stops_at_the_first_touch()
    {
        using var rig = new WidgetRig();
        var hint = MakeHint(rig, g => g.StopOnTouch = true, Move(0.5f, 0.5f, 10f));
        rig.Step();
        hint.Gesture.Play();
        rig.Step(5);

        rig.Press(new Vector2(300f, 300f));
        Assert.False(hint.Hand.Owner.ActiveSelf);
        // The action lasts 10 s, so a hint that was only hidden and still running would have
        // reported a pass by now.
        rig.Seconds(11f);
        Assert.Equal(0, hint.Passes.Calls);
    }

    [Fact]
    public void Trails_released_faster_than_they_fade_grow_the_pool_and_never_share_a_particle()
    {
        using var rig = new WidgetRig();
        // With both flags on one action, its trail starts and is released within the same 0.1 s.
        var on = ETouchGestureActionType.ParticleOn | ETouchGestureActionType.ParticleOff;
        var hint = MakeHint(rig, null, Move(0.1f, 0.1f, 0.1f, on), Move(0.2f, 0.2f, 0.1f, on),
            Move(0.3f, 0.3f, 0.1f, on), Move(0.4f, 0.4f, 0.1f, on), Move(0.5f, 0.5f, 0.1f, on));
        rig.Step();

        hint.Gesture.Play();
        // The five actions take 0.5 s in all, so by 0.8 s each has released its trail and none has
        // had the 5 s it needs to fade. All five must therefore be pending, as five separate
        // active objects.
        rig.Seconds(0.8f);
        var pending = hint.Gesture.ParticlesPending;
        Assert.Equal(5, pending.Count);
        Assert.Equal(5, pending.Distinct().Count());
        Assert.All(pending, p => Assert.True(p.Owner.ActiveSelf));

        hint.Gesture.StopImmediate();
        // The list taken before the stop is checked again, so it must be the live one that the
        // gesture empties. The five emitters end up in the pool for reuse.
        Assert.Empty(pending);
        Assert.Equal(5, hint.Gesture.ParticlePool.Count);
    }

    static SceneCamera MakeCamera()
    {
        var o = new SceneObject("Camera") { Tag = SceneCamera.MainCameraTag };
        // Standing back along Z puts points at Z = 0 in front of the camera, with the world origin
        // at the centre of the screen.
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = o.AddComponent<SceneCamera>();
        cam.Orthographic = true;
        return cam;
    }

    static Vector2 Screen(SceneCamera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static Vector2 HandAt(Hint hint) => new(hint.Hand.Transform.Position.X, hint.Hand.Transform.Position.Y);

    [Fact]
    public void A_move_toward_a_scene_object_follows_the_object_while_it_moves()
    {
        using var rig = new WidgetRig();
        var cam = MakeCamera();
        var target = new SceneObject("Udder");
        var start = Move(0.5f, 0.5f, 0f);
        var follow = new CTouchGestureAction { ActionType = ETouchGestureActionType.Move, ScenePosition = target.Transform, Duration = 1f };
        var hint = MakeHint(rig, null, start, follow);
        rig.Step();

        hint.Gesture.Play();
        rig.Seconds(0.5f);
        // The target was at the world origin, which is the screen centre where the hand also
        // starts. A hint that read the target only once would therefore stay at the centre and
        // fail the distance check.
        target.Transform.Position = new Vector3(2f, -1f, 0f);
        // 1.05 s in all covers the single frame of the zero-length start and the full second of
        // the follow.
        rig.Seconds(0.55f);
        Assert.True(Vector2.Distance(Screen(cam, target.Transform.Position), HandAt(hint)) < 0.5f, "hand at " + HandAt(hint));
    }

    [Fact]
    public void A_tracked_point_without_a_move_leaves_the_hand_but_starts_the_next_action_there()
    {
        using var rig = new WidgetRig();
        var cam = MakeCamera();
        var target = new SceneObject("Marker");
        target.Transform.Position = new Vector3(1f, 1f, 0f);
        var watch = new CTouchGestureAction { ActionType = ETouchGestureActionType.Scale, ScenePosition = target.Transform, UpdatePosition = true, Duration = 0.25f };
        var next = Move(0.5f, 0.5f, 1f);
        var hint = MakeHint(rig, null, Move(0.1f, 0.1f, 0.25f), watch, next);
        rig.Step();

        hint.Gesture.Play();
        // The first move ends at 0.25 s, so at 0.3 s the tracking action is running. It has no
        // Move flag, so the hand must stay parked while the marker's position is still being
        // recorded.
        rig.Seconds(0.3f);
        var parked = HandAt(hint);
        rig.Seconds(0.2f);
        Assert.Equal(parked, HandAt(hint));
        // A few frames into a 1 s move the hand has barely left its start, hence the tolerance of
        // 5 px. Had it started from where it was parked, near (108, 192), it would be far from the
        // marker.
        rig.Step(3);
        // The third action starts from where the camera saw the marker.
        Assert.True(Vector2.Distance(Screen(cam, target.Transform.Position), HandAt(hint)) < 5f, "hand at " + HandAt(hint));
    }

    [Fact]
    public void Without_a_blink_speed_the_title_shows_steadily()
    {
        using var rig = new WidgetRig();
        var title = rig.Add<UiText>("Title");
        var titleAlpha = title.Owner.AddComponent<UiCanvasGroup>();
        title.Owner.SetActive(false);
        var hint = MakeHint(rig, g =>
        {
            g.Title = title;
            g.TitleAlpha = titleAlpha;
        }, Move(0.5f, 0.5f, 2f, ETouchGestureActionType.TextOn));
        rig.Step();

        hint.Gesture.Play();
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            Assert.True(title.Owner.ActiveSelf);
            Assert.Equal(1f, titleAlpha.Alpha);
        }
        // Together with the 60 frames above this outlasts the 2 s action, and the title goes off
        // with it.
        rig.Seconds(1.5f);
        Assert.False(title.Owner.ActiveSelf);
    }
}

/*
 * Runs timed effects through their fade in, steady phase and fade out, and checks what they leave
 * on the main camera's `ScreenEffects`. `Effect` creates a single effect from its id and three
 * durations, and `Runner` puts effects under a runner that starts and stops them by id. The runner
 * advances them frame by frame, so the tests step the rig at 0.02 s a frame and allow for a few
 * frames of rounding. The last two tests look at objects that remove themselves: the fail emoji
 * and a finished particle effect.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion;

/// <summary>Timed effects stepped by the runner, the screen effects they drive, and the fail emoji's life.</summary>
public sealed class EffectTests : IDisposable
{
    readonly MotionRig _rig = new();
    readonly ScreenEffects _screen;

    public EffectTests()
    {
        _rig.Host.FrameDelta = 0.02f;
        _screen = SceneCamera.Main!.Owner.AddComponent<ScreenEffects>();
    }

    public void Dispose() => _rig.Dispose();

    CEffectRunner Runner(params CEffectBase[] effects)
    {
        // The effects are assigned while the object is inactive, and one frame is stepped after it
        // is switched on, so the runner returned is ready for `StartEffect`.
        var o = new SceneObject("Effects");
        o.SetActive(false);
        var runner = o.AddComponent<CEffectRunner>();
        runner.Effects = effects;
        o.SetActive(true);
        _rig.Frames(1);
        return runner;
    }

    /// <summary>
    /// A `steady` of 0 does not mean a steady phase of no length: it clears the fixed-length flag,
    /// so the phase lasts until the effect is stopped. `setup` runs last and can override anything
    /// set before it.
    /// </summary>
    static T Effect<T>(int id, float fadeIn, float steady, float fadeOut, Action<T>? setup = null) where T : CEffectBase, new()
    {
        var e = new SceneObject("Effect " + id).AddComponent<T>();
        e.Id = id;
        e.FadeinDurationSec = fadeIn;
        e.IsFixedSteadyStateDuration = steady > 0f;
        e.SteadyStateEffectDurationSec = steady;
        e.FadeoutDurationSec = fadeOut;
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void A_half_two_half_distortion_follows_the_fades_and_is_idle_again_after_about_three_seconds()
    {
        var lens = Effect<CLensDistortionEffect>(1, 0.5f, 2f, 0.5f, e => e.EffectAmount = 0.8f);
        var runner = Runner(lens);
        runner.StartEffect(1);
        float start = EngineTime.Now;
        _rig.Seconds(0.27f);
        Assert.True(_screen.LensDistortionEnabled);
        // After 0.27 s of a 0.5 s fade in the amount is 0.8 × 0.27 / 0.5 = 0.43; the range leaves
        // room for a frame either way.
        Assert.InRange(_screen.LensDistortionAmount, 0.35f, 0.45f);
        _rig.Seconds(1f);
        Assert.Equal(0.8f, _screen.LensDistortionAmount, 2);
        Assert.True(_screen.IsLensDistortionVisible);

        // 1.27 s have been played by now, so they are added to the time `StepUntil` waited. The
        // phases add up to 0.5 + 2 + 0.5 = 3 s, with five frames of slack.
        float took = _rig.StepUntil(() => !runner.IsRunning(1), 5f, "the effect's end") + 1.27f;
        Assert.InRange(took, 3f, 3f + 5 * 0.02f);
        Assert.Equal(0f, _screen.LensDistortionAmount);
        Assert.False(_screen.LensDistortionEnabled);
        Assert.True(EngineTime.Now - start >= 3f);
    }

    [Fact]
    public void Stopping_during_the_fade_in_fades_out_from_the_full_amount()
    {
        var blur = Effect<CMotionBlurEffect>(2, 1f, 0f, 0.4f, e => e.BlurAmount = 2f);
        var runner = Runner(blur);
        runner.StartEffect(2);
        _rig.Seconds(0.3f);
        // 0.3 s into a 1 s fade in the blur is only about 0.6 of its 2.
        Assert.True(_screen.BlurAmount < 1f);

        runner.StopEffect(2);
        _rig.Frames(1);
        // The fade out starts from the full 2 and not from the 0.6 reached: one frame takes off
        // 0.02 / 0.4, giving 1.9. The picture therefore jumps up before it fades.
        Assert.InRange(_screen.BlurAmount, 1.85f, 2f);
        _rig.Seconds(0.5f);
        Assert.False(runner.IsRunning(2));
        Assert.False(_screen.BlurEnabled);
        Assert.False(blur.BlurEnabled);
    }

    [Fact]
    public void Of_two_effects_with_one_id_only_the_first_is_controlled_and_an_unknown_id_is_ignored()
    {
        var first = Effect<CMotionBlurEffect>(3, 0.1f, 0f, 0.1f);
        var second = Effect<CMotionBlurEffect>(3, 0.1f, 0f, 0.1f);
        var runner = Runner(first, second);
        runner.StartEffect(3);
        runner.StartEffect(42);
        runner.StopEffect(42);
        // Ten frames are 0.2 s, past the 0.1 s fade in, so the first effect is in its steady
        // phase.
        _rig.Frames(10);
        Assert.Same(first, runner.GetEffect(3));
        Assert.Equal(EEffectState.Update, first.EffectState);
        // The second effect is in the runner's list too, but a lookup by id stops at the first
        // match, so it stays idle.
        Assert.Equal(EEffectState.Idle, second.EffectState);
        Assert.False(runner.IsRunning(42));
        Assert.Null(runner.GetEffect(42));

        // A steady phase without a fixed length lasts until stopped.
        _rig.Seconds(2f);
        Assert.Equal(EEffectState.Update, first.EffectState);
    }

    [Fact]
    public void The_fail_emoji_rides_with_the_camera_and_is_gone_thirty_seconds_later()
    {
        new SceneObject("Pool").AddComponent<CObjectPoolingSystem>();
        var template = new SceneObject("Emoji");
        template.Transform.LocalScale = new Vector3(0.5f);
        var manager = new SceneObject("EffectManager").AddComponent<CEffectManagerBase>();
        manager.FailEmoji = template;
        Assert.Same(manager, CEffectManagerBase.EffectManagerBaseInstance);

        var emoji = manager.StartFailEmojiEffect(new Vector3(1, 2, 3))!;
        Assert.Equal(new Vector3(2f), emoji.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), emoji.Transform.Position);
        // The emoji keeps the world position it was given even though it is a child of the camera.
        Assert.Same(SceneCamera.Main!.Transform, emoji.Transform.Parent);
        // This count includes the emoji. One fewer at the end shows that it was really removed and
        // not just switched off.
        int objects = EngineRuntime.Current.Objects.Count;

        _rig.Seconds(29.9f);
        Assert.True(SceneObject.Exists(emoji));
        _rig.Seconds(0.2f);
        // 29.9 + 0.2 s passes the thirty-second mark; one further frame lets the removal take
        // effect.
        _rig.Frames(1);
        Assert.False(SceneObject.Exists(emoji));
        Assert.Equal(objects - 1, EngineRuntime.Current.Objects.Count);
    }

    [Fact]
    public void A_particle_effect_is_handed_to_the_pool_once_its_particles_have_died_out()
    {
        new SceneObject("Pool").AddComponent<CObjectPoolingSystem>();
        var o = new SceneObject("Puff");
        o.SetActive(false);
        var particles = o.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = 0.1f;
        particles.StartLifetime = 0.2f;
        o.AddComponent<CEffectDestroyer>().UseRepooling = false;
        o.SetActive(true);
        // Emission lasts 0.1 s and a particle lives 0.2 s, so the last one is gone at about 0.3 s.
        // At 0.1 s the object must still be active, at 0.6 s no longer.
        _rig.Seconds(0.1f);
        Assert.True(o.ActiveSelf);
        _rig.Seconds(0.5f);
        Assert.False(o.ActiveSelf);
    }
}

/*
 * Drives small animated widgets through a simulated host and checks where they stand, or what they
 * read, after a known amount of time. Each test puts one widget on the shared rig, sets its rest
 * state, then steps the host itself, so time passes only when a test asks for it. The constructor
 * makes a frame 0.01 s long, which turns frame counts into times: 29 steps are 0.29 s.
 */
using System.Numerics;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.UI;

/// <summary>The shaker, the MAX label, the fever jitter and the tap-to-play label.</summary>
public sealed class FeedbackWidgetTests : IDisposable
{
    readonly FoundationRig _rig = FoundationRig.Create(runner: false, game: false);

    public FeedbackWidgetTests() => _rig.Host.FrameDelta = 0.01f;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_shake_swings_along_its_axis_for_three_tenths_returns_and_refuses_shakes_until_its_time_is_over()
    {
        var shaker = _rig.Add<CUIShaker>("Button");
        shaker.Transform.LocalPosition = new Vector3(100, 50, 0);
        shaker.Shake(1f, Vector3.UnitX, 10f, 5f);
        var xs = new List<float>();
        for (int i = 0; i < 29; i++)
        {
            _rig.Host.Step();
            xs.Add(shaker.Transform.LocalPosition.X);
            Assert.Equal(50f, shaker.Transform.LocalPosition.Y);
        }
        // sin(2π × 5 × t²) peaks at t = 0.22 s and is on its way back at 0.3 s.
        Assert.InRange(xs.Max(), 109.5f, 110f);
        // The last sample is at 0.29 s, where the offset is 10 × sin(2π × 5 × 0.0841) ≈ 4.8, so X
        // is near 104.8 and falling.
        Assert.True(xs[^1] < 106f);
        _rig.Host.StepFrames(3);
        Assert.Equal(new Vector3(100, 50, 0), shaker.Transform.LocalPosition);

        // Locked for the remaining 70 %.
        shaker.Shake(1f, Vector3.UnitY, 10f, 5f);
        _rig.Host.StepFrames(10);
        Assert.Equal(new Vector3(100, 50, 0), shaker.Transform.LocalPosition);
        // 0.32 s, 0.1 s and 0.7 s add up to 1.12 s, past the first shake's full second, so the
        // lock has ended and the next shake takes effect.
        _rig.Host.StepSeconds(0.7f);
        Assert.False(shaker.IsShaking);
        shaker.Shake(1f, Vector3.UnitY, 10f, 5f);
        _rig.Host.StepFrames(10);
        Assert.NotEqual(50f, shaker.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_shake_cut_short_by_switching_the_object_off_puts_it_back_and_frees_the_shaker()
    {
        var shaker = _rig.Add<CUIShaker>("Counter");
        shaker.Transform.LocalPosition = new Vector3(10, 20, 0);
        shaker.Shake(1f, Vector3.UnitX, 10f, 5f);
        _rig.Host.StepFrames(7);
        Assert.NotEqual(10f, shaker.Transform.LocalPosition.X);

        // No frame is stepped before the next assert, so the switch itself has to restore the
        // position.
        shaker.Owner.SetActive(false);
        Assert.Equal(new Vector3(10, 20, 0), shaker.Transform.LocalPosition);
        shaker.Owner.SetActive(true);
        shaker.Shake(1f, Vector3.UnitY, 10f, 5f);
        Assert.True(shaker.IsShaking);
        _rig.Host.StepFrames(7);
        Assert.NotEqual(20f, shaker.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(50f, 20f)]
    [InlineData(10f, 10f)]
    public void The_max_label_moves_toward_its_target_at_most_a_thousand_pixels_a_second(float distance, float moved)
    {
        var label = _rig.Add<CMaxTextUI>("Max");
        label.Transform.Position = Vector3.Zero;
        // One step at the new delta makes 0.02 s the current frame time. The label then moves
        // inside the call: 1000 × 0.02 allows 20 pixels, so a distance of 50 yields 20 and a
        // distance of 10 is covered whole.
        _rig.Host.FrameDelta = 0.02f;
        _rig.Host.Step();
        label.SetTargetScreenPosLerp(new Vector3(distance, 0, 0));
        Assert.Equal(moved, label.Transform.Position.X, 3);
    }

    [Fact]
    public void The_fever_bar_sits_still_when_empty_and_jitters_within_its_share_of_the_amplitude()
    {
        var bar = _rig.AddConfigured<UiSlider>("Fever", _ => { });
        var shaker = bar.Owner.AddComponent<CFeverShaker>();
        bar.Transform.LocalPosition = new Vector3(300, 100, 0);
        _rig.Host.Step();
        bar.Value = 0.5f;
        var offsets = new List<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            _rig.Host.Step();
            offsets.Add(bar.Transform.LocalPosition - new Vector3(300, 100, 0));
        }
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 5f && MathF.Abs(o.Y) <= 2.5f, o.ToString()));
        // A bar that stood still would pass the range check above, so several different offsets
        // are required as well.
        Assert.True(offsets.Distinct().Count() > 5, "it jumps");

        bar.Value = 0f;
        _rig.Host.Step();
        Assert.Equal(new Vector3(300, 100, 0), bar.Transform.LocalPosition);
        Assert.NotNull(shaker);
    }

    [Fact]
    public void The_tap_to_play_label_shows_its_text_again_when_it_is_shown_again()
    {
        var text = _rig.AddConfigured<UiText>("TapToPlay", t => t.Text = "TAP TO PLAY");
        using (_rig.Host.Runtime.SuspendActivation()) text.Owner.AddComponent<CTabToPlayAnimController>();
        _rig.Host.StepFrames(2);
        Assert.Equal("TAP TO PLAY", text.Text);

        // Switching off empties the label at once, so the words can only come back from a copy
        // kept elsewhere.
        text.Owner.SetActive(false);
        Assert.Equal("", text.Text);
        text.Owner.SetActive(true);
        _rig.Host.StepFrames(2);
        Assert.Equal("TAP TO PLAY", text.Text);
    }
}

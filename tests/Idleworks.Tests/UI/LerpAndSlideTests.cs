/*
 * Pins the frame-by-frame timing of fills, fades, texture swaps and sliding buttons, and the late
 * binding of a button to an object in the scene. The tests start a movement on a WidgetRig, step
 * it by counted frames of 1/64 s and compare the values at chosen points. MakeLerp and MakeSlide
 * build the usual subjects, while a CallCounter records how often a finished lerp reports. Since
 * many expectations sit on the exact frame of a change, altering the frame length or a speed means
 * working out the step counts again.
 */
using System.Numerics;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.UI;

public class LerpAndSlideTests
{
    /// <summary>
    /// The duration is 1 / speed: speed 2 takes 0.5 s, or 32 frames. The counter is registered by
    /// method name through a CallTarget, so it sees what a listener set up in a scene would see.
    /// </summary>
    static (CImageLerp Lerp, UiImage Image, CallCounter Ended) MakeLerp(WidgetRig rig, float speed, float fill = 0f)
    {
        var image = rig.Add<UiImage>("Bar");
        image.FillMethod = UiFillMethod.Horizontal;
        image.FillAmount = fill;
        var ended = image.Owner.AddComponent<CallCounter>();
        var lerp = image.Owner.AddComponent<CImageLerp>();
        lerp.m_Image = image;
        lerp.Speed = speed;
        lerp.CallMethods.Add(new CallTarget(ended, nameof(CallCounter.Count)));
        return (lerp, image, ended);
    }

    [Fact]
    public void Fill_lerp_at_speed_2_lands_in_half_a_second_on_the_curve_and_reports_a_frame_later()
    {
        using var rig = new WidgetRig();
        var (lerp, image, ended) = MakeLerp(rig, 2f);
        rig.Step();

        // The first step is taken in the frame of the call; 32 frames of 1/64 s make the half second.
        lerp.LerpFillAmount(1f);
        float first = image.FillAmount;
        // The call itself took the first step, so 7 more make 8 of 32, a quarter of the time. The
        // next 8 reach the midpoint, where the curve crosses 0.5, and 16 more reach the end.
        rig.Step(7);
        float quarter = image.FillAmount;
        rig.Step(8);
        Assert.Equal(0.5f, image.FillAmount, 3);
        rig.Step(16);
        Assert.Equal(1f, image.FillAmount, 4);
        // The fill is complete here but the report is still due. It comes with the next frame, and
        // the five frames after that show it is not repeated.
        Assert.Equal(0, ended.Calls);
        rig.Step(1);
        Assert.Equal(1, ended.Calls);
        rig.Step(5);
        Assert.Equal(1, ended.Calls);
        // Slow at the start: the first step moves far less than a straight line's 1/32.
        Assert.True(first < 1f / 32f / 2f, "first step " + first);
        Assert.True(quarter < 0.25f, "quarter " + quarter);
    }

    /// <summary>
    /// With speed 0 the value is written within the call and no lerp runs, so a listener waiting
    /// for the end report gets none.
    /// </summary>
    [Fact]
    public void Speed_0_sets_at_once_and_raises_nothing()
    {
        using var rig = new WidgetRig();
        var (lerp, image, ended) = MakeLerp(rig, 0f);

        lerp.LerpFillAmount(0.8f);
        Assert.Equal(0.8f, image.FillAmount);
        lerp.LerpColorAlpha(0.25f);
        Assert.Equal(0.25f, image.Color.A);
        rig.Step(40);
        Assert.Equal(0, ended.Calls);
    }

    [Fact]
    public void A_newer_fill_lerp_replaces_the_running_one()
    {
        using var rig = new WidgetRig();
        var (lerp, image, ended) = MakeLerp(rig, 2f);

        lerp.LerpFillAmount(1f);
        rig.Step(8);
        lerp.LerpFillAmount(0f);
        float last = image.FillAmount;
        // The second call comes about a quarter of the way up. From then on the fill may not rise
        // in any frame, which it would if both lerps were still writing to it.
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            Assert.True(image.FillAmount <= last + 1e-6f, "the old lerp still pushes the fill up at frame " + i);
            last = image.FillAmount;
        }
        Assert.Equal(0f, image.FillAmount);
        // One report for two calls: the replaced lerp ends silently.
        Assert.Equal(1, ended.Calls);
    }

    [Fact]
    public void Alpha_lerp_keeps_the_colour_channels()
    {
        using var rig = new WidgetRig();
        var (lerp, image, _) = MakeLerp(rig, 4f);
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        lerp.LerpColorAlpha(0f);
        // Speed 4 takes 0.25 s, or 16 frames, so 20 are past the end.
        rig.Step(20);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
    }

    [Fact]
    public void Texture_swap_fades_out_swaps_and_fades_in_to_full_alpha()
    {
        using var rig = new WidgetRig();
        var material = new Material("Sign") { Color = new Color(1f, 0f, 0f, 0.5f) };
        var before = new Texture(1, 1, name: "Old");
        var after = new Texture(1, 1, name: "New");
        material.MainTexture = before;
        var swap = rig.Configure<CTextureSwap>("Sign", s =>
        {
            s.m_Material = material;
            s.SwapTexture = after;
            s.SwapColor = new Color(0f, 0f, 1f, 0.3f);
            s.LerpSpeed = 2f;
        });

        swap.SetTexture();
        // The fade-out takes 16 frames. After 15 the old texture and the red colour are still in
        // place, so the change cannot be seen while the sign is visible.
        rig.Step(15);
        Assert.Same(before, material.MainTexture);
        Assert.Equal(1f, material.Color.R);
        Assert.InRange(material.Color.A, 0f, 0.1f);
        rig.Step(1);
        Assert.Equal(0f, material.Color.A);
        // The swap is in place one frame after the alpha reached 0. It takes the colour channels
        // from SwapColor but not its alpha of 0.3, since the fade-in ends at 1.
        rig.Step(1);
        Assert.Same(after, material.MainTexture);
        Assert.Equal(1f, material.Color.B);
        rig.Step(15);
        Assert.Equal(1f, material.Color.A);
    }

    [Fact]
    public void Pulse_swings_between_min_and_max_from_the_middle()
    {
        using var rig = new WidgetRig();
        var material = new Material("Glow");
        var swap = rig.Configure<CTextureSwap>("Glow", s =>
        {
            s.m_Material = material;
            s.Min = 0.2f;
            s.Max = 1f;
            s.LerpSpeed = 3.14f;
        });

        swap.StartSinAlpha();
        // The middle of 0.2 and 1 is 0.6, set within the call itself.
        Assert.Equal(0.6f, material.Color.A, 3);
        var seen = new List<float>();
        // At 3.14 radians per second a full swing takes about 2 s, which is 128 frames, so both
        // extremes must turn up in the list. The peak belongs a quarter of a swing in, near 0.5 s.
        for (int i = 0; i < 128; i++)
        {
            rig.Step();
            seen.Add(material.Color.A);
        }
        Assert.InRange(seen.Max(), 0.99f, 1f);
        Assert.InRange(seen.Min(), 0.2f, 0.21f);
        Assert.InRange(seen.IndexOf(seen.Max()) * WidgetRig.Frame, 0.4f, 0.6f);
    }

    static CSlideInButton MakeSlide(WidgetRig rig)
    {
        var rect = rig.Rect("Slide", 100f, 300f, 200f, 80f);
        return rect.Owner.AddComponent<CSlideInButton>();
    }

    [Fact]
    public void Slide_in_and_out_move_between_the_two_places_and_refuse_out_of_turn()
    {
        using var rig = new WidgetRig();
        var slide = MakeSlide(rig);
        // This must be read before the first frame, because that frame moves the button to its
        // outside place, one button width (200) to the right.
        var inside = slide.Transform.Position;
        rig.Step();
        var outside = slide.Transform.Position;
        Assert.Equal(inside.X + 200f, outside.X, 3);

        // The button is already outside, so this call must neither move it nor change its state.
        slide.SlideOut();
        rig.Step(10);
        Assert.Equal(outside, slide.Transform.Position);
        Assert.Equal(EButtonState.Disabled, slide.ButtonState);

        slide.SlideIn();
        rig.Step(10);
        // Moving in means going left, so an x below the inside place is an overshoot. The later
        // check is exact: the button has to settle on its place, not near it.
        Assert.True(slide.Transform.Position.X < inside.X, "the elastic ease overshoots past its place");
        rig.Step(22);
        Assert.Equal(EButtonState.Enabled, slide.ButtonState);
        Assert.Equal(inside, slide.Transform.Position);

        slide.SlideIn();
        rig.Step(5);
        Assert.Equal(inside, slide.Transform.Position);

        slide.SlideOut();
        rig.Step(22);
        Assert.Equal(EButtonState.Disabled, slide.ButtonState);
        Assert.Equal(outside, slide.Transform.Position);
    }

    /// <summary>
    /// Counted from the first call, 32 frames would have finished the slide. The state is still
    /// Disabled at that point because the second call began again, and it needs 17 more frames, 33
    /// after its own start.
    /// </summary>
    [Fact]
    public void A_repeated_slide_in_starts_over_instead_of_running_twice()
    {
        using var rig = new WidgetRig();
        var slide = MakeSlide(rig);
        var inside = slide.Transform.Position;
        rig.Step();

        slide.SlideIn();
        rig.Step(16);
        slide.SlideIn();
        rig.Step(16);
        Assert.Equal(EButtonState.Disabled, slide.ButtonState);
        rig.Step(17);
        Assert.Equal(EButtonState.Enabled, slide.ButtonState);
        Assert.Equal(inside, slide.Transform.Position);
    }

    [Fact]
    public void Developer_switches_slide_once_and_clear_themselves()
    {
        using var rig = new WidgetRig();
        var slide = MakeSlide(rig);
        rig.Step();

        // The flag is a request that the button picks up while stepping and then clears, so a
        // switch left on cannot start the slide again.
        slide.TestIn = true;
        rig.Step(40);
        Assert.False(slide.TestIn);
        Assert.Equal(EButtonState.Enabled, slide.ButtonState);
    }
}

public class ButtonBindingTests
{
    /// <summary>
    /// Counts its openings. The binding reaches Open by name through a CallTarget, so the test can
    /// tell which of two instances was called.
    /// </summary>
    public sealed class SceneShop : Component
    {
        public int Opened;

        public void Open() => Opened++;
    }

    [Fact]
    public void A_binding_without_a_call_disables_itself_and_leaves_the_button_alone()
    {
        using var rig = new WidgetRig();
        var button = rig.Add<UiImage>("Button").Owner.AddComponent<UiButton>();
        var binding = rig.Configure<CButtonAddListenerInstance>(button.Owner, b => b.TargetButton = button);

        rig.Step(3);
        Assert.False(binding.Enabled);
        Assert.Equal(0, button.Clicked.ListenerCount);
    }

    /// <summary>
    /// The call target names a switched-off template, yet the call has to land on a live object of
    /// the same type. The binding therefore keeps waiting: no listener after 3 frames without a
    /// shop, one listener once a shop exists, and the template's own count stays at 0.
    /// </summary>
    [Fact]
    public void The_button_calls_the_scene_instance_once_one_exists()
    {
        using var rig = new WidgetRig();
        var template = new SceneObject("ShopTemplate");
        var templateShop = template.AddComponent<SceneShop>();
        template.SetActive(false);
        var image = rig.Add<UiImage>("Button", 100f, 100f, 200f, 100f);
        var button = image.Owner.AddComponent<UiButton>();
        rig.Configure<CButtonAddListenerInstance>(button.Owner, b =>
        {
            b.TargetButton = button;
            b.TemplateMethod.Add(new CallTarget(templateShop, nameof(SceneShop.Open)));
        });

        rig.Step(3);
        Assert.Equal(0, button.Clicked.ListenerCount);
        var shop = new SceneObject("Shop").AddComponent<SceneShop>();
        rig.Step(3);
        Assert.Equal(1, button.Clicked.ListenerCount);

        rig.Click(image.Rect);
        Assert.Equal(1, shop.Opened);
        Assert.Equal(0, templateShop.Opened);
    }
}

/*
 * Runs CUIAnimations on a hand-built widget and checks its scale, fill, alpha, colour and text
 * channels. Tests register Count as the finish callback, start an animation and step the host in
 * 0.01 s frames, so 100 frames make a second. They then read the value off the widget and compare
 * the callback count. The callback is registered before the start, because an animation can finish
 * inside the call that starts it.
 */
using System.Numerics;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.UI;

/// <summary>The UI animation channels: durations, exact end values, one callback per animation, replacement without one.</summary>
public sealed class AnimationChannelTests : IDisposable
{
    readonly FoundationRig _rig = FoundationRig.Create(runner: false, game: false);
    readonly CUIAnimations _anim;
    readonly UiImage _image;
    readonly UiText _text;
    readonly UiCanvasGroup _group;
    readonly UiRect _rect;
    /// <summary>
    /// One counter serves all channels, so a test registers Count on a single channel. xUnit makes
    /// a new instance for each test case, which resets it to zero.
    /// </summary>
    int _callbacks;

    /// <summary>
    /// The animated parts are assigned directly to the component's fields. The frame length set at
    /// the end is what the frame counts in the tests rely on.
    /// </summary>
    public AnimationChannelTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var o = new SceneObject("Widget", canvas.Transform);
        _rect = o.AddComponent<UiRect>();
        _image = o.AddComponent<UiImage>();
        _group = o.AddComponent<UiCanvasGroup>();
        _text = new SceneObject("Label", o.Transform).AddComponent<UiText>();
        _anim = o.AddComponent<CUIAnimations>();
        _anim.m_RectTransform = _rect;
        _anim.m_Image = _image;
        _anim.m_Text = _text;
        _anim.m_CanvasGroup = _group;
        _rig.Host.FrameDelta = 0.01f;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A speed of 2 gives 1 / 2 = 0.5 s. The two operations that take no arguments run at their own
    /// pace, 1.25 s and a third of a second.
    /// </summary>
    public static TheoryData<string, float, float> Operations => new()
    {
        // operation, expected seconds of movement, exact end value
        { "ScaleFromToLinear", 0.5f, 3f },
        { "ScaleFromToElasticOut", 0.5f, 3f },
        { "ScaleZeroOneElastic", 1.25f, 1f },
        { "FillImageFromToLinear", 0.5f, 0.75f },
        { "FillImageElastic", 0.5f, 0.75f },
        { "FillImageInCubicSmall", 0.5f, 0.75f },
        { "FillImageOneZero", 1f / 3f, 0f },
        { "GroupAlphaFromToLinear", 0.5f, 0.25f },
        { "ColorFromToLinear", 0.5f, 0.5f },
    };

    /// <summary>
    /// A row added to the table needs a case here; an unknown name throws instead of letting the
    /// test pass without an animation.
    /// </summary>
    void Start(string op)
    {
        switch (op)
        {
            case "ScaleFromToLinear": _anim.SetOnScaleAnimationFinished(Count); _anim.ScaleFromToLinear(1f, 3f, 2f); break;
            case "ScaleFromToElasticOut": _anim.SetOnScaleAnimationFinished(Count); _anim.ScaleFromToElasticOut(1f, 3f, 2f); break;
            case "ScaleZeroOneElastic": _anim.SetOnScaleAnimationFinished(Count); _anim.ScaleZeroOneElastic(); break;
            case "FillImageFromToLinear": _anim.SetOnFillAnimationFinished(Count); _anim.FillImageFromToLinear(0f, 0.75f, 2f); break;
            case "FillImageElastic": _anim.SetOnFillAnimationFinished(Count); _anim.FillImageElastic(0f, 0.75f, 2f); break;
            case "FillImageInCubicSmall": _anim.SetOnFillAnimationFinished(Count); _anim.FillImageInCubicSmall(0f, 0.75f, 2f); break;
            case "FillImageOneZero": _anim.SetOnFillAnimationFinished(Count); _anim.FillImageOneZero(); break;
            case "GroupAlphaFromToLinear": _anim.SetOnGroupAlphaAnimationFinished(Count); _anim.GroupAlphaFromToLinear(1f, 0.25f, 2f); break;
            case "ColorFromToLinear": _anim.SetOnColorAnimationFinished(Count); _anim.ColorFromToLinear(Color.Black, new Color(0.5f, 0.5f, 0.5f, 0.5f), 2f); break;
            default: throw new ArgumentException(op);
        }
    }

    /// <summary>
    /// Picks the property by name prefix, so a new operation must keep to the naming or it falls
    /// through to the colour's alpha. For scale only X is read.
    /// </summary>
    float Value(string op) => op switch
    {
        _ when op.StartsWith("Scale", StringComparison.Ordinal) => _rect.Transform.LocalScale.X,
        _ when op.StartsWith("Fill", StringComparison.Ordinal) => _image.FillAmount,
        _ when op.StartsWith("Group", StringComparison.Ordinal) => _group.Alpha,
        _ => _image.Color.A,
    };

    void Count() => _callbacks++;

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_animation_moves_for_its_duration_then_writes_its_exact_end_and_calls_back_once(string op, float seconds, float end)
    {
        Start(op);
        // Rounds up to whole frames: a third of a second is 33.3 frames, so 34. The small
        // subtraction stops float error in 0.5 / 0.01 from turning 50 into 51.
        int movingFrames = (int)MathF.Ceiling(seconds / 0.01f - 0.001f);
        _rig.Host.StepFrames(movingFrames - 1);
        Assert.Equal(0, _callbacks);

        // The last moving frame, then the frame that writes the end (one more when float steps fall just short of 1).
        _rig.Host.StepFrames(3);
        Assert.Equal(1, _callbacks);
        Assert.Equal(end, Value(op), 5);

        // The extra 0.3 s would reveal a second callback or a late write over the end value.
        _rig.Host.StepFrames(30);
        Assert.Equal(1, _callbacks);
        Assert.Equal(end, Value(op), 5);
    }

    [Fact]
    public void A_replaced_animation_never_calls_back_and_the_new_one_starts_from_its_own_value()
    {
        _anim.SetOnFillAnimationFinished(Count);
        _anim.FillImageElastic(0f, 1f, 2f);
        _rig.Host.StepFrames(20);
        // Replaces the first animation after 0.2 s of its 0.5 s. The value is read with no frame
        // in between, so the new call itself has to write near its own start of 0.5, with room
        // left for elastic swing.
        _anim.FillImageElastic(0.5f, 0.25f, 2f);
        Assert.InRange(_image.FillAmount, 0.2f, 0.55f);
        // The 0.6 s outlasts the new animation. Two were started, yet a count of one shows that
        // the replaced one stayed silent.
        _rig.Host.StepFrames(60);
        Assert.Equal(1, _callbacks);
        Assert.Equal(0.25f, _image.FillAmount, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_speed_of_zero_or_below_ends_at_once_with_the_end_value_and_one_callback(float speed)
    {
        _anim.SetOnScaleAnimationFinished(Count);
        _anim.ScaleFromToLinear(1f, 2f, speed);
        // No frame has been stepped yet: the end value and the callback must both come from within
        // the call, since such a speed gives no usable duration.
        Assert.Equal(new Vector3(2f), _rect.Transform.LocalScale);
        Assert.Equal(1, _callbacks);
        _rig.Host.StepFrames(10);
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void The_counter_eases_in_and_out_in_whole_numbers_and_ends_on_the_plain_digits()
    {
        _anim.AnimateCounterText(100, 200);
        var seen = new List<int>();
        for (int i = 0; i < 70; i++)
        {
            _rig.Host.Step();
            // Parsing fails on separators, decimals or stray text, so each frame's label is
            // checked to be a whole number.
            seen.Add(int.Parse(_text.Text, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(200, seen[^1]);
        Assert.Equal("200", _text.Text);
        // Slow, then fast, then slow: the middle third of the time covers more than the first and last thirds.
        int a = seen[22] - seen[0], b = seen[44] - seen[22], c = seen[66] - seen[44];
        // The samples are 22 frames apart, so a, b and c cover equal times of 0.22 s and can be
        // compared as speeds.
        Assert.True(b > a && b > c, $"steps {a} {b} {c}");
        // Equal to its own sorted copy means the counter never steps back; repeated values are
        // allowed.
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void Counting_to_the_value_already_shown_starts_nothing()
    {
        _anim.SetOnTextAnimationFinished(Count);
        // The first call really counts to 50 and gives the one callback. The second finds 50
        // already shown, so it must neither animate nor call back.
        _anim.AnimateCounterText(50);
        _rig.Host.StepFrames(80);
        _anim.AnimateCounterText(50);
        _rig.Host.StepFrames(80);
        Assert.Equal(1, _callbacks);
        Assert.Equal(50, _anim.CounterTextVal);
    }

    [Fact]
    public void The_press_feedback_squeezes_to_the_given_scale_and_springs_back_to_one()
    {
        _anim.SetOnScaleAnimationFinished(Count);
        _anim.ScaleDownUpElastic(0.7f);
        // The starting values are chosen so that the first samples replace them: the squeeze goes
        // below 1 and any scale is above 0.
        float min = 1f, max = 0f;
        for (int i = 0; i < 100; i++)
        {
            _rig.Host.Step();
            float s = _rect.Transform.LocalScale.X;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        // The squeeze's last step runs a little past its end, so it dips just under the given scale.
        Assert.InRange(min, 0.65f, 0.72f);
        Assert.True(max > 1f, "the spring-back overshoots");
        Assert.Equal(Vector3.One, _rect.Transform.LocalScale);
        // Squeeze and spring-back are two movements but count as one animation, with one callback
        // at the very end.
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void Switching_the_element_off_stops_its_animations_without_callbacks()
    {
        _anim.SetOnScaleAnimationFinished(Count);
        _anim.ScaleFromToLinear(1f, 2f, 2f);
        _rig.Host.StepFrames(10);
        // Off and on again without a frame between, a fifth of the way through. The 100 frames
        // that follow would be enough to finish, so a count of zero shows the animation is not
        // resumed.
        _anim.Owner.SetActive(false);
        _anim.Owner.SetActive(true);
        _rig.Host.StepFrames(100);
        Assert.Equal(0, _callbacks);
    }
}

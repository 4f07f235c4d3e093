/*
 * Plays animation clips, blend shape weights and keyframe curves under a headless host and checks
 * poses, event counts and logged problems. Time moves only when a test steps the host, by default
 * a quarter second a frame, so each expected value can be worked out by hand. Make builds an
 * object with a child named Icon, a Listener and a clip player; Pop supplies the clip that most
 * playback tests use. The curve and blend shape tests at the end need no stepping.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Animation;

public sealed class ClipAnimationTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so summed frames land on 0.5 and 1 without rounding, right on
    /// the clip's keys and event marks.
    /// </summary>
    const float Frame = 0.25f;
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();
    /// <summary>
    /// Reads the capture's Problems list, not its Warnings list, so the counts below are counts of
    /// problems.
    /// </summary>
    IReadOnlyList<string> _warnings => _log.Problems;

    /// <summary>
    /// Sets the length of a plain Step or StepFrames; Step with an argument uses that many seconds
    /// instead.
    /// </summary>
    public ClipAnimationTests() => _host.FrameDelta = Frame;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Clip events find these methods by name. OnBeat is private and OnAnimationFinished public, so
    /// both kinds of access are covered.
    /// </summary>
    sealed class Listener : Component
    {
        public int Finished;
        public int Beats;
        public void OnAnimationFinished() => Finished++;
        void OnBeat() => Beats++;
    }

    /// <summary>A one-second pop: the child "Icon" scales 1 -> 2 -> 1, with an end event.</summary>
    static AnimationClipData Pop()
    {
        var clip = new AnimationClipData("Pop", 1f);
        // The middle key has flat tangents, so the scale peaks at exactly 2 at 0.5 s, where the
        // second quarter-second frame lands.
        var curve = new KeyframeCurve(new CurveKey(0f, 1f, 2f, 2f), new CurveKey(0.5f, 2f, 0f, 0f), new CurveKey(1f, 1f, -2f, -2f));
        clip.Curves.Add(new ClipCurve { Path = "Icon", Property = ClipProperty.LocalScaleX, Curve = curve });
        clip.Events.Add(new AnimationEventMark(1f, "OnAnimationFinished"));
        return clip;
    }

    (ClipAnimation anim, Listener listener, Transform icon) Make(bool playAutomatically, params AnimationClipData[] clips)
    {
        var o = new SceneObject("counter");
        var icon = new SceneObject("Icon", o.Transform).Transform;
        var listener = o.AddComponent<Listener>();
        // Switched off while the player is set up: a component added to an active object would be
        // enabled before it had its clips and its PlayAutomatically value, and that is when the
        // default clip starts.
        o.SetActive(false);
        var anim = o.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = playAutomatically;
        anim.Clips.AddRange(clips);
        o.SetActive(true);
        return (anim, listener, icon);
    }

    [Fact]
    public void DefaultClipPlaysWhenEnabledDrivesItsCurvesAndCallsItsEndEventOnce()
    {
        var (anim, listener, icon) = Make(true, Pop());
        Assert.True(anim.IsPlaying);
        Assert.Equal("Pop", anim.CurrentClipName);
        _host.StepFrames(2);
        Near(2f, icon.LocalScale.X);
        // The third frame ends at 0.75 s, still playing; the fourth reaches 1 s, which sets the
        // last pose, fires the end event and stops the clip.
        _host.Step();
        Assert.True(anim.IsPlaying);
        _host.Step();
        Near(1f, icon.LocalScale.X);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1, listener.Finished);
        _host.StepFrames(4);
        Assert.Equal(1, listener.Finished);
    }

    [Fact]
    public void PlayLetsAPlayingClipGoOnAndReplayStartsItOver()
    {
        var (anim, listener, icon) = Make(false, Pop());
        Assert.False(anim.IsPlaying);
        anim.Play();
        _host.StepFrames(3);
        // At 0.75 s this call must not rewind: one more frame then finishes the clip. A restart
        // would put it at 0.25 s and leave Finished at 0.
        anim.Play();
        _host.Step();
        Assert.Equal(1, listener.Finished);

        anim.Play(); // finished: starts from its beginning
        _host.StepFrames(3);
        // Replay goes back from 0.75 s to 0, so three more frames reach only 0.75 s again and the
        // second finish comes with the fourth.
        anim.Replay();
        _host.StepFrames(3);
        Assert.Equal(1, listener.Finished);
        _host.Step();
        Assert.Equal(2, listener.Finished);
    }

    [Fact]
    public void StopHoldsThePoseAndDisablingStops()
    {
        var (anim, listener, icon) = Make(true, Pop());
        _host.Step();
        anim.Stop();
        float held = icon.LocalScale.X;
        _host.StepFrames(6);
        Near(held, icon.LocalScale.X);
        Assert.Equal(0, listener.Finished);

        anim.Play();
        // Playback ends at once, without waiting for a step, and the end event of the cut-off clip
        // is not sent.
        anim.Enabled = false;
        Assert.False(anim.IsPlaying);
        _host.StepFrames(6);
        Assert.Equal(0, listener.Finished);
    }

    /// <summary>
    /// The line rises from 0 to 2 in one second. At 1.25 s Loop is a quarter into its second pass,
    /// 2 * 0.25 = 0.5, while PingPong is on its way back at 0.75, 2 * 0.75 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Loop, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.5f)]
    public void RepeatingClipFiresItsEventsEveryPass(CurveWrapMode wrap, float expectedValueAt125)
    {
        var clip = new AnimationClipData("Beat", 1f, wrap);
        clip.Curves.Add(new ClipCurve { Property = ClipProperty.LocalPositionY, Curve = KeyframeCurve.Line(0f, 0f, 1f, 2f) });
        clip.Events.Add(new AnimationEventMark(0.5f, "OnBeat"));
        var (anim, listener, _) = Make(true, clip);
        _host.StepFrames(5);
        Near(expectedValueAt125, anim.Transform.LocalPosition.Y);
        _host.StepFrames(7); // 3 s
        // The mark sits mid-clip, so it is passed at 0.5, 1.5 and 2.5 s whether the pass runs
        // forwards or backwards.
        Assert.Equal(3, listener.Beats);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void ALongStallFiresTheEventsOfAtMostEightPassesOfALoopingClip()
    {
        var clip = new AnimationClipData("Tick", 0.1f, CurveWrapMode.Loop);
        clip.Curves.Add(new ClipCurve { Property = ClipProperty.LocalPositionY, Curve = KeyframeCurve.Line(0f, 0f, 0.1f, 1f) });
        // The mark's time is a fraction of the clip, not seconds: 0.5 of this 0.1 s clip is 0.05
        // s.
        clip.Events.Add(new AnimationEventMark(0.5f, "OnBeat"));
        var (_, listener, _) = Make(true, clip);
        _host.Step();
        // The first frame alone covers two and a half passes; its beats are dropped so that only
        // the long frame is counted.
        listener.Beats = 0;

        _host.Step(5f); // fifty passes of the clip in one frame

        Assert.Equal(AnimationEventDispatcher.MaxPassesPerStep, listener.Beats);
    }

    [Fact]
    public void UnknownClipsAndMissingChildrenAreReportedOnceAndChangeNothing()
    {
        var clip = Pop();
        clip.Curves[0].Path = "Nowhere";
        var (anim, _, icon) = Make(false, clip);
        Assert.False(anim.Play("Missing"));
        Assert.False(anim.Play("Missing"));
        Assert.True(anim.Play("Pop"));
        _host.StepFrames(3);
        Assert.Equal(Vector3.One, icon.LocalScale);
        // One report for the clip name asked for twice, one for the child path that three frames
        // failed to find. Play("Pop") still returns true, because a missing target does not stop
        // the clip.
        Assert.Equal(2, _warnings.Count);
    }

    [Fact]
    public void BlendShapeWeightsStayWithinTheirShapesAndRange()
    {
        var o = new SceneObject("pipe");
        var shapes = o.AddComponent<BlendShapeWeights>();
        shapes.ShapeNames.AddRange(new[] { "bulge0", "bulge1", "bulge2" });
        Assert.Equal(3, shapes.ShapeCount);
        shapes.SetWeight(1, 55f);
        shapes.SetWeight(2, 140f);
        shapes.SetWeight(0, -3f);
        // Weights are held between 0 and 100: 140 becomes 100 and -3 becomes 0.
        Assert.Equal(new[] { 0f, 55f, 100f }, new[] { shapes.GetWeight(0), shapes.GetWeight(1), shapes.GetWeight(2) });
        shapes.SetWeight(3, 10f);
        shapes.SetWeight(-1, 10f);
        Assert.Equal(0f, shapes.GetWeight(3));
        // Two writes and one read outside the three shapes share a single report; the writes are
        // ignored and the read gives 0.
        Assert.Single(_warnings);
        Assert.Equal(2, shapes.GetShapeIndex("bulge2"));
        shapes.ResetWeights();
        Assert.Equal(0f, shapes.GetWeight(1));
    }

    /// <summary>
    /// Times wrap around the key range 1 to 2, not around zero. Loop at 2.5 is 1.5 past the first
    /// key, so it reads time 1.5, value 2; Loop at -0.25 reads 1.75, value 2.5. PingPong at 2.25
    /// mirrors to 1.75, and at 3.25 it runs forwards again at 1.25, value 1.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 2.5f, 3f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 2f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 2.5f)]
    [InlineData(CurveWrapMode.PingPong, 3.25f, 1.5f)]
    [InlineData(CurveWrapMode.Clamp, -1f, 1f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 2.5f)]
    public void CurveWrapsOutsideItsKeys(CurveWrapMode mode, float time, float expected)
    {
        // A straight line from (1, 1) to (2, 3).
        var curve = KeyframeCurve.Line(1f, 1f, 2f, 3f);
        curve.SetWrapMode(mode);
        Near(expected, curve.Evaluate(time));
    }

    [Fact]
    public void CurveTangentsShapeTheSpanAndInfiniteTangentsMakeSteps()
    {
        var flat = KeyframeCurve.SmoothStep(0f, 0f, 1f, 1f);
        Near(0.5f, flat.Evaluate(0.5f));
        Assert.True(flat.Evaluate(0.1f) < 0.1f); // eases in
        // An infinite outgoing tangent holds the first key's value over the whole span, so the
        // jump to 5 comes only at the second key's own time.
        var step = new KeyframeCurve(new CurveKey(0f, 0f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f));
        Near(0f, step.Evaluate(0.99f));
        Near(5f, step.Evaluate(1f));
        // A curve without keys evaluates to 0 instead of failing.
        Assert.Equal(0f, new KeyframeCurve().Evaluate(3f));
    }
}

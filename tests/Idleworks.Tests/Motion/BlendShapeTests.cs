/*
 * Tests a looping animator that pulses three blend shapes of one mesh, each with its own delay
 * before and pause after the pulse. The constructor builds the animated object inside a MotionRig
 * and logs each completion event into `_done` with the engine time since `_start`. Because the
 * event handler reads `_start` when it fires, `Start` sets that field before it calls
 * `StartAnimate`. The tests then step frames by hand and compare the log, the mesh weights or the
 * animator's mode with times worked out from the three delay arrays.
 */
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion;

/// <summary>The delayed blend-shape animator: a wave of pulses along three shapes, its timing and its stop and restart.</summary>
public sealed class BlendShapeTests : IDisposable
{
    readonly MotionRig _rig = new();
    readonly List<(int Shape, float Time)> _done = new();
    readonly CBlendShapeDelayedAnimator _pipe;
    readonly BlendShapeWeights _mesh;

    public BlendShapeTests()
    {
        _rig.Host.FrameDelta = 0.01f;
        var o = new SceneObject("Pipe");
        // The object stays inactive until the shape names, mesh and timings are set, so its
        // components are switched on with their settings already in place.
        o.SetActive(false);
        _mesh = o.AddComponent<BlendShapeWeights>();
        _mesh.ShapeNames.AddRange(new[] { "A", "B", "C" });
        o.AddComponent<CBlendShapeController>().SkinnedMesh = _mesh;
        _pipe = o.AddComponent<CBlendShapeDelayedAnimator>();
        _pipe.PreDelaySec = new[] { 0f, 0.2f, 0.4f };
        _pipe.BlendShapeDurationSec = new[] { 0.5f, 0.5f, 0.5f };
        _pipe.PostDelaySec = new[] { 0.5f, 0.5f, 0.5f };
        o.SetActive(true);
        _pipe.OnCompleteEvent += k => _done.Add((k, EngineTime.Now - _start));
    }

    float _start;

    public void Dispose() => _rig.Dispose();

    void Start()
    {
        _start = EngineTime.Now;
        _pipe.StartAnimate();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Each_shape_reports_the_end_of_its_pulse_at_its_own_delay_and_then_every_cycle(float timeScale)
    {
        // Each wait ends on a frame, so short frames keep the drift over several cycles small.
        _rig.Host.FrameDelta = 0.002f;
        _pipe.SetTimeScale(timeScale);
        Start();
        _rig.Seconds(3.75f / timeScale);
        // A cycle is pre-delay + pulse + post-delay, and the pre-delay is repeated in each one.
        // Shape 1 first ends at 0.2 + 0.5 = 0.7, then every 0.2 + 0.5 + 0.5 = 1.2 s: 1.9 and 3.1.
        // Its next end, 4.3, lies past the 3.75 s that are played.
        float[][] expected =
        {
            new[] { 0.5f, 1.5f, 2.5f, 3.5f },
            new[] { 0.7f, 1.9f, 3.1f },
            new[] { 0.9f, 2.3f, 3.7f },
        };
        for (int k = 0; k < 3; k++)
        {
            // Multiplying by the time scale turns the measured times back into animation seconds,
            // so one table serves both rows.
            var times = _done.Where(d => d.Shape == k).Select(d => d.Time * timeScale).ToArray();
            Assert.Equal(expected[k].Length, times.Length);
            // The upper bound widens with each cycle because the frame overshoot of the waits adds
            // up; a report may hardly come early.
            for (int i = 0; i < times.Length; i++) Assert.InRange(times[i], expected[k][i] - 0.01f, expected[k][i] + 0.02f + 0.01f * (i + 1) * timeScale);
        }
    }

    [Fact]
    public void The_weight_rises_to_the_full_hundred_and_falls_back_within_the_pulse()
    {
        Start();
        var weights = new List<float>();
        // Starts at -1 so that the final check for 0 fails if the sample was not taken.
        float third = -1f;
        for (int i = 0; i < 60; i++)
        {
            _rig.Frames(1);
            weights.Add(_mesh.GetWeight(0));
            if (i == 30) third = _mesh.GetWeight(2);
        }
        Assert.Equal(100f, weights.Max(), 1);
        // The pulse lasts 50 frames of 0.01 s, so its peak is due after 25 frames, at index 24.
        // Index 55 is 0.56 s in, past the end.
        Assert.InRange(weights.IndexOf(weights.Max()), 22, 27);
        Assert.Equal(0f, weights[55], 1);
        // Shape C has not started yet 0.3 s in.
        Assert.Equal(0f, third);
    }

    [Fact]
    public void Stopping_mid_rise_lets_that_pulse_report_once_more_and_a_second_start_does_not_double_the_loops()
    {
        Start();
        _pipe.StartAnimate();
        Assert.Equal(3, _pipe.Routines.Count);
        _rig.Seconds(0.1f);
        _pipe.StopAnimate();
        Assert.Equal(CBlendShapeDelayedAnimator.EMode.Stoped, _pipe.Mode);
        _rig.Seconds(3f);
        // At 0.1 s only shape 0 is in its pulse; shapes 1 and 2 are still waiting out 0.2 and 0.4
        // s and so do not report.
        Assert.Equal(new[] { 0 }, _done.Select(d => d.Shape));

        // A restart request is taken in the next frame and starts the wave again from the beginning.
        _done.Clear();
        _pipe.ForceRun = true;
        _rig.Frames(1);
        _start = EngineTime.Now;
        // 1.05 s covers the first ends at 0.5, 0.7 and 0.9 but not shape 0's second at 1.5, so
        // each shape appears once.
        _rig.Seconds(1.05f);
        Assert.Equal(new[] { 0, 1, 2 }, _done.Select(d => d.Shape));
        Assert.False(_pipe.ForceRun);
    }
}

/*
 * Measures the motion systems one after another: tweens, state animators, spline queries and
 * finally the joystick scene of MotionDriveBench. Each method here creates its own headless host
 * and disposes it on return, so one case's objects do not load the next. Tweens and animators are
 * timed as whole frames through BenchReport.Measure, while spline queries are timed per operation
 * without stepping the host.
 */
using System.Numerics;

namespace Idleworks.Bench;

/// <summary>Steps many tweens and animators, and samples a spline, reporting time and allocation.</summary>
public static class MotionBench
{
    public static void Run()
    {
        Tweens();
        Animators();
        Splines();
        MotionDriveBench.Run();
    }

    static void Tweens()
    {
        using var host = HeadlessHost.Create();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("t" + i);
            // Gives 200 objects to each of five tween kinds. All repeat with a count of -1,
            // because the longest single pass is under two seconds and the measurement runs for
            // thousands of frames; tweens that finished would leave it timing an empty scene.
            switch (i % 5)
            {
                case 0: Tween.Move(o.Transform, new Vector3(i % 17, 0, 3), 1.5f).WithEase(EaseType.InOutSine).Repeat(-1, LoopMode.Yoyo); break;
                case 1: Tween.Scale(o.Transform, 1.5f, 0.8f).WithEase(EaseType.OutElastic).Repeat(-1); break;
                case 2: Tween.PunchScale(o.Transform, new Vector3(0.3f), 0.5f).Repeat(-1); break;
                case 3: Tween.ShakePosition(o.Transform, 1f, 0.2f).Repeat(-1); break;
                default:
                    Tween.Sequence()
                        .Then(Tween.Jump(o.Transform, new Vector3(2, 0, 0), 1f, 1, 0.6f))
                        .Wait(0.2f)
                        .Then(Tween.Rotate(o.Transform, Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), 0.4f))
                        .Repeat(-1, LoopMode.Yoyo);
                    break;
            }
        }
        BenchReport.Measure("motion: 1000 tweens", 120, 2000, host.Step);
    }

    static void Animators()
    {
        using var host = HeadlessHost.Create();
        var animators = new List<StateAnimator>();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("a" + i);
            var a = o.AddComponent<StateAnimator>();
            a.Graph = Graph();
            animators.Add(a);
        }
        int frame = 0;
        BenchReport.Measure("motion: 200 animators", 120, 2000, () =>
        {
            frame++;
            for (int i = 0; i < animators.Count; i++)
            {
                // Flips each animator's flag every 30 frames, with neighbours opposite, so half
                // are told to run at any time and transitions keep occurring. At frame 30 the sum
                // is 1 for animator 0, giving false, and 2 for animator 1, giving true.
                animators[i].SetBool("Run", ((frame / 30) + i) % 2 == 0);
                animators[i].SetFloat("SpeedMultiplier", 1f + (i % 5) * 0.2f);
            }
            host.Step();
        });
    }

    /// <summary>
    /// Builds a new two-state graph on each call, so no two animators share one. The parameter
    /// names must match those set in the frame loop, and SpeedMultiplier starts at 1 so that Run
    /// plays at normal speed until it is set.
    /// </summary>
    static AnimatorGraph Graph()
    {
        var layer = new AnimatorLayer("Base") { DefaultState = "Idle" };
        var run = new AnimatorState("Run", 0.8f) { SpeedParameter = "SpeedMultiplier" };
        run.Behaviours.Add(new StateInstantBehaviour { Instants = { new StateInstant(0.25f), new StateInstant(0.75f) } });
        layer.States.Add(new AnimatorState("Idle", 2f));
        layer.States.Add(run);
        layer.Transitions.Add(new AnimatorTransition("Idle", "Run", new AnimatorCondition("Run", AnimatorConditionMode.If)) { Duration = 0.1f });
        layer.Transitions.Add(new AnimatorTransition("Run", "Idle", new AnimatorCondition("Run", AnimatorConditionMode.IfNot)) { Duration = 0.1f });
        var g = new AnimatorGraph();
        g.Parameters.Add(new AnimatorParameter("Run", AnimatorParameterType.Bool));
        g.Parameters.Add(new AnimatorParameter("SpeedMultiplier", AnimatorParameterType.Float) { DefaultFloat = 1f });
        g.Layers.Add(layer);
        return g;
    }

    static void Splines()
    {
        using var host = HeadlessHost.Create();
        var spline = new SceneObject("belt").AddComponent<Spline>();
        spline.Closed = true;
        for (int i = 0; i < 16; i++)
        {
            // Sixteen angles stop one step short of a full turn, since the closed spline joins the
            // last point to the first. The z radius cycles through 6, 7 and 8, which makes the
            // loop uneven.
            float a = i * MathF.PI * 2f / 16f;
            spline.AddLocalPoint(new Vector3(MathF.Cos(a) * 10f, 0f, MathF.Sin(a) * (6f + i % 3)));
        }
        float length = spline.Length;
        var curve = spline.Curve;
        Vector3 sink = default;
        BenchReport.PerOperation("spline: position at distance", 100_000, () =>
        {
            // The remainder wraps the growing distance back onto the loop, so queries stay between
            // 0 and the length while stepping 0.37 along it.
            for (int i = 0; i < 100_000; i++) sink += curve.PositionAtFast(curve.DistanceToTf(i * 0.37f % length));
        });
        BenchReport.PerOperation("spline: nearest distance", 10_000, () =>
        {
            // Query points cover x from -11 to 11 and z from -6 to 6, both inside and outside the
            // loop; the pairs repeat after 299 queries.
            for (int i = 0; i < 10_000; i++) sink.X += curve.TfToDistance(curve.NearestTf(new Vector3(i % 23 - 11, 0, i % 13 - 6)));
        });
        // Reading sink here keeps the query results in use, so the timed work cannot be dropped as
        // dead code. It prints only if x became NaN.
        if (float.IsNaN(sink.X)) Console.WriteLine(sink);
    }
}

/*
 * Measures the engine's bare per-frame cost, with no game code involved. Run parents every object
 * to one root, gives each a Mover and every tenth a Ticker, then times host.Step. Mover writes its
 * transform in the frame and fixed hooks and reads the world position in the late one, so each
 * frame's changes are also resolved.
 */
using System.Collections;
using System.Numerics;

namespace Idleworks.Bench;

/// <summary>Steps a scene of moving objects with frame, fixed and late hooks and routines.</summary>
internal static class CoreBench
{
    sealed class Mover : Component
    {
        public float Speed = 1f;
        float _phase;
        protected override void OnFrame()
        {
            _phase += EngineTime.Delta * Speed;
            Transform.LocalPosition = new Vector3(MathF.Sin(_phase), 0f, MathF.Cos(_phase));
        }
        protected override void OnFixedStep() => Transform.Rotate(Vector3.UnitY, 1f);
        protected override void OnLateFrame() => _ = Transform.Position;
    }

    sealed class Ticker : Component
    {
        static readonly WaitSeconds Pause = Wait.Seconds(0.05f);
        public int Ticks;
        protected override void OnFirstFrame() => StartRoutine(Loop());
        IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                yield return Pause;
            }
        }
    }

    public static void Run()
    {
        using var host = HeadlessHost.Create();
        var root = new SceneObject("root");
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("m" + i, root.Transform);
            // Speeds run from 0.5 to 6.5 in seven steps, so the movers drift out of phase instead
            // of all writing the same position.
            o.AddComponent<Mover>().Speed = 0.5f + i % 7;
            if (i % 10 == 0) o.AddComponent<Ticker>();
        }
        BenchReport.Measure("core: 2000 objects, 200 routines", 120, 2000, host.Step);
    }
}

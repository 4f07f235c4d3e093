/*
 * Times three rendering-side workloads one after another: particle simulation, camera blending and
 * line updates. Each has its own host, disposed before the next is created, so no scene adds to
 * another's cost. The first two step whole frames, while the line case never steps and times the
 * calls alone.
 */
using System.Numerics;

namespace Idleworks.Bench;

/// <summary>Steps particle systems, a camera brain blending between virtual cameras, and redrawn lines.</summary>
public static class RenderBench
{
    public static void Run()
    {
        using (var host = HeadlessHost.Create())
        {
            for (int i = 0; i < 40; i++)
            {
                var o = new SceneObject("fx" + i);
                o.SetActive(false);
                var p = o.AddComponent<ParticleSystem>();
                // A fixed seed per system makes emission repeat from run to run while the systems
                // still differ from each other.
                p.RandomSource = new SeededRandomSource(i);
                p.EmissionRate = 250f;
                p.StartLifetime = new FloatRange(1f, 2f);
                // At 250 per second and lifetimes of 1 to 2 seconds, between 250 and 500 particles
                // are alive, about 375 on average, so the cap hardly cuts in; 40 systems give the
                // 15,000 in the label.
                p.MaxParticles = 500;
                p.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
                o.SetActive(true);
            }
            BenchReport.Measure("render: 40 particle systems, ~15k alive", 240, 2000, host.Step);
        }

        using (var host = HeadlessHost.Create())
        {
            var camObj = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
            camObj.AddComponent<SceneCamera>();
            var brain = camObj.AddComponent<CameraBrain>();
            brain.DefaultBlendSeconds = 0.5f;
            var target = new SceneObject("player");
            var cams = new VirtualCamera[3];
            for (int i = 0; i < cams.Length; i++)
            {
                var v = new SceneObject("vcam" + i).AddComponent<VirtualCamera>();
                v.Follow = v.LookAt = target.Transform;
                v.Owner.AddComponent<VirtualCameraFollow>().FollowOffset = new Vector3(i, 10f, -10f);
                v.Owner.AddComponent<VirtualCameraAim>();
                v.Owner.AddComponent<VirtualCameraNoise>();
                cams[i] = v;
            }
            int frame = 0;
            BenchReport.Measure("render: brain, 3 vcams switching", 120, 5000, () =>
            {
                // Priorities only grow, so the camera raised last outranks the others and the
                // brain has to switch: frame 20 gives camera 1 priority 30, frame 40 gives camera
                // 2 priority 50, frame 60 gives camera 0 priority 70.
                if (++frame % 20 == 0) cams[frame / 20 % 3].Priority = 10 + frame;
                // Moving the target before the step makes the follow and aim parts work in every
                // frame.
                target.Transform.Position = new Vector3(MathF.Sin(frame * 0.01f), 0f, frame * 0.01f);
                host.Step();
            });
        }

        using (HeadlessHost.Create())
        {
            var line = new SceneObject("path").AddComponent<LineRenderer>();
            var points = new Vector3[64];
            for (int i = 0; i < points.Length; i++) points[i] = new Vector3(i, 0f, i * 0.5f);
            BenchReport.PerOperation("render: line SetPositions(64)", 100_000, () =>
            {
                // Must loop as often as the 100,000 given to PerOperation, or the figure per call
                // is wrong.
                for (int i = 0; i < 100_000; i++) line.SetPositions(points);
            });
        }
    }
}

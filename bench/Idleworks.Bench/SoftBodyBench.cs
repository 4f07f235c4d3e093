/*
 * Times the soft body solver on one shape that is held at the top, pulled down at the bottom and
 * pressed by two colliders. The shape hangs under the solver's object and is activated only once
 * its blueprint is set; its groups and the solver's particle count are read after that.
 */
using System.Numerics;

namespace Idleworks.Bench;

/// <summary>Fixed steps of a squeezable shape (about 500 particles) pulled at one end, against a plane and a sphere.</summary>
public static class SoftBodyBench
{
    public static void Run()
    {
        using var host = HeadlessHost.Create();
        host.FrameDelta = EngineTime.FixedDelta;
        var solverObject = new SceneObject("solver");
        var solver = solverObject.AddComponent<SoftBodySolver>();
        var shape = new SceneObject("shape", solverObject.Transform);
        shape.SetActive(false);
        var body = shape.AddComponent<SoftBody>();
        body.Blueprint = new SoftBodyBlueprint
        {
            Size = new Vector3(1f, 0.8f, 1f),
            Resolution = 11,
            PinnedGroup = 0,
            Groups =
            {
                new ParticleGroupRegion { Name = "top", Center = new Vector3(0f, 0.4f, 0f), Radius = 0.2f },
                new ParticleGroupRegion { Name = "tip", Center = new Vector3(0f, -0.4f, 0f), Radius = 0.15f },
            },
        };
        shape.SetActive(true);
        var floor = new SceneObject("floor");
        // The shape's underside is at -0.4, so the plane lies 0.2 below it and is reached only by
        // stretching.
        floor.Transform.Position = new Vector3(0f, -0.6f, 0f);
        floor.AddComponent<SoftBodyCollider>().Shape = SoftBodyColliderShape.Plane;
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0.5f, -0.3f, 0f);
        ball.AddComponent<SoftBodyCollider>().Radius = 0.2f;
        var tip = body.Groups[1];
        var down = new Vector3(0f, -30f, 0f);
        BenchReport.Measure("softbody: " + solver.ParticleCount + " particles, 1 fixed step", 100, 2000, () =>
        {
            // The force is set ahead of each step, so that step already includes it.
            foreach (int i in tip.Indices) solver.SetExternalForce(i, down);
            host.Step();
        }, "step");
    }
}

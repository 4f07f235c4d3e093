/*
 * Times path planning for a crowd on a floor blocked by machines, in three ways: all agents
 * re-planning every frame, agents re-planning only when idle, and single long path queries. Run
 * builds one scene and takes the three figures in that order on the same host. The first two cases
 * share the frame counter, the agents and the gate, so walking starts from whatever positions and
 * gate state the re-planning case left.
 */
using System.Numerics;

namespace Idleworks.Bench;

/// <summary>Agents re-planning on a factory-sized floor with machines and a toggling gate.</summary>
public static class NavigationBench
{
    public static void Run()
    {
        using var host = HeadlessHost.Create();
        host.FrameDelta = 1f / 60f;
        var floor = new SceneObject("floor").AddComponent<NavSurface>();
        floor.Size = new Vector3(60f, 0f, 60f);
        // Rows of machines the walkers must go round, with aisles between them.
        for (int row = 0; row < 4; row++)
        for (int col = 0; col < 5; col++)
        {
            var m = new SceneObject("machine");
            // Kept inactive until the size and area type are set, so activation already sees the
            // final values.
            m.SetActive(false);
            m.Transform.Position = new Vector3(-20f + col * 10f, 0f, -18f + row * 12f);
            var area = m.AddComponent<NavArea>();
            area.Size = new Vector3(5f, 2f, 6f);
            area.Area = NavigationWorld.NotWalkableArea;
            m.SetActive(true);
        }
        var gateObject = new SceneObject("gate");
        gateObject.SetActive(false);
        gateObject.Transform.Position = new Vector3(0f, 0f, 24f);
        var gate = gateObject.AddComponent<NavObstacle>();
        gate.Size = new Vector3(30f, 2f, 1f);
        gateObject.SetActive(true);

        var rng = new System.Random(7);
        var agents = new NavAgent[50];
        for (int i = 0; i < agents.Length; i++)
        {
            var o = new SceneObject("agent" + i);
            o.Transform.Position = new Vector3(-28f + (i % 10) * 5.5f, 0f, -28f + (i / 10) * 2f);
            agents[i] = o.AddComponent<NavAgent>();
            agents[i].Radius = 0.4f;
        }
        host.Step();
        var world = EngineRuntime.Current.GetSystem<NavigationWorld>();
        var targets = new Vector3[512];
        // Coordinates run from -28 to 28, which keeps targets 2 units inside the floor's edge at
        // 30.
        for (int i = 0; i < targets.Length; i++)
            targets[i] = new Vector3((float)rng.NextDouble() * 56f - 28f, 0f, (float)rng.NextDouble() * 56f - 28f);
        int frame = 0;

        void ReplanAll()
        {
            // 13 shares no factor with 512, so the 50 agents get different entries in a frame; in
            // frame 1, agent 2 takes (7 + 26) % 512 = 33.
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(targets[(frame * 7 + i * 13) % targets.Length]);
            // Flips at frames 0, 60, 120 and so on, ahead of the step, so that step already runs
            // with the changed gate.
            if (frame % 60 == 0) gate.Enabled = !gate.Enabled;
            frame++;
            host.Step();
        }

        void WalkOnly()
        {
            for (int i = 0; i < agents.Length; i++)
                if (!agents[i].HasPath || agents[i].HasArrived) agents[i].SetDestination(targets[(frame + i * 13) % targets.Length]);
            frame++;
            host.Step();
        }

        BenchReport.Measure("nav: 50 agents re-plan every frame", 60, 300, ReplanAll);
        BenchReport.Measure("nav: 50 agents walking", 60, 300, WalkOnly);
        var path = new NavPath();
        var from = new Vector3(-28f, 0f, -28f);
        var to = new Vector3(28f, 0f, 28f);
        BenchReport.PerOperation("nav: corner-to-corner path", 200, () =>
        {
            // The loop count must match the 200 given to PerOperation; one path object is reused
            // for all queries.
            for (int i = 0; i < 200; i++) world.CalculatePath(from, to, NavigationWorld.AllAreas, path);
        });
    }
}

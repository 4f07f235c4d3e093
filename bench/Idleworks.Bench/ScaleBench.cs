using System.Globalization;
using System.Numerics;

namespace Idleworks.Bench;

/// <summary>
/// How the engine's frame cost grows with the number of actors. Every actor is what a crowd or runner game spawns:
/// an object with a per-frame component that keeps giving it a nearby destination, a trigger sphere on a kinematic
/// body, and a navigation agent. The floor grows with the crowd, so the density (and the work per actor) stays the
/// same; with costs that grow linearly the 10,000 figure is about ten times the 1,000 one.
/// </summary>
public static class ScaleBench
{
    /// <summary>Floor area per actor in square metres.</summary>
    const float AreaPerActor = 6.25f;

    sealed class Wanderer : Component
    {
        public Vector3 Home;
        public float Range = 8f;
        public float Half;
        uint _seed;
        NavAgent? _agent;

        protected override void OnFirstFrame()
        {
            _agent = GetComponent<NavAgent>();
            _seed = (uint)(Home.X * 7919f + Home.Z * 104729f) | 1u;
        }

        protected override void OnFrame()
        {
            var a = _agent!;
            if (a.PathPending || (a.HasPath && !a.HasArrived)) return;
            float x = Math.Clamp(Home.X + (Next() * 2f - 1f) * Range, -Half + 1f, Half - 1f);
            float z = Math.Clamp(Home.Z + (Next() * 2f - 1f) * Range, -Half + 1f, Half - 1f);
            a.SetDestination(new Vector3(x, 0f, z));
        }

        float Next()
        {
            _seed ^= _seed << 13;
            _seed ^= _seed >> 17;
            _seed ^= _seed << 5;
            return (_seed & 0xFFFFFF) / 16777216f;
        }
    }

    public static void Run()
    {
        (double Median, double Cpu) thousand = default, tenThousand = default;
        foreach (int n in new[] { 100, 1_000, 10_000 })
        {
            var figures = RunCrowd(n);
            if (n == 1_000) thousand = figures;
            if (n == 10_000) tenThousand = figures;
        }
        if (thousand.Median > 0)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "scale: 10,000 / 1,000 = {0:F1} by wall time{1} (linear growth gives about 10)", tenThousand.Median / thousand.Median,
                double.IsNaN(thousand.Cpu) ? "" : string.Format(CultureInfo.InvariantCulture, ", {0:F1} by CPU time", tenThousand.Cpu / thousand.Cpu)));
    }

    static (double Median, double Cpu) RunCrowd(int n)
    {
        using var host = HeadlessHost.Create();
        // One fixed step per frame: every frame carries the physics, as the slowest frames do.
        host.FrameDelta = EngineTime.FixedDelta;
        var nav = host.Runtime.GetSystem<NavigationWorld>();
        nav.CellSize = 0.5f;
        nav.AgentRadius = 0.4f;
        // Plans are cut per frame by wall time too, so on a busy machine the crowd would wander otherwise than on a
        // quiet one (and reach its most touching pairs later); only the count of expanded cells limits them here, and
        // every run plays the same frames.
        nav.PathfindingMillisecondsPerFrame = float.MaxValue;
        float side = MathF.Sqrt(n * AreaPerActor);
        float half = side * 0.5f;
        var floor = new SceneObject("floor").AddComponent<NavSurface>();
        floor.Size = new Vector3(side + 4f, 0f, side + 4f);

        // Machines to walk round, as many per square metre at every size.
        int blocks = Math.Max(1, n / 16);
        var rng = new System.Random(11);
        for (int i = 0; i < blocks; i++)
        {
            var m = new SceneObject("machine");
            m.SetActive(false);
            m.Transform.Position = new Vector3(((float)rng.NextDouble() - 0.5f) * side, 0f, ((float)rng.NextDouble() - 0.5f) * side);
            var area = m.AddComponent<NavArea>();
            area.Size = new Vector3(2f, 2f, 2f);
            area.Area = NavigationWorld.NotWalkableArea;
            m.SetActive(true);
        }

        int perRow = (int)MathF.Ceiling(MathF.Sqrt(n));
        float spacing = side / perRow;
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("actor");
            o.SetActive(false);
            var home = new Vector3(-half + (i % perRow + 0.5f) * spacing, 0f, -half + (i / perRow + 0.5f) * spacing);
            o.Transform.Position = home;
            var trigger = o.AddComponent<SphereCollider>();
            trigger.Radius = 0.5f;
            trigger.IsTrigger = true;
            o.AddComponent<RigidBody>().IsKinematic = true;
            var agent = o.AddComponent<NavAgent>();
            agent.Radius = 0.4f;
            var w = o.AddComponent<Wanderer>();
            w.Home = home;
            w.Half = half;
            o.SetActive(true);
        }

        // Twelve seconds of play first: the crowd spreads from its rows. Then on until six seconds of play pass without
        // the engine allocating: the contact tables grow to the most pairs the crowd ever has touching at once, which a
        // crowd of walkers stepping aside for each other reaches only after some fifteen seconds.
        int warmed = WarmUntilQuiet(host.Step, minFrames: 600, quietFrames: 300, maxFrames: 3_000);
        if (warmed >= 3_000) Console.WriteLine("scale: " + n.ToString("N0", CultureInfo.InvariantCulture) + " actors still allocated after a minute of play");
        return BenchReport.MeasureSettled("scale: " + n.ToString("N0", CultureInfo.InvariantCulture) + " actors", n >= 10_000 ? 120 : 300,
            host.Step);
    }

    /// <summary>
    /// Steps <paramref name="minFrames"/> frames and then until <paramref name="quietFrames"/> in a row allocated
    /// nothing, at most <paramref name="maxFrames"/> in all (a case that allocates every few frames shows it in its
    /// figure instead); returns the frames stepped.
    /// </summary>
    static int WarmUntilQuiet(Action step, int minFrames, int quietFrames, int maxFrames)
    {
        int frames = 0;
        for (; frames < minFrames; frames++) step();
        for (int quiet = 0; quiet < quietFrames && frames < maxFrames; frames++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            quiet = GC.GetAllocatedBytesForCurrentThread() == before ? quiet + 1 : 0;
        }
        return frames;
    }
}

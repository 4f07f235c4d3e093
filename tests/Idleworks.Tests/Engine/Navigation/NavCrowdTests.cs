using System.Numerics;
using static Idleworks.Tests.Engine.Navigation.NavRig;

namespace Idleworks.Tests.Engine.Navigation;

/// <summary>Agent separation through the crowd grid pushes as comparing every pair of agents does.</summary>
public sealed class NavCrowdTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(9, true)]
    public void TheGridListsEveryAgentCloseEnoughToTouch(int seed, bool withAVehicle)
    {
        var rng = new System.Random(seed);
        int n = 400;
        var x = new float[n];
        var z = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            x[i] = (float)rng.NextDouble() * 30f - 15f;
            z[i] = (float)rng.NextDouble() * 30f - 15f;
            // Some not placed (left out), mixed sizes, and now and then a vehicle far larger than the rest.
            r[i] = i % 17 == 0 ? -1f : 0.2f + (float)rng.NextDouble() * 0.4f;
        }
        if (withAVehicle) r[10] = r[200] = 3f;
        var grid = new NavCrowdGrid();
        grid.Build(x, z, r, -16f, -16f, 16f, 16f);

        var listed = new HashSet<(int, int)>();
        for (int i = 0; i < n; i++)
        {
            if (r[i] < 0f || grid.IsLarge(i)) continue;
            for (int dz = -1; dz <= 1; dz++)
            {
                grid.Row(i, dz, out int from, out int to);
                for (int k = from; k < to; k++) listed.Add((i, grid.Order[k]));
            }
        }
        Assert.Equal(withAVehicle ? new[] { 10, 200 } : Array.Empty<int>(), grid.Large.ToArray());
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                if (i == j || r[i] < 0f || r[j] < 0f || grid.IsLarge(i) || grid.IsLarge(j)) continue;
                float d = MathF.Sqrt((x[i] - x[j]) * (x[i] - x[j]) + (z[i] - z[j]) * (z[i] - z[j]));
                if (d < r[i] + r[j]) Assert.Contains((i, j), listed);
            }
        Assert.DoesNotContain(listed, p => r[p.Item2] < 0f);
    }

    static float RadiusOf(int i) => i == 66 ? 1.2f : 0.35f + (i % 3) * 0.03f;

    /// <summary>A fixed crowd packed a little too tight, a vehicle parked in it, beside a wall; positions after some frames.</summary>
    static Vector3[] CrowdAfter(bool allPairs, int frames)
    {
        using var rig = new NavRig();
        rig.World.AllPairsSeparation = allPairs;
        Floor(Vector3.Zero, 30f, 30f);
        Wall(new Vector3(4f, 0f, 0f), 1f, 10f);
        var rng = new System.Random(3);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 144; i++)
        {
            float jx = (float)rng.NextDouble() * 0.2f - 0.1f, jz = (float)rng.NextDouble() * 0.2f - 0.1f;
            var p = new Vector3(-6f + (i % 12) * 0.75f + jx, 0f, -4.5f + (i / 12) * 0.75f + jz);
            agents.Add(Agent(p, radius: RadiusOf(i)));
        }
        rig.Host.Step();
        if (frames > 1)
        {
            // Some walk through the heap while the rest stand.
            for (int i = 0; i < agents.Count; i += 4) agents[i].SetDestination(new Vector3(-10f, 0f, (i % 9) - 4f));
            rig.StepSeconds((frames - 1) / 60f);
        }
        return agents.Select(a => a.Transform.Position).ToArray();
    }

    /// <summary>How much the agents still overlap, summed over the pairs.</summary>
    static float Overlap(Vector3[] crowd)
    {
        float sum = 0f;
        for (int i = 0; i < crowd.Length; i++)
            for (int j = i + 1; j < crowd.Length; j++)
                sum += MathF.Max(0f, RadiusOf(i) + RadiusOf(j) - Flat(crowd[i], crowd[j]));
        return sum;
    }

    [Fact]
    public void GridSeparationPushesAsComparingEveryPairDoes()
    {
        var grid = CrowdAfter(false, 1);
        var reference = CrowdAfter(true, 1);
        // The pairs are worked through in another order, so the pushes of the first frame (every agent overlapping its
        // neighbours) differ only as much as that order makes them, and leave as little overlap.
        Assert.InRange(grid.Zip(reference, Flat).Average(), 0f, 0.02f);
        Assert.InRange(grid.Zip(reference, Flat).Max(), 0f, 0.15f);
        Assert.InRange(Overlap(grid), 0f, Overlap(reference) * 1.1f + 0.01f);

        // Over half a second, with some agents walking through, the order differences add up to another arrangement;
        // what must hold is that the crowd comes apart as fully as with every pair compared (from 4.4 m of overlap).
        grid = CrowdAfter(false, 30);
        reference = CrowdAfter(true, 30);
        Assert.InRange(Overlap(reference), 0f, 0.02f);
        Assert.InRange(Overlap(grid), 0f, 0.02f);
    }

    /// <summary>
    /// Walkers that meet head on, exactly on one line (customers sent along a counter row to shops at either end, a
    /// worker coming the other way): neither may stand pushing the other back for good; both get where they go.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.5f, 3.5f)]
    [InlineData(0f, 3.5f, 2f)]
    [InlineData(0.01f, 3.5f, 3.5f)]
    public void WalkersMeetingHeadOnPassEachOther(float offsetZ, float speedA, float speedB)
    {
        using var rig = new NavRig();
        Floor(Vector3.Zero, 40f, 6f);
        var a = Agent(new Vector3(-8f, 0f, 0f), radius: 0.4f, speed: speedA);
        var b = Agent(new Vector3(8f, 0f, offsetZ), radius: 0.4f, speed: speedB);
        rig.Host.Step();
        var toA = new Vector3(12f, 0f, 0f);
        var toB = new Vector3(-12f, 0f, offsetZ);
        a.SetDestination(toA);
        b.SetDestination(toB);
        rig.StepSeconds(15f);
        Assert.InRange(Flat(a.Transform.Position, toA), 0f, 0.3f);
        Assert.InRange(Flat(b.Transform.Position, toB), 0f, 0.3f);
    }
}

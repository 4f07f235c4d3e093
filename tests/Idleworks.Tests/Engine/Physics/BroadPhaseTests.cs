/*
 * Checks the broad-phase grid and the world's ray, sphere and overlap queries against plain loops
 * over the boxes or colliders. The grid tests feed seeded layouts from Boxes through Begin, Set
 * and Build, in that order, then compare FindPairs or the grid's Overlap with the local Overlap
 * predicate. The world tests fill the scene with BuildScene and let CompareQueries put the same
 * random query to the world and to BruteCast or BruteOverlap. Two more tests hold a grid rebuild
 * to zero allocations and contact pair keys to distinct, well-spread values.
 */
using System.Numerics;
using PhysicsApi = Idleworks.Engine.Physics.Physics;

namespace Idleworks.Tests.Engine.Physics;

/// <summary>The broad-phase grid and the queries running through it find exactly what checking every collider finds.</summary>
public sealed class BroadPhaseTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so a case starts with its own rig and
    /// Dispose ends it before the next.
    /// </summary>
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public enum Layout
    {
        /// <summary>Boxes of mixed sizes strewn over a field.</summary>
        Scattered,
        /// <summary>A row of pads all at one X, and a row all at one Z.</summary>
        RowsSharingAnAxis,
        /// <summary>A floor and long walls under and among small boxes: the large list.</summary>
        FloorAndWalls,
        /// <summary>Boxes piled at one spot, touching exactly at their faces.</summary>
        Piled,
    }

    static (Vector3 Min, Vector3 Max)[] Boxes(Layout layout, int seed)
    {
        var rng = new System.Random(seed);
        // Each call draws one number from the shared stream, so adding, dropping or reordering
        // calls changes the boxes that follow for the same seed.
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var boxes = new List<(Vector3, Vector3)>();
        void Add(Vector3 c, Vector3 half) => boxes.Add((c - half, c + half));
        switch (layout)
        {
            case Layout.Scattered:
                for (int i = 0; i < 300; i++) Add(new Vector3(R(-30, 30), R(-2, 2), R(-30, 30)), new Vector3(R(0.05f, 2f), R(0.05f, 1f), R(0.05f, 2f)));
                break;
            case Layout.RowsSharingAnAxis:
                // The random spacing is multiplied by the index, so the row is uneven and not in
                // order: box 100 lies anywhere from Z 70 to 110, and some boxes overlap while
                // others stand clear.
                for (int i = 0; i < 150; i++) Add(new Vector3(2f, 0f, i * R(0.7f, 1.1f)), new Vector3(0.5f, 0.1f, 0.5f));
                for (int i = 0; i < 150; i++) Add(new Vector3(i * R(0.7f, 1.1f), R(-0.2f, 0.2f), -3f), new Vector3(0.5f, 0.1f, 0.5f));
                break;
            case Layout.FloorAndWalls:
                Add(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 0.5f, 60f));
                Add(new Vector3(0f, 1f, 10f), new Vector3(60f, 1f, 0.2f));
                Add(new Vector3(-10f, 1f, 0f), new Vector3(0.2f, 1f, 60f));
                // The single-value Vector3 constructor makes these cubes, with half sizes from 0.1
                // to 0.8.
                for (int i = 0; i < 250; i++) Add(new Vector3(R(-30, 30), R(-0.2f, 2f), R(-30, 30)), new Vector3(R(0.1f, 0.8f)));
                break;
            case Layout.Piled:
                for (int i = 0; i < 120; i++)
                {
                    // Whole-number centres with half size 0.5 put faces on exact halves, which
                    // floats hold without error, so neighbours meet at precisely equal
                    // coordinates. There are only 5 x 7 x 5 = 175 spots for 120 boxes, so some may
                    // coincide.
                    float x = MathF.Round(R(-2, 2)), z = MathF.Round(R(-2, 2));
                    Add(new Vector3(x, MathF.Round(R(0, 6)), z), new Vector3(0.5f));
                }
                break;
        }
        return boxes.ToArray();
    }

    public static TheoryData<Layout, int> Scenes()
    {
        var data = new TheoryData<Layout, int>();
        foreach (var layout in Enum.GetValues<Layout>())
            foreach (int seed in new[] { 1, 7, 42 })
                data.Add(layout, seed);
        return data;
    }

    /// <summary>
    /// The comparisons are inclusive, so boxes that merely touch count: spans -0.5..0.5 and
    /// 0.5..1.5 overlap. The grid has to follow the same rule, which the Piled layout puts to the
    /// test.
    /// </summary>
    static bool Overlap((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void GridPairsAreExactlyTheOverlappingPairs(Layout layout, int seed)
    {
        var boxes = Boxes(layout, seed);
        // A seed of its own keeps the flags from replaying the numbers that shaped the boxes.
        var rng = new System.Random(seed + 1000);
        // Flags as the world uses them: 1 no body, 2 trigger, and some items left out.
        var flags = new byte[boxes.Length];
        for (int i = 0; i < flags.Length; i++)
            flags[i] = (byte)(rng.Next(4) | (rng.Next(10) == 0 ? BroadPhaseGrid.Excluded : 0));
        var grid = new BroadPhaseGrid();
        var pairs = new List<(int A, int B)>();
        // The first filter lets through any flags; the second wants flag 2 on at least one side
        // and refuses flag 1 on both. Flags 3 and 0 pass it, 3 and 1 do not. Grid and list are
        // reused, so leftovers of the first round would show up in the second.
        foreach (var (requireAny, rejectBoth) in new (byte, byte)[] { (0, 0), (2, 1) })
        {
            grid.Begin(boxes.Length);
            for (int i = 0; i < boxes.Length; i++) grid.Set(i, boxes[i].Min, boxes[i].Max, flags[i]);
            grid.Build();
            grid.FindPairs(pairs, requireAny, rejectBoth);

            var expected = new HashSet<(int, int)>();
            // Starting j above i puts the lower index first, and the grid's pairs must come in
            // that order too, since the tuples are compared as they are.
            for (int i = 0; i < boxes.Length; i++)
                for (int j = i + 1; j < boxes.Length; j++)
                {
                    byte fa = flags[i], fb = flags[j];
                    if (((fa | fb) & BroadPhaseGrid.Excluded) != 0) continue;
                    if (((fa | fb) & requireAny) != requireAny || (fa & fb & rejectBoth) != 0) continue;
                    if (Overlap(boxes[i], boxes[j])) expected.Add((i, j));
                }
            // The set comparison below would hide a pair reported twice, for instance by two boxes
            // sharing several cells; the count reveals it.
            Assert.Equal(expected.Count, pairs.Count);
            Assert.Equal(expected, pairs.ToHashSet());
            // An empty expectation would let a grid that finds nothing pass.
            Assert.NotEmpty(expected);
        }
    }

    /// <summary>
    /// A crowd shifting about: boxes that each lay inside one cell come to lie across cell lines, four cells each, and
    /// the rebuild finds room for the entries without growing its tables.
    /// </summary>
    [Fact]
    public void BoxesComingToLieAcrossCellLinesAllocateNothing()
    {
        const int n = 400;
        var grid = new BroadPhaseGrid();
        var pairs = new List<(int A, int B)>(16);
        void Build(float shift)
        {
            grid.Begin(n);
            for (int i = 0; i < n; i++)
            {
                // Boxes 0.8 wide make 1.6 m cells; every other cell along both axes holds one box.
                var centre = new Vector3(0.8f + i % 20 * 3.2f + shift, 0f, 0.8f + i / 20 * 3.2f + shift);
                // Box 21 is centred on 4.0 and spans 3.6 to 4.4, inside the cell from 3.2 to 4.8.
                // Shifted by 0.8 it spans 4.4 to 5.2 and crosses the line at 4.8 on both X and Z.
                grid.Set(i, centre - new Vector3(0.4f), centre + new Vector3(0.4f), 0);
            }
            grid.Build();
            grid.FindPairs(pairs, 0, 0);
        }
        // This unmeasured run sizes the tables and gets the code compiled, so the measured one
        // sees only what a rebuild costs.
        Build(0f);
        // The shift below crosses cell lines only if cells are 1.6 wide, so the size is pinned
        // first.
        Assert.Equal(1.6f, grid.CellSize, 0.001f);

        // The counter covers this thread alone, so tests running in parallel do not disturb it. It
        // is read again before the assertions, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Build(0.8f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, bytes);
        Assert.Empty(pairs);
    }

    [Fact]
    public void PairKeysOfACrowdsNeighboursAreDistinctAndSpreadOverHashes()
    {
        // Colliders made one after another in rows of 100: a crowd's touching pairs are ids a few apart, in a row or
        // across rows. Their keys name the pair in either order, never another pair, and hash to many buckets.
        var keys = new HashSet<ulong>();
        var hashes = new HashSet<int>();
        int pairs = 0;
        for (int a = 1; a <= 10_000; a++)
            foreach (int d in new[] { 1, 2, 3, 99, 100, 101, 200 })
            {
                int b = a + d;
                // Skipping partners past the last id leaves 70,000 - 506 = 69,494 pairs.
                if (b > 10_000) continue;
                ulong key = ContactPair.MakeKey(a, b);
                Assert.Equal(key, ContactPair.MakeKey(b, a));
                Assert.True(keys.Add(key));
                // The cast to uint comes before the remainder because a negative hash code would
                // otherwise give a negative bucket.
                hashes.Add((int)((uint)key.GetHashCode() % 65_521));
                pairs++;
            }
        // Spread as random numbers would be (about 63 % of the buckets for as many keys as buckets); the ids side by
        // side filled a few hundred.
        Assert.InRange(hashes.Count, 40_000, 65_521);
        Assert.True(pairs > 65_521);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void GridOverlapQueriesListExactlyTheOverlappingBoxes(Layout layout, int seed)
    {
        var boxes = Boxes(layout, seed);
        var grid = new BroadPhaseGrid();
        grid.Begin(boxes.Length);
        for (int i = 0; i < boxes.Length; i++) grid.Set(i, boxes[i].Min, boxes[i].Max, 0);
        grid.Build();
        var rng = new System.Random(seed);
        var found = new List<int>();
        for (int q = 0; q < 200; q++)
        {
            var c = new Vector3((float)rng.NextDouble() * 70f - 35f, (float)rng.NextDouble() * 4f - 1f, (float)rng.NextDouble() * 70f - 35f);
            // Mostly small regions, now and then one wider than the whole field.
            var half = new Vector3(q % 25 == 0 ? 80f : (float)rng.NextDouble() * 3f);
            // The list is reused from query to query, so the grid must clear it. A box lying in
            // several cells must still be listed once, which the Distinct count checks.
            grid.Overlap(c - half, c + half, found);
            var expected = Enumerable.Range(0, boxes.Length).Where(i => Overlap(boxes[i], (c - half, c + half)));
            Assert.Equal(expected.ToHashSet(), found.ToHashSet());
            Assert.Equal(found.Count, found.Distinct().Count());
        }
    }

    // ---- the world's queries against a check of every collider ----

    /// <summary>Spheres, capsules, turned boxes and mesh boxes on three layers, some triggers, a floor and a row sharing X.</summary>
    void BuildScene(int seed)
    {
        var rng = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        PhysicsRig.Floor(0f, 1f, 80f);
        for (int i = 0; i < 40; i++) PhysicsRig.Box(PhysicsRig.At("pad", new Vector3(5f, 0.1f, i * 1.2f - 24f)), new Vector3(1f, 0.2f, 1f), trigger: i % 3 == 0);
        for (int i = 0; i < 200; i++)
        {
            var o = PhysicsRig.At("thing", new Vector3(R(-25, 25), R(0, 4), R(-25, 25)));
            o.Layer = i % 3;
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(0, 6), R(0, 6), R(0, 6));
            bool trigger = i % 5 == 0;
            switch (i % 4)
            {
                case 0: PhysicsRig.Box(o, new Vector3(R(0.2f, 2f), R(0.2f, 2f), R(0.2f, 2f)), trigger); break;
                case 1: PhysicsRig.Sphere(o, R(0.1f, 1f), trigger); break;
                case 2:
                    var cap = o.AddComponent<CapsuleCollider>();
                    cap.Radius = R(0.1f, 0.5f);
                    cap.Height = R(0.5f, 3f);
                    cap.IsTrigger = trigger;
                    break;
                default:
                    var mb = o.AddComponent<MeshBoundsCollider>();
                    mb.MeshBounds = new BoundingBox(new Vector3(0f, R(0, 1), 0f), new Vector3(R(0.2f, 2f), R(0.2f, 2f), R(0.2f, 2f)));
                    mb.IsTrigger = trigger;
                    break;
            }
        }
    }

    /// <summary>
    /// Finds the nearest hit by narrowing: distance starts at the full reach and drops to each
    /// closer hit, which then limits the casts after it. On a miss it still holds maxDistance.
    /// </summary>
    bool BruteCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int mask, bool triggers, out float distance)
    {
        var d = Vector3.Normalize(direction);
        distance = maxDistance;
        bool found = false;
        foreach (var c in _rig.World.Colliders)
        {
            if ((c.IsTrigger && !triggers) || !Layers.InMask(c.Layer, mask)) continue;
            c.BuildShape(out var s);
            if (!ShapeCasts.Cast(s, origin, d, radius, distance, out float t, out _) || t > distance) continue;
            distance = t;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Lists hits in the order of the world's collider list. CompareQueries compares sequences, not
    /// sets, so OverlapSphere has to return that order as well.
    /// </summary>
    List<Collider> BruteOverlap(Vector3 center, float radius, int mask, bool triggers)
    {
        var ball = WorldShape.Sphere(center, radius);
        var list = new List<Collider>();
        foreach (var c in _rig.World.Colliders)
        {
            if ((c.IsTrigger && !triggers) || !Layers.InMask(c.Layer, mask)) continue;
            c.BuildShape(out var s);
            if (NarrowPhase.Overlaps(ball, s)) list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// The generator is passed in and runs on, so successive calls ask fresh questions. Reach,
    /// mask, trigger and radius choices follow different remainders of q, which mixes them.
    /// </summary>
    void CompareQueries(System.Random rng, int count)
    {
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var results = new List<Collider>();
        int hits = 0;
        for (int q = 0; q < count; q++)
        {
            var origin = new Vector3(R(-35, 35), R(-1, 8), R(-35, 35));
            var dir = new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
            if (q % 10 == 0) dir = -Vector3.UnitY;
            // A direction this short is replaced, because normalizing a near-zero vector gives no
            // dependable direction.
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitX;
            float radius = q % 2 == 0 ? 0f : R(0.05f, 1f);
            float max = q % 3 == 0 ? float.PositiveInfinity : R(1f, 40f);
            int mask = q % 4 == 0 ? 0b101 : PhysicsApi.AllLayers;
            bool triggers = q % 5 != 0;

            bool expected = BruteCast(origin, dir, radius, max, mask, triggers, out float distance);
            bool actual = radius > 0f
                ? _rig.World.SphereCast(origin, radius, dir, out var hit, max, mask, triggers)
                : _rig.World.Raycast(origin, dir, out hit, max, mask, triggers);
            Assert.Equal(expected, actual);
            if (expected)
            {
                hits++;
                Assert.Equal(distance, hit.Distance, 4);
            }

            float r = R(0f, 3f);
            _rig.World.OverlapSphere(origin, r, results, mask, triggers);
            Assert.Equal(BruteOverlap(origin, r, mask, triggers), results);
        }
        // At least a quarter of the queries must hit, 75 of 300, so that agreement does not rest
        // mainly on misses.
        Assert.InRange(hits, count / 4, count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void RayAndOverlapQueriesAgreeWithCheckingEveryCollider(int seed)
    {
        BuildScene(seed);
        var rng = new System.Random(seed);
        CompareQueries(rng, 300);

        // Moved, resized, switched off and on between steps: the queries see the scene as it stands now.
        var colliders = _rig.World.Colliders.ToList();
        for (int i = 0; i < colliders.Count; i += 7) colliders[i].Transform.Position += new Vector3(3f, 0.5f, -2f);
        for (int i = 3; i < colliders.Count; i += 11) colliders[i].Enabled = false;
        CompareQueries(rng, 150);
        for (int i = 3; i < colliders.Count; i += 11) colliders[i].Enabled = true;
        _rig.Frames(1);
        CompareQueries(rng, 150);
    }

    [Fact]
    public void AShapeEditedInPlaceIsQueriedAtItsNewSize()
    {
        var ball = PhysicsRig.Sphere(PhysicsRig.At("ball", new Vector3(0f, 0f, 0f)), 1f);
        _rig.Frames(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(9f, hit.Distance, 4);

        // No frame runs between this change and the next ray, so the query itself must notice the
        // new radius: the top drops from 1 to 0.5 and the distance grows from 9 to 9.5.
        ball.Radius = 0.5f;
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(9.5f, hit.Distance, 4);
    }
}

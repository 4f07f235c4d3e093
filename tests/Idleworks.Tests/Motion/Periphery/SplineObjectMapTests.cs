/*
 * Files tagged objects into buckets along a road and checks what scans, lookups and removals
 * return. The constructor builds the road and the map, whose two filter arrays pair a key with a
 * tag by index, and calls Init before entries are added. Place creates an object at a curve
 * parameter and puts that parameter in its name, and Names reduces a scan result to those names so
 * that content and order can be compared at once. With ten buckets on 100 m, a bucket holds ten
 * metres.
 */
using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>A map of ten buckets over a straight 100 m road, with coins (key 1) and gates (key 2) along it.</summary>
public sealed class SplineObjectMapTests : IDisposable
{
    const int Coin = 1;
    const int Gate = 2;
    readonly PeripheryRig _rig = new();
    readonly Spline _road;
    readonly CSplineObjectMap _map;

    public SplineObjectMapTests()
    {
        _road = new SceneObject("Road").AddComponent<Spline>();
        for (int i = 0; i <= 10; i++) _road.AddPoint(new Vector3(0, 0, i * 10));
        _map = _rig.Add<CSplineObjectMap>(new SceneObject("Map"), m =>
        {
            m.Spline = _road;
            m.ForwardDivisionCount = 10;
            m.Filters = new[] { Coin, Gate };
            m.FiltersTag = new[] { "Coin", "Gate" };
        });
        _map.Init();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The road runs along z, so side is the distance from it in metres.
    /// </summary>
    SceneObject Place(string tag, float tf, float side = 0f)
    {
        var o = PeripheryRig.At(tag + " " + tf, _road.PositionAt(tf) + new Vector3(side, 0, 0));
        o.Tag = tag;
        return o;
    }

    /// <summary>
    /// A missing key reads as an empty list, so this helper cannot tell the two apart; the test on
    /// found keys asks the dictionary directly.
    /// </summary>
    static List<string> Names(Dictionary<int, List<CSplineObject>> found, int key) =>
        found.TryGetValue(key, out var list) ? list.Select(o => o.Object!.Name).ToList() : new List<string>();

    /// <summary>
    /// The parameter times ten, rounded down, gives the bucket: 0.37 becomes 3. At 1 that would
    /// give 10, one past the end, so it is held at 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.37f, 3)]
    [InlineData(0.999f, 9)]
    [InlineData(1f, 9)]
    public void A_curve_parameter_falls_into_its_tenth_and_the_very_end_into_the_last_bucket(float tf, int bucket)
    {
        Assert.Equal(bucket, _map.TfToInd(tf).Forward);
        Assert.Equal(0, _map.TfToInd(tf).Right);
    }

    [Fact]
    public void A_forward_scan_past_the_end_wraps_round_and_visits_the_buckets_in_order()
    {
        foreach (var tf in new[] { 0.05f, 0.15f, 0.22f, 0.35f, 0.97f }) Assert.True(_map.AddEntry("Coin", Place("Coin", tf)));
        Assert.True(_map.AddEntry("Gate", Place("Gate", 1f)));

        // 30 m on from 95 m wraps to 25 m: buckets 9, 0, 1 and 2.
        var found = _map.ScanForward(0.95f, 30f, new[] { Coin, Gate });
        Assert.Equal(new[] { "Coin 0.97", "Coin 0.05", "Coin 0.15", "Coin 0.22" }, Names(found, Coin));
        Assert.Equal(new[] { "Gate 1" }, Names(found, Gate));

        // Going back 20 m from 36 m ends at 16 m, yet the coin at 15 m is returned: whole buckets
        // are taken, here 1 to 3. The result runs in road order, not outward from the start.
        var behind = _map.ScanBackward(0.36f, 20f, new[] { Coin });
        Assert.Equal(new[] { "Coin 0.15", "Coin 0.22", "Coin 0.35" }, Names(behind, Coin));
    }

    [Fact]
    public void A_scan_holds_lists_only_for_keys_it_found()
    {
        _map.AddEntry(Coin, Place("Coin", 0.5f));
        Assert.Empty(_map.ScanForward(0.4f, 30f, Array.Empty<int>()));
        var found = _map.ScanForward(0.4f, 30f, new[] { Coin, Gate });
        Assert.True(found.ContainsKey(Coin));
        Assert.False(found.ContainsKey(Gate));
    }

    [Fact]
    public void Objects_far_from_the_road_and_unknown_tags_are_refused_and_an_object_added_twice_carries_two_tags()
    {
        // 11 m from the road is too far, while the 3 m used below is accepted.
        Assert.False(_map.AddEntry(Coin, Place("Coin", 0.5f, side: 11f)));
        Assert.False(_map.AddEntry("Barrel", Place("Barrel", 0.5f)));

        var coin = Place("Coin", 0.5f, side: 3f);
        Assert.True(_map.AddEntry(Coin, coin));
        // Adding the same object again is not refused: it gets a second tag component and a second
        // entry, so callers that want one entry must check Contains first.
        Assert.True(_map.AddEntry(Coin, coin));
        Assert.Equal(2, coin.GetComponents<CSplineObject>().Length);
        Assert.Equal(2, _map.AllObjects.Count);
        Assert.True(_map.Contains(coin));
        Assert.True(_map.IsExist(coin.GetComponent<CSplineObject>()));
    }

    [Fact]
    public void Removing_an_object_that_moved_to_another_bucket_leaves_no_stale_entry()
    {
        var coin = Place("Coin", 0.15f);
        _map.AddEntry(Coin, coin);
        var tag = coin.GetComponent<CSplineObject>()!;
        // The coin moves from bucket 1 to bucket 5 without the map being told. IsExist then
        // answers false, but removal still has to find the entry in its old bucket.
        coin.Transform.Position = _road.PositionAt(0.55f);
        Assert.False(_map.IsExist(tag));

        Assert.True(_map.RemoveEntry(tag));
        // The tag component is checked for destruction after a frame has passed; removing it a
        // second time must then return false rather than fail.
        _rig.Frames(1);
        Assert.True(tag.IsDestroyed);
        Assert.Empty(_map.AllObjects);
        Assert.Empty(_map.ScanForward(0f, 99f, new[] { Coin }));
        Assert.False(_map.RemoveEntry(tag));

        var gone = Place("Coin", 0.3f);
        _map.AddEntry(Coin, gone);
        // Now 50 m off the road, a place where adding would be refused. Removal must not depend on
        // the present position.
        gone.Transform.Position = new Vector3(50, 0, 50);
        Assert.True(_map.RemoveEntry(gone));
        Assert.Empty(_map.AllObjects);
    }

    [Fact]
    public void Loading_registers_the_active_objects_of_each_tag()
    {
        Place("Coin", 0.1f);
        Place("Gate", 0.2f);
        Place("Coin", 0.3f).SetActive(false);
        _map.LoadObjects();
        Assert.Equal(2, _map.AllObjects.Count);
        // Keys are sorted before comparing, so the test does not fix the order in which tags are
        // loaded.
        Assert.Equal(new[] { Coin, Gate }, _map.AllObjects.Select(o => o.Key).OrderBy(k => k));
    }

    [Fact]
    public void A_tag_given_twice_is_reported_at_load_and_the_first_entry_counts()
    {
        var map = _rig.Add<CSplineObjectMap>(new SceneObject("Twice"), m =>
        {
            m.Spline = _road;
            m.ForwardDivisionCount = 4;
            m.Filters = new[] { Coin, Gate };
            // The second pair, Gate with the tag Coin, is the one dropped. Coin keeps key 1, and
            // Gate, being no tag here, gives -1.
            m.FiltersTag = new[] { "Coin", "Coin" };
        });
        Assert.Contains(_rig.Logs.Errors, e => e.Contains("'Coin' is given twice"));
        map.Init();
        // One entry per forward division, which exist after Init even with no object added.
        Assert.Equal(4, map.Entries.Count);
        Assert.Equal(Coin, map.TagToKey("Coin"));
        Assert.Equal(Coin, map.FilterTagDict["Coin"]);
        Assert.Equal(-1, map.TagToKey("Gate"));
    }

    [Fact]
    public void Distance_and_curve_parameter_steps_convert_both_ways()
    {
        // 10 m is a tenth of the 100 m road. The tolerances allow for the curve parameter not
        // being exactly proportional to length.
        Assert.Equal(0.1f, _map.DeltaDistanceToDeltaTf(0.5f, 10f), 2);
        Assert.Equal(10f, _map.DeltaTfToDeltaDistance(0.5f, 0.1f), 1);
    }
}

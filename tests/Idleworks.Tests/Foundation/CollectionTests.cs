/*
 * Checks three multimaps and two change detectors by feeding them short inputs and comparing
 * counts or returned flags. Scripted cases run through the nested Multimap, which forwards each
 * call to the collection chosen by its kind, while a FoundationRig captures the logged removal
 * errors. Detector cases pass their samples to Update one by one, so each expected array has one
 * flag per sample.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class CollectionTests
{
    /// <summary>The three multimaps behind one face, so that one script runs on each.</summary>
    sealed class Multimap(string kind)
    {
        /// <summary>
        /// Each instance holds all three collections but uses one. Any kind other than "keyed" or
        /// "set" falls through to the list, so a misspelt kind would test the list unnoticed.
        /// </summary>
        readonly CDictionaryOfCollectionKeyed<int, string> _keyed = new();
        readonly CDictionaryOfCollection<string> _set = new();
        readonly CDictionaryOfListCollection<string> _list = new();

        public void Add(int k, string v) { if (kind == "keyed") _keyed.Add(k, v); else if (kind == "set") _set.Add(k, v); else _list.Add(k, v); }
        public void Remove(int k, string v) { if (kind == "keyed") _keyed.RemoveItem(k, v); else if (kind == "set") _set.RemoveItem(k, v); else _list.RemoveItem(k, v); }
        public int Count(int k) => kind == "keyed" ? _keyed.GetItemCount(k) : kind == "set" ? _set.GetItemCount(k) : _list.GetItemCount(k);
        public int Total => kind == "keyed" ? _keyed.GetTotalItemsCount() : kind == "set" ? _set.GetTotalItemsCount() : _list.GetTotalItemsCount();
        public string? At(int k, int i) => kind == "keyed" ? _keyed.GetItemAt(k, i) : kind == "set" ? _set.GetItemAt(k, i) : _list.GetItemAt(k, i);
        public int KeyCount => kind == "keyed" ? _keyed.GetKeys().Count : kind == "set" ? _set.GetKeys().Count : _list.GetKeys().Count;
    }

    // Script: "+k:v" adds, "-k:v" removes. Expected: the count under key 1, the total, and the "Item Remove Error" count.
    [Theory]
    [InlineData("keyed", "+1:a +1:a", 1, 1, 0)]
    [InlineData("set", "+1:a +1:a", 1, 1, 0)]
    [InlineData("list", "+1:a +1:a", 2, 2, 0)]
    [InlineData("keyed", "+1:a +2:b -1:z", 1, 2, 1)]
    [InlineData("set", "+1:a +2:b -1:z", 1, 2, 0)]
    [InlineData("list", "+1:a +2:b -1:z", 1, 2, 0)]
    [InlineData("keyed", "-3:a", 0, 0, 0)]
    [InlineData("list", "+1:a +1:b +1:a -1:a", 2, 2, 0)]
    [InlineData("keyed", "+1:a +1:b -1:a", 1, 1, 0)]
    public void Set_and_list_buckets_differ_only_as_documented(string kind, string script, int count1, int total, int removeErrors)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var map = new Multimap(kind);
        foreach (var op in script.Split(' '))
        {
            // Keys are a single digit and the value starts at index 3: "+1:a" gives 1 and "a", but
            // "+12:a" would give 1 and ":a".
            int key = op[1] - '0';
            string value = op[3..];
            if (op[0] == '+') map.Add(key, value);
            else map.Remove(key, value);
        }

        Assert.Equal(count1, map.Count(1));
        Assert.Equal(total, map.Total);
        // Only the keyed map logs an error, and only when the key exists but the value does not:
        // "-1:z" after "+1:a" logs one, "-3:a" on an empty map logs none.
        Assert.Equal(removeErrors, rig.Logs.Count("Item Remove Error"));
        // The count doubles as the index just past the end; this, an unknown key and a negative
        // index must give null rather than throw.
        Assert.Null(map.At(1, count1));
        Assert.Null(map.At(9, 0));
        Assert.Null(map.At(1, -1));
    }

    [Fact]
    public void Buckets_are_the_multimaps_own_and_emptying_keeps_the_key()
    {
        var map = new CDictionaryOfCollectionKeyed<string, int>();
        map.Add("zone", 1);
        // GetItems hands out the live bucket, so adding to it changes the map's own count.
        map.GetItems("zone")!.Add(2);
        Assert.Equal(2, map.GetItemCount("zone"));
        Assert.Null(map.GetItems("other"));

        map.RemoveItems("zone");
        Assert.Equal(["zone"], map.GetKeys());
        Assert.Equal(0, map.GetItemCount("zone"));
        // A missing int comes back as 0, so GetItemAt alone cannot tell it from a stored 0.
        Assert.Equal(0, map.GetItemAt("zone", 0));
        map.RemoveAll();
        Assert.Empty(map.GetKeys());
    }

    [Theory]
    [InlineData(new[] { 5, 5, 5 }, new[] { false, true, false })]
    [InlineData(new[] { 0, 0, 3 }, new[] { false, false, true })]
    [InlineData(new[] { 7, 7, 2, 2 }, new[] { false, true, true, false })]
    public void A_change_detector_compares_its_second_sample_with_the_default(int[] samples, bool[] expected)
    {
        var detector = new CChangeDetector<int>();
        // The first call returns false and its sample is not kept for comparison. For 5, 5, 5 the
        // second 5 is therefore compared with 0 and fires, and the third matches the second. For
        // 0, 0, 3 the second sample equals the default, so only the 3 fires.
        Assert.Equal(expected, samples.Select(detector.Update).ToArray());
        // Count is the number of samples fed in, not of changes found.
        Assert.Equal(samples.Length, detector.Count);
    }

    [Theory]
    [InlineData(new[] { 1, 3, 2 }, new[] { false, false, true })]
    [InlineData(new[] { 2, 1, 2 }, new[] { false, false, true })]
    [InlineData(new[] { 1, 1, 2, 2 }, new[] { false, false, true, false })]
    public void A_first_to_second_detector_fires_on_the_second_after_the_first(int[] samples, bool[] expected)
    {
        var detector = new CChangeDetectorFirstToSecond<int>(1, 2);
        // Other values may come between: 1, 3, 2 still fires on the 2. A 2 before any 1 is
        // ignored, and firing uses up the 1, so a repeated 2 stays silent.
        Assert.Equal(expected, samples.Select(detector.Update).ToArray());
    }
}

/*
 * Checks the static helpers of CEngineUtil: random ranges and pickers, number formatting, scene
 * tree searches, activation and creation by class name. Every test opens a FoundationRig without
 * job runner or game manager, except the pure formatting ones, which need no engine. Where a
 * result depends on chance, the test either replaces Rng.Source with a ScriptedRandom, which it
 * must do after the rig is created because the rig seeds Rng, or relies on that fixed seed.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class EngineUtilTests
{
    /// <summary>
    /// The maximum is part of the range. For 5 to 9 a draw of 0.999 must give 9; with 9 as an
    /// exclusive top, ScriptedRandom.NextInt would give 5 + (int)(0.999 * 4) = 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 3, 3)]
    [InlineData(0f, 0, 1, 0)]
    [InlineData(1f, 0, 1, 1)]
    [InlineData(0.999f, 5, 9, 9)]
    [InlineData(1f, -4, -2, -2)]
    public void Integer_ranges_include_their_maximum(float draw, int min, int max, int expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        Rng.Source = new ScriptedRandom(draw);
        Assert.Equal(expected, CEngineUtil.GetRandomRange(min, max));
    }

    /// <summary>
    /// Adding up draws of 0 or 1 counts the ones. About 2000 of 4000 are expected with a standard
    /// deviation near 32, so the limits are wide, and the rig's seed makes the draws repeat on each
    /// run.
    /// </summary>
    [Fact]
    public void Both_ends_of_a_small_integer_range_come_up_about_equally()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int ones = 0;
        for (int i = 0; i < 4000; i++) ones += CEngineUtil.GetRandomRange(0, 1);
        Assert.InRange(ones, 1800, 2200);
        Assert.True(CEngineUtil.IsWithinRandomPercent(100f));
    }

    /// <summary>
    /// The division drops the remainder instead of rounding, so 1999 is 1K and 999,999 stays 999K.
    /// Values under 1000 are printed as they are.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1999, "1K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(2_500_000, "2M")]
    [InlineData(-5, "-5")]
    public void Numbers_are_shown_in_whole_thousands_and_millions(int val, string expected) =>
        Assert.Equal(expected, CEngineUtil.FormatNumberAsKM(val));

    /// <summary>
    /// Rounding would turn 3.75 into 3.8. The 3.05 row is delicate: the float is really about
    /// 3.04999995, yet two decimals must show 3.05, so cutting the exact stored value would fail.
    /// </summary>
    [Theory]
    [InlineData(3.75f, "3.7", "3.75")]
    [InlineData(3.05f, "3.0", "3.05")]
    [InlineData(3.5f, "3.5", "3.50")]
    public void Fixed_decimal_values_truncate(float val, string one, string two)
    {
        Assert.Equal(one, CEngineUtil.GetFormatedValue1(val));
        Assert.Equal(two, CEngineUtil.GetFormatedValue2(val));
    }

    /// <summary>
    /// The suffix depends on the whole value and not on its last digit, which is why 21 and 22 are
    /// listed with th.
    /// </summary>
    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(11, "th")]
    [InlineData(21, "th")]
    [InlineData(22, "th")]
    [InlineData(0, "th")]
    public void Order_suffixes(int val, string expected) => Assert.Equal(expected, CEngineUtil.GetNumberOrderSuffix(val));

    [Fact]
    public void All_childs_are_listed_level_by_level_and_tag_search_is_depth_first()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var root = new SceneObject("root");
        var a = new SceneObject("A", root.Transform) { Tag = "T" };
        var a1 = new SceneObject("A1", a.Transform) { Tag = "T" };
        var b = new SceneObject("B", root.Transform) { Tag = "T" };

        // The root itself comes first, then both of its children, and only then the grandchild.
        Assert.Equal([root, a, b, a1], CEngineUtil.GetAllChilds(root));
        var tagged = new List<SceneObject>();
        // The search goes on below a match: A is tagged and its child A1 is still found, ahead of
        // A's sibling B.
        CEngineUtil.GetChildObjectWithTag(root.Transform, "T", ref tagged);
        Assert.Equal([a, a1, b], tagged);
        // The result is the topmost ancestor, not the direct parent, which would be A.
        Assert.Same(root, CEngineUtil.GetParentObject(a1));
    }

    [Fact]
    public void Activation_helpers_ignore_null_and_destroyed_objects()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var gone = new SceneObject("gone");
        SceneObject.DestroyImmediate(gone);

        // The casts choose the overload, as a bare null would fit both.
        CEngineUtil.SetActive((SceneObject?)null, false);
        CEngineUtil.SetActive((Component?)null, false);
        CEngineUtil.SetActive(gone, true);

        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        CEngineUtil.SetActive(parent, false);
        // The child keeps its own active flag when its parent is switched off; only the state in
        // the hierarchy changes.
        Assert.True(CEngineUtil.GetActive(child));
        Assert.False(CEngineUtil.GetActiveInHierarchy(child));
    }

    [Fact]
    public void Pickers_honour_the_querier_and_the_count()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var items = new List<int> { 1, 2, 3, 4, 5, 6 };

        // No match gives the type's default: 0 for int, which is not in the list, and null for
        // string further down.
        Assert.Equal(0, CEngineUtil.PickRandomObjectInList(items, _ => false));
        for (int i = 0; i < 20; i++) Assert.Equal(0, CEngineUtil.PickRandomObjectInList(items, x => x % 2 == 0) % 2);
        var kept = CEngineUtil.PickRandomObjectInList(items, 3);
        Assert.Equal(3, kept.Count);
        // The source list is ascending, so a sorted result means that the picked items keep their
        // list order.
        Assert.Equal(kept.OrderBy(x => x), kept);
        Assert.Equal(items, CEngineUtil.PickRandomObjectInList(items, 10));
        Assert.Null(CEngineUtil.PickRandomObjectInList(new List<string> { "a" }, _ => false));
    }

    /// <summary>
    /// The expected numbers in the rows below are cast to this enum, so its order matters.
    /// </summary>
    enum Fruit { Apple, Pear, Plum }

    [Theory]
    [InlineData(0f, false, -1)]       // a draw of 0 is in no band
    [InlineData(0.2f, true, 0)]       // 20 lies in (0, 30]
    [InlineData(0.3f, true, 0)]       // 30 is the top of the first band
    [InlineData(0.31f, false, -1)]    // 31 falls in Pear's band, which is excluded
    [InlineData(0.95f, false, -1)]    // past the last band (30 + 50 + 10)
    [InlineData(0.85f, true, 2)]
    public void Probability_bands_follow_the_running_sum(float draw, bool expectedFound, int expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        Rng.Source = new ScriptedRandom(draw);
        // The bands are (0, 30], (30, 80] and (80, 90]. Excluding Pear leaves its band in place as
        // a gap, so 85 still falls to Plum.
        var probabs = new Dictionary<Fruit, float> { [Fruit.Apple] = 30, [Fruit.Pear] = 50, [Fruit.Plum] = 10 };

        bool found = CEngineUtil.ChooseRandomInEnumWithProbabilites([Fruit.Pear], probabs, out var fruit);

        Assert.Equal(expectedFound, found);
        if (found) Assert.Equal((Fruit)expected, fruit);
    }

    [Fact]
    public void Unique_numbers_are_distinct_and_grouped_numbers_spread_around_the_start()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        // Asking for six numbers from 1 to 6 uses up the range, so both ends must be included and
        // none repeated.
        var unique = CEngineUtil.GetUniqueRandonNumbers(1, 6, 6);
        Assert.Equal([1, 2, 3, 4, 5, 6], unique.OrderBy(x => x));

        Rng.Source = new ScriptedRandom(0f); // the start is the bottom of the range
        Assert.Equal([0, 1, 2], CEngineUtil.GetUniqueRandonNumbers(0, 9, 3, 0));
        Rng.Source = new ScriptedRandom(0.5f);
        // A draw of 0.5 starts at 5, then numbers are taken alternately below and above: 4, 6, 3.
        // From a start of 0 nothing lies below, so the list only climbs.
        Assert.Equal([5, 4, 6, 3], CEngineUtil.GetUniqueRandonNumbers(0, 9, 4, 0));
        Assert.Empty(CEngineUtil.GetUniqueRandonNumbers(0, 9, 0));
    }

    /// <summary>
    /// Both a full name and a bare class name are accepted, but the type must be a component from
    /// the game's own code. A refused name returns null and logs an error that quotes the name as
    /// given.
    /// </summary>
    [Theory]
    [InlineData("Idleworks.Framework.Foundation.CGlobals", "CGlobals")]
    [InlineData("CSoundManager", "CSoundManager")]
    [InlineData("Idleworks.Factory.ProductSpecific.CProductSpecificApp", "CProductSpecificApp")]
    [InlineData("System.IO.FileInfo", null)]                            // not a component
    [InlineData("Idleworks.Framework.Foundation.CTime", null)]         // the framework's, but no component
    [InlineData("Idleworks.Engine.Physics.BoxCollider", null)]         // a component of the engine, not of the game
    [InlineData("Idleworks.Framework.App.CGameManagerBase+Missing", null)]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process", null)]
    public void Creating_by_name_makes_only_the_games_own_components(string name, string? made)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        Assert.NotEmpty(Idleworks.Factory.GameAssemblies.All); // the game assembly is loaded, as in a run
        var created = CEngineUtil.CreateObjectByName(name);
        Assert.Equal(made, created?.GetType().Name);
        if (made == null) Assert.Contains("No class named " + name, rig.Logs.Errors);
    }
}

/*
 * Covers the score board, distance points, country entries, texture colour helpers, the curvature
 * probe, error logging and the transform copier. The tests that touch components, layers or logs
 * build a FoundationRig first and dispose it at the end; the two on raw pixel arrays call
 * CTextureUtil directly. Outcomes are read from return values, from what an observer was sent, or
 * from the messages in rig.Logs. Layer names and the logging switch are reached through statics
 * rather than the rig, so a test that changes them has to mind what it leaves behind.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class LeftoverTests
{
    /// <summary>
    /// Each update is reduced to a new list of IDs, so an order recorded earlier stays as it was
    /// when the board is sorted again. The cast makes any other argument type fail the test.
    /// </summary>
    sealed class BoardWatcher : IObserver
    {
        public readonly List<List<int>> Orders = new();
        public void UpdateObserver(CObserverArgs obj) =>
            Orders.Add(((CScoreBoardObserverArg)obj).SortedScoreBoardEntities.Select(e => e.ID).ToList());
    }

    [Fact]
    public void The_score_board_sorts_highest_first_keeping_ties_in_order_and_publishes()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var watcher = new BoardWatcher();
        CSOA.Subscribe(CGameSubjects.OnScoreBoardUpdated, watcher, true);
        var board = rig.Add<CScoreBoard>("Board");
        board.RegisterEntity(1, "a", 5);
        board.UpdateSortingOfScoreBoardList(); // one entity: nothing published
        board.RegisterEntity(2, "b", 9);
        board.RegisterEntity(3, "c", 5);

        // Entity 2 leads with 9, while 1 and 3 tie on 5 and keep their order of registration. The
        // expected list holds exactly one order, which also proves that the sort with a single
        // entity published nothing.
        board.UpdateSortingOfScoreBoardList();
        Assert.Equal([[2, 1, 3]], watcher.Orders);
        // Places count from 1, so the last of three is 3; an ID that was never registered gives
        // -1.
        Assert.Equal(3, board.GetPlace(3));
        Assert.Equal(-1, board.GetPlace(7));

        // Entity 3 now passes the 9 of entity 2, while 1 stays at 5. Nothing is re-ordered until
        // the sort runs again, so the order is read after it.
        board.UpdateCurrentScore(3, 10);
        board.UpdateSortingOfScoreBoardList();
        Assert.Equal([3, 2, 1], watcher.Orders[^1]);
    }

    /// <summary>
    /// The cases pin 5 as the lowest result, even for zero and negative distances, and 100 as the
    /// cap. 23 / 5 is 4.6 and gives 25; rounding up and rounding to the nearest multiple agree on
    /// that, so these cases do not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(23f, 25)]
    [InlineData(50f, 50)]
    [InlineData(100f, 100)]
    [InlineData(250f, 100)]
    [InlineData(-10f, 5)]
    public void Points_are_whole_multiples_of_the_minimum(float dist, int expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var points = rig.Add<CPointSystems>("Points");
        Assert.Equal(expected, points.CalculatePoint(dist));
    }

    [Fact]
    public void Countries_hand_out_citizens_with_a_name_of_the_gender_or_the_fallback()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        // Both entries use the code TR on purpose: the first has to win and the second has to be
        // reported. The empty FemaleNames drives the fallback name.
        var countries = rig.AddConfigured<CCountries>("Countries", c => c.CountryEntries =
        [
            new CCountryEntry { CountryCode = ECountryCode.TR, Flag = "flag_tr", MaleNames = ["Emre"], FemaleNames = [] },
            new CCountryEntry { CountryCode = ECountryCode.TR, Flag = "flag_dup" },
        ]);

        // The pick is random but the expectation is exact, so it relies on the second TR entry,
        // which has another flag and no names, staying out of the draw.
        var citizen = countries.PickARandomCountry(EGender.Male)!;
        Assert.Equal((ECountryCode.TR, "flag_tr", "Emre"), (citizen.Country, citizen.FlagOfCountry, citizen.Name));
        Assert.Equal(CCountryEntry.FallbackName, countries.CountryEntries[0].GetRandomName(EGender.Female));
        Assert.Equal("flag_tr", countries.GetCountryFlag(ECountryCode.TR));
        Assert.Null(countries.GetCountryFlag(ECountryCode.US));
        Assert.Equal(1, rig.Logs.CountStartingWith("CCountries on Countries: country TR is listed twice"));
        // Pins the numeric values of the enum. OW comes after ZW instead of in alphabetical place,
        // and a member inserted earlier without an explicit value would shift the numbers behind
        // it.
        Assert.Equal((1, 249, 250), ((int)ECountryCode.AF, (int)ECountryCode.ZW, (int)ECountryCode.OW));
    }

    [Fact]
    public void Grid_colours_reduce_whole_blocks_and_ignore_the_leftover_row_and_column()
    {
        // 5 × 5 pixels, bottom row first; each 2 × 2 block has its own colour, the last row and column are white.
        var red = new Color(1, 0, 0, 1);
        var green = new Color(0, 1, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        var black = new Color(0, 0, 0, 1);
        var pixels = new Color[25];
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
                pixels[y * 5 + x] = x == 4 || y == 4 ? Color.White : (x < 2, y < 2) switch
                {
                    (true, true) => red,
                    (false, true) => green,
                    (true, false) => blue,
                    _ => black,
                };

        // Two cells each way over 5 pixels gives blocks of 5 / 2 = 2 pixels, so index 4 falls
        // outside on both axes. Cells come out like the pixels, bottom row first and left to
        // right.
        var cells = CTextureUtil.GetGridColors(pixels, 5, 5, 2, 2, CTextureUtil.EColorAveragingMethod.Dominant);

        Assert.Equal([red, green, blue, black], cells);
        // A cell count of zero yields an empty result instead of a division by zero.
        Assert.Empty(CTextureUtil.GetGridColors(pixels, 5, 5, 2, 0, CTextureUtil.EColorAveragingMethod.Average));
        // The first width × height pixels, each weighted by 1 / the whole array: red and black of four.
        Assert.Equal(new Color(0.25f, 0, 0, 0.5f), CTextureUtil.GetAverageColor([red, black, black, black], 2, 1));
    }

    [Fact]
    public void Accurate_colour_groups_near_colours_and_returns_the_largest_group()
    {
        var a = new Color(0.5f, 0.5f, 0.5f, 1);
        var a2 = new Color(0.52f, 0.5f, 0.5f, 1);
        var far = new Color(0.1f, 0.9f, 0.1f, 1);
        var seeThrough = new Color(0.1f, 0.9f, 0.1f, 0f);

        // The expected group is a and a2, with a red of (0.5 + 0.52) / 2 = 0.51. The two
        // transparent pixels share the colour of far; if they were counted, that group would have
        // three members and win.
        var result = CTextureUtil.GetAccurateColor([far, a, a2, seeThrough, seeThrough], 0.1f, 0.1f);

        Assert.Equal(0.51f, result.R, 4);
        // With nothing but transparent pixels there is no group to choose, and the result is
        // opaque black.
        Assert.Equal(new Color(0, 0, 0, 1), CTextureUtil.GetAccurateColor([seeThrough], 0.1f, 0.1f));
        Assert.True(CTextureUtil.IsSimilar(a, a2));
        Assert.False(CTextureUtil.IsSimilar(a, far));
    }

    static Texture TextureOf(int width, int height, Color[] pixels)
    {
        var t = new Texture(width, height);
        t.SetPixels(pixels);
        return t;
    }

    [Fact]
    public void Texture_colours_use_its_pixels_and_scaling_samples_bilinearly()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f, 1);
        // 300 rows exceed the 256 used for resampling and 20 columns fall short of it, so one axis
        // shrinks and the other stretches. A uniform grey has to come through both unchanged.
        var plain = TextureOf(20, 300, Enumerable.Repeat(grey, 20 * 300).ToArray());
        var black = new Color(0, 0, 0, 1);
        var strip = TextureOf(2, 1, [black, Color.White]);

        // Column x reads source position x / 4 × 2 - 0.5, held inside the strip: -0.5 and 0 give
        // black, 0.5 an even blend, 1 white.
        var scaled = CTextureUtil.ScaleTexture(strip, 4, 1);

        // Sampled at x / 4: the left edge repeats, then the blend of the two pixel centres, then the right pixel.
        Assert.Equal([0f, 0f, 0.5f, 1f], scaled.GetPixels().Select(c => MathF.Round(c.R, 4)));
        Assert.Equal((4, 1, strip.Format), (scaled.Width, scaled.Height, scaled.Format));
        Assert.Equal(grey.R, CTextureUtil.GetAverageColor(plain).R, 4);
        Assert.Equal(grey.R, CTextureUtil.GetResizedColor(plain).R, 4);
        Assert.Equal(grey.R, CTextureUtil.GetAccurateColor(plain, 0.1f, 0.1f).R, 4); // resampled to 256 × 256 first
        Assert.Equal(Color.White, CTextureUtil.GetDominantColor(TextureOf(3, 1, [black, Color.White, Color.White]), 0.1f));
        // Two columns by one row over a 2 × 1 texture makes each cell a single pixel, so averaging
        // returns the pixels themselves.
        Assert.Equal([black, Color.White], CTextureUtil.GetGridColors(strip, 2, 1, CTextureUtil.EColorAveragingMethod.Average));
    }

    /// <summary>
    /// Flat and TiltedBy30 probe the ground box itself. OnlyOthersBelow probes an object without a
    /// collider while the ground still lies below, and NoProbeLayer leaves out the layer name the
    /// detector looks up.
    /// </summary>
    public enum Surface { Flat, TiltedBy30, OnlyOthersBelow, NoProbeLayer }

    /// <summary>
    /// The angle is checked against a range because the tilted case only has to come near 30
    /// degrees. float.MaxValue is the result when nothing was measured, so callers must not read it
    /// as a real angle.
    /// </summary>
    [Theory]
    [InlineData(Surface.Flat, 0f, 1f)]
    [InlineData(Surface.TiltedBy30, 29.5f, 30.5f)]
    [InlineData(Surface.OnlyOthersBelow, float.MaxValue, float.MaxValue)]
    [InlineData(Surface.NoProbeLayer, float.MaxValue, float.MaxValue)]
    public void The_curvature_probe_casts_at_the_probed_object_only_and_gives_the_largest_angle(Surface surface, float low, float high)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        const int ProbeLayer = 20;
        if (surface != Surface.NoProbeLayer) Layers.SetName(ProbeLayer, CRaycastBasedCurvatureDetector.DetectionLayerName);
        try
        {
            var ground = new SceneObject("Ground") { Layer = 7 };
            // The box is 1 high and centred at -0.5, which puts its flat top at y = 0, one unit
            // below the probe point.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            if (surface == Surface.TiltedBy30) ground.Transform.EulerAngles = new Vector3(0, 0, 30);
            ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            var probed = surface == Surface.OnlyOthersBelow ? new SceneObject("Floating") { Layer = 7 } : ground;

            float angle = CRaycastBasedCurvatureDetector.ComputeMaxCurvatureChange(probed, new Vector3(0, 1, 0), Vector3.UnitY, 0.5f, 5.5f);

            Assert.InRange(angle, low, high);
            // Whatever the outcome, the probed object must end on the layer it started on.
            Assert.Equal(7, probed.Layer);
            // A missing layer logs one error and no angle line. A probe that finds no surface is
            // not an error: it still logs its "Max Angle: " line.
            Assert.Equal(surface == Surface.NoProbeLayer ? 1 : 0, rig.Logs.Messages.Count(m => m.Level == LogLevel.Error));
            Assert.Equal(surface == Surface.NoProbeLayer ? 0 : 1, rig.Logs.CountStartingWith("Max Angle: "));
        }
        finally
        {
            // Layer names are static, so this runs in a finally block: a failed assertion must not
            // leave layer 20 named for later tests.
            Layers.SetName(ProbeLayer, "");
        }
    }

    [Fact]
    public void Error_reports_and_the_pose_copier()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        CError.GetInstance().ReportError(12);
        CError.LogError("broken");
        // Both error reports come before this switch, so the test shows that CError.Log is
        // silenced but says nothing about errors logged while it is off.
        CLog.GetInstance().SetLogEn(false);
        CError.Log("hidden");
        Assert.Equal(1, rig.Logs.Count("Error: 12"));
        Assert.Equal(LogLevel.Error, rig.Logs.Messages.Single(m => m.Text == "broken").Level);
        Assert.Equal(0, rig.Logs.Count("hidden"));

        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var copy = new CTransformCloner();
        // Clone reads the pose from its argument and Init writes it to another transform, so Clone
        // has to come first. Position and scale are compared; rotation is not.
        copy.Clone(a.Transform);
        var b = new SceneObject("B");
        copy.Init(b.Transform);
        Assert.Equal((a.Transform.Position, a.Transform.LocalScale), (b.Transform.Position, b.Transform.LocalScale));
    }
}

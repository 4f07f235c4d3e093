/*
 * Checks the easing curves, angle and range helpers, path sampling, small filters and projectile
 * formulas against values worked out by hand. No rig, scene or clock is involved: time steps are
 * passed in as arguments. The moving average, PID controller and edge detector remember earlier
 * calls, so the order of calls on them is part of what is tested. Exact equality is used where
 * float arithmetic is expected to be exact, and a tolerance or a number of decimals elsewhere.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class MathTests
{
    /// <summary>
    /// The name travels with the delegate so that a failing curve can be identified in the
    /// assertion message. A curve missing from this table is not covered by the end point test.
    /// </summary>
    public static TheoryData<string, Func<float, float>> Curves => new()
    {
        { "InQuadratic", Easing.InQuadratic }, { "InCubic", Easing.InCubic }, { "InQuartic", Easing.InQuartic },
        { "InQuintic", Easing.InQuintic }, { "OutCubic", Easing.OutCubic }, { "OutQuartic", Easing.OutQuartic },
        { "OutQuintic", Easing.OutQuintic }, { "OutCubicSmall", Easing.OutCubicSmall }, { "InOutCubic", Easing.InOutCubic },
        { "InOutQuintic", Easing.InOutQuintic }, { "OutInCubic", Easing.OutInCubic }, { "OutInQuartic", Easing.OutInQuartic },
        { "BackInCubic", Easing.BackInCubic }, { "BackInQuartic", Easing.BackInQuartic }, { "BackOutCubic", Easing.BackOutCubic },
        { "BackOutQuartic", Easing.BackOutQuartic }, { "ElasticOutSmall", Easing.ElasticOutSmall }, { "ElasticOutBig", Easing.ElasticOutBig },
        { "ElasticInSmall", Easing.ElasticInSmall }, { "ElasticInBig", Easing.ElasticInBig },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_easing_curve_runs_from_zero_to_one(string name, Func<float, float> curve)
    {
        // The start must be exactly zero, while the end may be off by rounding, up to 0.0001.
        Assert.Equal(0f, curve(0f));
        Assert.True(MathF.Abs(curve(1f) - 1f) < 1e-4f, name + " ends at " + curve(1f));
    }

    [Fact]
    public void Easing_shapes_keep_their_tuned_values()
    {
        // A plain cubic ease-out gives 1 - 0.5³ = 0.875 here, so this pins the gentler shape of
        // the small variant.
        Assert.Equal(0.7109375f, Easing.OutCubicSmall(0.5f), 6);
        // Samples the curve in steps of 0.01 to find its overshoot, which must lie 15 to 20
        // percent above the final value of 1.
        float peak = Enumerable.Range(0, 101).Select(i => Easing.ElasticOutSmall(i / 100f)).Max();
        Assert.InRange(peak, 1.15f, 1.2f);
        Assert.Equal(1.5f * 1.5f, Easing.InQuadratic(1.5f)); // not clamped
    }

    /// <summary>
    /// Angles run from +Z through +X. A target on the left, -90 degrees as a signed angle, comes
    /// back as 360 - 90 = 270, so the result is not negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]      // to itself
    [InlineData(1f, 0f, 0f, 90f)]     // to the right
    [InlineData(-1f, 0f, 0f, 270f)]   // to the left
    [InlineData(0f, 0f, -1f, 180f)]   // to its opposite
    public void The_full_circle_angle_from_forward_is_clockwise_about_up(float x, float y, float z, float expected) =>
        Assert.Equal(expected, CMath.AngleBetweenVectors360(Vector3.UnitZ, new Vector3(x, y, z), Vector3.UnitY), 3);

    /// <summary>
    /// 5 is half of 0 to 10, giving 100 + 0.5 × 100 = 150. When both input bounds are equal the
    /// division would be by zero, and the lower output bound is returned instead.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 150f)]
    [InlineData(-1f, 0f, 10f, 100f)]
    [InlineData(11f, 0f, 10f, 200f)]
    [InlineData(7f, 2f, 2f, 100f)]
    public void Remap_clamps_and_guards_an_empty_span(float x, float x1, float x2, float expected) =>
        Assert.Equal(expected, CMath.Remap(x, x1, x2, 100f, 200f));

    /// <summary>
    /// One full turn is taken off above 180: 190 - 360 = -170 and 540 - 360 = 180. Exactly 180
    /// stays, and so does -190, so headings below -180 must be folded by the caller.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, -190f)]
    [InlineData(540f, 180f)]
    [InlineData(180f, 180f)]
    public void Fix180_folds_positive_headings(float heading, float expected) => Assert.Equal(expected, CMath.Fix180(heading));

    [Fact]
    public void Zero_test_and_ranges_use_their_exact_bounds()
    {
        // The threshold itself still counts as zero; the next line is just beyond it.
        Assert.True(CMath.IsZero(0.00001f));
        Assert.False(CMath.IsZero(0.000011f));
        Assert.False(CMath.CheckRangeLowerInclusiveUpperExclusive(5f, 0f, 5f));
        Assert.True(CMath.CheckRangeLowerInclusiveUpperInclusive(5, 0, 5));
        // Two rectangles 2 wide and 2 apart only share an edge, which is no intersection. At 1.9
        // apart they overlap by 0.1 in x and 1.5 in z.
        Assert.False(new CRectangle(Vector3.Zero, new Vector2(2, 2)).IsIntersect(new CRectangle(new Vector3(2, 0, 0), new Vector2(2, 2))));
        Assert.True(new CRectangle(Vector3.Zero, new Vector2(2, 2)).IsIntersect(new CRectangle(new Vector3(1.9f, 0, 0.5f), new Vector2(2, 2))));
    }

    [Fact]
    public void A_sine_path_starts_and_ends_on_its_points_and_peaks_half_way()
    {
        var start = new Vector3(0, 1, 0);
        var end = new Vector3(8, 1, 0);
        // Five samples fall at 0, 1/4, 1/2, 3/4 and 1 of the way. The middle one is at x = 4 and
        // height 1 + 2 × sin(90°) = 3. The end needs a tolerance because the sine of a float pi is
        // not exactly zero.
        var path = CMath.SinusoidalPathSampling(start, end, 2f, 5);

        Assert.Equal(5, path.Length);
        Assert.Equal(start, path[0]);
        Assert.True(Vector3.Distance(end, path[4]) < 1e-4f);
        Assert.Equal(new Vector3(4, 3, 0), path[2]);
        Assert.Empty(CMath.SinusoidalPathSampling(start, end, 2f, 0));
        // A single sample gives the start; spacing by count - 1 would divide by zero here.
        Assert.Equal([start], CMath.SinusoidalPathSampling(start, end, 2f, 1));
    }

    [Fact]
    public void Vectors_turn_and_filter_toward_a_goal_by_at_most_their_rate()
    {
        // The input has length 2 and the result length 1, so the rotation also normalises. A zero
        // vector has no direction and is returned as zero.
        var turned = CMath.RotateVec(new Vector3(0, 0, 2), Vector3.UnitY, 90f);
        Assert.True(Vector3.Distance(Vector3.UnitX, turned) < 1e-5f);
        Assert.Equal(Vector3.Zero, CMath.RotateVec(Vector3.Zero, Vector3.UnitY, 30f));

        // The goal is 90 degrees away and the step allows 45 × 1, so the result stops half way. A
        // vector already at its goal is returned unchanged.
        var filtered = CMath.FilterVec(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 45f, 1f);
        Assert.Equal(45f, CMath.SignedAngle(Vector3.UnitZ, filtered), 3);
        Assert.Equal(Vector3.UnitX, CMath.FilterVec(Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, 45f, 1f));
    }

    [Fact]
    public void The_moving_average_keeps_its_window_and_the_ranged_param_interpolates()
    {
        var filter = new CMovingAverageFilter();
        filter.SetLength(3);
        // The fourth sample pushes out the first, leaving (2 + 3 + 4) / 3 = 3.
        foreach (var x in new[] { 1f, 2f, 3f, 4f }) filter.AddSample(new Vector3(x, 0, 0));
        Assert.Equal(new Vector3(3, 0, 0), filter.Compute());

        var range = new CRangedFloatParam { MinVal = 2f, MaxVal = 4f };
        // 5 is half way through 0 to 10, giving 3. 20 lies past the end and is held at MaxVal,
        // which Contains counts as inside.
        Assert.Equal(3f, range.LerpValue(5, 0, 10));
        Assert.Equal(4f, range.LerpValue(20, 0, 10));
        Assert.True(range.Contains(4f));
        Assert.False(range.Contains(4.01f));
    }

    [Fact]
    public void Polygon_segment_and_filters_follow_their_formulas()
    {
        var square = new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4), new Vector2(0, 4) };
        Assert.True(CMath.IsPointInPolygon(new Vector2(2, 2), square));
        Assert.False(CMath.IsPointInPolygon(new Vector2(5, 2), square));
        Assert.False(CMath.IsPointInPolygon(new Vector2(0, 0), Array.Empty<Vector2>()));
        // The point is projected onto the line through both ends, so the result can lie beyond
        // them: x = 6, though the segment stops at 2.
        Assert.Equal(new Vector3(6, 0, 0), CMath.ClosestPointToSegment(new Vector3(6, 3, 0), Vector3.Zero, new Vector3(2, 0, 0)));

        var pid = new CPIDController();
        pid.SetParams(2f, 1f, 10f);
        Assert.Equal(2f, pid.Compute(1f, 0.5f));               // no integral yet, no derivative on the first call
        // Proportional 2 × 3 = 6, integral 1, derivative 10 × (3 - 1) / 0.5 = 40: 47 in total. The
        // derivative needs the error remembered from the call before.
        Assert.Equal(6f + 1f + 10f * 2f / 0.5f, pid.Compute(3f, 0.5f));

        var edge = new CEdgeDetector();
        // Array elements are evaluated left to right, so the calls run in this order. The first
        // true counts as a rise and the repeated one does not; the remembered true then makes the
        // later false a fall.
        Assert.Equal([true, false, false], new[] { edge.CheckRisingEdge(true), edge.CheckRisingEdge(true), edge.CheckFallingEdge(true) });
        Assert.True(edge.CheckFallingEdge(false));
    }

    [Fact]
    public void Projectile_paths_reach_their_target()
    {
        var origin = new Vector3(0, 1, 0);
        var target = new Vector3(6, 1, 8);
        var v = CProjectileMotion.CalculateVelocity(target, origin, 2f);
        var landed = CProjectileMotion.CalculatePosInTime(v, 2f, origin);
        Assert.True(Vector3.Distance(target, landed) < 1e-3f);
        // Start and target share the height 1, so the path crosses it at 0 s and again at 2 s; the
        // later crossing is returned.
        Assert.Equal(2f, CProjectileMotion.CalculateMaxTimeInY(v, origin, 1f), 3);

        var path = CProjectileMotion.CalculateAllPositionsInTime(v, origin, 2f, 4);
        Assert.Equal(4, path.Count);
        Assert.Equal(origin, path[0]);
    }
}

/*
 * Checks parameter arithmetic, look-ahead tangents and local frames of CSplineHelper against
 * values that can be worked out by hand. On the 10 m straight spline a parameter step of 0.1
 * equals 1 m, so expected results follow from plain addition and wrapping at the ends. Bent,
 * half-metre and vertical splines cover turning and degenerate input. Each test builds its splines
 * through Path, which needs the headless host held by the instance to exist first.
 */
using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion;

/// <summary>The spline helper's parameter arithmetic and frames, on a straight 10 m spline along +z and a few shaped ones.</summary>
public sealed class SplineHelperTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Point order sets the direction of travel, and with it the sign of turns and of forward.
    /// </summary>
    static Spline Path(params Vector3[] points)
    {
        var s = new SceneObject("Path").AddComponent<Spline>();
        foreach (var p in points) s.AddPoint(p);
        return s;
    }

    static Spline Straight() => Path(Vector3.Zero, new Vector3(0, 0, 10));

    /// <summary>
    /// On 10 m, 5 + 7 = 12 wraps to 2 and 5 - 7 = -2 wraps to 8. With 17 the sum is 22; one wrap
    /// leaves 12, which is held at the end, 10. The last row shows that the end itself is not
    /// folded back to 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 8f)]
    [InlineData(5f, 7f, 2f)]
    [InlineData(5f, -7f, 8f)]
    [InlineData(5f, 17f, 10f)]
    [InlineData(5f, 0f, 5f)]
    [InlineData(10f, 0f, 10f)]
    public void A_step_along_the_spline_wraps_once_past_either_end(float fromMetres, float step, float toMetres)
    {
        var s = Straight();
        float tf = CSplineHelper.GetTfFrom(s, s.DistanceToTf(fromMetres), step);
        Assert.Equal(toMetres, s.TfToDistance(tf), 3);
    }

    /// <summary>
    /// With no step the parameter is clamped and not wrapped: 1.3 gives 1, not 0.3, and -0.2 gives
    /// 0, not 0.8.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void A_step_of_nothing_gives_the_parameter_clamped(float tf, float expected) =>
        Assert.Equal(expected, CSplineHelper.GetTfFrom(Straight(), tf, 0f), 4);

    /// <summary>
    /// From 0.97 to 0.02 is 0.05 across the seam, inside the 0.1 window; to 0.2 it is 0.23, outside
    /// it. Equal parameters do not count as ahead.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.9f, 0.1f, true)]
    [InlineData(0.02f, 0.97f, 0.1f, true)]
    [InlineData(0.5f, 0.97f, 0.1f, false)]
    [InlineData(0.5f, 0.5f, 0.1f, false)]
    [InlineData(0.2f, 0.97f, 0.1f, false)]
    public void Ahead_means_later_or_just_past_the_seam_within_the_window(float tf1, float tf2, float window, bool ahead) =>
        Assert.Equal(ahead, CSplineHelper.IsInForward(tf1, tf2, window));

    [Fact]
    public void Parameters_add_and_subtract_around_the_seam()
    {
        Assert.Equal(0.2f, CSplineHelper.AddTf(0.7f, 0.5f), 5);
        Assert.Equal(0.7f, CSplineHelper.SubstractTf(0.2f, 0.5f), 5);
        var s = Straight();
        // A backward step is returned as the forward way round to the same place: -7 m is -0.7,
        // plus 1 gives 0.3, and -3 m gives 0.7.
        Assert.Equal(0.3f, CSplineHelper.GetDeltaTfAround(s, 0.5f, -7f), 3);
        Assert.Equal(0.7f, CSplineHelper.GetDeltaTfAround(s, 0.5f, -3f), 3);
        Assert.True(CSplineHelper.IsPositionInForward(s, new Vector3(0, 0, 6), s.DistanceToTf(5f), 2f));
        Assert.False(CSplineHelper.IsPositionInForward(s, new Vector3(0, 0, 4), s.DistanceToTf(5f), 2f));
    }

    [Fact]
    public void Filtered_tangents_average_samples_ahead_and_no_samples_is_no_tangent()
    {
        var s = Straight();
        // Zero samples must yield a zero vector, since averaging over none would otherwise give
        // NaN.
        Assert.Equal(Vector3.Zero, CSplineHelper.GetFilteredTangent(s, 0.5f, 1f, 0));
        Assert.Equal(Vector3.UnitZ, CSplineHelper.GetFilteredTangent(s, 0.5f, 3f, 1));
        Assert.Equal(Vector3.UnitZ, CSplineHelper.GetFilteredTangent(s, 1f, 3f, 1));

        // An L: 10 m up +z, then 10 m along +x. The turn ahead is to the right, positive.
        var l = Path(Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        // Looking 0.9 of the length ahead from 0.05 lands on the second leg. The wide band around
        // the corner's 90 degrees pins the sign and rough size of the turn, not the exact curve.
        Assert.InRange(CSplineHelper.GetTurnAngleDeg(l, 0.05f, l.Length * 0.9f, 0.5f, 3), 60f, 120f);
        // The same corner walked from the other end heads along -x and then -z, a left turn, so
        // the sign flips.
        var back = Path(new Vector3(10, 0, 10), new Vector3(0, 0, 10), Vector3.Zero);
        Assert.InRange(CSplineHelper.GetTurnAngleDeg(back, 0.05f, back.Length * 0.9f, 0.5f, 3), -120f, -60f);
    }

    [Fact]
    public void The_frames_right_vector_has_opposite_signs_in_the_two_orders_and_the_sideways_offset_is_signed()
    {
        var s = Straight();
        var at = new Vector3(2, 0, 5);
        CSplineHelper.GetVecsFast(s, at, out var vecs);
        var right = CSplineHelper.GetRightVecFast(s, s.NearestTf(at));
        // The frame's vector is normalised first, so a dot product near -1 means opposite
        // directions whatever its length. Code that swaps one method for the other must flip the
        // sign.
        Assert.True(Vector3.Dot(Vector3.Normalize(vecs.Right), right) < -0.999f);
        Assert.Equal(2f, MathF.Abs(CSplineHelper.GetRight(s, at)), 3);
        // Mirroring the point across the spline negates the offset; its size was checked without
        // regard to which side is positive.
        Assert.Equal(-CSplineHelper.GetRight(s, at), CSplineHelper.GetRight(s, new Vector3(-2, 0, 5)), 3);
        Assert.Equal(5f, CSplineHelper.GetDistance(s, at), 2);
        Assert.Equal(Vector3.UnitZ, CSplineHelper.GetTangentVecFast(s, at));
        // Starting at 2 m, 3 m forward gives z = 5, and the last argument lifts the point 1.5 m.
        var above = CSplineHelper.GetPostion(s, s.DistanceToTf(2f), 3f, 1.5f);
        Assert.True(Vector3.Distance(new Vector3(0, 1.5f, 5), above) < 0.01f, "position " + above);
    }

    [Fact]
    public void The_distance_frame_skips_samples_off_the_spline_and_a_vertical_tangent_flattens_to_nothing()
    {
        var s = Straight();
        CSplineHelper.ComputeSplineVectorsByDistance(s, 0f, 1f, out var tangent, out var right, true);
        Assert.Equal(Vector3.UnitZ, tangent);
        Assert.Equal(1f, right.Length(), 4);

        // Here the 1 m argument is longer than the whole 0.5 m spline. Measured from 0.3 m a
        // tangent is still found; from 0 m there is none, and both vectors come out zero.
        CSplineHelper.ComputeSplineVectorsByDistance(Path(Vector3.Zero, new Vector3(0, 0, 0.5f)), 0.3f, 1f, out tangent, out right, true);
        Assert.Equal(Vector3.UnitZ, tangent);
        CSplineHelper.ComputeSplineVectorsByDistance(Path(Vector3.Zero, new Vector3(0, 0, 0.5f)), 0f, 1f, out tangent, out right, true);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (tangent, right));

        // A tangent along +y has no horizontal part left, so there is no direction to normalise.
        // Exact zeros are expected; NaN would fail the comparison.
        CSplineHelper.ComputeSplineVectorsByDistance(Path(Vector3.Zero, new Vector3(0, 10, 0)), 5f, 1f, out tangent, out right, false);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (tangent, right));
    }

    [Fact]
    public void A_stretch_whose_up_does_not_turn_has_no_angle_and_an_endless_radius()
    {
        // The angle is compared without tolerance, and the radius must be positive infinity, so
        // callers have to be ready for a non-finite value.
        CSplineHelper.ComputeCurvatureOfPath(Straight(), new Vector3(0, 0, 2), 3f, out float radius, out float angle);
        Assert.Equal(0f, angle);
        Assert.True(float.IsPositiveInfinity(radius));
    }
}

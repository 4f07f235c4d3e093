/*
 * Exercises Spline and SplineMesh through their public queries, mostly checking computed answers
 * against geometry worked out by hand or by brute-force sampling. Two measures run through the
 * tests: tf, a parameter from 0 to 1, and distance in length units along the curve, with
 * conversions that have to undo each other. Make builds a spline on a scene object of its own, and
 * MakeRope places a mesh on a second object that follows such a path. Mesh tests change the range
 * or the path and then call the host's Step, or Rebuild directly, before they read bounds and
 * triangles.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Splines;

public sealed class SplineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets a fresh
    /// host and disposes it afterwards.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A NaN result fails here, because comparing NaN with the tolerance is false.
    /// </summary>
    static void Near(float expected, float actual, float tol) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Points are given in the space of the new object, which stays at its default transform, so
    /// local and world coordinates agree until a test moves it.
    /// </summary>
    Spline Make(bool closed, params Vector3[] points)
    {
        var o = new SceneObject("path");
        var s = o.AddComponent<Spline>();
        s.Closed = closed;
        foreach (var p in points) s.AddLocalPoint(p);
        return s;
    }

    // An uneven loop: long and short segments, so the parameter and the distance really differ.
    static readonly Vector3[] Loop =
    {
        new(0, 0, 0), new(8, 0, 0), new(9, 0, 1), new(9, 0, 6), new(4, 0, 7), new(0, 0, 4),
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ParameterAndDistanceRoundTripAlongTheWholeSpline(bool closed)
    {
        var s = Make(closed, Loop);
        float length = s.Length;
        // The straight lines between the loop's points already add up to about 24.5 when open and
        // 28.5 when closed, so a length below 20 means that segments were missed.
        Assert.True(length > 20f);
        for (int i = 0; i <= 100; i++)
        {
            float tf = i / 100f;
            // The last pass uses tf = 1, which must come back as 1. On the closed loop a wrap to 0
            // would name the same point but fail here.
            Near(tf, s.DistanceToTf(s.TfToDistance(tf)), 1e-4f);
            float d = length * i / 100f;
            Near(d, s.TfToDistance(s.DistanceToTf(d)), 1e-3f);
        }
        // Distances measured along the curve match the chord sum of a fine walk along it.
        float walked = 0f;
        // Chords cut corners, so their sum approaches the curve length from below. With 4000 of
        // them the two should agree within 0.2 percent.
        var prev = s.PositionAt(0f);
        for (int i = 1; i <= 4000; i++)
        {
            var p = s.PositionAt(i / 4000f);
            walked += Vector3.Distance(prev, p);
            prev = p;
        }
        Near(walked, length, walked * 0.002f);
        // Equal distances are equal steps along the curve even where the parameter crowds (steps short enough that
        // chord and arc agree, also around the tight corner).
        float step = length / 800f;
        for (int i = 0; i < 800; i++)
            Near(step, Vector3.Distance(s.PositionAtDistance(i * step), s.PositionAtDistance((i + 1) * step)), step * 0.03f);
    }

    [Fact]
    public void ClosedSplineJoinsItsEndsSmoothlyAndOpenOneDoesNot()
    {
        var closed = Make(true, Loop);
        // On a closed spline tf 0 and tf 1 are the same place, the first point. The equal tangents
        // below show that the join has no kink.
        Near(Loop[0], closed.PositionAt(0f), 1e-4f);
        Near(Loop[0], closed.PositionAt(1f), 1e-4f);
        Near(closed.TangentAt(0f), closed.TangentAt(1f), 1e-3f);

        var open = Make(false, Loop);
        Near(Loop[^1], open.PositionAt(1f), 1e-4f);
        // The open spline lacks the closing stretch from (0, 0, 4) back to (0, 0, 0), so it must
        // be shorter.
        Assert.True(open.Length < closed.Length);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(1e9f, 1f)]
    public void QueriesOutsideTheSplineClampToItsEnds(float distance, float expectedTf)
    {
        var s = Make(false, Loop);
        // NaN needs its own case because it fails every ordered comparison, so a plain less-than
        // check would let it through. It is expected to land at the start, like -5.
        Near(expectedTf, s.DistanceToTf(distance), 1e-6f);
        Near(s.PositionAt(expectedTf), s.PositionAtDistance(distance), 1e-4f);
    }

    [Fact]
    public void NearestParameterFindsTheClosestPointOfTheWholeSpline()
    {
        var s = Make(true, Loop);
        var queries = new[] { new Vector3(4, 0, -1), new Vector3(8.8f, 0, 0.5f), new Vector3(5, 3, 3), new Vector3(-2, 0, 6), new Vector3(9.5f, 0, 3) };
        foreach (var q in queries)
        {
            // The reference is the smallest distance over 20001 evenly spaced samples. The true
            // minimum may lie between two samples, so the search may beat this value but not
            // exceed it by more than 0.001. Distances are compared instead of parameters, because
            // two places on the loop can be about equally near.
            float best = float.MaxValue;
            for (int i = 0; i <= 20000; i++) best = MathF.Min(best, Vector3.Distance(q, s.PositionAt(i / 20000f)));
            float found = Vector3.Distance(q, s.PositionAt(s.NearestTf(q)));
            Assert.True(found <= best + 1e-3f, $"{q}: found {found}, best {best}");
        }
    }

    [Fact]
    public void ObjectBesideARoundSplineFindsThePointItStandsBeside()
    {
        // Twelve points 30 degrees apart on a circle of radius 5 give a nearly constant bend.
        var ring = new Vector3[12];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.PI * 2f / ring.Length;
            ring[i] = new Vector3(MathF.Cos(a) * 5f, 0, MathF.Sin(a) * 5f);
        }
        var s = Make(true, ring);
        for (int i = 0; i < 40; i++)
        {
            // The half step keeps tf between 0.0125 and 0.9875, away from the seam where 0 and 1
            // would both be right answers.
            float tf = (i + 0.5f) / 40f;
            // The offset is at right angles to the tangent and small against the radius of 5, so
            // the nearest point of the ring remains the one at tf.
            var beside = s.PositionAt(tf) + s.RightAt(tf) * 0.3f + s.UpAt(tf) * 0.2f;
            Near(tf, s.NearestTf(beside), 1e-3f);
            // The circumference is about 31.4, so the 0.001 allowed for tf is about 0.03 in
            // length. This check is therefore the tighter one.
            Near(s.TfToDistance(tf), s.NearestDistance(beside), 0.01f);
        }
    }

    [Fact]
    public void FrameIsOrthonormalAndRightIsUpCrossTangent()
    {
        var s = Make(true, Loop);
        for (int i = 0; i < 20; i++)
        {
            float tf = i / 20f;
            var t = s.TangentAt(tf);
            var u = s.UpAt(tf);
            var r = s.RightAt(tf);
            Near(1f, t.Length(), 1e-4f);
            Near(1f, u.Length(), 1e-4f);
            Near(0f, Vector3.Dot(t, u), 1e-3f);
            // The order of the cross product fixes the side: with the tangent along +X and up
            // along +Y, right is -Z. Swapping the operands would flip it.
            Near(Vector3.Normalize(Vector3.Cross(u, t)), r, 1e-3f);
            // A flat loop on the ground keeps its up pointing at the sky.
            Near(Vector3.UnitY, u, 1e-3f);
            // The cached forms stay close to the exact curve.
            Near(s.PositionAt(tf), s.PositionAtFast(tf), 0.02f);
            Near(t, s.TangentAtFast(tf), 0.02f);
        }
    }

    [Fact]
    public void QueriesAreInWorldSpaceAndFollowTheObject()
    {
        var s = Make(false, new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        // Read before the object moves, so the last assertion can show that moving and turning
        // leave the length unchanged.
        float length = s.Length;
        s.Transform.Position = new Vector3(0, 5, 0);
        // A turn of -90 degrees about Y takes +X to +Z, so the local end (10, 0, 0) becomes (0, 0,
        // 10), and (0, 5, 10) once the position is added.
        s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        Near(new Vector3(0, 5, 0), s.PositionAtDistance(0f), 1e-4f);
        Near(new Vector3(0, 5, 10), s.PositionAtDistance(length), 1e-3f);
        Near(length, s.Length, 1e-3f);
    }

    [Fact]
    public void UninitialisedSplineAnswersWithoutFailingAndPointsCanBeAddedAndCleared()
    {
        var o = new SceneObject("empty");
        o.Transform.Position = new Vector3(3, 0, 0);
        var s = o.AddComponent<Spline>();
        Assert.False(s.IsInitialized);
        Assert.Equal(0f, s.Length);
        // Without points, position queries fall back to the object's own position and parameter
        // queries return 0.
        Near(new Vector3(3, 0, 0), s.PositionAtDistance(2f), 1e-5f);
        Assert.Equal(0f, s.NearestTf(Vector3.One));

        // AddPoint takes world coordinates, unlike AddLocalPoint. Were they read as local, the
        // object's offset of 3 would put the midpoint checked below at x = 6 instead of 3.
        s.AddPoint(new Vector3(3, 0, 0));
        // One point does not make a curve; the second one initialises the spline.
        Assert.False(s.IsInitialized);
        s.AddPoint(new Vector3(3, 0, 4));
        Assert.True(s.IsInitialized);
        Near(4f, s.Length, 1e-3f);
        Near(new Vector3(3, 0, 2), s.PositionAtDistance(2f), 1e-3f);

        s.ClearPoints();
        Assert.False(s.IsInitialized);
        Assert.Equal(0f, s.Length);
    }

    // ---- extruded mesh ----

    SplineMesh MakeRope(Vector3 meshObjectPosition, float radius)
    {
        // The path stays at the origin on its own object, so a mesh object placed elsewhere shows
        // whether vertices are converted into the mesh's space.
        var path = Make(false, new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        var o = new SceneObject("rope");
        o.Transform.Position = meshObjectPosition;
        var mesh = o.AddComponent<SplineMesh>();
        mesh.Path = path;
        mesh.Radius = radius;
        mesh.StepMeters = 0.5f;
        return mesh;
    }

    [Fact]
    public void RopeGrowsAndIsCutWithBoundsThatFollow()
    {
        var rope = MakeRope(new Vector3(0, 2, 0), 0.5f);
        rope.EndDistance = 2f;
        _host.Step();
        var b = rope.Bounds;
        // Bounds are in the rope object's own space: the path lies 2 below it.
        Near(new Vector3(0, -2.5f, -0.5f), b.Min, 0.02f);
        Near(new Vector3(2, -1.5f, 0.5f), b.Max, 0.02f);
        int trianglesAt2 = rope.Mesh.TriangleCount;

        // Grow adds to the current end: 2 + 3 = 5.
        rope.Grow(3f);
        _host.Step();
        Near(5f, rope.Bounds.Max.X, 0.02f);
        Assert.True(rope.Mesh.TriangleCount > trianglesAt2);

        // Growing past the path stops at its length of 10, both in the mesh and in EffectiveEnd.
        rope.Grow(100f);
        _host.Step();
        Near(10f, rope.Bounds.Max.X, 0.02f);
        Near(10f, rope.EffectiveEnd, 1e-4f);

        // Cutting moves the end back to 1 and leaves the start at 0.
        rope.CutAt(1f);
        _host.Step();
        Near(1f, rope.Bounds.Max.X, 0.02f);
        Near(0f, rope.Bounds.Min.X, 0.02f);

        // A range without length gives an empty mesh, and its bounds must collapse instead of
        // keeping the previous size.
        rope.SetRange(1f, 1f);
        _host.Step();
        Assert.True(rope.Mesh.IsEmpty);
        Assert.Equal(Vector3.Zero, rope.Bounds.Size);

        // A rope whose path is gone is empty, and growing it then is harmless.
        rope.SetRange(0f, 5f);
        _host.Step();
        // Shows that the mesh had content again, so the emptiness checked at the end comes from
        // losing the path.
        Assert.False(rope.Mesh.IsEmpty);
        SceneObject.DestroyImmediate(rope.Path!.Owner);
        rope.Grow(1f);
        rope.Rebuild();
        _host.Step();
        Assert.True(rope.Mesh.IsEmpty);
    }

    [Fact]
    public void RebuildsFollowTheSplineAndReuseTheirBuffers()
    {
        var rope = MakeRope(Vector3.Zero, 0.1f);
        _host.Step();
        // The version serves as a rebuild detector: it stays the same over an idle step and
        // differs after the path has changed.
        int version = rope.Mesh.Version;
        _host.Step();
        Assert.Equal(version, rope.Mesh.Version); // nothing changed, nothing rebuilt

        // No Rebuild call follows; the step itself has to notice that the path has changed.
        rope.Path!.SetPoint(1, new Vector3(10, 4, 0));
        _host.Step();
        Assert.NotEqual(version, rope.Mesh.Version);
        Assert.True(rope.Bounds.Max.Y > 3.9f);

        // A few rebuilds first let buffers reach their size and one-time costs pass. The 20 that
        // follow must not allocate a single byte on this thread.
        for (int i = 0; i < 3; i++) rope.Rebuild();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) rope.Rebuild();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FlatStripLiesAlongTheSplineFacingUp()
    {
        var strip = MakeRope(Vector3.Zero, 0.25f);
        strip.Profile = SplineMeshProfile.Flat;
        strip.Rebuild();
        Assert.Equal(0f, strip.Bounds.Size.Y, 3);
        // The radius is half the width of a flat strip, so 0.25 gives 0.5 across, while the height
        // stays zero.
        Near(0.5f, strip.Bounds.Size.Z, 1e-3f);
        foreach (var n in strip.Mesh.Normals) Near(Vector3.UnitY, n, 1e-3f);
    }
}

/*
 * Checks the transform maths and hierarchy with poses whose results can be worked out by hand.
 * Vectors are compared through Near, which allows for rounding, while names and references are
 * compared exactly. The tests cover angles, parenting, conversion between local and world space,
 * sibling order and tree walks.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Core;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance rather than per axis, so tol limits the combined error of the three
    /// components.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A rotation has many Euler forms, so these cases only pass if the result uses the 0 to 360
    /// range: a pitch of 350 must come back as 350, not -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(10f, 0f, 270f)]
    public void EulerRoundTrip(float x, float y, float z)
    {
        var e = Transform.QuaternionToEuler(Transform.EulerToQuaternion(new Vector3(x, y, z)));
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void YawTurnsForwardTowardsRight()
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Unrotated, forward is +Z and right is +X; a yaw of 90 moves them to +X and -Z.
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
    }

    [Fact]
    public void ParentingKeepsWorldPoseOrLocalValues()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        // Keeping the world pose means new local values: under a parent scaled by 2 the local
        // scale has to become 0.5 for LossyScale to stay one.
        child.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);
        Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // The local values stay and the world position follows: (1, 0, 0) is scaled to (2, 0, 0),
        // turned by the yaw to (0, 0, -2) and moved by (5, 0, 0).
        Near(new Vector3(5, 0, -2), other.Transform.Position);
    }

    [Fact]
    public void MovingParentMovesChildAndLookAtFacesTarget()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Read before the parent moves, so that a world position remembered from this read and not
        // refreshed would fail the next check.
        _ = child.Transform.Position;
        parent.Transform.Position = new Vector3(0, 3, 0);
        Near(new Vector3(0, 3, 1), child.Transform.Position);
        child.Transform.LookAt(new Vector3(10, 3, 1));
        Near(Vector3.UnitX, child.Transform.Forward);
        child.Transform.RotateAround(new Vector3(0, 3, 0), Vector3.UnitY, 90f);
        // The offset from the pivot was (0, 0, 1); a quarter turn about Y makes it (1, 0, 0),
        // which added to the pivot gives (1, 3, 0).
        Near(new Vector3(1, 3, 0), child.Transform.Position);
    }

    [Fact]
    public void FindByPathAndRefuseCycles()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", b.Transform);
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Null(a.Transform.Find("b/x"));
        Assert.Same(c, SceneObject.Find("a/b/c"));
        // c is a descendant of a, so this would close a loop. The call is ignored without an
        // exception and a stays a root; the walk below ends and visits each object once.
        a.Transform.SetParent(c.Transform);
        Assert.Null(a.Transform.Parent);
        var order = new List<string>();
        a.Transform.WalkBreadthFirst(t => order.Add(t.Owner.Name));
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    [Fact]
    public void ConversionsBetweenLocalAndWorldUndoEachOther()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(4, 1, -2);
        parent.Transform.EulerAngles = new Vector3(20, 70, -15);
        // Uneven scale and turns about three axes make a wrong order of scaling, rotating and
        // moving visible, which a plain pose would hide.
        parent.Transform.LocalScale = new Vector3(2, 3, 0.5f);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 2);
        child.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var t = child.Transform;
        var v = new Vector3(0.3f, -1.2f, 2.5f);

        Near(v, t.InverseTransformPoint(t.TransformPoint(v)));
        Near(v, t.InverseTransformDirection(t.TransformDirection(v)));
        Near(v, t.InverseTransformVector(t.TransformVector(v)));
        // Directions are only rotated, so the length survives the parent's scale.
        Assert.Equal(v.Length(), t.TransformDirection(v).Length(), 4);
        Near(t.Position, parent.Transform.TransformPoint(t.LocalPosition));

        var before = t.Position;
        t.Translate(Vector3.UnitZ);
        // Translate moves along the object's own axes by default, and by a full world unit: the
        // parent's scale does not shorten or stretch the step.
        Near(before + t.Forward, t.Position);
        t.Translate(Vector3.UnitY, worldSpace: true);
        Near(before + t.Forward + Vector3.UnitY, t.Position);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndWalksVisitParentsFirst()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        new SceneObject("a1", a.Transform);
        var c = new SceneObject("c", root.Transform);
        c.Transform.SetAsFirstSibling();
        // An index past the end is clamped: with three children b lands on 2, the last place.
        b.Transform.SiblingIndex = 5;
        Assert.Equal(new[] { "c", "a", "b" }, root.Transform.Children.Select(x => x.Owner.Name));
        Assert.Equal(2, b.Transform.SiblingIndex);

        var depth = new List<string>();
        var breadth = new List<string>();
        root.Transform.WalkDepthFirst(x => depth.Add(x.Owner.Name));
        root.Transform.WalkBreadthFirst(x => breadth.Add(x.Owner.Name));
        // a1 follows its parent directly here, while the breadth-first walk finishes the level of
        // c, a and b before reaching it.
        Assert.Equal(new[] { "root", "c", "a", "a1", "b" }, depth);
        Assert.Equal(new[] { "root", "c", "a", "b", "a1" }, breadth);
        Assert.Same(a.Transform.GetChild(0), root.Transform.FindDeep("a1"));
    }
}

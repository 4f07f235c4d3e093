using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Tests.Engine.Core;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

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
        child.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);
        Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(new Vector3(5, 0, -2), other.Transform.Position);
    }

    [Fact]
    public void MovingParentMovesChildAndLookAtFacesTarget()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        _ = child.Transform.Position;
        parent.Transform.Position = new Vector3(0, 3, 0);
        Near(new Vector3(0, 3, 1), child.Transform.Position);
        child.Transform.LookAt(new Vector3(10, 3, 1));
        Near(Vector3.UnitX, child.Transform.Forward);
        child.Transform.RotateAround(new Vector3(0, 3, 0), Vector3.UnitY, 90f);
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
        a.Transform.SetParent(c.Transform);
        Assert.Null(a.Transform.Parent);
        var order = new List<string>();
        a.Transform.WalkBreadthFirst(t => order.Add(t.Owner.Name));
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }
}

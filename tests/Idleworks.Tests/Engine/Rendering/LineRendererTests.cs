/*
 * Checks how a line stores its points, places them in local or world space, and blends width and
 * colour along its length. xUnit builds a new instance of the class for each test, so each one
 * starts with a fresh HeadlessHost and LogCapture. A test adds a LineRenderer to a SceneObject and
 * reads the results straight back, without stepping frames. Where points are refused, the captured
 * errors are counted.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Rendering;

public sealed class LineRendererTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();
    IReadOnlyList<string> _errors => _log.Errors;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void PointsCanBeSetOneByOneOrAllAtOnceAndTheCountKeepsEarlierPoints()
    {
        var line = new SceneObject("path").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1, 0, 1) });
        Assert.Equal(3, line.PositionCount);
        // Raising the count from 3 to 5 keeps indices 0 to 2 and fills the new places with zero.
        line.PositionCount = 5;
        Assert.Equal(new Vector3(1, 0, 1), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.SetPosition(4, new Vector3(9, 9, 9));
        line.PositionCount = 2;
        Assert.Equal(new[] { Vector3.Zero, Vector3.UnitX }, line.Positions.ToArray());
        // A shorter count hides points; raising it again shows fresh ones, not the hidden old ones.
        line.PositionCount = 5;
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
    }

    [Fact]
    public void PointsOutsideTheCountAreRefusedWithAnError()
    {
        var line = new SceneObject("path").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(2, Vector3.One);
        line.SetPosition(-1, Vector3.One);
        // Reading past the end answers zero and logs too, so the two refused writes and this read
        // make three errors.
        Assert.Equal(Vector3.Zero, line.GetPosition(7));
        Assert.Equal(3, _errors.Count);
        Assert.Equal(2, line.PositionCount);
    }

    [Fact]
    public void LocalSpaceLinesMoveWithTheirObjectAndWorldSpaceLinesDoNot()
    {
        var o = new SceneObject("preview");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0f, 0f, 2f) });
        Assert.Equal(new Vector3(0f, 0f, 2f), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // Local point (0, 0, 2) plus the owner's position (10, 0, 0).
        Assert.Equal(new Vector3(10f, 0f, 2f), line.GetWorldPosition(1));
        // Midway between z 0 and z 2; the owner's 10 along X stays out of local bounds.
        Assert.Equal(new Vector3(0f, 0f, 1f), line.LocalBounds.Center);
    }

    [Fact]
    public void WidthAndColourRunFromStartToEnd()
    {
        var line = new SceneObject("l").AddComponent<LineRenderer>();
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = Color.Black;
        line.EndColor = Color.White;
        line.Material.Color = new Color(1f, 0f, 0f, 1f);
        // 0.2 + 0.5 × (0.6 - 0.2) = 0.4. A position past 1, such as the 3 below, is held at the
        // end width.
        Assert.Equal(0.4f, line.WidthAt(0.5f), 5);
        Assert.Equal(0.6f, line.WidthAt(3f), 5);
        // Halfway from black to white is grey 0.5, which the red material then multiplies: 0.5 × 1
        // in red, 0.5 × 0 in green and blue.
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), line.ColorAt(0.5f));
    }

    [Fact]
    public void ClonesGetTheirOwnPoints()
    {
        var o = new SceneObject("template");
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.One });
        var copy = SceneObject.Clone(o).GetComponent<LineRenderer>()!;
        Assert.Equal(2, copy.PositionCount);
        copy.SetPosition(1, new Vector3(5, 5, 5));
        Assert.Equal(Vector3.One, line.GetPosition(1));
    }
}

using System.Numerics;

namespace Idleworks.Factory.Demo;

/// <summary>Traces its object's spline into its line renderer once, so the path a rider follows is visible.</summary>
public sealed class DemoSplinePath : Component
{
    public int Samples = 64;

    protected override void OnFirstFrame()
    {
        var spline = GetComponent<Spline>();
        var line = GetComponent<LineRenderer>();
        if (spline == null || line == null || !spline.IsInitialized || Samples < 2) return;
        var points = new Vector3[Samples + (spline.Closed ? 1 : 0)];
        float length = spline.Length;
        for (int i = 0; i < points.Length; i++) points[i] = spline.PositionAtDistance(length * i / Samples);
        line.UseWorldSpace = true;
        line.PositionCount = points.Length;
        line.SetPositions(points);
    }
}

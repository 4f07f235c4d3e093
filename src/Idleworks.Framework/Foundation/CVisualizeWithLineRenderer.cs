using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>Draws a point list on a configured line renderer, optionally testing each segment with a ray cast.</summary>
public class CVisualizeWithLineRenderer : Component
{
    [NonSerialized] public int LineSegment;
    /// <summary>The line drawn on (level data); the one on this object when unset.</summary>
    public LineRenderer? MyLineRenderer;
    public bool CutLineWithRaycast;
    [NonSerialized] public Material? LineRendererMaterial;

    protected override void OnCreated() => MyLineRenderer ??= GetComponent<LineRenderer>();

    public Material? GetLineRendererMaterial() => LineRendererMaterial;

    /// <summary>Every point is drawn; the casts stop at the first hit and the remaining positions are set without casting.</summary>
    public void Visualize(IReadOnlyList<Vector3> points)
    {
        if (MyLineRenderer == null)
        {
            Log.Error("CVisualizeWithLineRenderer on " + Name + " has no line renderer");
            return;
        }
        LineSegment = points.Count;
        MyLineRenderer.PositionCount = points.Count;
        bool casting = CutLineWithRaycast;
        for (int i = 0; i < points.Count; i++)
        {
            MyLineRenderer.SetPosition(i, points[i]);
            if (!casting || i == 0) continue;
            var seg = points[i] - points[i - 1];
            if (CEngineUtil.Raycast(points[i - 1], seg, Physics.AllLayers, seg.Length(), out _)) casting = false;
        }
    }
}

/*
 * Turns point lists into positions on the line renderer that sits on the same object. Both Show
 * overloads write shifted points into one shared scratch buffer and pass it to Draw, which also
 * applies the widths; ShowArrayWithoutOffset passes the caller's array straight on. The ray-cast
 * variant writes to the renderer itself, with neither offset nor widths. Drawing gets the renderer
 * through Line, which looks it up on demand, so a call may come before the first frame.
 */
using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Draws polylines on the line renderer of its object with a fixed offset and widths (the tutorial's walking path, the
/// projectile preview). The caller's point lists are never changed.
/// </summary>
public class CLineRenderer : Component
{
    [NonSerialized] public LineRenderer? RenderElement;
    public float StartWidth = 0.01f;
    public float EndWidth = 0.01f;
    [NonSerialized] public int LineSegment;
    [NonSerialized] public Material? LineRendererMaterial;
    public Vector3 Offset;
    [NonSerialized] public List<Vector3> Positions = new();

    /// <summary>
    /// Reused between calls and replaced only when a list is longer, so slots past the current
    /// count can hold stale points; the initial 16 slots are why the two-point Show needs no size
    /// check.
    /// </summary>
    Vector3[] _scratch = new Vector3[16];

    protected override void OnFirstFrame() => FindRenderElement();

    void FindRenderElement()
    {
        if (RenderElement != null) return;
        RenderElement = GetComponent<LineRenderer>();
        if (RenderElement == null)
        {
            Log.Error("CLineRenderer on " + Name + " has no line renderer");
            return;
        }
        LineRendererMaterial = RenderElement.Material;
    }

    /// <summary>
    /// Compares the squared length, so an offset shorter than about 0.00001 counts as none.
    /// </summary>
    bool HasOffset => (Offset - Vector3.Zero).LengthSquared() >= 1e-10f;

    public void Show(IReadOnlyList<Vector3> pos_list)
    {
        if (pos_list.Count < 2) return;
        int n = pos_list.Count;
        if (_scratch.Length < n) _scratch = new Vector3[n];
        bool shift = HasOffset;
        for (int i = 0; i < n; i++) _scratch[i] = shift ? pos_list[i] + Offset : pos_list[i];
        Draw(_scratch, n);
    }

    public void Show(Vector3 from, Vector3 to)
    {
        bool shift = HasOffset;
        _scratch[0] = shift ? from + Offset : from;
        _scratch[1] = shift ? to + Offset : to;
        Draw(_scratch, 2);
    }

    public void ShowArrayWithoutOffset(Vector3[] pos_arr)
    {
        if (pos_arr.Length < 2) return;
        Draw(pos_arr, pos_arr.Length);
    }

    /// <summary>Appends the points and draws everything collected so far once there are at least two.</summary>
    public void ShowIncrementally(IReadOnlyList<Vector3> added_points)
    {
        // Positions is emptied neither here nor by DontShow, so points of an earlier path stay
        // ahead of the new ones until the caller clears the list.
        for (int i = 0; i < added_points.Count; i++) Positions.Add(added_points[i]);
        if (Positions.Count >= 2) Show(Positions);
    }

    /// <summary>Draws the points up to the end of the first segment a ray cast hits.</summary>
    public void ShowAndStopRaycastSuccessed(IReadOnlyList<Vector3> points) => ShowAndStopRaycastSuccessed(points, out _, out _);

    /// <summary>
    /// cut_point is the end of the hit segment, not the point of impact; without a hit or a
    /// renderer it stays zero and hit stays default.
    /// </summary>
    public void ShowAndStopRaycastSuccessed(IReadOnlyList<Vector3> points, out Vector3 cut_point, out RayHit hit)
    {
        cut_point = Vector3.Zero;
        hit = default;
        var line = Line();
        if (line == null) return;
        LineSegment = points.Count;
        line.PositionCount = points.Count;
        for (int i = 0; i < points.Count; i++)
        {
            line.SetPosition(i, points[i]);
            if (i == 0) continue;
            var seg = points[i] - points[i - 1];
            if (CEngineUtil.Raycast(points[i - 1], seg, Physics.AllLayers, seg.Length(), out var h))
            {
                // A hit between points[2] and points[3] comes at i = 3, so 4 points stay drawn.
                line.PositionCount = i + 1;
                hit = h;
                cut_point = points[i];
                return;
            }
        }
    }

    public void DontShow()
    {
        var line = Line();
        if (line != null) line.PositionCount = 0;
    }

    public Material? GetLineRendererMaterial() => LineRendererMaterial;

    public void SetColor(Color col)
    {
        LineRendererMaterial ??= Line()?.Material;
        if (LineRendererMaterial != null) LineRendererMaterial.Color = col;
    }

    public void SetAlpha(float v)
    {
        if (LineRendererMaterial == null) return;
        var c = LineRendererMaterial.Color;
        LineRendererMaterial.Color = new Color(c.R, c.G, c.B, v);
    }

    void Draw(Vector3[] points, int count)
    {
        var line = Line();
        if (line == null) return;
        line.SetPositions(points.AsSpan(0, count));
        line.StartWidth = StartWidth;
        line.EndWidth = EndWidth;
    }

    LineRenderer? Line()
    {
        if (RenderElement == null) FindRenderElement();
        return RenderElement;
    }
}

using System.Numerics;

namespace Idleworks.Engine.Splines;

/// <summary>
/// A spline placed on a scene object: control points in the object's local space (level data), queried in world space.
/// The world-space curve and its sample table are rebuilt lazily after the points change or the object moves, so every
/// query sees the current placement. All queries are clamped to the spline; an uninitialised spline (fewer than two
/// points) answers with its single point or the object's own position instead of failing.
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Control points in local space, in order.</summary>
    public List<Vector3> ControlPoints = new();

    /// <summary>Optional up direction per control point (local space); used only when there is one per point.</summary>
    public List<Vector3> ControlUps = new();

    public bool Closed;

    /// <summary>Samples per segment of the cached table: more is closer to the true curve for the fast forms.</summary>
    public int SamplesPerSegment = 16;

    readonly SplineCurve _curve = new();
    readonly List<Vector3> _worldPoints = new();
    readonly List<Vector3> _worldUps = new();
    Matrix4x4 _builtMatrix;
    bool _dirty = true;
    int _version;

    /// <summary>True once the spline has at least two control points.</summary>
    public bool IsInitialized => ControlPoints.Count >= 2;

    public int PointCount => ControlPoints.Count;

    /// <summary>Changes whenever the world-space curve is rebuilt (points edited or the object moved).</summary>
    public int Version
    {
        get { EnsureBuilt(); return _version; }
    }

    /// <summary>The world-space curve itself, for code that queries it many times in a row.</summary>
    public SplineCurve Curve
    {
        get { EnsureBuilt(); return _curve; }
    }

    public float Length => Curve.Length;

    // ---- editing ----

    /// <summary>Call after editing <see cref="ControlPoints"/>, <see cref="ControlUps"/> or <see cref="Closed"/> directly.</summary>
    public void MarkChanged() => _dirty = true;

    public void ClearPoints()
    {
        ControlPoints.Clear();
        ControlUps.Clear();
        _dirty = true;
    }

    /// <summary>Appends a control point given in world space.</summary>
    public void AddPoint(Vector3 worldPosition)
    {
        ControlPoints.Add(Transform.InverseTransformPoint(worldPosition));
        _dirty = true;
    }

    /// <summary>Appends a control point and its up direction, both in world space.</summary>
    public void AddPoint(Vector3 worldPosition, Vector3 worldUp)
    {
        // Ups only count with one per point; keep the lists aligned when earlier points came without one.
        while (ControlUps.Count < ControlPoints.Count) ControlUps.Add(Vector3.UnitY);
        ControlPoints.Add(Transform.InverseTransformPoint(worldPosition));
        ControlUps.Add(Transform.InverseTransformDirection(worldUp));
        _dirty = true;
    }

    public void AddLocalPoint(Vector3 localPosition)
    {
        ControlPoints.Add(localPosition);
        _dirty = true;
    }

    public void SetPoint(int index, Vector3 worldPosition)
    {
        if (index < 0 || index >= ControlPoints.Count) return;
        ControlPoints[index] = Transform.InverseTransformPoint(worldPosition);
        _dirty = true;
    }

    /// <summary>A control point in world space.</summary>
    public Vector3 GetPoint(int index) => Transform.TransformPoint(ControlPoints[index]);

    // ---- queries (world space) ----

    public float DistanceToTf(float distance) => Curve.DistanceToTf(distance);
    public float TfToDistance(float tf) => Curve.TfToDistance(tf);

    public Vector3 PositionAt(float tf) => Curve.PositionAt(tf);
    public Vector3 TangentAt(float tf) => Curve.TangentAt(tf);
    public Vector3 UpAt(float tf) => Curve.UpAt(tf);
    public Vector3 RightAt(float tf) => Curve.RightAt(tf);

    public Vector3 PositionAtFast(float tf) => Curve.PositionAtFast(tf);
    public Vector3 TangentAtFast(float tf) => Curve.TangentAtFast(tf);
    public Vector3 UpAtFast(float tf) => Curve.UpAtFast(tf);
    public Vector3 RightAtFast(float tf) => Curve.RightAtFast(tf);

    public Vector3 PositionAtDistance(float distance) { var c = Curve; return c.PositionAt(c.DistanceToTf(distance)); }
    public Vector3 TangentAtDistance(float distance) { var c = Curve; return c.TangentAt(c.DistanceToTf(distance)); }
    public Vector3 UpAtDistance(float distance) { var c = Curve; return c.UpAt(c.DistanceToTf(distance)); }
    public Vector3 RightAtDistance(float distance) { var c = Curve; return c.RightAt(c.DistanceToTf(distance)); }

    public Vector3 PositionAtDistanceFast(float distance) { var c = Curve; return c.PositionAtFast(c.DistanceToTf(distance)); }
    public Vector3 TangentAtDistanceFast(float distance) { var c = Curve; return c.TangentAtFast(c.DistanceToTf(distance)); }
    public Vector3 UpAtDistanceFast(float distance) { var c = Curve; return c.UpAtFast(c.DistanceToTf(distance)); }

    /// <summary>The curve parameter of the spline point nearest to a world position.</summary>
    public float NearestTf(Vector3 worldPoint) => Curve.NearestTf(worldPoint);

    /// <summary>The distance along the spline of the spline point nearest to a world position.</summary>
    public float NearestDistance(Vector3 worldPoint) { var c = Curve; return c.TfToDistance(c.NearestTf(worldPoint)); }

    public Vector3 NearestPoint(Vector3 worldPoint) { var c = Curve; return c.PositionAt(c.NearestTf(worldPoint)); }

    void EnsureBuilt()
    {
        var m = Transform.LocalToWorld;
        if (!_dirty && m == _builtMatrix) return;
        _worldPoints.Clear();
        for (int i = 0; i < ControlPoints.Count; i++) _worldPoints.Add(Vector3.Transform(ControlPoints[i], m));
        _worldUps.Clear();
        if (ControlUps.Count == ControlPoints.Count)
            for (int i = 0; i < ControlUps.Count; i++) _worldUps.Add(Transform.TransformDirection(ControlUps[i]));
        if (ControlPoints.Count == 0) _worldPoints.Add(m.Translation);
        _curve.Build(_worldPoints, _worldUps, Closed, Transform.Up, SamplesPerSegment);
        _builtMatrix = m;
        _dirty = false;
        _version++;
    }
}

using System.Numerics;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// Draws a polyline through <see cref="PositionCount"/> points, its width running from <see cref="StartWidth"/> at the
/// first point to <see cref="EndWidth"/> at the last and its colour from <see cref="StartColor"/> to <see cref="EndColor"/>
/// (times the renderer's <see cref="Renderer.DrawColor"/>). Points are world positions, or positions in the object's
/// local space when <see cref="UseWorldSpace"/> is off. The point buffer grows as needed and is kept, so redrawing a
/// line of the same length allocates nothing. Fewer than two points draw nothing.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public bool UseWorldSpace = true;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    [Serialized] Vector3[] _positions = Array.Empty<Vector3>();
    [Serialized] int _positionCount;

    /// <summary>Number of points drawn. Raising it keeps the existing points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _positionCount;
        set
        {
            int n = Math.Max(0, value);
            Grow(n);
            for (int i = _positionCount; i < n; i++) _positions[i] = Vector3.Zero;
            _positionCount = n;
        }
    }

    /// <summary>The points drawn, in the line's space; do not keep the span.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _positionCount);

    void Grow(int needed)
    {
        if (_positions.Length >= needed) return;
        var bigger = new Vector3[Math.Max(needed, Math.Max(4, _positions.Length * 2))];
        Array.Copy(_positions, bigger, _positionCount);
        _positions = bigger;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)_positionCount) return _positions[index];
        Log.Error("line " + Name + ": point " + index + " asked for, but the line has " + _positionCount);
        return Vector3.Zero;
    }

    /// <summary>Moves one point; an index outside <see cref="PositionCount"/> is refused with a logged error.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positionCount)
        {
            Log.Error("line " + Name + ": cannot set point " + index + ", the line has " + _positionCount);
            return;
        }
        _positions[index] = position;
    }

    /// <summary>Replaces all points; <see cref="PositionCount"/> becomes the number given.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Grow(positions.Length);
        positions.CopyTo(_positions);
        _positionCount = positions.Length;
    }

    /// <summary>Copies the points into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(_positionCount, destination.Length);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>A point in world space, whatever space the line keeps its points in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Width at a fraction 0..1 along the points (by index, as the view spaces them).</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t) * DrawColor;

    public override BoundingBox LocalBounds
    {
        get
        {
            if (_positionCount == 0) return default;
            var inverse = UseWorldSpace ? Transform.WorldToLocal : Matrix4x4.Identity;
            var min = Vector3.Transform(_positions[0], inverse);
            var max = min;
            for (int i = 1; i < _positionCount; i++)
            {
                var p = Vector3.Transform(_positions[i], inverse);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            float pad = MathF.Max(StartWidth, EndWidth) * 0.5f;
            return BoundingBox.FromMinMax(min - new Vector3(pad), max + new Vector3(pad));
        }
    }
}

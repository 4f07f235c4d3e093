using System.Numerics;

namespace Idleworks.Engine.Splines;

/// <summary>
/// A Catmull-Rom curve through control points, open or closed, with a cached table of samples for fast, allocation-free
/// queries. The curve parameter (tf) runs from 0 at the first point to 1 at the end (back at the first point when closed),
/// each segment between two control points taking an equal share. Distances are lengths along the curve, 0..<see cref="Length"/>;
/// both conversions clamp to the curve. The curve has no space of its own: <see cref="Spline"/> feeds it world points.
/// </summary>
public sealed class SplineCurve
{
    readonly List<Vector3> _points = new();
    readonly List<Vector3> _ups = new();
    Vector3 _defaultUp = Vector3.UnitY;
    bool _closed;
    int _samplesPerSegment = 16;

    // Sample table: index k holds tf = k / (segments * samplesPerSegment).
    Vector3[] _pos = Array.Empty<Vector3>();
    Vector3[] _tan = Array.Empty<Vector3>();
    Vector3[] _up = Array.Empty<Vector3>();
    float[] _dist = Array.Empty<float>();
    int _sampleCount;
    int _segments;

    public bool Closed => _closed;
    public int PointCount => _points.Count;
    public int SegmentCount => _segments;

    /// <summary>True with at least two control points: enough for a curve with a length.</summary>
    public bool IsValid => _points.Count >= 2;

    public float Length => _sampleCount > 0 ? _dist[_sampleCount - 1] : 0f;

    public Vector3 GetControlPoint(int index) => _points[index];

    /// <summary>
    /// Replaces the control points and rebuilds the table. <paramref name="ups"/> gives an up direction per point (ignored
    /// unless it has one per point); otherwise <paramref name="defaultUp"/> is used everywhere. The buffers are reused.
    /// </summary>
    public void Build(IReadOnlyList<Vector3> points, IReadOnlyList<Vector3>? ups, bool closed, Vector3 defaultUp, int samplesPerSegment = 16)
    {
        _points.Clear();
        for (int i = 0; i < points.Count; i++) _points.Add(points[i]);
        _ups.Clear();
        if (ups != null && ups.Count == points.Count)
            for (int i = 0; i < ups.Count; i++) _ups.Add(ups[i]);
        // A closed curve needs three points to enclose anything; with two it is the line there and back.
        _closed = closed && _points.Count >= 3;
        _defaultUp = defaultUp.LengthSquared() > 1e-12f ? Vector3.Normalize(defaultUp) : Vector3.UnitY;
        _samplesPerSegment = Math.Clamp(samplesPerSegment, 1, 256);
        RebuildTable();
    }

    void RebuildTable()
    {
        int n = _points.Count;
        _segments = n < 2 ? 0 : (_closed ? n : n - 1);
        _sampleCount = _segments == 0 ? (n == 1 ? 1 : 0) : _segments * _samplesPerSegment + 1;
        if (_pos.Length < _sampleCount)
        {
            int cap = Math.Max(_sampleCount, _pos.Length * 2);
            _pos = new Vector3[cap];
            _tan = new Vector3[cap];
            _up = new Vector3[cap];
            _dist = new float[cap];
        }
        if (n == 1)
        {
            _pos[0] = _points[0];
            _tan[0] = Vector3.UnitZ;
            _up[0] = _ups.Count > 0 ? SafeNormalize(_ups[0], _defaultUp) : _defaultUp;
            _dist[0] = 0f;
            return;
        }
        if (_sampleCount == 0) return;
        float total = 0f;
        Vector3 prevUp = _defaultUp;
        for (int k = 0; k < _sampleCount; k++)
        {
            float tf = (float)k / (_sampleCount - 1);
            Locate(tf, out int seg, out float u);
            var p = EvalPosition(seg, u);
            var t = EvalTangent(seg, u);
            if (k > 0) total += Vector3.Distance(_pos[k - 1], p);
            _pos[k] = p;
            _tan[k] = t;
            _dist[k] = total;
            var up = Orthogonal(RawUp(seg, u), t, prevUp);
            _up[k] = up;
            prevUp = up;
        }
    }

    // ---- parameter and distance ----

    /// <summary>The curve parameter at a distance along the curve (clamped to the curve).</summary>
    public float DistanceToTf(float distance)
    {
        if (_sampleCount < 2) return 0f;
        float len = Length;
        if (!(distance > 0f)) return 0f;
        if (distance >= len) return 1f;
        // Binary search for the last sample at or below the distance.
        int lo = 0, hi = _sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_dist[mid] <= distance) lo = mid; else hi = mid;
        }
        float d0 = _dist[lo], d1 = _dist[hi];
        float inv = 1f / (_sampleCount - 1);
        float r = distance - d0;
        float tf = (lo + (d1 > d0 ? r / (d1 - d0) : 0f)) * inv;
        // The curve's speed changes within a sample where control points crowd; a few Newton steps on the chord from
        // the sample (the same measure TfToDistance uses) put the answer on the true spot.
        float tlo = lo * inv, thi = hi * inv;
        for (int iter = 0; iter < 3; iter++)
        {
            Locate(tf, out int seg, out float u);
            float chord = Vector3.Distance(_pos[lo], EvalPosition(seg, u));
            float speed = EvalDerivative(seg, u).Length() * _segments;
            if (speed < 1e-6f) break;
            float next = Math.Clamp(tf + (r - chord) / speed, tlo, thi);
            if (MathF.Abs(next - tf) < 1e-7f) { tf = next; break; }
            tf = next;
        }
        return tf;
    }

    /// <summary>The distance along the curve of a curve parameter (clamped to 0..1).</summary>
    public float TfToDistance(float tf)
    {
        if (_sampleCount < 2) return 0f;
        if (!(tf > 0f)) return 0f;
        if (tf >= 1f) return Length;
        float x = tf * (_sampleCount - 1);
        int i = (int)x;
        if (i >= _sampleCount - 1) return Length;
        if (x - i <= 0f) return _dist[i];
        // Within a sample the chord from its start is the arc to within far less than the table's own error.
        Locate(tf, out int seg, out float u);
        float chord = Vector3.Distance(_pos[i], EvalPosition(seg, u));
        return _dist[i] + MathF.Min(chord, _dist[i + 1] - _dist[i]);
    }

    // ---- exact forms (evaluate the curve itself) ----

    public Vector3 PositionAt(float tf)
    {
        if (_segments == 0) return _sampleCount == 1 ? _points[0] : Vector3.Zero;
        Locate(tf, out int seg, out float u);
        return EvalPosition(seg, u);
    }

    /// <summary>The unit direction of travel at a curve parameter.</summary>
    public Vector3 TangentAt(float tf)
    {
        if (_segments == 0) return Vector3.UnitZ;
        Locate(tf, out int seg, out float u);
        return EvalTangent(seg, u);
    }

    /// <summary>The orientation's up at a curve parameter: perpendicular to the tangent, leaning towards the given ups.</summary>
    public Vector3 UpAt(float tf)
    {
        if (_segments == 0) return _sampleCount == 1 ? _up[0] : _defaultUp;
        Locate(tf, out int seg, out float u);
        var t = EvalTangent(seg, u);
        return Orthogonal(RawUp(seg, u), t, UpAtFast(tf));
    }

    /// <summary>Up × tangent: the unit direction to the right of travel.</summary>
    public Vector3 RightAt(float tf)
    {
        var t = TangentAt(tf);
        return SafeNormalize(Vector3.Cross(UpAt(tf), t), Vector3.UnitX);
    }

    // ---- fast forms (interpolate the sample table) ----

    public Vector3 PositionAtFast(float tf)
    {
        if (_sampleCount == 0) return Vector3.Zero;
        if (_sampleCount == 1) return _pos[0];
        Sample(tf, out int i, out float f);
        return Vector3.Lerp(_pos[i], _pos[i + 1], f);
    }

    public Vector3 TangentAtFast(float tf)
    {
        if (_sampleCount < 2) return Vector3.UnitZ;
        Sample(tf, out int i, out float f);
        return SafeNormalize(Vector3.Lerp(_tan[i], _tan[i + 1], f), _tan[i]);
    }

    public Vector3 UpAtFast(float tf)
    {
        if (_sampleCount == 0) return _defaultUp;
        if (_sampleCount == 1) return _up[0];
        Sample(tf, out int i, out float f);
        return SafeNormalize(Vector3.Lerp(_up[i], _up[i + 1], f), _up[i]);
    }

    public Vector3 RightAtFast(float tf) => SafeNormalize(Vector3.Cross(UpAtFast(tf), TangentAtFast(tf)), Vector3.UnitX);

    // ---- nearest point ----

    /// <summary>The curve parameter of the curve point nearest to <paramref name="point"/>; 0 for an empty curve.</summary>
    public float NearestTf(Vector3 point)
    {
        if (_sampleCount < 2) return 0f;
        // Coarse pass over the sample polyline, then a few projection steps on the true curve.
        int best = 0;
        float bestF = 0f;
        float bestD = float.MaxValue;
        for (int k = 0; k < _sampleCount - 1; k++)
        {
            var a = _pos[k];
            var ab = _pos[k + 1] - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(a + ab * f, point);
            if (d < bestD)
            {
                bestD = d;
                best = k;
                bestF = f;
            }
        }
        float step = 1f / (_sampleCount - 1);
        float tf = (best + bestF) * step;
        float lo = Math.Max(0f, (best - 1) * step), hi = Math.Min(1f, (best + 2) * step);
        for (int iter = 0; iter < 3; iter++)
        {
            Locate(tf, out int seg, out float u);
            var p = EvalPosition(seg, u);
            var dpdtf = EvalDerivative(seg, u) * _segments;
            float dd = dpdtf.LengthSquared();
            if (dd < 1e-12f) break;
            float next = Math.Clamp(tf + Vector3.Dot(point - p, dpdtf) / dd, lo, hi);
            if (MathF.Abs(next - tf) < 1e-7f) { tf = next; break; }
            tf = next;
        }
        return tf;
    }

    // ---- internals ----

    void Sample(float tf, out int i, out float f)
    {
        float x = Math.Clamp(float.IsNaN(tf) ? 0f : tf, 0f, 1f) * (_sampleCount - 1);
        i = (int)x;
        if (i >= _sampleCount - 1) i = _sampleCount - 2;
        f = x - i;
    }

    void Locate(float tf, out int seg, out float u)
    {
        float x = Math.Clamp(float.IsNaN(tf) ? 0f : tf, 0f, 1f) * _segments;
        seg = (int)x;
        if (seg >= _segments) seg = _segments - 1;
        u = x - seg;
    }

    Vector3 Point(int i)
    {
        int n = _points.Count;
        if (_closed) return _points[((i % n) + n) % n];
        if (i < 0) return 2f * _points[0] - _points[1];
        if (i >= n) return 2f * _points[n - 1] - _points[n - 2];
        return _points[i];
    }

    Vector3 EvalPosition(int seg, float u)
    {
        Vector3 p0 = Point(seg - 1), p1 = Point(seg), p2 = Point(seg + 1), p3 = Point(seg + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (-p0 + 3f * p1 - 3f * p2 + p3) * u3);
    }

    Vector3 EvalDerivative(int seg, float u)
    {
        Vector3 p0 = Point(seg - 1), p1 = Point(seg), p2 = Point(seg + 1), p3 = Point(seg + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (-p0 + 3f * p1 - 3f * p2 + p3) * u * u);
    }

    Vector3 EvalTangent(int seg, float u)
    {
        var d = EvalDerivative(seg, u);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        // Repeated control points stall the curve; the chord still says which way it goes.
        var chord = Point(seg + 1) - Point(seg);
        if (chord.LengthSquared() > 1e-12f) return Vector3.Normalize(chord);
        for (int k = 1; k < _points.Count; k++)
        {
            var c = Point(seg + 1 + k) - Point(seg - k + 1);
            if (c.LengthSquared() > 1e-12f) return Vector3.Normalize(c);
        }
        return Vector3.UnitZ;
    }

    Vector3 RawUp(int seg, float u)
    {
        if (_ups.Count == 0) return _defaultUp;
        int n = _ups.Count;
        var a = _ups[seg % n];
        var b = _ups[(seg + 1) % n];
        return Vector3.Lerp(a, b, u);
    }

    static Vector3 Orthogonal(Vector3 up, Vector3 tangent, Vector3 fallback)
    {
        var o = up - tangent * Vector3.Dot(up, tangent);
        if (o.LengthSquared() > 1e-8f) return Vector3.Normalize(o);
        // Travelling along the up direction itself: keep the previous up, made perpendicular again.
        o = fallback - tangent * Vector3.Dot(fallback, tangent);
        if (o.LengthSquared() > 1e-8f) return Vector3.Normalize(o);
        var any = MathF.Abs(tangent.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(tangent, Vector3.Cross(any, tangent)));
    }

    static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}

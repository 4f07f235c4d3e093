using System.Numerics;

namespace Idleworks.Engine.Splines;

/// <summary>Cross-section swept along a <see cref="SplineMesh"/>.</summary>
public enum SplineMeshProfile
{
    /// <summary>A tube of <see cref="SplineMesh.Radius"/> with <see cref="SplineMesh.Sides"/> sides (a rope).</summary>
    Round = 0,
    /// <summary>A flat strip <see cref="SplineMesh.Radius"/> wide on either side, facing the spline's up (a belt).</summary>
    Flat = 1,
}

/// <summary>
/// A mesh extruded along a spline between two distances, in this object's local space. Growing moves the end distance
/// forward, cutting pulls it back; the mesh is rebuilt in the late frame whenever the spline or the range changed, or at
/// once with <see cref="Rebuild"/>. Steady rebuilds reuse the mesh's buffers.
/// </summary>
public sealed class SplineMesh : Component
{
    public Spline? Path;
    public SplineMeshProfile Profile = SplineMeshProfile.Round;

    /// <summary>Tube radius, or half the strip's width.</summary>
    public float Radius = 0.1f;

    public int Sides = 8;

    /// <summary>Spacing of the cross-sections along the spline, metres.</summary>
    public float StepMeters = 0.1f;

    /// <summary>Metres of spline per repeat of the texture along the mesh.</summary>
    public float UvMetersPerRepeat = 1f;

    /// <summary>Where the mesh starts along the spline, metres.</summary>
    public float StartDistance;

    /// <summary>Where the mesh ends along the spline, metres; negative means the spline's end.</summary>
    public float EndDistance = -1f;

    /// <summary>Close the tube's ends with flat caps.</summary>
    public bool CapEnds = true;

    readonly ExtrudedMesh _mesh = new();
    int _builtSplineVersion = -1;
    float _builtStart = float.NaN;
    float _builtEnd = float.NaN;
    bool _forceRebuild = true;

    public ExtrudedMesh Mesh => _mesh;

    public BoundingBox Bounds => _mesh.Bounds;

    /// <summary>The end distance actually used: <see cref="EndDistance"/> limited to the spline's length.</summary>
    public float EffectiveEnd
    {
        get
        {
            float len = Path != null && !Path.IsDestroyed ? Path.Length : 0f;
            return EndDistance < 0f ? len : MathF.Min(EndDistance, len);
        }
    }

    /// <summary>Moves the end forward by <paramref name="meters"/>, no further than the spline's end.</summary>
    public void Grow(float meters)
    {
        float len = Path != null && !Path.IsDestroyed ? Path.Length : 0f;
        float end = EndDistance < 0f ? len : EndDistance;
        EndDistance = Math.Clamp(end + meters, StartDistance, len);
    }

    /// <summary>Ends the mesh at <paramref name="distance"/> along the spline.</summary>
    public void CutAt(float distance) => EndDistance = MathF.Max(StartDistance, distance);

    public void SetRange(float startDistance, float endDistance)
    {
        StartDistance = MathF.Max(0f, startDistance);
        EndDistance = endDistance;
    }

    /// <summary>Empties the mesh until the next rebuild.</summary>
    public void Clear()
    {
        _mesh.Clear();
        _forceRebuild = false;
        _builtSplineVersion = Path?.Version ?? -1;
        _builtStart = StartDistance;
        _builtEnd = EndDistance;
    }

    protected internal override void OnLateFrame()
    {
        if (Path == null || Path.IsDestroyed) return;
        if (_forceRebuild || Path.Version != _builtSplineVersion || StartDistance != _builtStart || EndDistance != _builtEnd)
            Rebuild();
    }

    /// <summary>Rebuilds the mesh now from the spline's current shape and the range.</summary>
    public void Rebuild()
    {
        _forceRebuild = false;
        _builtStart = StartDistance;
        _builtEnd = EndDistance;
        _mesh.Vertices.Clear();
        _mesh.Normals.Clear();
        _mesh.Uvs.Clear();
        _mesh.Indices.Clear();
        if (Path == null || Path.IsDestroyed || !Path.IsInitialized)
        {
            _builtSplineVersion = -1;
            _mesh.FinishBuild();
            return;
        }
        var curve = Path.Curve;
        _builtSplineVersion = Path.Version;
        float start = Math.Clamp(StartDistance, 0f, curve.Length);
        float end = EffectiveEnd;
        if (end - start <= 1e-5f)
        {
            _mesh.FinishBuild();
            return;
        }
        float step = StepMeters > 1e-3f ? StepMeters : 1e-3f;
        int rings = Math.Max(2, (int)MathF.Ceiling((end - start) / step) + 1);
        int sides = Profile == SplineMeshProfile.Flat ? 2 : Math.Max(3, Sides);
        var toLocal = Transform.WorldToLocal;
        var rot = Quaternion.Inverse(Transform.Rotation);
        float uvScale = UvMetersPerRepeat > 1e-5f ? 1f / UvMetersPerRepeat : 1f;

        for (int r = 0; r < rings; r++)
        {
            float d = r == rings - 1 ? end : start + r * (end - start) / (rings - 1);
            float tf = curve.DistanceToTf(d);
            var p = curve.PositionAt(tf);
            var t = curve.TangentAt(tf);
            var up = curve.UpAtFast(tf);
            up = up - t * Vector3.Dot(up, t);
            up = up.LengthSquared() > 1e-10f ? Vector3.Normalize(up) : Vector3.UnitY;
            var right = Vector3.Cross(up, t);
            float v = (d - start) * uvScale;
            if (Profile == SplineMeshProfile.Flat)
            {
                AddVertex(p - right * Radius, up, new Vector2(0f, v), toLocal, rot);
                AddVertex(p + right * Radius, up, new Vector2(1f, v), toLocal, rot);
            }
            else
            {
                for (int s = 0; s < sides; s++)
                {
                    float a = s * MathF.PI * 2f / sides;
                    var n = right * MathF.Cos(a) + up * MathF.Sin(a);
                    AddVertex(p + n * Radius, n, new Vector2((float)s / sides, v), toLocal, rot);
                }
            }
        }

        var idx = _mesh.Indices;
        if (Profile == SplineMeshProfile.Flat)
        {
            for (int r = 0; r < rings - 1; r++)
            {
                int a = r * 2, b = a + 2;
                idx.Add(a); idx.Add(b); idx.Add(a + 1);
                idx.Add(a + 1); idx.Add(b); idx.Add(b + 1);
            }
        }
        else
        {
            for (int r = 0; r < rings - 1; r++)
            {
                int a = r * sides, b = a + sides;
                for (int s = 0; s < sides; s++)
                {
                    int s1 = (s + 1) % sides;
                    idx.Add(a + s); idx.Add(b + s); idx.Add(a + s1);
                    idx.Add(a + s1); idx.Add(b + s); idx.Add(b + s1);
                }
            }
            if (CapEnds) AddCaps(curve, start, end, rings, sides, toLocal, rot);
        }
        _mesh.FinishBuild();
    }

    void AddCaps(SplineCurve curve, float start, float end, int rings, int sides, Matrix4x4 toLocal, Quaternion rot)
    {
        var verts = _mesh.Vertices;
        for (int cap = 0; cap < 2; cap++)
        {
            float d = cap == 0 ? start : end;
            float tf = curve.DistanceToTf(d);
            var n = curve.TangentAt(tf) * (cap == 0 ? -1f : 1f);
            int ring = cap == 0 ? 0 : rings - 1;
            int centre = verts.Count;
            AddVertex(curve.PositionAt(tf), n, new Vector2(0.5f, 0.5f), toLocal, rot);
            int first = verts.Count;
            for (int s = 0; s < sides; s++)
            {
                // Caps get their own vertices so their flat normal does not bend the tube's shading.
                var local = verts[ring * sides + s];
                verts.Add(local);
                _mesh.Normals.Add(Vector3.Normalize(Vector3.Transform(n, rot)));
                _mesh.Uvs.Add(new Vector2(0.5f, 0.5f));
            }
            for (int s = 0; s < sides; s++)
            {
                int s1 = (s + 1) % sides;
                if (cap == 0) { _mesh.Indices.Add(centre); _mesh.Indices.Add(first + s1); _mesh.Indices.Add(first + s); }
                else { _mesh.Indices.Add(centre); _mesh.Indices.Add(first + s); _mesh.Indices.Add(first + s1); }
            }
        }
    }

    void AddVertex(Vector3 world, Vector3 worldNormal, Vector2 uv, Matrix4x4 toLocal, Quaternion rot)
    {
        _mesh.Vertices.Add(Vector3.Transform(world, toLocal));
        _mesh.Normals.Add(Vector3.Normalize(Vector3.Transform(worldNormal, rot)));
        _mesh.Uvs.Add(uv);
    }
}

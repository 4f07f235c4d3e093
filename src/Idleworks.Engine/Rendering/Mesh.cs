using System.Numerics;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// A triangle mesh made in code (spline roads, generated shapes): vertices with optional normals, texture coordinates
/// and colours, and triangles as index triples. Meshes are shared like other assets: cloning an object keeps its
/// renderer on the same mesh. Changing the arrays through the setters bumps <see cref="Version"/> so the view re-uploads.
/// </summary>
public sealed class Mesh : IAsset
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => AssetName = name;

    public string AssetName { get; }

    public int Version { get; private set; }

    public BoundingBox Bounds { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); }
    }

    /// <summary>One per vertex, or empty (the view then lights the mesh flat).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); Version++; }
    }

    /// <summary>One per vertex, or empty.</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value ?? Array.Empty<Vector2>(); Version++; }
    }

    /// <summary>One per vertex, or empty (white).</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); Version++; }
    }

    /// <summary>
    /// Vertex indices, three per triangle. A list whose length is not a multiple of three or that names a vertex
    /// outside <see cref="Vertices"/> is refused with a logged error and the old triangles are kept.
    /// </summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
            {
                Log.Error("mesh \"" + AssetName + "\": " + value.Length + " triangle indices is not a multiple of 3; triangles not changed");
                return;
            }
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length)
                {
                    Log.Error("mesh \"" + AssetName + "\": triangle index " + i + " is outside its " + _vertices.Length + " vertices; triangles not changed");
                    return;
                }
            _triangles = value;
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) Bounds = default;
        else
        {
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            Bounds = BoundingBox.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' faces.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise triangles seen from the front in this left-handed world face along (b - a) x (c - a).
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uvs = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        RecalculateBounds();
    }

    public override string ToString() => AssetName + " (" + VertexCount + " vertices, " + TriangleCount + " triangles)";
}

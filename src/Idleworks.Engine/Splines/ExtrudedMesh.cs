using System.Numerics;

namespace Idleworks.Engine.Splines;

/// <summary>
/// Triangle mesh data built by code (a spline extrusion): positions, normals and texture coordinates per vertex, three
/// indices per triangle, and the bounds of the vertices. Drawing it is the renderer's business; it re-uploads when
/// <see cref="Version"/> changes. The lists are reused from build to build.
/// </summary>
public sealed class ExtrudedMesh
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    /// <summary>Box around every vertex, in the mesh's own (its object's local) space; zero size when empty.</summary>
    public BoundingBox Bounds { get; private set; }

    /// <summary>Grows by one on every rebuild or clear.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => Indices.Count == 0;
    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Normals.Clear();
        Uvs.Clear();
        Indices.Clear();
        Bounds = default;
        Version++;
    }

    internal void FinishBuild()
    {
        if (Vertices.Count == 0) Bounds = default;
        else
        {
            Vector3 min = Vertices[0], max = Vertices[0];
            for (int i = 1; i < Vertices.Count; i++)
            {
                min = Vector3.Min(min, Vertices[i]);
                max = Vector3.Max(max, Vertices[i]);
            }
            Bounds = BoundingBox.FromMinMax(min, max);
        }
        Version++;
    }
}

using System.Numerics;

namespace Idleworks.Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination (or at the walkable point nearest to it).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point closest to it.</summary>
    Partial,

    /// <summary>No path: the start or the destination is not near any walkable cell.</summary>
    Invalid,
}

/// <summary>
/// A computed path: its corners from the start point to the end point. Reuse one instance for repeated queries;
/// its corner list keeps its capacity, so refilling it allocates nothing once it has grown.
/// </summary>
public sealed class NavPath
{
    internal readonly List<Vector3> _corners = new(16);

    public IReadOnlyList<Vector3> Corners => _corners;
    public int CornerCount => _corners.Count;
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Walking length along the corners.</summary>
    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < _corners.Count; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    public void Clear()
    {
        _corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    /// <summary>Copies the corners into <paramref name="results"/> (cleared first).</summary>
    public void GetCorners(List<Vector3> results)
    {
        results.Clear();
        results.AddRange(_corners);
    }
}

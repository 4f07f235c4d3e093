using System.Numerics;

namespace Idleworks.Engine.SoftBody;

/// <summary>
/// One soft body, made from its <see cref="Blueprint"/> and simulated by a <see cref="SoftBodySolver"/> (the one set in
/// <see cref="Solver"/>, else the first in its parents). Its particles join the solver when the body is enabled and
/// leave when it is disabled; their rest shape follows the body's transform.
/// </summary>
public sealed class SoftBody : Component
{
    public SoftBodyBlueprint Blueprint = new();

    public SoftBodySolver? Solver;

    internal Vector3[] _restLocal = Array.Empty<Vector3>();
    internal (int a, int b)[] _springs = Array.Empty<(int, int)>();
    internal int[][] _groupMembers = Array.Empty<int[]>();
    internal float _particleRadius;
    internal int _offset = -1;
    readonly List<ParticleGroup> _groups = new();
    SoftBodySolver? _joined;

    /// <summary>Index of the body's first particle in its solver, -1 while it is not in one.</summary>
    public int ParticleOffset => _offset;

    public int ParticleCount => _restLocal.Length;

    /// <summary>The blueprint's groups, by solver particle index (empty while the body is not in a solver).</summary>
    public IReadOnlyList<ParticleGroup> Groups => _groups;

    public SoftBodySolver? JoinedSolver => _joined;

    protected internal override void OnEnabled()
    {
        var solver = Component.Exists(Solver) ? Solver : GetComponentInParent<SoftBodySolver>();
        if (solver == null)
        {
            Log.Error("soft body " + Name + " has no solver on itself or a parent");
            return;
        }
        BuildFromBlueprint();
        _joined = solver;
        solver.AddBody(this);
    }

    protected internal override void OnDisabled()
    {
        _joined?.RemoveBody(this);
        _joined = null;
        _offset = -1;
        foreach (var g in _groups) g._indices = Array.Empty<int>();
    }

    void BuildFromBlueprint()
    {
        // Level data may leave the blueprint out; a default shape is better than a body that breaks its solver.
        Blueprint ??= new SoftBodyBlueprint();
        Blueprint.Groups ??= new List<ParticleGroupRegion>();
        var rest = new List<Vector3>();
        var springs = new List<(int, int)>();
        var groups = new List<List<int>>();
        Blueprint.Build(rest, springs, groups, out float spacing);
        _restLocal = rest.ToArray();
        _springs = springs.ToArray();
        _groupMembers = groups.Select(g => g.ToArray()).ToArray();
        _particleRadius = Blueprint.ParticleRadius > 0f ? Blueprint.ParticleRadius : spacing * 0.5f;
        _groups.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            string name = Blueprint.Groups[i]?.Name ?? "";
            if (groups[i].Count == 0) Log.Warning("soft body " + Name + ": particle group " + i + " (" + name + ") holds no particle");
            _groups.Add(new ParticleGroup(name, Array.Empty<int>()));
        }
    }

    /// <summary>Called by the solver when the body's particles have their place.</summary>
    internal void Placed(int offset)
    {
        _offset = offset;
        for (int i = 0; i < _groups.Count; i++)
        {
            var members = _groupMembers[i];
            var indices = new int[members.Length];
            for (int m = 0; m < members.Length; m++) indices[m] = members[m] + offset;
            _groups[i]._indices = indices;
        }
    }

    internal bool IsPinned(int localParticle)
    {
        int g = Blueprint.PinnedGroup;
        return g >= 0 && g < _groupMembers.Length && Array.IndexOf(_groupMembers[g], localParticle) >= 0;
    }
}

namespace Idleworks.Engine.SoftBody;

/// <summary>A named group of one soft body's particles, by their index in the solver.</summary>
public sealed class ParticleGroup
{
    internal int[] _indices;

    internal ParticleGroup(string name, int[] indices)
    {
        Name = name;
        _indices = indices;
    }

    public string Name { get; }

    /// <summary>Solver particle indices, in the body's particle order.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    public int Count => _indices.Length;

    public int this[int index] => _indices[index];
}

/// <summary>A particle under the pointer, as a particle picker reports it.</summary>
public readonly record struct ParticlePick(SoftBodySolver Solver, int Particle, System.Numerics.Vector3 WorldPosition);

using System.Numerics;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// Overrides for <see cref="ParticleSystem.Emit(in ParticleEmitParameters, int)"/>: each value that is set replaces
/// what the system's shape and start settings would give. Position and velocity are in the simulation space; a set
/// position places every emitted particle there, without the shape.
/// </summary>
public struct ParticleEmitParameters
{
    public Vector3? Position;
    public Vector3? Velocity;
    public float? StartLifetime;
    public float? StartSize;
    public Color? StartColor;
}

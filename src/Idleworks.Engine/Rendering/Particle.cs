using System.Numerics;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// One live particle as <see cref="ParticleSystem.GetParticles(Span{Particle})"/> gives it: position and velocity in the
/// system's simulation space, lifetimes in seconds, size in world units (the view draws a facing square of that side)
/// and colour. A particle whose remaining lifetime is 0 or less is removed at the next step.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Color Color;

    /// <summary>Seconds lived so far.</summary>
    public readonly float Age => StartLifetime - RemainingLifetime;

    /// <summary>0 at birth to 1 at death (0 for a particle with no lifetime).</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 0f;
}

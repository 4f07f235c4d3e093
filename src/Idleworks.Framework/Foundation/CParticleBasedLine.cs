
namespace Idleworks.Framework.Foundation;

/// <summary>Holds the particle system of a line drawn with particles (level data); it has no behaviour of its own.</summary>
public class CParticleBasedLine : Component
{
    public ParticleSystem? LineParticleSystem;
}

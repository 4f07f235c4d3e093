using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>Holds the particle system of a line drawn with particles; typed loosely until particles are wired in.</summary>
public class CParticleBasedLine : Component
{
    public Component? LineParticleSystem;
}

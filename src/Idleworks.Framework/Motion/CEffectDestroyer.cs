using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>Hands a particle-effect object back to the object pool (or destroys it) once its particles have died out.</summary>
public class CEffectDestroyer : Component
{
    public bool UseRepooling = true;

    [NonSerialized] public ParticleSystem? Particles;

    protected override void OnCreated() => Particles = GetComponent<ParticleSystem>();

    protected override void OnFixedStep()
    {
        if (Particles == null || Particles.IsAlive()) return;
        CEngineUtil.Destroy(Owner, CObjectPoolingSystem.Instance, UseRepooling);
    }
}

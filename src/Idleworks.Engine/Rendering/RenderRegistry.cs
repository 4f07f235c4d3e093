namespace Idleworks.Engine.Rendering;

/// <summary>
/// What the view draws this frame: every active and enabled renderer (shapes, meshes, lines) and particle system, so
/// that the view needs no scene search. It also advances the particle systems, once per frame after the late pass,
/// so that code running in any frame hook sees the particles of the previous step and its own emissions.
/// Lists are unordered (removal swaps the last entry in); the view sorts what needs sorting.
/// </summary>
public sealed class RenderRegistry : IRuntimeSystem
{
    readonly SlotList<Renderer> _renderers = new(static x => ref x._registryIndex, 256);
    readonly SlotList<ParticleSystem> _particleSystems = new(static x => ref x._registryIndex, 32);

    public static RenderRegistry Current => EngineRuntime.Current.GetSystem<RenderRegistry>();

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    internal void Add(Renderer r) => _renderers.Add(r);

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(ParticleSystem p) => _particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);

    public void OnLateFrame()
    {
        float scaled = EngineTime.Delta, unscaled = EngineTime.UnscaledDelta;
        // The count is re-read each time round: a log observer reacting to a failed step may change the scene.
        for (int i = 0; i < _particleSystems.Count; i++)
        {
            var p = _particleSystems[i];
            try { p.Simulate(p.UseUnscaledTime ? unscaled : scaled); }
            catch (Exception ex) { Log.Exception(ex, "particle step of " + p); }
        }
    }
}

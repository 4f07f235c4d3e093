namespace Idleworks.Engine;

/// <summary>
/// What the view draws this frame: every active and enabled renderer (shapes, meshes, lines) and particle system, so
/// that the view needs no scene search. It also advances the particle systems, once per frame after the late pass,
/// so that code running in any frame hook sees the particles of the previous step and its own emissions.
/// Lists are unordered (removal swaps the last entry in); the view sorts what needs sorting.
/// </summary>
public sealed class RenderRegistry : IRuntimeSystem
{
    readonly List<Renderer> _renderers = new(256);
    readonly List<ParticleSystem> _particleSystems = new(32);

    public static RenderRegistry Current => EngineRuntime.Current.GetSystem<RenderRegistry>();

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    internal void Add(Renderer r)
    {
        if (r._registryIndex >= 0) return;
        r._registryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r._registryIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i]._registryIndex = i;
        _renderers.RemoveAt(last);
        r._registryIndex = -1;
    }

    internal void Add(ParticleSystem p)
    {
        if (p._registryIndex >= 0) return;
        p._registryIndex = _particleSystems.Count;
        _particleSystems.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        int i = p._registryIndex;
        if (i < 0 || i >= _particleSystems.Count || _particleSystems[i] != p) return;
        int last = _particleSystems.Count - 1;
        _particleSystems[i] = _particleSystems[last];
        _particleSystems[i]._registryIndex = i;
        _particleSystems.RemoveAt(last);
        p._registryIndex = -1;
    }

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

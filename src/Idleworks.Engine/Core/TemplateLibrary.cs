namespace Idleworks.Engine.Core;

/// <summary>
/// Named object templates. A template is an object tree that never runs: no hooks, not found by searches, untouched by
/// scene loads. Gameplay makes live copies with <see cref="SceneObject.Clone(SceneObject, Transform?)"/>.
/// </summary>
public sealed class TemplateLibrary
{
    readonly Dictionary<string, SceneObject> _templates = new();
    readonly EngineRuntime _runtime;

    internal TemplateLibrary(EngineRuntime runtime) => _runtime = runtime;

    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>Creates the empty root of a new template; build its children and components under it.</summary>
    public SceneObject Create(string name)
    {
        if (_templates.ContainsKey(name)) throw new InvalidOperationException("template '" + name + "' already exists");
        var root = new SceneObject(name, _runtime.TemplateHolder.Transform);
        _templates[name] = root;
        return root;
    }

    public SceneObject? Get(string name) => _templates.TryGetValue(name, out var t) ? t : null;

    public bool Contains(string name) => _templates.ContainsKey(name);

    public bool Remove(string name)
    {
        if (!_templates.Remove(name, out var t)) return false;
        _runtime.DestroyObjectNow(t);
        return true;
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Idleworks.Engine.LevelData;

/// <summary>
/// Component types by name over a set of assemblies: a short class name ("Mover") when it is unique, otherwise the full
/// name ("Game.Props.Mover", nested types as "Outer+Inner" or "Outer.Inner").
/// </summary>
internal sealed class ComponentTypeIndex
{
    static readonly ConcurrentDictionary<Assembly, Type[]> TypesByAssembly = new();

    readonly List<Assembly> _assemblies = new();
    Dictionary<string, List<Type>>? _byShortName;
    Dictionary<string, Type>? _byFullName;

    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    public void Add(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        _byShortName = null;
        _byFullName = null;
    }

    /// <summary>
    /// Short names that several component types share, each with the full names to use instead, in name order. Built
    /// with the index, so that a clash is known when the data is opened, not first when some scene uses the name.
    /// </summary>
    public IReadOnlyList<string> Ambiguities()
    {
        if (_byShortName == null || _byFullName == null) Build();
        var result = new List<string>();
        foreach (var (name, list) in _byShortName!.OrderBy(static p => p.Key, StringComparer.Ordinal))
            if (list.Count > 1) result.Add(AmbiguityText(name, list));
        return result;
    }

    static string AmbiguityText(string name, List<Type> list) =>
        "component type name '" + name + "' is ambiguous; give the full name (" +
        string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal)) + ")";

    /// <summary>The component type of that name, or null with the reason.</summary>
    public Type? Resolve(string name, out string error)
    {
        if (_byShortName == null || _byFullName == null) Build();
        error = "";
        if (_byFullName!.TryGetValue(name, out var full)) return full;
        if (_byShortName!.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = AmbiguityText(name, list);
            return null;
        }
        error = "unknown component type '" + name + "'";
        return null;
    }

    void Build()
    {
        var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var fullNames = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in _assemblies)
        {
            foreach (var t in TypesByAssembly.GetOrAdd(asm, ComponentTypesOf))
            {
                if (!shortNames.TryGetValue(t.Name, out var list)) shortNames[t.Name] = list = new List<Type>(1);
                list.Add(t);
                var fullName = t.FullName!;
                fullNames[fullName] = t;
                if (fullName.Contains('+')) fullNames[fullName.Replace('+', '.')] = t;
            }
        }
        _byShortName = shortNames;
        _byFullName = fullNames;
    }

    static Type[] ComponentTypesOf(Assembly asm)
    {
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        return types.Where(t => t != null && typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition && t.FullName != null)
            .Select(t => t!).ToArray();
    }
}

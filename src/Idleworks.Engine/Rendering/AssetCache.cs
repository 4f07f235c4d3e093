namespace Idleworks.Engine.Rendering;

/// <summary>
/// Resources loaded by name from the read-only data folder (materials, textures, sprites, sound clips), kept for the
/// life of the runtime so that every user of a name shares one instance. A name that failed to load is remembered too,
/// so a missing file is reported once rather than every frame.
/// </summary>
public sealed class AssetCache : IRuntimeSystem
{
    readonly Dictionary<(Type, string), object?> _entries = new();

    public static AssetCache Current => EngineRuntime.Current.GetSystem<AssetCache>();

    /// <summary>The cached value for the name, loading it with <paramref name="load"/> on first request.</summary>
    public T? GetOrLoad<T>(string name, Func<string, T?> load) where T : class
    {
        var key = (typeof(T), name);
        if (_entries.TryGetValue(key, out var found)) return (T?)found;
        T? value = null;
        try
        {
            value = load(name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "loading " + typeof(T).Name + " \"" + name + "\"");
        }
        _entries[key] = value;
        return value;
    }

    /// <summary>Puts a resource made in code under a name, replacing what was there.</summary>
    public void Register<T>(string name, T value) where T : class => _entries[(typeof(T), name)] = value;

    public void Clear() => _entries.Clear();

    /// <summary>The name without a leading folder prefix ("Textures/Coin" and "Coin" name the same icon).</summary>
    internal static string NameIn(string folder, string name)
    {
        if (name.Length > folder.Length + 1 && name.StartsWith(folder, StringComparison.Ordinal) && name[folder.Length] is '/' or '\\')
            return name[(folder.Length + 1)..];
        return name;
    }

    /// <summary>The packaged path of a named resource: folder + name, with the extension added when the name has none.</summary>
    internal static string PathOf(string folder, string name, string extension) =>
        folder + "/" + (Path.HasExtension(name) ? name : name + extension);
}

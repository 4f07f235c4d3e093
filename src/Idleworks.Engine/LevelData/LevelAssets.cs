namespace Idleworks.Engine.LevelData;

/// <summary>
/// How level data finds assets by name ({"asset": "Materials/Outline"}): each engine service that owns an asset kind
/// registers a loader for it once (registering again replaces the loader). A field takes the loader of its own type, or
/// the only registered kind assignable to it. A loader returns null for a name it does not know.
/// </summary>
public static class LevelAssets
{
    static readonly object Gate = new();
    static readonly Dictionary<Type, Func<string, IAsset?>> Loaders = new();

    public static void Register<T>(Func<string, T?> loader) where T : class, IAsset
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (Gate) Loaders[typeof(T)] = loader;
    }

    public static bool Unregister<T>() where T : class, IAsset
    {
        lock (Gate) return Loaders.Remove(typeof(T));
    }

    public static bool IsRegistered(Type assetType)
    {
        lock (Gate) return Loaders.ContainsKey(assetType);
    }

    /// <summary>The named asset of kind T, or null when no loader is registered for T or the loader does not know the name.</summary>
    public static T? Load<T>(string name) where T : class, IAsset =>
        TryLoad(typeof(T), name, out var asset, out _) ? (T)asset! : null;

    /// <summary>Loads an asset for a field of type <paramref name="fieldType"/>; false with the reason when it cannot.</summary>
    internal static bool TryLoad(Type fieldType, string name, out IAsset? asset, out string error)
    {
        asset = null;
        Func<string, IAsset?>? loader;
        Type kind;
        lock (Gate)
        {
            if (Loaders.TryGetValue(fieldType, out loader)) kind = fieldType;
            else
            {
                var fits = Loaders.Keys.Where(fieldType.IsAssignableFrom).ToList();
                if (fits.Count == 0)
                {
                    error = "no asset loader is registered for " + fieldType.Name;
                    return false;
                }
                if (fits.Count > 1)
                {
                    error = "several asset kinds fit a field of type " + fieldType.Name + " (" +
                            string.Join(", ", fits.Select(t => t.Name).Order(StringComparer.Ordinal)) + ")";
                    return false;
                }
                kind = fits[0];
                loader = Loaders[kind];
            }
        }
        try
        {
            asset = loader(name);
        }
        catch (Exception ex)
        {
            error = "loading " + kind.Name + " '" + name + "' failed: " + ex.Message;
            return false;
        }
        if (asset == null)
        {
            error = "no " + kind.Name + " asset named '" + name + "'";
            return false;
        }
        error = "";
        return true;
    }
}

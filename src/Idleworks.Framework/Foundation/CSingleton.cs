namespace Idleworks.Framework.Foundation;

/// <summary>One instance per record type, optionally loaded from and saved to the persistent-data folder.</summary>
public static class CSingleton<T> where T : class, new()
{
    static readonly SingletonSlot<T> s_instance = new();
    public static T? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public static T GetInstance() => Instance ??= new T();

    /// <summary>Loads the instance on first use; a file that cannot be read leaves it null and the next call tries again.</summary>
    public static T? GetSavedInstance(string path)
    {
        if (Instance == null) Instance = new CNonvolatileAccessor<T>().Read(path, out _);
        return Instance;
    }

    public static void Save(string path)
    {
        if (Instance != null) new CNonvolatileAccessor<T>().Write(Instance, path);
    }
}

namespace Idleworks.Engine.Storage;

/// <summary>
/// The game's entry point to preferences. The host installs the persistent store at start-up;
/// until then (and in tests) values live in memory only.
/// </summary>
public static class Prefs
{
    static IPreferenceStore _store = new MemoryPreferenceStore();

    // A store belongs to one run: the next starts in memory until its host installs its own.
    static Prefs() => SingletonSlots.OnReset(static () => _store = new MemoryPreferenceStore());

    public static IPreferenceStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
}

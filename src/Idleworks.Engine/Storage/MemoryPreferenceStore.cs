/*
 * Holds preferences in a PreferenceTable and nowhere else. Setters tag each value with its kind,
 * and the typed getters return it only when that kind matches. No lock is taken, so callers on
 * several threads must coordinate themselves.
 */
namespace Idleworks.Engine.Storage;

/// <summary>A preference store that lives only as long as the process: tests and the default before the host sets a real one.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly PreferenceTable _table = new();

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(CheckKey(key), defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(CheckKey(key), defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(CheckKey(key), defaultValue);
    public bool HasKey(string key) => _table.HasKey(CheckKey(key));

    public void SetInt(string key, int value) => _table.Set(CheckKey(key), PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => _table.Set(CheckKey(key), PreferenceValue.OfFloat(value));
    /// <summary>
    /// Null becomes "" here because the table's GetString returns a stored string as non-null.
    /// </summary>
    public void SetString(string key, string value) => _table.Set(CheckKey(key), PreferenceValue.OfString(value ?? ""));
    public void DeleteKey(string key) => _table.Remove(CheckKey(key));
    public void DeleteAll() => _table.Clear();

    /// <summary>
    /// Hands the key back so the check fits inside each expression; an empty key passes.
    /// </summary>
    static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}

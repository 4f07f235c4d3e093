/*
 * Keeps preference values in memory, each tagged with its kind, for the stores to build on. A
 * store wraps a value through one of the PreferenceValue factories and sets it in PreferenceTable,
 * whose typed getters check the tag on the way out. The table does no locking, so a store used
 * from several threads must hold its own lock around each call.
 */
namespace Idleworks.Engine.Storage;

/// <summary>
/// SqlitePreferenceStore writes these numbers to its kind column, so renumbering them would misread
/// existing files.
/// </summary>
internal enum PreferenceKind : byte { Int = 0, Float = 1, String = 2 }

/// <summary>One stored value. A struct so that lookups hand back the value without boxing.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    /// <summary>
    /// The factories zero the unused fields, which lets SameAs compare all of them whatever the
    /// kind.
    /// </summary>
    PreferenceValue(PreferenceKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>The same kind and value, floats bit for bit (NaN equals NaN, -0 differs from 0).</summary>
    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(String, other.String, StringComparison.Ordinal);
}

/// <summary>The in-memory side shared by every store: typed reads with kind checks.</summary>
internal sealed class PreferenceTable
{
    readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    /// <summary>
    /// After Set("a", OfFloat(2f)), GetInt("a", 7) gives 7, not 2, though HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    public void Set(string key, PreferenceValue value) => _values[key] = value;

    /// <summary>
    /// False when the key was absent, which lets SqlitePreferenceStore skip the SQL delete.
    /// </summary>
    public bool Remove(string key) => _values.Remove(key);

    public void Clear() => _values.Clear();

    /// <summary>
    /// Lets foreach walk the table without boxing the enumerator; do not add keys during the loop.
    /// </summary>
    public Dictionary<string, PreferenceValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

}

namespace Idleworks.Engine.Storage;

/// <summary>
/// Small typed key/value settings (volume, flags, counters). Each key holds one value of one kind:
/// reading it as another kind gives the caller's default, and setting it as another kind replaces it.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    /// <summary>A null value is stored as the empty string.</summary>
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
}

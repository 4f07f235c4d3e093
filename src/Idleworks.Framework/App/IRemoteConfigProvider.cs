namespace Idleworks.Framework.App;

/// <summary>Remote values by key.</summary>
public interface IRemoteConfigProvider
{
    bool GetIsReady();

    /// <summary>The key's value, or null when it has none.</summary>
    string? GetValue(string key);
}

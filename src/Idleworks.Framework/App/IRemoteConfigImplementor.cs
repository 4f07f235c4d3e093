namespace Idleworks.Framework.App;

/// <summary>A remote-configuration loader.</summary>
public interface IRemoteConfigImplementor
{
    /// <summary>Begins loading; the callback runs on the main thread when the data is there.</summary>
    void StartLoad(RemoteConfigInitCallback callback);

    /// <summary>Fills a parameter set of any type from the loaded data, starting from the given one.</summary>
    T LoadRemoteConfigData<T>(T existing_class);

    string GetImplementorSpecificExperimentName();
}

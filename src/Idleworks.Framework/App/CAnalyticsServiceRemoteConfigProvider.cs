
namespace Idleworks.Framework.App;

/// <summary>Remote values from the analytics service's remote configuration.</summary>
public class CAnalyticsServiceRemoteConfigProvider : Component, IRemoteConfigProvider
{
    public static CAnalyticsServiceRemoteConfigProvider? Instance;

    protected override void OnCreated()
    {
        Instance = this;
    }

    public bool GetIsReady() => PlatformServices.Analytics.IsRemoteConfigReady;

    public string? GetValue(string key) => PlatformServices.Analytics.GetRemoteConfigValue(key);
}

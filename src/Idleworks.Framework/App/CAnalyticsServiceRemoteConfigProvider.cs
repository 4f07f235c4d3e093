
/*
 * Answers remote-configuration queries by passing them on to the platform analytics service; it
 * keeps no values itself, and holds the single-instance slot from its creation to its destruction.
 */
namespace Idleworks.Framework.App;

/// <summary>Remote values from the analytics service's remote configuration.</summary>
public class CAnalyticsServiceRemoteConfigProvider : Component, IRemoteConfigProvider
{
    static readonly SingletonSlot<CAnalyticsServiceRemoteConfigProvider> s_instance = new();
    public static CAnalyticsServiceRemoteConfigProvider? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    /// <summary>
    /// Asked afresh on each call, so the answer can change after creation.
    /// </summary>
    public bool GetIsReady() => PlatformServices.Analytics.IsRemoteConfigReady;

    public string? GetValue(string key) => PlatformServices.Analytics.GetRemoteConfigValue(key);
}

using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>Remote configuration, reduced to the publication gate that scene loads close and the app root opens.</summary>
public class CRemoteConfigManagerBase : Component
{
    public static CRemoteConfigManagerBase? Instance;

    public bool CanPublishRemoteConfigData;

    protected override void OnCreated() => Instance = this;

    public void SetCanPublishRemoteConfigData(bool val) => CanPublishRemoteConfigData = val;
}

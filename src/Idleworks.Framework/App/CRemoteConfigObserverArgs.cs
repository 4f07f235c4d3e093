using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>Payload of <c>RemoteConfigDataLoaded</c>: the parameters in force and the experiment's name.</summary>
public class CRemoteConfigObserverArgs : CObserverArgs
{
    public string ExperimentName = "";
    public CRemoteConfigParamBase? RemoteConfigParamBase;
}

using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>Payload of <c>AdsProviderInit</c>: the provider that is ready.</summary>
public class CAdsProviderObserverArgs : CObserverArgs
{
    public IAdsProvider? AdsProvider;
}

using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>Payload of <c>AdsTestModeStatus</c>: the outcome the developer picked in the ads test window.</summary>
public class CAdsTestModeResultObserverArgs : CObserverArgs
{
    public EAdType AdType;
    public EAdsDeliveryStatus DeliveryStatus;
}

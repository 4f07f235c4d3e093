using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>Payload of <c>AdsStatus</c>: what happened to an ad of which placement and item.</summary>
public class CAdsObserverArgs : CObserverArgs
{
    public EAdType AdType;
    public EAdsDeliveryStatus AdsDeliveryStatus;
    public CRewardBase? RewardBase;
    public EPlacementId PlacementId;
    public int ItemType;

    /// <summary>True only for the delivered reward of a rewarded video of this placement and item.</summary>
    public bool IsRewardedAdDelivered(EPlacementId placement_id, int item_type) =>
        AdType == EAdType.RewardedVideo && AdsDeliveryStatus == EAdsDeliveryStatus.SuccessfullyDelivered
        && PlacementId == placement_id && ItemType == item_type;
}

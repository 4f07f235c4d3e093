/*
 * Carries one ad callback to its observers, and lets a receiver test whether it completes the
 * rewarded video that receiver is waiting for.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>Payload of <see cref="CGameSubjects.AdsStatus"/>: one provider callback.</summary>
public class CAdsObserverArgs : CObserverArgs
{
    public EAdType AdType;
    public EAdsDeliveryStatus AdsDeliveryStatus;
    public CRewardBase? RewardBase;
    public EPlacementId PlacementId;
    public int ItemType;

    /// <summary>
    /// Placement and item type must both match, so one button ignores another's reward; RewardBase
    /// is not looked at.
    /// </summary>
    public bool IsRewardedAdDelivered(EPlacementId placement_id, int item_type) =>
        AdType == EAdType.RewardedVideo && AdsDeliveryStatus == EAdsDeliveryStatus.SuccessfullyDelivered &&
        PlacementId == placement_id && ItemType == item_type;
}

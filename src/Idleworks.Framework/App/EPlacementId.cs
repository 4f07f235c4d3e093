namespace Idleworks.Framework.App;

/// <summary>Ad placements; the gaps are used, a rewarded request for an item adds the item's type code when reported.</summary>
public enum EPlacementId
{
    Invalid = 0,
    LevelEndIntersitial = 1,
    IngamePeriodicIntersitial = 5,
    GenericBanner = 20,
    CoinMultiplierRewardedVideo = 40,
    ItemUpgradeRewardedVideo = 60,
    SpecialSceneRewardedVideo = 80,
    ItemUseRewardedVideo = 100,
    NextInvalid = 150,
}

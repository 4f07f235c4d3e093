/*
 * Plain settings with no checks: the setters store whatever int they are given, both currencies
 * default to coin, and the amounts and durations start at zero. RawType can be reached only
 * through its two accessors.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>One entry of the scheduler's ordered list: which event runs, how long the player has, and what it pays.</summary>
public class CSpecialEventOrderInfo
{
    /// <summary>
    /// Kept as an int so that this class names no event enum; 1 matches
    /// EProductSpecificSpecialEventType.Thief, and the default 0 matches None.
    /// </summary>
    int RawType;

    public bool SkipEvent;
    public bool ChooseRandomly;
    public bool IsSlaveDecidesFinish;
    public bool IsSlaveDeliversReward;
    public bool IsEndEventWhenClosed;
    public bool IsGrandKinlyRejecteWhenClosed;
    public float EventAccessDurationSec;
    public float DurationAfterGrant;
    public ECurrencyType RewardAccessType = ECurrencyType.Coin;
    public EPlacementId RewarededAdsPlacementId;
    public ECurrencyType RewardCurrency = ECurrencyType.Coin;
    public int RewardWhenGranted;
    public int RewardWhenNotGranted;
    public int RewardedItemType;

    public void SetRawEventType(int val) => RawType = val;
    public int GetRawEventType() => RawType;
    public void SetRawRewardedItemType(int val) => RewardedItemType = val;
    public int GetRewardedItemType() => RewardedItemType;
}

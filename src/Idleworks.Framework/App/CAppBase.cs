using System.Globalization;
using Idleworks.Engine;
using Idleworks.Framework.World;

namespace Idleworks.Framework.App;

/// <summary>
/// The application root of a level scene. This holds only what the services read of it: the score, the time since
/// the level scene was loaded and the analytics text of a rewarded placement.
/// </summary>
public class CAppBase : Component
{
    public static CAppBase? Instance;

    /// <summary>Unscaled time at which the root was created.</summary>
    [NonSerialized] public float LoadRefTimeSec;

    protected override void OnCreated()
    {
        Instance = this;
        LoadRefTimeSec = EngineTime.UnscaledNow;
    }

    public float GetTimeSinceLevelLoad() => EngineTime.UnscaledNow - LoadRefTimeSec;

    /// <summary>The player's total coins.</summary>
    public virtual int GetScore() => CUserPersistentData.Instance?.GetTotalCoins() ?? 0;

    /// <summary>The placement's name for 40, 60 and 80, otherwise the number (a placement plus an item type).</summary>
    public virtual string GetRewardVideoAnalyticsPlacementId(int placement) => placement switch
    {
        40 => "CoinMultiplierRewardedVideo",
        60 => "ItemUpgradeRewardedVideo",
        80 => "SpecialSceneRewardedVideo",
        _ => placement.ToString(CultureInfo.InvariantCulture),
    };
}

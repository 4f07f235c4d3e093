using Idleworks.Factory.Identifiers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>What the timed boosts tell the rest of the game, and their shared countdown.</summary>
public static class CBoostPublisher
{
    // Boosts start and end a few times a session: each publication gets its own arguments, which a listener may keep.
    public static void PublishEarningMultiplier(float multiplier) =>
        CSOA.Publish(CGameSubjects.GlobalEarningMultiplier, new CGlobalEarningMultiplierArgs { Key = CGameSubjects.GlobalEarningMultiplier, Multiplier = multiplier });

    /// <summary>
    /// Makes every processor of the kind re-read its value. A boost is no upgrade the player bought, so this tells
    /// the change without counting an upgrade.
    /// </summary>
    public static void RefreshUpgradable(EUpgradeItemType kind)
    {
        var upgradable = CUpgradableObjectContainer.Instance?.GetUpgradable((int)kind);
        if (upgradable == null) return;
        CSOA.Publish(CGameSubjects.UpgradableUpgraded, new CUpgradableObserverArgs { Key = CGameSubjects.UpgradableUpgraded, Upgradable = upgradable });
    }

    /// <summary>
    /// Shows the time left of a granted boost; true once its entry's time after the grant has passed.
    /// </summary>
    public static bool CountDown(CSpecialAccessibleEntity boost, CTimerUIController? timer, float grant_time)
    {
        float duration = boost.EventInfo?.DurationAfterGrant ?? 0f;
        float passed = EngineTime.Now - grant_time;
        timer?.SetTimerText(duration - passed);
        return passed > duration;
    }
}

/*
 * Turns one upgrade level into a bot's walking speed and working time: each getter takes a
 * fraction from LevelFraction, using its own flag and curve, and maps it onto its own range, so
 * the two can grow differently on the same level.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>The worker bots' upgradable: besides its own value, a walking speed and a working time on the same level.</summary>
public class CBotSpecificUpgradableObject : CUpgradableObjectBase
{
    public int UpgradeItemType;
    public CRangedFloatParam BotSpeedProcessingParameters = new();
    public bool UseAnimationCurveTfForBotSpeed;
    public KeyframeCurve? BotSpeedTfCurve;
    public CRangedFloatParam BotWorkingHourProcessingParameters = new();
    public bool UseAnimationCurveTfForBotWorkingHour;
    public KeyframeCurve? BotWorkingHourTfCurve;

    public override void SetItemType() => ItemType = UpgradeItemType;

    public float GetBotSpeedValue() => Lerp(BotSpeedProcessingParameters, LevelFraction(UseAnimationCurveTfForBotSpeed, BotSpeedTfCurve));

    public float GetBotWorkValue() =>
        Lerp(BotWorkingHourProcessingParameters, LevelFraction(UseAnimationCurveTfForBotWorkingHour, BotWorkingHourTfCurve));

    public float GetMinBotSpeedValue() => BotSpeedProcessingParameters.MinVal;
    public float GetMaxBotSpeedValue() => BotSpeedProcessingParameters.MaxVal;

    /// <summary>
    /// The clamp holds a curve that overshoots inside the range: from 2 to 6, t of 0.25 gives 3 and
    /// t of 1.3 gives 6.
    /// </summary>
    static float Lerp(CRangedFloatParam range, float t) => range.MinVal + CMath.Clamp01(t) * (range.MaxVal - range.MinVal);
}

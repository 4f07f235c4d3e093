/*
 * Holds string constants that name game events, with no state or behaviour; being const, each
 * value is copied into the assemblies that use it, so a change reaches them only when they are
 * rebuilt.
 */
namespace Idleworks.Framework.App;

/// <summary>Snake-case event names for back ends that take them.</summary>
public class CGenericAnalyticsEventName
{
    public const string ContentUnlocked = "content_unlocked";
    public const string HighScoreAchived = "high_score_achived";
    public const string LevelComplete = "level_complete";
    public const string LevelFailed = "level_failed";
    public const string LevelRestarted = "level_restarted";
    public const string LevelSkipped = "level_skipped";
    public const string LevelStarted = "level_started";
    public const string LogCustomEvent = "log_custom_event";
    /// <summary>
    /// Here "onstage" is one word, so splitting the member name at its capitals, which gives
    /// on_stage_complete, does not yield this value.
    /// </summary>
    public const string OnStageComplete = "onstage_complete";
    public const string OnStageFailed = "onstage_failed";
    public const string RoundComplete = "round_complete";
    public const string RoundStarted = "round_started";
    public const string TutorialComplete = "tutorial_complete";
    public const string UpdagradePurchased = "updagrade_purchased";
}

/*
 * Adapts the analytics interface to the publisher's mission calls. Four level methods do the work:
 * each builds a payload through Mission and passes it straight to one publisher method, while the
 * other event methods have empty bodies that only satisfy the interface. The component keeps no
 * state and does not check the order of calls, so a complete, fail or skip is forwarded even when
 * no start came before it.
 */
using System.Globalization;

namespace Idleworks.Framework.App;

/// <summary>
/// The publisher's back end: level start, complete, fail and skip become mission started, complete, failed and
/// abandoned, each with "missionName" set to the level number; every other call is ignored.
/// </summary>
public class CKelvaroAnalyticsImplementor : Component, IAnalytics
{
    /// <summary>
    /// Read again at each event rather than stored, so the service that PlatformServices holds at
    /// that moment receives it.
    /// </summary>
    static IPublisherServices Publisher => PlatformServices.Publisher;

    /// <summary>
    /// Builds a new dictionary per call, so no two events share a payload. The level goes in as
    /// text, not as a number: level 12 gives "12", and the invariant culture keeps the form the
    /// same on every device.
    /// </summary>
    static Dictionary<string, object> Mission(int level) => new() { ["missionName"] = level.ToString(CultureInfo.InvariantCulture) };

    /// <summary>
    /// The answer is constant and does not reflect the publisher's set-up, which CKelvaro starts.
    /// </summary>
    public bool GetIsReady() => true;

    /// <summary>
    /// The level travels twice, as the number argument and as text in the payload. Score,
    /// real_level and additional_data go no further, here and in the three methods below. The
    /// mission is named by level, not real_level, so the call that ends it must be given the same
    /// level to carry the same name.
    /// </summary>
    public void LevelStarted(int level, int score, int real_level, Dictionary<string, object> additional_data) =>
        Publisher.MissionStarted(level, Mission(level));

    /// <summary>
    /// The ending calls take the payload alone, so missionName is all that tells which mission
    /// ended.
    /// </summary>
    public void LevelComplete(int level, int score, int real_level, Dictionary<string, object> additional_data) =>
        Publisher.MissionComplete(Mission(level));

    /// <summary>
    /// The payload holds no cause of the failure, and LogFailReason below sends none either.
    /// </summary>
    public void LevelFailed(int level, int score, int real_level, Dictionary<string, object> additional_data) =>
        Publisher.MissionFailed(Mission(level));

    public void LevelSkipped(int level, int score, int real_level, Dictionary<string, object> additional_data) =>
        Publisher.MissionAbandoned(Mission(level));

    /// <summary>
    /// Launching and loading send nothing, so a mission begins with LevelStarted and not when its
    /// level is loaded.
    /// </summary>
    public void LogAppLaunched(int level, int real_level) { }
    public void LogLevelLoaded(int level, int real_level) { }
    /// <summary>
    /// A restart by itself sends neither an end nor a start; the new attempt is reported only if
    /// the caller also calls LevelStarted.
    /// </summary>
    public void LevelRestarted(int level, int score, int real_level, Dictionary<string, object> additional_data) { }
    /// <summary>
    /// A mission spans the whole level, so progress through its stages is not reported.
    /// </summary>
    public void OnStageComplete(int level, int stage, int score, int real_level) { }
    public void OnStageStart(int level, int stage, int score, int real_level) { }
    public void OnStageFailed(int level, int stage, int fail_param, int score, int real_level) { }
    public void UpdagradePurchased(string upgrade_name, int upgrade_level, int cost) { }
    public void ContentUnlocked(string content_name, int unlock_number) { }
    public void TutorialStart(string tutorial_id, int tutorial_step) { }
    public void TutorialComplete(string tutorial_id, int tutorial_step) { }
    public void HighScoreAchived(int level, int score, int real_level) { }
    public void RoundStarted(int round, int wins, int loses) { }
    public void RoundComplete(int round, int wins, int loses) { }
    public void LogGeneralEvent(string eventName, string param1_name, object? param1_value, string param2_name, object? param2_value,
        string param3_name, object? param3_value) { }
    public void LogFailReason(int level, int fail_reason, float fail_time_sec, int stage, int real_level) { }
    public void RequestAdDisplay(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load) { }
    public void LogAdDiplayed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load) { }
    public void LogAdClosed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load) { }
    public void LogAdClicked(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load) { }
    public void LogAdFailed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load) { }
    public void LogRewardFromRewardedAd(int level, int real_level, int item_type, string placement_id, int reward, float time_since_from_level_load) { }
    public void LogButtonClick(int level, int real_level, int stage, string button_name, float time_since_from_level_load) { }
    public void LogCheckPoint(int level, int real_level, int stage, string checkpoint, float time_since_from_level_load) { }
    public void LogCheckPoint(string checkpoint, float time_since_from_level_load) { }
    public void LogSystemStatus(int level, int real_level, int stage, int app_state, float time_since_from_level_load) { }
    /// <summary>
    /// The exception is neither logged nor rethrown here, so a caller cannot rely on this method to
    /// record it.
    /// </summary>
    public void LogException(Exception e, int level, int real_level, int stage, string log, float time_since_from_level_load) { }
    public void LogPlayTime(int level, bool is_win, float level_play_time_sec, int real_level) { }
    public void LogUpgrade(int level, int real_level, string item_name, float current_val) { }
    public void LogSpecialLevelPlay(int level, int real_level, string level_name) { }
    public void LogScreenVisit(int level, int real_level, string screen_name, string from_screen) { }
    public void LogItemPurchaseWithInGameCurrency(int level, int real_level, string item_name, int coin) { }
    public void LogItemPurchaseWithRewardedAd(int level, int real_level, string item_name) { }
    public void LogGeneralDesingEvent(string event_name, float event_value, string param1, string val1, string param2, string val2,
        string param3, string val3, string param4, string val4) { }
    public void LogGeneralDesignEventLevelAware(string event_name, float event_value, int level, int real_level, int stage,
        string param1_name, string param1_value) { }
    /// <summary>
    /// A call with four arguments lands here even when val1 is a string, which converts implicitly
    /// to a span; the overload above needs ten arguments.
    /// </summary>
    public void LogGeneralDesingEvent(string event_name, float event_value, string param1, ReadOnlySpan<char> val1) { }
    /// <summary>
    /// Chosen only when the value is passed as a span; a string matches the overload above exactly.
    /// </summary>
    public void LogGeneralDesignEventLevelAware(string event_name, float event_value, int level, int real_level, int stage,
        string param1_name, ReadOnlySpan<char> param1_value) { }
    public void LogIngameCurrency(int level, int real_level, int val) { }
    public void LogGamePlayScreenTouchStart(int level, int real_level, int zone) { }
    public void LogGamePlayScreenTouchEnd(int level, int real_level, int zone) { }
    public void LogMainMenuScreenTouchStart(int level, int real_level, int zone) { }
    public void LogMainMenuScreenTouchEnd(int level, int real_level, int zone) { }
    public void LogFPS(int level, int real_level, float average_fps, EFPSClass ave_fps_class, EFPSClass min_fps_class, EFPSClass max_fps_class) { }
    public void LogSpecialLevelStart(int level, int real_level, string special_level_name) { }
    public void LogAppReviewDisplay(int level, int real_level) { }
    public void LogAppState(int level, int real_level, string app_state) { }
}

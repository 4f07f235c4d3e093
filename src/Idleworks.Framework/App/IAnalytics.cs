/*
 * Defines one contract through which game events, ad events, purchases and performance figures
 * reach an analytics back end. An implementation must supply the string-based operations; the two
 * overloads that take a character span have default bodies that turn it into a string and forward
 * to them. Level context comes as plain ints whose position differs between operations, so the
 * compiler cannot catch a swapped pair. Some operations, such as TutorialStart and RoundStarted,
 * carry no level at all.
 */
namespace Idleworks.Framework.App;

/// <summary>
/// An analytics back end. <see cref="CAnalyticsManager"/> calls every operation with the level context already added
/// (level is the shown level number, real_level the index of the scene loaded last).
/// </summary>
public interface IAnalytics
{
    void LogAppLaunched(int level, int real_level);
    void LogLevelLoaded(int level, int real_level);
    bool GetIsReady();
    /// <summary>
    /// The dictionary is a shared reference, so entries a back end adds or removes are seen by the
    /// caller too.
    /// </summary>
    void LevelStarted(int level, int score, int real_level, Dictionary<string, object> additional_data);
    void LevelRestarted(int level, int score, int real_level, Dictionary<string, object> additional_data);
    void LevelSkipped(int level, int score, int real_level, Dictionary<string, object> additional_data);
    void LevelFailed(int level, int score, int real_level, Dictionary<string, object> additional_data);
    void LevelComplete(int level, int score, int real_level, Dictionary<string, object> additional_data);
    void OnStageComplete(int level, int stage, int score, int real_level);
    void OnStageStart(int level, int stage, int score, int real_level);
    /// <summary>
    /// All five arguments are ints, with real_level last rather than right after level; a swapped
    /// pair still compiles.
    /// </summary>
    void OnStageFailed(int level, int stage, int fail_param, int score, int real_level);
    void UpdagradePurchased(string upgrade_name, int upgrade_level, int cost);
    void ContentUnlocked(string content_name, int unlock_number);
    /// <summary>
    /// CConditionalJob reports through the manager with its JobName and step 0, so there the job
    /// name is what tells tutorial steps apart.
    /// </summary>
    void TutorialStart(string tutorial_id, int tutorial_step);
    void TutorialComplete(string tutorial_id, int tutorial_step);
    void HighScoreAchived(int level, int score, int real_level);
    void RoundStarted(int round, int wins, int loses);
    void RoundComplete(int round, int wins, int loses);
    /// <summary>
    /// Values may be null, and numbers arrive boxed as objects, so a back end must check the
    /// runtime type before converting.
    /// </summary>
    void LogGeneralEvent(string eventName, string param1_name, object? param1_value, string param2_name, object? param2_value,
        string param3_name, object? param3_value);
    /// <summary>
    /// Here real_level comes last, after stage, while LogCheckPoint and LogSystemStatus take it
    /// second.
    /// </summary>
    void LogFailReason(int level, int fail_reason, float fail_time_sec, int stage, int real_level);
    void RequestAdDisplay(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load);
    void LogAdDiplayed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load);
    void LogAdClosed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load);
    void LogAdClicked(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load);
    void LogAdFailed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load);
    void LogRewardFromRewardedAd(int level, int real_level, int item_type, string placement_id, int reward, float time_since_from_level_load);
    void LogButtonClick(int level, int real_level, int stage, string button_name, float time_since_from_level_load);
    void LogCheckPoint(int level, int real_level, int stage, string checkpoint, float time_since_from_level_load);
    /// <summary>
    /// The short form leaves out level, real_level and stage, so a back end gets just the name and
    /// the time.
    /// </summary>
    void LogCheckPoint(string checkpoint, float time_since_from_level_load);
    void LogSystemStatus(int level, int real_level, int stage, int app_state, float time_since_from_level_load);
    void LogException(Exception e, int level, int real_level, int stage, string log, float time_since_from_level_load);
    void LogPlayTime(int level, bool is_win, float level_play_time_sec, int real_level);
    void LogUpgrade(int level, int real_level, string item_name, float current_val);
    void LogSpecialLevelPlay(int level, int real_level, string level_name);
    void LogScreenVisit(int level, int real_level, string screen_name, string from_screen);
    void LogItemPurchaseWithInGameCurrency(int level, int real_level, string item_name, int coin);
    void LogItemPurchaseWithRewardedAd(int level, int real_level, string item_name);
    /// <summary>
    /// Takes up to four name and value pairs; the span overload fills the first and passes empty
    /// strings for the other three, so a back end must accept empty names.
    /// </summary>
    void LogGeneralDesingEvent(string event_name, float event_value, string param1, string val1, string param2, string val2,
        string param3, string val3, string param4, string val4);
    /// <summary>
    /// The span overload differs from this one only in its last parameter and reaches it through
    /// ToString; without that conversion it would call itself without end. For a tutorial job that
    /// took 12.7 seconds, CConditionalJob reports an event_value of 12 and the text "12", since the
    /// cast drops the fraction.
    /// </summary>
    void LogGeneralDesignEventLevelAware(string event_name, float event_value, int level, int real_level, int stage,
        string param1_name, string param1_value);

    /// <summary>
    /// A design event of one parameter whose value was put together in a buffer, for reports sent while the game runs;
    /// a back end that can take it so spares the string.
    /// </summary>
    void LogGeneralDesingEvent(string event_name, float event_value, string param1, ReadOnlySpan<char> val1) =>
        LogGeneralDesingEvent(event_name, event_value, param1, val1.ToString(), "", "", "", "", "", "");

    /// <summary>The level-aware design event with its parameter value in a buffer.</summary>
    void LogGeneralDesignEventLevelAware(string event_name, float event_value, int level, int real_level, int stage,
        string param1_name, ReadOnlySpan<char> param1_value) =>
        LogGeneralDesignEventLevelAware(event_name, event_value, level, real_level, stage, param1_name, param1_value.ToString());

    void LogIngameCurrency(int level, int real_level, int val);
    void LogGamePlayScreenTouchStart(int level, int real_level, int zone);
    void LogGamePlayScreenTouchEnd(int level, int real_level, int zone);
    void LogMainMenuScreenTouchStart(int level, int real_level, int zone);
    void LogMainMenuScreenTouchEnd(int level, int real_level, int zone);
    void LogFPS(int level, int real_level, float average_fps, EFPSClass ave_fps_class, EFPSClass min_fps_class, EFPSClass max_fps_class);
    void LogSpecialLevelStart(int level, int real_level, string special_level_name);
    void LogAppReviewDisplay(int level, int real_level);
    void LogAppState(int level, int real_level, string app_state);
}

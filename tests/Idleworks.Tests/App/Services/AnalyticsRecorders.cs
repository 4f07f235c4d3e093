/*
 * Supplies the test doubles for analytics tests: a back end that records calls as text, a front
 * end whose level context comes from plain fields, and a helper that wires them together in a rig.
 * A call on the front end reads the context through the overridden getters and reaches each
 * RecordingBackEnd, which formats the arguments and appends one line to its list. Back ends made
 * by the helper share a single list, so the lines also show the order across back ends. Tests
 * compare these lines literally, so a change to the format, the argument order or the default
 * context breaks their expected strings.
 */
using System.Globalization;
using Idleworks.Framework.App;

namespace Idleworks.Tests.App.Services;

/// <summary>An analytics back end that writes each call as "Label:Operation(arguments)" into a shared list.</summary>
public class RecordingBackEnd : Component, IAnalytics
{
    public string Label = "A";
    /// <summary>
    /// Each recorder starts with its own list. Tests replace it with a shared one before the first
    /// call, otherwise the lines would go to a list that nobody checks.
    /// </summary>
    public List<string> Calls = new();
    /// <summary>
    /// Called synchronously with the finished line, so a test can change state between one back
    /// end's call and the next.
    /// </summary>
    public Action<string>? OnCall;

    /// <summary>
    /// Operations pass their own name with nameof, so a renamed method changes the recorded text as
    /// well. Arguments appear in the order given here, which follows the parameter lists.
    /// </summary>
    void R(string op, params object?[] args)
    {
        string line = Label + ":" + op + "(" + string.Join(",", args.Select(Format)) + ")";
        Calls.Add(line);
        // Runs after the line is stored, so the hook finds its own call already in the list, and
        // an exception from it does not lose the record.
        OnCall?.Invoke(line);
    }

    /// <summary>
    /// Numbers use the invariant culture, so 12.5 stays "12.5" on a machine that writes decimal
    /// commas. Enumerations are IFormattable and come out by name, as in RewardedVideo; bool and
    /// string are not and use the last arm, so true becomes "True". A dictionary is turned into
    /// text during the call, for example {attemptcount=2}, so later changes to it do not alter the
    /// record.
    /// </summary>
    static string Format(object? v) => v switch
    {
        null => "null",
        float f => f.ToString(CultureInfo.InvariantCulture),
        Dictionary<string, object> d => "{" + string.Join(";", d.Select(kv => kv.Key + "=" + kv.Value)) + "}",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public void LogAppLaunched(int level, int real_level) => R(nameof(LogAppLaunched), level, real_level);
    public void LogLevelLoaded(int level, int real_level) => R(nameof(LogLevelLoaded), level, real_level);
    /// <summary>
    /// Ready from the start and not recorded, so a front end may ask at any time without adding
    /// lines to the expected list.
    /// </summary>
    public bool GetIsReady() => true;
    /// <summary>
    /// The score stands between level and real level here: LevelStarted(3,120,7,{attemptcount=2})
    /// means level 3, score 120, real level 7.
    /// </summary>
    public void LevelStarted(int level, int score, int real_level, Dictionary<string, object> additional_data) => R(nameof(LevelStarted), level, score, real_level, additional_data);
    public void LevelRestarted(int level, int score, int real_level, Dictionary<string, object> additional_data) => R(nameof(LevelRestarted), level, score, real_level, additional_data);
    public void LevelSkipped(int level, int score, int real_level, Dictionary<string, object> additional_data) => R(nameof(LevelSkipped), level, score, real_level, additional_data);
    public void LevelFailed(int level, int score, int real_level, Dictionary<string, object> additional_data) => R(nameof(LevelFailed), level, score, real_level, additional_data);
    public void LevelComplete(int level, int score, int real_level, Dictionary<string, object> additional_data) => R(nameof(LevelComplete), level, score, real_level, additional_data);
    /// <summary>
    /// The stage operations put the real level last, unlike the many that have it in second place,
    /// so expected strings must be read against this order.
    /// </summary>
    public void OnStageComplete(int level, int stage, int score, int real_level) => R(nameof(OnStageComplete), level, stage, score, real_level);
    public void OnStageStart(int level, int stage, int score, int real_level) => R(nameof(OnStageStart), level, stage, score, real_level);
    public void OnStageFailed(int level, int stage, int fail_param, int score, int real_level) => R(nameof(OnStageFailed), level, stage, fail_param, score, real_level);
    public void UpdagradePurchased(string upgrade_name, int upgrade_level, int cost) => R(nameof(UpdagradePurchased), upgrade_name, upgrade_level, cost);
    public void ContentUnlocked(string content_name, int unlock_number) => R(nameof(ContentUnlocked), content_name, unlock_number);
    public void TutorialStart(string tutorial_id, int tutorial_step) => R(nameof(TutorialStart), tutorial_id, tutorial_step);
    public void TutorialComplete(string tutorial_id, int tutorial_step) => R(nameof(TutorialComplete), tutorial_id, tutorial_step);
    public void HighScoreAchived(int level, int score, int real_level) => R(nameof(HighScoreAchived), level, score, real_level);
    public void RoundStarted(int round, int wins, int loses) => R(nameof(RoundStarted), round, wins, loses);
    public void RoundComplete(int round, int wins, int loses) => R(nameof(RoundComplete), round, wins, loses);
    public void LogGeneralEvent(string eventName, string param1_name, object? param1_value, string param2_name, object? param2_value, string param3_name, object? param3_value) =>
        R(nameof(LogGeneralEvent), eventName, param1_name, param1_value, param2_name, param2_value, param3_name, param3_value);
    public void LogFailReason(int level, int fail_reason, float fail_time_sec, int stage, int real_level) => R(nameof(LogFailReason), level, fail_reason, fail_time_sec, stage, real_level);
    /// <summary>
    /// The ad operations end with the time, so with the default context an ad request for placement
    /// 107 reads RequestAdDisplay(3,7,RewardedVideo,107,12.5).
    /// </summary>
    public void RequestAdDisplay(int level, int real_level, EAdType ad_type, string placement_id, float t) => R(nameof(RequestAdDisplay), level, real_level, ad_type, placement_id, t);
    public void LogAdDiplayed(int level, int real_level, EAdType ad_type, string placement_id, float t) => R(nameof(LogAdDiplayed), level, real_level, ad_type, placement_id, t);
    public void LogAdClosed(int level, int real_level, EAdType ad_type, string placement_id, float t) => R(nameof(LogAdClosed), level, real_level, ad_type, placement_id, t);
    public void LogAdClicked(int level, int real_level, EAdType ad_type, string placement_id, float t) => R(nameof(LogAdClicked), level, real_level, ad_type, placement_id, t);
    public void LogAdFailed(int level, int real_level, EAdType ad_type, string placement_id, float t) => R(nameof(LogAdFailed), level, real_level, ad_type, placement_id, t);
    /// <summary>
    /// The front end passes the stage as item_type: with stage 4 and a reward of 3 the line ends in
    /// 4,RewardedVideo,3,12.5.
    /// </summary>
    public void LogRewardFromRewardedAd(int level, int real_level, int item_type, string placement_id, int reward, float t) => R(nameof(LogRewardFromRewardedAd), level, real_level, item_type, placement_id, reward, t);
    public void LogButtonClick(int level, int real_level, int stage, string button_name, float t) => R(nameof(LogButtonClick), level, real_level, stage, button_name, t);
    public void LogCheckPoint(int level, int real_level, int stage, string checkpoint, float t) => R(nameof(LogCheckPoint), level, real_level, stage, checkpoint, t);
    /// <summary>
    /// Recorded under the same name as the longer overload; only the number of arguments, two
    /// against five, tells them apart.
    /// </summary>
    public void LogCheckPoint(string checkpoint, float t) => R(nameof(LogCheckPoint), checkpoint, t);
    public void LogSystemStatus(int level, int real_level, int stage, int app_state, float t) => R(nameof(LogSystemStatus), level, real_level, stage, app_state, t);
    /// <summary>
    /// Only the type name is kept, because the full text of an exception may hold a message and a
    /// stack trace that no expected string could match. The exception must not be null.
    /// </summary>
    public void LogException(Exception e, int level, int real_level, int stage, string log, float t) => R(nameof(LogException), e.GetType().Name, level, real_level, stage, log, t);
    public void LogPlayTime(int level, bool is_win, float level_play_time_sec, int real_level) => R(nameof(LogPlayTime), level, is_win, level_play_time_sec, real_level);
    public void LogUpgrade(int level, int real_level, string item_name, float current_val) => R(nameof(LogUpgrade), level, real_level, item_name, current_val);
    public void LogSpecialLevelPlay(int level, int real_level, string level_name) => R(nameof(LogSpecialLevelPlay), level, real_level, level_name);
    public void LogScreenVisit(int level, int real_level, string screen_name, string from_screen) => R(nameof(LogScreenVisit), level, real_level, screen_name, from_screen);
    public void LogItemPurchaseWithInGameCurrency(int level, int real_level, string item_name, int coin) => R(nameof(LogItemPurchaseWithInGameCurrency), level, real_level, item_name, coin);
    public void LogItemPurchaseWithRewardedAd(int level, int real_level, string item_name) => R(nameof(LogItemPurchaseWithRewardedAd), level, real_level, item_name);
    /// <summary>
    /// Unused pairs are still recorded, so the ten arguments give nine commas whatever their
    /// content. An event with one pair therefore ends in a run of bare commas.
    /// </summary>
    public void LogGeneralDesingEvent(string event_name, float event_value, string param1, string val1, string param2, string val2, string param3, string val3, string param4, string val4) =>
        R(nameof(LogGeneralDesingEvent), event_name, event_value, param1, val1, param2, val2, param3, val3, param4, val4);
    /// <summary>
    /// Level, real level and stage sit between the value and the pair: sold,2.5,5,7,4,item,candy is
    /// level 5, real level 7, stage 4.
    /// </summary>
    public void LogGeneralDesignEventLevelAware(string event_name, float event_value, int level, int real_level, int stage, string param1_name, string param1_value) =>
        R(nameof(LogGeneralDesignEventLevelAware), event_name, event_value, level, real_level, stage, param1_name, param1_value);
    public void LogIngameCurrency(int level, int real_level, int val) => R(nameof(LogIngameCurrency), level, real_level, val);
    public void LogGamePlayScreenTouchStart(int level, int real_level, int zone) => R(nameof(LogGamePlayScreenTouchStart), level, real_level, zone);
    public void LogGamePlayScreenTouchEnd(int level, int real_level, int zone) => R(nameof(LogGamePlayScreenTouchEnd), level, real_level, zone);
    public void LogMainMenuScreenTouchStart(int level, int real_level, int zone) => R(nameof(LogMainMenuScreenTouchStart), level, real_level, zone);
    public void LogMainMenuScreenTouchEnd(int level, int real_level, int zone) => R(nameof(LogMainMenuScreenTouchEnd), level, real_level, zone);
    public void LogFPS(int level, int real_level, float average_fps, EFPSClass ave_fps_class, EFPSClass min_fps_class, EFPSClass max_fps_class) =>
        R(nameof(LogFPS), level, real_level, average_fps, ave_fps_class, min_fps_class, max_fps_class);
    public void LogSpecialLevelStart(int level, int real_level, string special_level_name) => R(nameof(LogSpecialLevelStart), level, real_level, special_level_name);
    public void LogAppReviewDisplay(int level, int real_level) => R(nameof(LogAppReviewDisplay), level, real_level);
    public void LogAppState(int level, int real_level, string app_state) => R(nameof(LogAppState), level, real_level, app_state);
}

/// <summary>The analytics front end with a level context set by the test instead of the scene and round managers.</summary>
public class ContextAnalytics : CAnalyticsManager
{
    /// <summary>
    /// The values differ from one another and from the stage, so a swapped argument shows up in the
    /// recorded text. Tests that do not set them rely on these defaults in their expected strings.
    /// </summary>
    public int Level = 3, RealLevel = 7, Score = 120, Attempts = 2;
    /// <summary>
    /// A fixed number in place of a running clock, so that recorded times can be compared exactly.
    /// </summary>
    public float TimeSinceLoad = 12.5f;
    public bool SpecialLevel;
    public string LevelName = "Bonus";
    public bool UseRoundStage;
    /// <summary>
    /// Used only while UseRoundStage is false.
    /// </summary>
    public int Stage = 4;

    /// <summary>
    /// The getters read the fields on each call and keep no copy, so a change made between two back
    /// ends is visible at the next read.
    /// </summary>
    protected override int GetLevel() => Level;
    protected override int GetRealLevel() => RealLevel;
    protected override int GetScore() => Score;
    protected override int GetAttemptCount() => Attempts;
    protected override float GetTimeSinceLevelLoad() => TimeSinceLoad;
    /// <summary>
    /// The one getter that can fall back to the real lookup, which lets a test check how the stage
    /// is taken from the round controller.
    /// </summary>
    protected override int GetStage() => UseRoundStage ? base.GetStage() : Stage;
    protected override bool GetIsCurrentSceneSpecialLevel() => SpecialLevel;
    protected override string GetCurrentLevelName() => LevelName;
}

/// <summary>Helpers that put an analytics front end with recording back ends into a rig.</summary>
internal static class AnalyticsRigExtensions
{
    /// <summary>A front end of type T with back ends labelled as given, all recording into one list.</summary>
    public static (T Manager, List<string> Calls) AddRecordedAnalytics<T>(this ServicesRig rig, params string[] labels) where T : CAnalyticsManager, new()
    {
        // One list for all labels, so that the order across back ends can be checked and not only
        // the order within each.
        var calls = new List<string>();
        T manager = null!;
        rig.Build("Analytics", o =>
        {
            // ToArray matters here: Select is lazy, and without it FirstOrDefault and Skip would
            // each run the lambda again and add further components.
            var backEnds = labels.Select(l =>
            {
                var b = o.AddComponent<RecordingBackEnd>();
                b.Label = l;
                b.Calls = calls;
                // The cast makes the array a Component?[], the type that the provider properties
                // take.
                return (Component?)b;
            }).ToArray();
            manager = o.AddComponent<T>();
            // The first label becomes the main provider and the rest follow as additional ones, so
            // the recorded order matches the label order. Without labels this is null and the
            // additional array is empty.
            manager.AnalyticsProvider = backEnds.FirstOrDefault();
            manager.AdditionalAnalyticsProvider = backEnds.Skip(1).ToArray();
        });
        // The manager is set only if Build has run the callback by now. The rig remains the
        // caller's to dispose.
        return (manager, calls);
    }
}

/*
 * Translates the game's analytics calls into calls on the platform analytics service. The
 * design-event methods follow one order: Begin empties the shared builder and writes the event
 * name, LevelParams and Param append segments, and Design copies the finished id into a character
 * buffer and sends it. Builder and buffer are shared by these methods, so one event must be
 * finished before the next is begun, and calls must not overlap across threads. Progression and ad
 * events bypass the builder. OnCreated initialises the service and subscribes to the
 * remote-configuration subject, whose notices UpdateObserver copies into the custom dimensions.
 */
using System.Globalization;
using System.Text;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The analytics-service back end: level start, complete and fail become progression events; almost everything else
/// becomes a design event whose id is the event name followed, for each named parameter, by ":" + name + "_" +
/// value (numbers culture-invariant, enumeration values by name); the ad life cycle also sends ad events. The
/// remote-configuration experiment goes into the service's three custom dimensions.
/// </summary>
public class CAnalyticsServiceImplementor : Component, IAnalytics, IObserver
{
    /// <summary>
    /// Set at the end of OnCreated and returned by GetIsReady. It says that Initialise has been
    /// called, not that the service has answered.
    /// </summary>
    [NonSerialized] public bool IsInit;
    /// <summary>
    /// Leading part of the progression events: level 3 with real level 7 is sent as "world01",
    /// "level3", "reallevel7".
    /// </summary>
    public string AnalyticsServiceWorld = "world01";

    /// <summary>
    /// Holds the id of the event being built. 96 is only the starting capacity; a longer id makes
    /// the builder grow.
    /// </summary>
    readonly StringBuilder _id = new(96);
    string _adNetworkName = "";

    static IAnalyticsService Service => PlatformServices.Analytics;

    protected override void OnCreated()
    {
        // The mediation network's name is a setting of this back end, the same for every ad event.
        _adNetworkName = AppSettings.Current.GetString("analytics.adNetworkName", "");
        // Comes before the subscription and before IsInit is set, so that neither a configuration
        // notice nor a ready check gets ahead of the service's start.
        Service.Initialise();
        // Kept across level changes: the experiment may arrive after the first scene has gone.
        CSOA.Subscribe(CGameSubjects.RemoteConfigDataLoaded, this, false);
        IsInit = true;
    }

    protected override void OnDestroyed()
    {
        // The subscription outlives level changes, so this object has to remove it itself. The
        // subject hub may already be gone, or may no longer hold the subject, hence the two tests.
        if (CSOA.Instance != null && CSOA.GetSubjects().Subjects.ContainsKey(CGameSubjects.RemoteConfigDataLoaded))
            CSOA.Unsubscribe(CGameSubjects.RemoteConfigDataLoaded, this);
    }

    public void UpdateObserver(CObserverArgs obj)
    {
        // The key picks the subject and the pattern gives the typed arguments; a notice that fails
        // either test is dropped.
        if (obj.Key != CGameSubjects.RemoteConfigDataLoaded || obj is not CRemoteConfigObserverArgs args) return;
        // A null experiment name is sent as an empty string, so the three calls below are made
        // either way.
        string name = args.ExperimentName ?? "";
        Service.SetCustomDimension(1, name);
        Service.SetCustomDimension(2, name);
        Service.SetCustomDimension(3, name);
    }

    public bool GetIsReady() => IsInit;

    // ---- design-event ids ----

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Has to be the first call for an event: without the clear, the segments of the previous event
    /// would stay at the front of the id.
    /// </summary>
    void Begin(string event_name)
    {
        _id.Clear();
        _id.Append(event_name);
    }

    // A parameter without a name is left out of the id.
    void Param(string name, string value) => Param(name, value.AsSpan());

    /// <summary>
    /// Only the name is tested. An empty value still leaves its segment, so "adplacement" without a
    /// placement gives ":adplacement_". A null string from the overload above arrives here as an
    /// empty span and is treated the same way.
    /// </summary>
    void Param(string name, ReadOnlySpan<char> value)
    {
        if (!string.IsNullOrEmpty(name)) _id.Append(':').Append(name).Append('_').Append(value);
    }

    /// <summary>
    /// Formats the number on the stack, so no string is made for it; "level" with -12 gives
    /// ":level_-12".
    /// </summary>
    void Param(string name, int value)
    {
        // Eleven characters hold the longest int, -2147483648, so TryFormat cannot run out of room
        // and its result need not be tested.
        Span<char> text = stackalloc char[11];
        value.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        Param(name, text[..length]);
    }

    /// <summary>
    /// Level 3 and real level 7 give ":level_3:reallevel_7". The order is part of the id, so
    /// swapping these lines would change what the service receives.
    /// </summary>
    void LevelParams(int level, int real_level)
    {
        Param("level", level);
        Param("reallevel", real_level);
    }

    // The id goes to the service from a buffer of this back end's own, so a design event costs no string.
    ReadOnlySpan<char> Id()
    {
        // Grows to the id's length or twice the old size, whichever is larger: in a buffer of 96,
        // an id of 100 characters gives 192 and one of 300 gives 300. The buffer does not shrink
        // again.
        if (_idChars.Length < _id.Length) _idChars = new char[Math.Max(_id.Length, _idChars.Length * 2)];
        _id.CopyTo(0, _idChars, _id.Length);
        // The length matters, because the buffer may still hold the tail of a longer, earlier id.
        // The span is a view of the shared buffer, good only until the next Id call overwrites it.
        return _idChars.AsSpan(0, _id.Length);
    }

    /// <summary>
    /// Reused from event to event and replaced only by Id, when an id does not fit.
    /// </summary>
    char[] _idChars = new char[96];

    /// <summary>
    /// Sends the id without a value. This and the overload below are the last step of the sequence
    /// that Begin opens.
    /// </summary>
    void Design() => Service.DesignEvent(Id());

    /// <summary>
    /// Integer scores, costs and coins are converted to float on the way in, so whole numbers above
    /// 16,777,216 may be rounded.
    /// </summary>
    void Design(float value) => Service.DesignEvent(Id(), value);

    /// <summary>
    /// An ad type without a case of its own is sent as Undefined instead of throwing, so a new type
    /// has to be added here to be told apart.
    /// </summary>
    static AnalyticsAdType AdTypeCode(EAdType ad_type) => ad_type switch
    {
        EAdType.RewardedVideo => AnalyticsAdType.RewardedVideo,
        EAdType.Banner => AnalyticsAdType.Banner,
        EAdType.Intersitial => AnalyticsAdType.Interstitial,
        _ => AnalyticsAdType.Undefined,
    };

    /// <summary>The service's ad-type code of an ad type (for example 4 for an interstitial).</summary>
    public static int GetAnalyticsServiceADType(EAdType ad_type) => (int)AdTypeCode(ad_type);

    // ---- progression ----

    void Progression(ProgressionStatus status, int level, int score, int real_level) =>
        Service.ProgressionEvent(status, AnalyticsServiceWorld, "level" + I(level), "reallevel" + I(real_level), score);

    /// <summary>
    /// Sends the same id parts as LevelComplete and LevelFailed do for the same level, so a start
    /// and its outcome differ only in status and score.
    /// </summary>
    public void LevelStarted(int level, int score, int real_level, Dictionary<string, object> additional_data) =>
        Progression(ProgressionStatus.Start, level, score, real_level);

    public void LevelComplete(int level, int score, int real_level, Dictionary<string, object> additional_data) =>
        Progression(ProgressionStatus.Complete, level, score, real_level);

    public void LevelFailed(int level, int score, int real_level, Dictionary<string, object> additional_data) =>
        Progression(ProgressionStatus.Fail, level, score, real_level);

    // ---- design events ----

    public void LevelRestarted(int level, int score, int real_level, Dictionary<string, object> additional_data)
    {
        // The score travels as the event's value, not in the id: level 3, real level 7 and score
        // 50 send the name, ":level_3:reallevel_7" and the value 50.
        Begin(CAnalyticsEventNames.LevelRestarted);
        LevelParams(level, real_level);
        Design(score);
    }

    public void LevelSkipped(int level, int score, int real_level, Dictionary<string, object> additional_data)
    {
        Begin(CAnalyticsEventNames.LevelSkipped);
        LevelParams(level, real_level);
        Design(score);
    }

    public void HighScoreAchived(int level, int score, int real_level)
    {
        Begin(CAnalyticsEventNames.HighScoreAchived);
        LevelParams(level, real_level);
        Design(score);
    }

    /// <summary>
    /// The stage follows the level segments, as in ":level_3:reallevel_7:stage_2". The complete and
    /// failed reports keep the same order, so their ids line up with this one.
    /// </summary>
    public void OnStageStart(int level, int stage, int score, int real_level)
    {
        Begin(CAnalyticsEventNames.OnStageStart);
        LevelParams(level, real_level);
        Param("stage", stage);
        Design(score);
    }

    public void OnStageComplete(int level, int stage, int score, int real_level)
    {
        Begin(CAnalyticsEventNames.OnStageComplete);
        LevelParams(level, real_level);
        Param("stage", stage);
        Design(score);
    }

    /// <summary>
    /// The fail count goes into the id after the stage, so the first and the second fail in a row
    /// arrive under different ids; the score stays the value.
    /// </summary>
    public void OnStageFailed(int level, int stage, int fail_param, int score, int real_level)
    {
        Begin(CAnalyticsEventNames.OnStageFailed);
        LevelParams(level, real_level);
        Param("stage", stage);
        Param("successivefailcount", fail_param);
        Design(score);
    }

    /// <summary>
    /// The value here is the time of the fail in seconds, not a score. The reason goes into the id
    /// as a bare number.
    /// </summary>
    public void LogFailReason(int level, int fail_reason, float fail_time_sec, int stage, int real_level)
    {
        Begin(CAnalyticsEventNames.FailReason);
        LevelParams(level, real_level);
        Param("stage", stage);
        Param("failreason", fail_reason);
        Design(fail_time_sec);
    }

    /// <summary>
    /// Rounds carry neither level segments nor a value: round 4 with 2 wins and 1 loss adds
    /// ":round_4:wins_2:loses_1". RoundComplete builds the same tail under its own event name.
    /// </summary>
    public void RoundStarted(int round, int wins, int loses)
    {
        Begin(CAnalyticsEventNames.RoundStarted);
        Param("round", round);
        Param("wins", wins);
        Param("loses", loses);
        Design();
    }

    public void RoundComplete(int round, int wins, int loses)
    {
        Begin(CAnalyticsEventNames.RoundComplete);
        Param("round", round);
        Param("wins", wins);
        Param("loses", loses);
        Design();
    }

    /// <summary>
    /// Both details go into the id and no value is sent, so each pair of content name and unlock
    /// number makes an id of its own.
    /// </summary>
    public void ContentUnlocked(string content_name, int unlock_number)
    {
        Begin(CAnalyticsEventNames.ContentUnlocked);
        Param("contentname", content_name);
        Param("unlocknumber", unlock_number);
        Design();
    }

    public void TutorialStart(string tutorial_id, int tutorial_step)
    {
        Begin(CAnalyticsEventNames.TutorialStart);
        Param("tutorialid", tutorial_id);
        Design();
    }

    public void TutorialComplete(string tutorial_id, int tutorial_step)
    {
        Begin(CAnalyticsEventNames.TutorialComplete);
        Param("tutorialid", tutorial_id);
        Design();
    }

    /// <summary>
    /// The cost is the value, which keeps prices out of the id; the same upgrade and level share
    /// one id whatever was paid.
    /// </summary>
    public void UpdagradePurchased(string upgrade_name, int upgrade_level, int cost)
    {
        Begin(CAnalyticsEventNames.UpgradePurchased);
        Param("upgradename", upgrade_name);
        Param("upgradelevel", upgrade_level);
        Design(cost);
    }

    // ---- ads ----

    public void RequestAdDisplay(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load) =>
        Service.AdEvent(AnalyticsAdAction.Request, AdTypeCode(ad_type), _adNetworkName, placement_id ?? "");

    /// <summary>
    /// Common body of the displayed, closed, clicked and failed reports, with t as the value. The
    /// ad type is written by its enumeration name, as in ":adtype_Banner", and the placement keeps
    /// its segment even when it is null.
    /// </summary>
    void AdDesign(string event_name, int level, int real_level, EAdType ad_type, string? placement_id, float t)
    {
        Begin(event_name);
        LevelParams(level, real_level);
        Param("adtype", ad_type.ToString());
        Param("adplacement", placement_id ?? "");
        Design(t);
    }

    /// <summary>
    /// Reports twice: the ad event carries the network and the placement, the design event the
    /// level numbers and the time.
    /// </summary>
    public void LogAdDiplayed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load)
    {
        Service.AdEvent(AnalyticsAdAction.Show, AdTypeCode(ad_type), _adNetworkName, placement_id ?? "");
        AdDesign(CAnalyticsEventNames.AdDisplayed, level, real_level, ad_type, placement_id, time_since_from_level_load);
    }

    /// <summary>
    /// Closing sends only the design event, while the other three reports that use AdDesign send an
    /// ad event first.
    /// </summary>
    public void LogAdClosed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load) =>
        AdDesign(CAnalyticsEventNames.AdClosed, level, real_level, ad_type, placement_id, time_since_from_level_load);

    public void LogAdClicked(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load)
    {
        Service.AdEvent(AnalyticsAdAction.Clicked, AdTypeCode(ad_type), _adNetworkName, placement_id ?? "");
        AdDesign(CAnalyticsEventNames.AdClicked, level, real_level, ad_type, placement_id, time_since_from_level_load);
    }

    public void LogAdFailed(int level, int real_level, EAdType ad_type, string placement_id, float time_since_from_level_load)
    {
        Service.AdEvent(AnalyticsAdAction.FailedShow, AdTypeCode(ad_type), _adNetworkName, placement_id ?? "");
        AdDesign(CAnalyticsEventNames.AdFailed, level, real_level, ad_type, placement_id, time_since_from_level_load);
    }

    /// <summary>
    /// The ad type is fixed to rewarded video and therefore is no parameter. The id is built here
    /// and not by AdDesign, because it carries the reward in place of the ad type.
    /// </summary>
    public void LogRewardFromRewardedAd(int level, int real_level, int item_type, string placement_id, int reward, float time_since_from_level_load)
    {
        Service.AdEvent(AnalyticsAdAction.RewardReceived, AnalyticsAdType.RewardedVideo, _adNetworkName, placement_id ?? "");
        Begin(CAnalyticsEventNames.AdRewardReceived);
        LevelParams(level, real_level);
        Param("adplacement", placement_id ?? "");
        Param("reward", reward);
        Design(time_since_from_level_load);
    }

    // ---- the rest ----

    public void LogButtonClick(int level, int real_level, int stage, string button_name, float time_since_from_level_load)
    {
        Begin(CAnalyticsEventNames.ButtonClick);
        LevelParams(level, real_level);
        Param("stage", stage);
        Param("buttonname", button_name);
        Design(time_since_from_level_load);
    }

    /// <summary>
    /// The state is written as a bare number, so reading these ids needs the numbering that the
    /// caller used.
    /// </summary>
    public void LogSystemStatus(int level, int real_level, int stage, int app_state, float time_since_from_level_load)
    {
        Begin(CAnalyticsEventNames.SystemStat);
        LevelParams(level, real_level);
        Param("stage", stage);
        Param("appstate", app_state);
        Design(time_since_from_level_load);
    }

    public void LogException(Exception e, int level, int real_level, int stage, string log, float time_since_from_level_load)
    {
        Begin(CAnalyticsEventNames.Exception);
        LevelParams(level, real_level);
        Param("stage", stage);
        // Text and engine time are joined without a separator: "oops" at 12.5 gives
        // ":exceptionlog_oopstime12.5". The same exception at another time therefore makes another
        // id. The invariant culture keeps the decimal mark a point.
        Param("exceptionlog", log + "time" + EngineTime.Now.ToString(CultureInfo.InvariantCulture));
        Design(time_since_from_level_load);
    }

    public void LogCheckPoint(int level, int real_level, int stage, string checkpoint, float time_since_from_level_load)
    {
        Begin(CAnalyticsEventNames.Checkpoint);
        LevelParams(level, real_level);
        Param("stage", stage);
        Param("checkpoint", checkpoint);
        Design(time_since_from_level_load);
    }

    /// <summary>
    /// Uses the event name of the level-aware overload, but the id holds only the checkpoint
    /// segment, so the two forms arrive as different ids.
    /// </summary>
    public void LogCheckPoint(string checkpoint, float time_since_from_level_load)
    {
        Begin(CAnalyticsEventNames.Checkpoint);
        Param("checkpoint", checkpoint);
        Design(time_since_from_level_load);
    }

    public void LogPlayTime(int level, bool is_win, float level_play_time_sec, int real_level)
    {
        Begin(CAnalyticsEventNames.LevelPlayTime);
        LevelParams(level, real_level);
        // The outcome is part of the id, so play times of won and lost levels are kept apart.
        Param("iswin", is_win ? "True" : "False");
        Design(level_play_time_sec);
    }

    public void LogAppLaunched(int level, int real_level)
    {
        Begin(CAnalyticsEventNames.AppLaunched);
        LevelParams(level, real_level);
        Design();
    }

    public void LogLevelLoaded(int level, int real_level)
    {
        Begin(CAnalyticsEventNames.LevelLoaded);
        LevelParams(level, real_level);
        Design();
    }

    public void LogUpgrade(int level, int real_level, string item_name, float current_val)
    {
        Begin(CAnalyticsEventNames.ItemUpgrade);
        LevelParams(level, real_level);
        Param("itemname", item_name);
        // Rounds to the nearest whole number, halves to the even one: 2.5 gives 2 and 3.5 gives 4.
        // Only the id is rounded; the value sent below keeps its fraction.
        Param("upgrdlevel", I((int)MathF.Round(current_val, MidpointRounding.ToEven)));
        Design(current_val);
    }

    public void LogSpecialLevelPlay(int level, int real_level, string level_name)
    {
        Begin(CAnalyticsEventNames.SpecialLevelPlay);
        LevelParams(level, real_level);
        Param("levelname", level_name);
        Design();
    }

    public void LogSpecialLevelStart(int level, int real_level, string special_level_name)
    {
        Begin(CAnalyticsEventNames.SpecialLevelStart);
        LevelParams(level, real_level);
        Param("speciallevelname", special_level_name);
        Design();
    }

    public void LogScreenVisit(int level, int real_level, string screen_name, string from_screen)
    {
        Begin(CAnalyticsEventNames.ScreenVisit);
        LevelParams(level, real_level);
        Param("screenname", screen_name);
        Design();
    }

    public void LogIngameCurrency(int level, int real_level, int val)
    {
        Begin(CAnalyticsEventNames.IngameCurrency);
        LevelParams(level, real_level);
        // The amount is sent both as a segment and as the event's value, so each different amount
        // makes a different id.
        Param("currecy", val);
        Design(val);
    }

    /// <summary>
    /// Common body of the four screen-touch reports below, which differ only in event name. The
    /// zone number ends the id and no value is sent.
    /// </summary>
    void Zone(string event_name, int level, int real_level, int zone)
    {
        Begin(event_name);
        LevelParams(level, real_level);
        Param("zone", zone);
        Design();
    }

    public void LogGamePlayScreenTouchStart(int level, int real_level, int zone) => Zone(CAnalyticsEventNames.GamePlayScreenTouchStart, level, real_level, zone);
    public void LogGamePlayScreenTouchEnd(int level, int real_level, int zone) => Zone(CAnalyticsEventNames.GamePlayScreenTouchEnd, level, real_level, zone);
    public void LogMainMenuScreenTouchStart(int level, int real_level, int zone) => Zone(CAnalyticsEventNames.MainMenuScreenTouchStart, level, real_level, zone);
    public void LogMainMenuScreenTouchEnd(int level, int real_level, int zone) => Zone(CAnalyticsEventNames.MainMenuScreenTouchEnd, level, real_level, zone);

    /// <summary>
    /// The average and minimum classes go into the id by name and the measured average is the
    /// value, so the ids stay few while the exact rate is still reported.
    /// </summary>
    public void LogFPS(int level, int real_level, float average_fps, EFPSClass ave_fps_class, EFPSClass min_fps_class, EFPSClass max_fps_class)
    {
        Begin(CAnalyticsEventNames.FPS);
        LevelParams(level, real_level);
        Param("avefpslclass", ave_fps_class.ToString());
        Param("minfpslclass", min_fps_class.ToString());
        Design(average_fps);
    }

    public void LogAppReviewDisplay(int level, int real_level)
    {
        Begin(CAnalyticsEventNames.AppReview);
        LevelParams(level, real_level);
        Design();
    }

    /// <summary>
    /// The coins spent are the value; the rewarded-ad purchase below has its own event name and no
    /// value.
    /// </summary>
    public void LogItemPurchaseWithInGameCurrency(int level, int real_level, string item_name, int coin)
    {
        Begin(CAnalyticsEventNames.ItemPurchaseInGameCurrency);
        LevelParams(level, real_level);
        Param("itemname", item_name);
        Design(coin);
    }

    public void LogItemPurchaseWithRewardedAd(int level, int real_level, string item_name)
    {
        Begin(CAnalyticsEventNames.ItemPurchaseRewardedVideo);
        LevelParams(level, real_level);
        Param("itemname", item_name);
        Design();
    }

    /// <summary>
    /// The state is text here, under the segment name "app_state", unlike the number that
    /// LogSystemStatus writes under "appstate".
    /// </summary>
    public void LogAppState(int level, int real_level, string app_state)
    {
        Begin(CAnalyticsEventNames.AppState);
        LevelParams(level, real_level);
        Param("app_state", app_state);
        Design();
    }

    /// <summary>
    /// AsSpan turns a null value into an empty span, so a null reaches the overload below as an
    /// empty segment value and does not throw.
    /// </summary>
    public void LogGeneralDesignEventLevelAware(string event_name, float event_value, int level, int real_level, int stage,
        string param1_name, string param1_value) =>
        LogGeneralDesignEventLevelAware(event_name, event_value, level, real_level, stage, param1_name, param1_value.AsSpan());

    /// <summary>
    /// The caller chooses the event name and one parameter. With an empty parameter name the id
    /// ends after the stage segment.
    /// </summary>
    public void LogGeneralDesignEventLevelAware(string event_name, float event_value, int level, int real_level, int stage,
        string param1_name, ReadOnlySpan<char> param1_value)
    {
        Begin(event_name);
        LevelParams(level, real_level);
        Param("stage", stage);
        Param(param1_name, param1_value);
        Design(event_value);
    }

    /// <summary>
    /// Not tied to a level: the id is the event name and at most one segment.
    /// </summary>
    public void LogGeneralDesingEvent(string event_name, float event_value, string param1, ReadOnlySpan<char> val1)
    {
        Begin(event_name);
        Param(param1, val1);
        Design(event_value);
    }

    /// <summary>
    /// Segments follow the order of the arguments, and a pair with a null or empty name is skipped.
    /// Names "a", "", "b" and "" with values "1", "", "2" and "" give ":a_1:b_2".
    /// </summary>
    public void LogGeneralDesingEvent(string event_name, float event_value, string param1, string val1, string param2, string val2,
        string param3, string val3, string param4, string val4)
    {
        Begin(event_name);
        Param(param1, val1);
        Param(param2, val2);
        Param(param3, val3);
        Param(param4, val4);
        Design(event_value);
    }

    /// <summary>General events have no form in this service; nothing is sent.</summary>
    public void LogGeneralEvent(string eventName, string param1_name, object? param1_value, string param2_name, object? param2_value,
        string param3_name, object? param3_value) { }
}

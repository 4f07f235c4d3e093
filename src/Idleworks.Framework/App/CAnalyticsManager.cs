/*
 * Fans gameplay, ad, purchase, touch and application events out to the analytics back ends. The
 * first manager created claims the static slot and gathers its back ends once; the reporting
 * methods then loop over that array, read the context an event needs through the overridable
 * getters, call the matching back-end method and write a log line. Log lines share one reused
 * buffer, so a line must be finished before the next is begun. Nothing is queued here: an event
 * reported while the array is empty, as it is before OnCreated, is lost.
 */
using System.Globalization;
using System.Numerics;

namespace Idleworks.Framework.App;

/// <summary>
/// The single analytics entry point. Every call gets the level context (shown level, real level, stage, score, time
/// since the level scene was loaded, attempt count), read afresh for each back end, and goes to every back end of
/// <see cref="AnalyticsIFs"/> in order. Callers skip analytics while <see cref="AnalyticsManagerInstance"/> is unset.
/// A back end's exception is not caught: it ends the call and the later back ends miss it.
/// </summary>
public class CAnalyticsManager : Component
{
    /// <summary>
    /// Off by default, so LogSystemStatus sends nothing until this is set. AppStateLogger does not
    /// look at it.
    /// </summary>
    public bool IsLogSystemStatusEnabled;
    /// <summary>
    /// Switches the four touch reports together; off by default. GetSceenTouchZone works either
    /// way.
    /// </summary>
    public bool IsLogTouchEnabled;
    /// <summary>
    /// When off, OnLevelStarted also leaves out its special-level report.
    /// OnLevelStartedWithPsuedoStart does not check this flag.
    /// </summary>
    public bool IsLogLevelStartEventEnabled = true;
    /// <summary>
    /// Checked by OnLevelCompleted alone; OnLevelCompletedPseudoComplete sends regardless.
    /// </summary>
    public bool IsLogLevelCompleteEventEnabled = true;
    /// <summary>
    /// Typed as a plain Component, so whether it is an IAnalytics is found out only in Collect. It
    /// is collected first and so receives each event before the additional ones.
    /// </summary>
    public Component? AnalyticsProvider;
    /// <summary>
    /// Read once, in CollectBackEnds: entries changed after OnCreated do not reach AnalyticsIFs.
    /// Null entries are passed over.
    /// </summary>
    public Component?[] AdditionalAnalyticsProvider = Array.Empty<Component?>();
    /// <summary>
    /// Number of zones across the screen width. GetSceenTouchZone also uses it as the step in
    /// numbering from one row of zones to the row above.
    /// </summary>
    public int ScreenTouchZoneRowCount = 4;
    /// <summary>
    /// Number of zones up the screen height. The defaults, 4 across and 6 up, give zones 1 to 24.
    /// </summary>
    public int ScreenTouchZoneColCount = 6;
    /// <summary>
    /// The back ends in sending order. To change the set, assign a new array instead of replacing
    /// an element, because EndLine notices a change by the array reference.
    /// </summary>
    [NonSerialized] public IAnalytics[] AnalyticsIFs = Array.Empty<IAnalytics>();
    static readonly SingletonSlot<CAnalyticsManager> s_instance = new();
    public static CAnalyticsManager? AnalyticsManagerInstance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        // The first manager stays for the whole run.
        if (!Exists(AnalyticsManagerInstance))
        {
            // Claiming and collecting go together. A later manager that finds the slot taken keeps
            // an empty array, so its own pause, focus and quit callbacks do not send the same
            // event a second time.
            s_instance.Claim(this);
            AnalyticsIFs = CollectBackEnds();
        }
        // Runs for a manager that did not claim the slot as well.
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    /// <summary>
    /// The main provider comes first, then the additional ones in array order. Duplicates are not
    /// filtered: a component placed in both fields is listed twice and receives each event twice.
    /// </summary>
    IAnalytics[] CollectBackEnds()
    {
        var list = new List<IAnalytics>(1 + (AdditionalAnalyticsProvider?.Length ?? 0));
        Collect(AnalyticsProvider, list);
        // The field is public and can be set to null, on which foreach would throw.
        if (AdditionalAnalyticsProvider != null)
            foreach (var provider in AdditionalAnalyticsProvider) Collect(provider, list);
        return list.ToArray();
    }

    /// <summary>
    /// An empty slot is normal and skipped without a word. A component of the wrong type is logged
    /// as an error and left out, so the remaining back ends still get their events.
    /// </summary>
    static void Collect(Component? provider, List<IAnalytics> into)
    {
        if (provider == null) return;
        if (provider is IAnalytics analytics) into.Add(analytics);
        else Log.Error("CAnalyticsManager: " + provider + " is not an analytics back end and is left out");
    }

    // ---- level context ----

    protected virtual int GetLevel() => Exists(CSceneManagerBase.Instance) ? CSceneManagerBase.Instance!.GetLevelIndex() : 0;

    /// <summary>
    /// Falls back to -1 where GetLevel falls back to 0, so a report made without a scene manager
    /// carries level 0 and real level -1.
    /// </summary>
    protected virtual int GetRealLevel() => Exists(CSceneManagerBase.Instance) ? CSceneManagerBase.Instance!.GetLastSceneInd() : -1;

    protected virtual int GetAttemptCount() => Exists(CSceneManagerBase.Instance) ? CSceneManagerBase.Instance!.GetLevelAttemptCount() : 0;

    /// <summary>
    /// Comes from the game manager, not the scene manager, and is -1 without one. The three stage
    /// events do not use it; they send the stage their caller passes.
    /// </summary>
    protected virtual int GetStage() => Exists(CGameManagerBase.Instance) ? CGameManagerBase.Instance!.GetStage() : -1;

    protected virtual int GetScore() => Exists(CAppBase.Instance) ? CAppBase.Instance!.GetScore() : 0;

    protected virtual float GetTimeSinceLevelLoad() => Exists(CAppBase.Instance) ? CAppBase.Instance!.GetTimeSinceLevelLoad() : 0f;

    /// <summary>
    /// Makes a new dictionary at each call, and the level events call it once per back end, so a
    /// back end that changes its copy does not affect the next one. An override can add entries for
    /// the started, restarted, skipped, failed and completed events.
    /// </summary>
    protected virtual Dictionary<string, object> CreateAdditionalData() =>
        new() { [CAnalyticsEventCommonParamName.AttemptCount] = GetAttemptCount() };

    /// <summary>
    /// False without a scene manager, so no special-level event is sent then.
    /// </summary>
    protected virtual bool GetIsCurrentSceneSpecialLevel() =>
        Exists(CSceneManagerBase.Instance) && CSceneManagerBase.Instance!.GetIsCurrentSceneSpecialLevel();

    protected virtual string GetCurrentLevelName() => Exists(CSceneManagerBase.Instance) ? CSceneManagerBase.Instance!.GetCurrentLevelName() : "";

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The invariant culture keeps log text the same whatever the device language: 1.5 is written
    /// with a point even where the local format uses a comma.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    // One log line per event, not one per back end: the first back end's turn writes it, naming every back end.
    void Line(IAnalytics backEnd, string text)
    {
        // The caller has already joined the text by now, for each back end, even if BeginLine then
        // drops it. Reports sent often should append to the buffer from BeginLine directly, as the
        // design events do.
        if (BeginLine(backEnd, text) is { } line) EndLine(line);
    }

    /// <summary>
    /// The array from which _backEndNames was built; a different reference in AnalyticsIFs means
    /// the names are out of date.
    /// </summary>
    IAnalytics[]? _namedBackEnds;
    string _backEndNames = "";
    /// <summary>
    /// Reused for each log line of this manager. BeginLine clears it, so beginning a second line
    /// before EndLine would wipe the first.
    /// </summary>
    readonly TextLine _line = new(160);

    // The line of an event sent while the game runs, put together without strings: null when this back end's turn
    // writes no line, else the buffer holding "CAnalyticsManager " to append to and hand to EndLine.
    TextLine? BeginLine(IAnalytics backEnd, string operation)
    {
        // The length test protects the index: a loop may still be running over an old array when
        // AnalyticsIFs has been set to an empty one.
        if (AnalyticsIFs.Length == 0 || !ReferenceEquals(backEnd, AnalyticsIFs[0])) return null;
        return _line.Clear().Append("CAnalyticsManager ").Append(operation);
    }

    void EndLine(TextLine line)
    {
        // Joins the names once per array instead of once per event. References are compared, not
        // contents, so an element replaced in place would leave the old name in the log.
        if (!ReferenceEquals(_namedBackEnds, AnalyticsIFs))
        {
            _namedBackEnds = AnalyticsIFs;
            _backEndNames = string.Join(", ", AnalyticsIFs.Select(static b => b.GetType().Name));
        }
        // With two back ends of types A and B, a full line reads: CAnalyticsManager OnLevelFailed
        // Level: 3 score: 120 reallevel: 5 (to A, B).
        Log.Info(line.Append(" (to ").Append(_backEndNames).Append(')').Text);
    }

    // ---- levels ----

    public virtual void OnLevelStarted()
    {
        if (!IsLogLevelStartEventEnabled) return;
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), score = GetScore(), real = GetRealLevel();
            a.LevelStarted(level, score, real, CreateAdditionalData());
            Line(a, "OnLevelStarted Level: " + I(level) + " score: " + I(score) + " reallevel: " + I(real));
        }
        // Placed after the loop, so each back end has the level start before the special-level
        // event arrives.
        ReportSpecialLevelPlay();
    }

    /// <summary>
    /// The caller's number replaces GetLevel in the start event, while score, real level and
    /// attempt count still come from the running game. The special-level event that may follow uses
    /// GetLevel again, not presudo_level.
    /// </summary>
    public virtual void OnLevelStartedWithPsuedoStart(int presudo_level)
    {
        foreach (var a in AnalyticsIFs)
        {
            int score = GetScore(), real = GetRealLevel();
            a.LevelStarted(presudo_level, score, real, CreateAdditionalData());
            Line(a, "OnLevelStartedWithPsuedoStart Level: " + I(presudo_level) + " score: " + I(score) + " reallevel: " + I(real));
        }
        ReportSpecialLevelPlay();
    }

    public virtual void OnLevelRestarted()
    {
        // A restart also counts as a start: the back ends get LevelStarted first and
        // LevelRestarted after it. With the start flag off, the first is left out and the restart
        // is still sent.
        OnLevelStarted();
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), score = GetScore(), real = GetRealLevel();
            a.LevelRestarted(level, score, real, CreateAdditionalData());
            Line(a, "OnLevelRestarted Level: " + I(level) + " score: " + I(score) + " reallevel: " + I(real));
        }
        ReportSpecialLevelPlay();
    }

    public virtual void OnLevelSkipped()
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), score = GetScore(), real = GetRealLevel();
            a.LevelSkipped(level, score, real, CreateAdditionalData());
            Line(a, "OnLevelSkipped Level: " + I(level) + " score: " + I(score) + " reallevel: " + I(real));
        }
    }

    public virtual void OnLevelFailed()
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), score = GetScore(), real = GetRealLevel();
            a.LevelFailed(level, score, real, CreateAdditionalData());
            Line(a, "OnLevelFailed Level: " + I(level) + " score: " + I(score) + " reallevel: " + I(real));
        }
    }

    public virtual void OnLevelCompleted()
    {
        if (!IsLogLevelCompleteEventEnabled) return;
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), score = GetScore(), real = GetRealLevel();
            a.LevelComplete(level, score, real, CreateAdditionalData());
            Line(a, "OnLevelCompleted Level: " + I(level) + " score: " + I(score) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// Sends the same back-end event as OnLevelCompleted, with the caller's level number. Back ends
    /// can tell the two apart only by the values.
    /// </summary>
    public virtual void OnLevelCompletedPseudoComplete(int pseudo_level)
    {
        foreach (var a in AnalyticsIFs)
        {
            int score = GetScore(), real = GetRealLevel();
            a.LevelComplete(pseudo_level, score, real, CreateAdditionalData());
            Line(a, "OnLevelCompletedPseudoComplete Level: " + I(pseudo_level) + " score: " + I(score) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// Must be called outside a back-end loop, because LogSpecialLevelPlay loops over the back ends
    /// itself. Inside a loop over three back ends, each of them would receive the event three
    /// times.
    /// </summary>
    void ReportSpecialLevelPlay()
    {
        if (GetIsCurrentSceneSpecialLevel()) LogSpecialLevelPlay(GetCurrentLevelName());
    }

    /// <summary>
    /// The duration is the caller's own measurement; GetTimeSinceLevelLoad is not consulted.
    /// </summary>
    public virtual void LogPlayTime(bool is_win, float level_play_time_sec)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogPlayTime(level, is_win, level_play_time_sec, real);
            Line(a, "LogPlayTime Level: " + I(level) + " iswin: " + is_win + " playtime: " + F(level_play_time_sec) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// The stage is taken as given, without comparing it with GetStage. The score goes to the back
    /// ends but is not in the log line, and the same holds for the other two stage events.
    /// </summary>
    public virtual void OnStageStart(int stage)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), score = GetScore(), real = GetRealLevel();
            a.OnStageStart(level, stage, score, real);
            Line(a, "OnStageStart Level: " + I(level) + " stage: " + I(stage) + " reallevel: " + I(real));
        }
    }

    public virtual void OnStageComplete(int stage)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), score = GetScore(), real = GetRealLevel();
            a.OnStageComplete(level, stage, score, real);
            Line(a, "OnStageComplete Level: " + I(level) + " stage: " + I(stage) + " reallevel: " + I(real));
        }
    }

    public virtual void OnStageFailed(int stage, int fail_param)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), score = GetScore(), real = GetRealLevel();
            a.OnStageFailed(level, stage, fail_param, score, real);
            Line(a, "OnStageFailed Level: " + I(level) + " stage: " + I(stage) + " failparam: " + I(fail_param) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// The caller passes no stage here, so it is read from GetStage; the back ends receive it,
    /// while the log line leaves it out.
    /// </summary>
    public virtual void LogFailReason(int fail_reason, float fail_time_sec)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), stage = GetStage(), real = GetRealLevel();
            a.LogFailReason(level, fail_reason, fail_time_sec, stage, real);
            Line(a, "LogFailReason Level: " + I(level) + " reason: " + I(fail_reason) + " time: " + F(fail_time_sec) + " reallevel: " + I(real));
        }
    }

    // ---- ads ----

    /// <summary>Sends one ad event to every back end with this moment's level context, and logs it per back end.</summary>
    void ForwardAd(string name, EAdType ad_type, string placement_id, Action<IAnalytics, int, int, EAdType, string, float> send)
    {
        // The five ad methods differ only in name, which is used for the log line alone, and in
        // send, which picks the back-end method. Everything send needs comes in as arguments, so
        // the lambdas can be static and capture nothing.
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel();
            float t = GetTimeSinceLevelLoad();
            int real = GetRealLevel();
            send(a, level, real, ad_type, placement_id, t);
            Line(a, name + " Level: " + I(level) + "AdType: " + ad_type + " PlacementId: " + placement_id + " reallevel: " + I(real));
        }
    }

    public virtual void LogAdRequest(EAdType ad_type, string placement_id) =>
        ForwardAd("RequestAdDisplay", ad_type, placement_id, static (a, level, real, type, placement, t) => a.RequestAdDisplay(level, real, type, placement, t));

    public virtual void LogAdDiplayed(EAdType ad_type, string placement_id) =>
        ForwardAd("LogAdDiplayed", ad_type, placement_id, static (a, level, real, type, placement, t) => a.LogAdDiplayed(level, real, type, placement, t));

    public virtual void LogAdClosed(EAdType ad_type, string placement_id) =>
        ForwardAd("LogAdClosed", ad_type, placement_id, static (a, level, real, type, placement, t) => a.LogAdClosed(level, real, type, placement, t));

    public virtual void LogAdFailed(EAdType ad_type, string placement_id) =>
        ForwardAd("LogAdFailed", ad_type, placement_id, static (a, level, real, type, placement, t) => a.LogAdFailed(level, real, type, placement, t));

    public virtual void LogAdClicked(EAdType ad_type, string placement_id) =>
        ForwardAd("LogAdClicked", ad_type, placement_id, static (a, level, real, type, placement, t) => a.LogAdClicked(level, real, type, placement, t));

    /// <summary>The stage fills the back ends' item-type slot, which none of them reads.</summary>
    public virtual void LogRewardFromRewardedAd(string placement_id, int reward)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel(), stage = GetStage();
            float t = GetTimeSinceLevelLoad();
            a.LogRewardFromRewardedAd(level, real, stage, placement_id, reward, t);
            Line(a, "LogRewardFromRewardedAd Level: " + I(level) + " PlacementId: " + placement_id + " reward: " + I(reward) + " reallevel: " + I(real));
        }
    }

    // ---- checkpoints, status, errors ----

    public virtual void LogCheckPoint(string checkpoint_name)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel(), stage = GetStage();
            a.LogCheckPoint(level, real, stage, checkpoint_name, GetTimeSinceLevelLoad());
            Line(a, "LogCheckPoint Level: " + I(level) + " checkpoint: " + checkpoint_name + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// Calls the short LogCheckPoint overload: the back ends get the name and the time since level
    /// load, but no level, real level or stage.
    /// </summary>
    public virtual void LogCheckPointForSingleLevelGame(string checkpoint_name)
    {
        foreach (var a in AnalyticsIFs)
        {
            a.LogCheckPoint(checkpoint_name, GetTimeSinceLevelLoad());
            Line(a, "LogCheckPointForSingleLevelGame checkpoint: " + checkpoint_name);
        }
    }

    /// <summary>
    /// The number is passed on unchecked. Pause, focus and quit do not come through here; they go
    /// to AppStateLogger as text.
    /// </summary>
    public virtual void LogSystemStatus(int app_state)
    {
        if (!IsLogSystemStatusEnabled) return;
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel(), stage = GetStage();
            a.LogSystemStatus(level, real, stage, app_state, GetTimeSinceLevelLoad());
            Line(a, "LogSystemStatus Level: " + I(level) + " appstate: " + I(app_state) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// The exception object goes to the back ends only. The log line shows exception_log, so
    /// whatever the local log should tell about the error has to be in that text.
    /// </summary>
    public virtual void LogException(Exception e, string exception_log)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel(), stage = GetStage();
            a.LogException(e, level, real, stage, exception_log, GetTimeSinceLevelLoad());
            Line(a, "LogException Level: " + I(level) + " log: " + exception_log + " reallevel: " + I(real));
        }
    }

    // ---- progress and purchases ----

    public virtual void LogUpgrade(string item_name, float item_upgrade_value)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogUpgrade(level, real, item_name, item_upgrade_value);
            Line(a, "LogUpgrade Level: " + I(level) + " item: " + item_name + " value: " + F(item_upgrade_value) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// Sent without level context: the back ends get just the name and the number.
    /// </summary>
    public virtual void LogContentUnlocked(string content_name, int unlock_number)
    {
        foreach (var a in AnalyticsIFs)
        {
            a.ContentUnlocked(content_name, unlock_number);
            Line(a, "LogContentUnlocked content: " + content_name + " unlocknumber: " + I(unlock_number));
        }
    }

    /// <summary>
    /// Reached from the level-start methods through ReportSpecialLevelPlay, and also open to direct
    /// calls. It does not check that the current level is special; that test is made in
    /// ReportSpecialLevelPlay.
    /// </summary>
    public virtual void LogSpecialLevelPlay(string special_level_name)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogSpecialLevelPlay(level, real, special_level_name);
            Line(a, "LogSpecialLevelPlay Level: " + I(level) + " name: " + special_level_name + " reallevel: " + I(real));
        }
    }

    public virtual void LogScreenVisit(string screen, string from_screen)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogScreenVisit(level, real, screen, from_screen);
            Line(a, "LogScreenVisit Level: " + I(level) + " screen: " + screen + " from: " + from_screen + " reallevel: " + I(real));
        }
    }

    public virtual void LogButtonClick(string button_name)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel(), stage = GetStage();
            a.LogButtonClick(level, real, stage, button_name, GetTimeSinceLevelLoad());
            Line(a, "LogButtonClick Level: " + I(level) + " button: " + button_name + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// Only reports the purchase; no balance is changed here.
    /// </summary>
    public virtual void LogItemPurchaseInGameCurrency(string item_name, int coin)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogItemPurchaseWithInGameCurrency(level, real, item_name, coin);
            Line(a, "LogItemPurchaseInGameCurrency Level: " + I(level) + " item: " + item_name + " coin: " + I(coin) + " reallevel: " + I(real));
        }
    }

    public virtual void LogItemPurchaseRewardedAd(string item_name)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogItemPurchaseWithRewardedAd(level, real, item_name);
            Line(a, "LogItemPurchaseRewardedAd Level: " + I(level) + " item: " + item_name + " reallevel: " + I(real));
        }
    }

    // ---- design events ----

    public virtual void LogGeneralDesignEvent(string event_name, float event_value, string param1_name, string param1_val) =>
        LogGeneralDesignEvent(event_name, event_value, param1_name, param1_val.AsSpan());

    /// <summary>
    /// <see cref="LogGeneralDesignEvent(string, float, string, string)"/> with the parameter value in a buffer, for
    /// reports sent while the game runs: neither the back ends nor the log line make a string of it.
    /// </summary>
    public virtual void LogGeneralDesignEvent(string event_name, float event_value, string param1_name, ReadOnlySpan<char> param1_val)
    {
        // Passes on just what the caller gave. Use the level-aware variant when the event needs
        // level, real level and stage.
        foreach (var a in AnalyticsIFs)
        {
            a.LogGeneralDesingEvent(event_name, event_value, param1_name, param1_val);
            // Back ends after the first get null here and go on to the next turn, so the text is
            // put together once per event however many back ends there are.
            if (BeginLine(a, "LogGeneralDesignEvent ") is not { } line) continue;
            EndLine(line.Append(event_name).Append(" value: ").Append(event_value).Append(' ').Append(param1_name).Append(": ").Append(param1_val));
        }
    }

    /// <summary>
    /// AsSpan selects the span overload; passing the string itself would make this method call
    /// itself without end. A null value becomes an empty span. Overriding the span overload covers
    /// both ways in.
    /// </summary>
    public virtual void LogGeneralDesignEventLevelAware(string event_name, float event_value, string param1_name, string param1_val) =>
        LogGeneralDesignEventLevelAware(event_name, event_value, param1_name, param1_val.AsSpan());

    /// <summary>The level-aware design event with the parameter value in a buffer.</summary>
    public virtual void LogGeneralDesignEventLevelAware(string event_name, float event_value, string param1_name, ReadOnlySpan<char> param1_val)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel(), stage = GetStage();
            a.LogGeneralDesignEventLevelAware(event_name, event_value, level, real, stage, param1_name, param1_val);
            if (BeginLine(a, "LogGeneralDesignEventLevelAware ") is not { } line) continue;
            EndLine(line.Append(event_name).Append(" value: ").Append(event_value).Append(' ').Append(param1_name).Append(": ").Append(param1_val)
                .Append(" Level: ").Append(level).Append(" reallevel: ").Append(real));
        }
    }

    /// <summary>
    /// Level and real level are the caller's, but the stage still comes from GetStage. The log text
    /// is joined as strings for each back end, so this variant costs more than the span overloads
    /// when called often.
    /// </summary>
    public virtual void LogGeneralDesignEventPsudoLevelAware(int level, int real_level, string event_name, float event_value,
        string param1_name, string param1_val)
    {
        foreach (var a in AnalyticsIFs)
        {
            a.LogGeneralDesignEventLevelAware(event_name, event_value, level, real_level, GetStage(), param1_name, param1_val);
            Line(a, "LogGeneralDesignEventPsudoLevelAware " + event_name + " value: " + F(event_value) + " " + param1_name + ": " + param1_val
                + " Level: " + I(level) + " reallevel: " + I(real_level));
        }
    }

    public virtual void LogIngameCurrency(int val)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogIngameCurrency(level, real, val);
            Line(a, "LogIngameCurrency Level: " + I(level) + " val: " + I(val) + " reallevel: " + I(real));
        }
    }

    // ---- touches ----

    public virtual void LogGamePlayScreenTouchStart(int zone)
    {
        // The zone is sent as given, without a range check; GetSceenTouchZone turns a screen
        // position into such a number.
        if (!IsLogTouchEnabled) return;
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogGamePlayScreenTouchStart(level, real, zone);
            Line(a, "LogGamePlayScreenTouchStart Level: " + I(level) + " zone: " + I(zone) + " reallevel: " + I(real));
        }
    }

    public virtual void LogGamePlayScreenTouchEnd(int zone)
    {
        if (!IsLogTouchEnabled) return;
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogGamePlayScreenTouchEnd(level, real, zone);
            Line(a, "LogGamePlayScreenTouchEnd Level: " + I(level) + " zone: " + I(zone) + " reallevel: " + I(real));
        }
    }

    public virtual void LogMainMenuScreenTouchStart(int zone)
    {
        if (!IsLogTouchEnabled) return;
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogMainMenuScreenTouchStart(level, real, zone);
            Line(a, "LogMainMenuScreenTouchStart Level: " + I(level) + " zone: " + I(zone) + " reallevel: " + I(real));
        }
    }

    public virtual void LogMainMenuScreenTouchEnd(int zone)
    {
        if (!IsLogTouchEnabled) return;
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogMainMenuScreenTouchEnd(level, real, zone);
            Line(a, "LogMainMenuScreenTouchEnd Level: " + I(level) + " zone: " + I(zone) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// The touch zone of a screen position (pixels, origin at the bottom left): columns across the width, rows up the
    /// height, numbered from 1 at the bottom left, left to right and then bottom to top. Positions on or past an edge
    /// count in the edge's zone, so every touch falls in one of the zones.
    /// </summary>
    public virtual int GetSceenTouchZone(Vector3 mouse_pos)
    {
        var input = EngineRuntime.Current.Input;
        // At least 1, for two reasons: the divisions below would fail on zero, and Math.Clamp
        // throws when its upper bound, here the count minus 1, is below its lower bound of 0.
        int rows = Math.Max(1, ScreenTouchZoneRowCount);
        int cols = Math.Max(1, ScreenTouchZoneColCount);
        // Whole pixels: a width of 1080 with 4 zones gives 270. A remainder falls to the last
        // zone: on a width of 1082, x = 1081 divides to 4 and is clamped to 3. The lower limit of
        // 1 covers a screen with fewer pixels than zones, where the size would be 0.
        int columnWidth = Math.Max(1, input.ScreenWidth / rows);
        int rowHeight = Math.Max(1, input.ScreenHeight / cols);
        // The clamp takes in positions off the screen: with zones 270 wide, x = -300 gives -1 and
        // becomes 0, and x = 1080 gives 4 and becomes 3.
        int column = Math.Clamp((int)MathF.Truncate(mouse_pos.X / columnWidth), 0, rows - 1);
        int row = Math.Clamp((int)MathF.Truncate(mouse_pos.Y / rowHeight), 0, cols - 1);
        // With 4 by 6 zones on a 1080 by 1920 screen, position (600, 700) is column 2 and row 2,
        // so zone 2 + 1 + 4 * 2 = 11. The top right corner gives 3 + 1 + 4 * 5 = 24.
        return column + 1 + rows * row;
    }

    // ---- application ----

    public virtual void LogAppLaunched()
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogAppLaunched(level, real);
            Line(a, "LogAppLaunched Level: " + I(level) + " reallevel: " + I(real));
        }
    }

    public virtual void LogLevelLoaded()
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogLevelLoaded(level, real);
            Line(a, "LogLevelLoaded Level: " + I(level) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// The minimum and maximum classes go to the back ends only; the log line shows the average and
    /// its class.
    /// </summary>
    public virtual void LogFPS(float average_fps, EFPSClass ave_fps_class, EFPSClass min_fps_class, EFPSClass max_fps_class)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogFPS(level, real, average_fps, ave_fps_class, min_fps_class, max_fps_class);
            Line(a, "LogFPS Level: " + I(level) + " average: " + F(average_fps) + " class: " + ave_fps_class + " reallevel: " + I(real));
        }
    }

    public virtual void LogSpecialLevelStart(string special_level_name)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogSpecialLevelStart(level, real, special_level_name);
            Line(a, "LogSpecialLevelStart Level: " + I(level) + " name: " + special_level_name + " reallevel: " + I(real));
        }
    }

    public virtual void LogAppReviewDisplay()
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogAppReviewDisplay(level, real);
            Line(a, "LogAppReviewDisplay Level: " + I(level) + " reallevel: " + I(real));
        }
    }

    /// <summary>
    /// Takes free text; the callbacks below pass paused, notpaused, quit, focused and unfocused. No
    /// flag holds these events back.
    /// </summary>
    public virtual void AppStateLogger(string app_state)
    {
        foreach (var a in AnalyticsIFs)
        {
            int level = GetLevel(), real = GetRealLevel();
            a.LogAppState(level, real, app_state);
            Line(a, "AppStateLogger Level: " + I(level) + " appstate: " + app_state + " reallevel: " + I(real));
        }
    }

    protected override void OnAppPause(bool paused) => AppStateLogger(paused ? "paused" : "notpaused");

    /// <summary>
    /// Only hands the state over. Getting it sent before the process ends is up to each back end.
    /// </summary>
    protected override void OnAppQuit() => AppStateLogger("quit");

    protected override void OnAppFocus(bool focused) => AppStateLogger(focused ? "focused" : "unfocused");

    // ---- tutorials ----

    public virtual void LogTutorialComplete(string tutorial_name, int step)
    {
        // Cleaned once, before the loop, so the back ends and the log carry the same id:
        // "First_Boss 2" becomes "FirstBoss2", and null becomes an empty id. Names that differ
        // only in underscores or blanks end up as one id.
        string id = GetAnalyticsCompatibleString(tutorial_name);
        foreach (var a in AnalyticsIFs)
        {
            a.TutorialComplete(id, step);
            Line(a, "LogTutorialComplete " + id + " step: " + I(step));
        }
    }

    /// <summary>
    /// Cleans the name in the same way as LogTutorialComplete, so the start and the completion of
    /// one tutorial can be matched by id.
    /// </summary>
    public virtual void LogTutorialStart(string tutorial_name, int step)
    {
        string id = GetAnalyticsCompatibleString(tutorial_name);
        foreach (var a in AnalyticsIFs)
        {
            a.TutorialStart(id, step);
            Line(a, "LogTutorialStart " + id + " step: " + I(step));
        }
    }

    /// <summary>True when every back end is ready (and with none).</summary>
    public bool GetIsReady()
    {
        // Stops at the first back end that is not ready, without asking the later ones. The array
        // is also empty before OnCreated and on a manager that did not claim the slot, so true
        // does not prove that events will reach anyone.
        foreach (var a in AnalyticsIFs)
            if (!a.GetIsReady()) return false;
        return true;
    }

    /// <summary>The text without underscores and blanks.</summary>
    public static string GetAnalyticsCompatibleString(string text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
}

/*
 * Restores its counters from the preference store in OnCreated, which also raises the session
 * count, then adds the frame time to both clocks in OnFrame. Each clock is reported once per due
 * second, guarded by the last value sent. UpdateDay checks the wall clock against DayReferenceTime
 * and opens a new day once the old one has run out. Save writes the counters with each total-time
 * report, on pause or resume and on quit, while the reference date is written only by
 * DetermineStartTime.
 */
using System.Globalization;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// Counts the player's sessions, total and per-session play time (unscaled seconds) and the days since a saved
/// reference date, keeps them in the preference store and reports them to analytics at whole multiples of
/// <see cref="PlayTimeReportIntervalSec"/>. One instance lives for the whole run, beside the scene manager.
/// </summary>
public class CPlayTimeStatistics : Component
{
    /// <summary>
    /// These strings name values already saved on players' devices; renaming one makes its counter
    /// start over from the default.
    /// </summary>
    public const string TotalPlayTimeKey = "__TotalPlayTimeSec";
    public const string LastSessionTimeKey = "__LastSessionTimeSec";
    public const string TotalSessionCountKey = "__TotalSessionCount";
    public const string CurrentDayKey = "__CurrentDay";
    public const string StartDateKey = "__StartDate";
    public const int DayDuration = 86400;

    // Saved as text: a round-trip form that reads back the same on every machine and locale.
    const string DateFormat = "o";

    static readonly SingletonSlot<CPlayTimeStatistics> s_instance = new();

    public static CPlayTimeStatistics? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    public int PlayTimeReportIntervalSec = 10;
    [NonSerialized] public float TotalPlayTimeSec;
    [NonSerialized] public float SessionTimeSec;
    [NonSerialized] public int TotalSessionCount;
    [NonSerialized] public int CurrentDay;
    [NonSerialized] public float LastSessionTimeSec;
    /// <summary>
    /// Starts at -1, a value the clock never has, so second 0 still counts as not yet sent.
    /// </summary>
    [NonSerialized] public int LastSendSec = -1;
    [NonSerialized] public int LastSendSessionSec = -1;
    /// <summary>
    /// Kept in local time, because it is subtracted from DateTime.Now.
    /// </summary>
    [NonSerialized] public DateTime DayReferenceTime;
    [NonSerialized] public bool IsDaySent;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        CPrefKeyManager.GetKeyVal(TotalSessionCountKey, out int sessions, 0);
        TotalSessionCount = sessions + 1;
        // Saved at once, so that a session which ends before the first Save still counts.
        CPrefKeyManager.SetKeyVal(TotalSessionCountKey, TotalSessionCount);
        CPrefKeyManager.GetKeyVal(StartDateKey, out string start, "");
        // With no saved date the day count starts now. A saved UTC date is turned into local time,
        // since DateTime subtraction ignores the kind and would be off by the zone's offset.
        if (string.IsNullOrEmpty(start)) DetermineStartTime();
        else if (DateTime.TryParse(start, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
            DayReferenceTime = parsed.Kind == DateTimeKind.Utc ? parsed.ToLocalTime() : parsed;
        else
        {
            Log.Error("play statistics: saved start date \"" + start + "\" cannot be read; the day count restarts from now");
            DetermineStartTime();
        }
        Init();
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    void Init()
    {
        CPrefKeyManager.GetKeyVal(TotalPlayTimeKey, out TotalPlayTimeSec, 0f);
        CPrefKeyManager.GetKeyVal(LastSessionTimeKey, out LastSessionTimeSec, 0f);
        CPrefKeyManager.GetKeyVal(CurrentDayKey, out CurrentDay, 0);
        // A damaged saved total restarts at 0, as NaN or infinity would spoil every later sum.
        if (!float.IsFinite(TotalPlayTimeSec) || TotalPlayTimeSec < 0f) TotalPlayTimeSec = 0f;
    }

    /// <summary>An empty hook for subclasses.</summary>
    public virtual void LoadParams() { }

    protected override void OnFirstFrame()
    {
        Analytics()?.LogGeneralDesignEvent("totalsessioncount", TotalSessionCount, "cnt", TotalSessionCount.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFrame()
    {
        // Sends the restored day in the first frame; later days are sent by UpdateDay.
        if (!IsDaySent)
        {
            SendDay();
            IsDaySent = true;
        }
        float delta = EngineTime.UnscaledDelta;
        TotalPlayTimeSec += delta;
        SessionTimeSec += delta;
        int total = (int)TotalPlayTimeSec;
        int session = (int)SessionTimeSec;
        // At least 1, because the remainder by zero below would throw.
        int step = Math.Max(1, PlayTimeReportIntervalSec);
        // The reports come every few seconds for as long as the game runs: their numbers are written into a buffer,
        // not made into strings.
        Span<char> text = stackalloc char[11];
        // With a step of 10, all frames from 20.0 to 20.99 give 20; the first one reports and
        // LastSendSec holds back the rest.
        if (total % step == 0 && total != LastSendSec)
        {
            var value = Format(total, text);
            var analytics = Analytics();
            analytics?.LogGeneralDesignEvent("totalplaytime", total, "secconds", value);
            analytics?.LogGeneralDesignEventLevelAware("totalplaytimelvl", total, "secconds", value);
            // Saving with each report limits what a crash can lose to about one interval.
            Save();
            LastSendSec = total;
        }
        // Needs its own guard: the session clock starts at 0 while the total goes on from its
        // saved value, so they fall due in different frames.
        if (session % step == 0 && session != LastSendSessionSec)
        {
            string name = SessionParamName();
            var value = Format(session, text);
            var analytics = Analytics();
            analytics?.LogGeneralDesignEvent("sessiontime", session, name, value);
            analytics?.LogGeneralDesignEventLevelAware("sessiontimelvl", session, name, value);
            LastSendSessionSec = session;
        }
        UpdateDay();
    }

    /// <summary>
    /// The callers' 11 characters fit the longest int, -2147483648, so the result of TryFormat
    /// needs no check. The returned span points into that buffer and holds only until the next
    /// Format call on it.
    /// </summary>
    static ReadOnlySpan<char> Format(int value, Span<char> into)
    {
        value.TryFormat(into, out int length, default, CultureInfo.InvariantCulture);
        return into[..length];
    }

    // "session" + the session number, made once per session number.
    string SessionParamName()
    {
        if (_sessionParamFor != TotalSessionCount || _sessionParam == null)
        {
            _sessionParamFor = TotalSessionCount;
            _sessionParam = "session" + TotalSessionCount.ToString(CultureInfo.InvariantCulture);
        }
        return _sessionParam;
    }

    string? _sessionParam;
    int _sessionParamFor;

    void UpdateDay()
    {
        // Exactly 0 s left still belongs to the old day. The new day runs from now, so an absence
        // of three days raises the count by one. The increment comes before SendDay so that the
        // new number is sent.
        if (ComputeMissionRemaingDuration() >= 0f) return;
        IncrementDay();
        DetermineStartTime();
        SendDay();
    }

    void SendDay() =>
        Analytics()?.LogGeneralDesignEvent("day", CurrentDay, "day", CurrentDay.ToString(CultureInfo.InvariantCulture));

    void IncrementDay()
    {
        CurrentDay++;
        CPrefKeyManager.SetKeyVal(CurrentDayKey, CurrentDay);
    }

    void DetermineStartTime()
    {
        DayReferenceTime = DateTime.Now;
        CPrefKeyManager.SetKeyVal(StartDateKey, DayReferenceTime.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    public void Save()
    {
        CPrefKeyManager.SetKeyVal(TotalPlayTimeKey, TotalPlayTimeSec);
        // This session's time is stored under the last-session key, and Init of the next run reads
        // it back as LastSessionTimeSec.
        CPrefKeyManager.SetKeyVal(LastSessionTimeKey, SessionTimeSec);
        CPrefKeyManager.SetKeyVal(TotalSessionCountKey, TotalSessionCount);
        CPrefKeyManager.SetKeyVal(CurrentDayKey, CurrentDay);
    }

    /// <summary>
    /// Saves on both pause and resume; on mobile a paused app may be ended without a quit callback.
    /// </summary>
    protected override void OnAppPause(bool paused) => Save();

    protected override void OnAppQuit() => Save();

    static CAnalyticsManager? Analytics()
    {
        // Turns a manager that fails Exists into a plain null, so callers can use the ?. operator.
        var a = CAnalyticsManager.AnalyticsManagerInstance;
        return Exists(a) ? a : null;
    }

    public int GetTotalSessionCount() => TotalSessionCount;
    public float GetTotalPlayTimeSec() => TotalPlayTimeSec;
    public float GetSessionTimeSec() => SessionTimeSec;

    public int GetReportableTotalPlaytimeSec()
    {
        int step = Math.Max(1, PlayTimeReportIntervalSec);
        // Rounds down to a whole interval: with a step of 10, 347.8 / 10 is cut to 34 and gives
        // 340.
        return step * (int)(TotalPlayTimeSec / step);
    }

    /// <summary>"day" + day + "totaltime" + the reportable total, for example day2totaltime340.</summary>
    public string GetTimeTag() =>
        "day" + CurrentDay.ToString(CultureInfo.InvariantCulture) + "totaltime" + GetReportableTotalPlaytimeSec().ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds left of the current day; negative once a day has passed.</summary>
    public float ComputeMissionRemaingDuration() => DayDuration - (float)(DateTime.Now - DayReferenceTime).TotalSeconds;
}

using System.Numerics;
using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The daily missions: a set of goals per mission day, each day lasting <see cref="MissionDurationSec"/> of wall-clock
/// time from a saved start; after the last day the days begin again from the first. Missions are credited from the data
/// registry's counters and the wallet's money triggers, and claimed from the mission window for their prize.
/// </summary>
/// <remarks>
/// Saved under the manager's key pair: "currentday", "missionstarttime" (the local date and time, written in one fixed,
/// culture-independent form) and "isallmissioncomplete". The game's manager files its mission tables through
/// <see cref="FileMission"/> from <see cref="LoadMissionTables"/>.
/// </remarks>
public class CMissionManager : CJobBase
{
    public const string StartTimeFormat = "yyyy-MM-dd HH:mm:ss";

    static readonly SingletonSlot<CMissionManager> s_instance = new();
    public static CMissionManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public CKeys MissionManagerKey = new();
    public float GemScale = 1f;
    [NonSerialized] public CDictionaryOfListCollection<CMissionInfo> MissionDictByDay = new();
    [NonSerialized] public int CurrentDay;
    [NonSerialized] public bool IsCurrentDayComplete;
    [NonSerialized] public DateTime MissionStartDate;
    [NonSerialized] public bool IsAllMissionComplete;
    [NonSerialized] public CDailyMissionUIController? Controller;
    [NonSerialized] public bool IsMissionUIActive;
    public int MissionDurationSec = 36000;

    static readonly List<CMissionInfo> s_noMissions = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CSOA.Subscribe(CGameSubjects.DataRegistryUpdated, this, true);
    }

    /// <summary>The local wall clock the days run on.</summary>
    protected virtual DateTime GetNow() => DateTime.Now;

    public override void InitOnce()
    {
        base.InitOnce();
        LoadParams();
        LogDayEvent();
        MissionDictByDay.RemoveAll();
        LoadMissionTables();
        ReportSharedMissionKeys();
    }

    /// <summary>Files the game's mission tables, day by day, through <see cref="FileMission"/>; the base has none.</summary>
    protected virtual void LoadMissionTables() { }

    /// <summary>Files one mission under its table row's day and loads its saved progress.</summary>
    protected void FileMission(int day, CMissionInfo mission)
    {
        mission.Day = day;
        mission.Init();
        MissionDictByDay.Add(day, mission);
    }

    // Two missions of one class on one day share their saved keys (and only the first is ever credited).
    void ReportSharedMissionKeys()
    {
        foreach (var (day, missions) in MissionDictByDay.Dict)
            for (int i = 0; i < missions.Count; i++)
                for (int j = 0; j < i; j++)
                    if (missions[j].RawMissionClass == missions[i].RawMissionClass)
                    {
                        Log.Error("level data: day " + day.ToString(CultureInfo.InvariantCulture) + " has two missions of class "
                            + missions[i].RawMissionClass.ToString(CultureInfo.InvariantCulture) + " (\"" + missions[j].Description
                            + "\" and \"" + missions[i].Description + "\"); they share their saved progress");
                        break;
                    }
    }

    public int GetDayCount() => MissionDictByDay.Dict.Count;

    public List<CMissionInfo> GetCurrentDayMissions() => MissionDictByDay.GetItems(CurrentDay) ?? s_noMissions;

    // ---- stepping ----

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (GetDayCount() == 0) return;
        UpdateMissionTime();
        if (EngineRuntime.IsDeveloperMode)
        {
            var input = EngineRuntime.Current.Input;
            if (input.IsKeyHeld(Key.RightShift) && input.IsKeyPressed(Key.N)) ForceCompleteCurrentDayMissions();
            if (input.IsKeyHeld(Key.RightShift) && input.IsKeyPressed(Key.M)) NextMission();
        }
        if (IsMissionUIActive) UpdateMissionUI(Controller, false);
        if (EngineTime.FrameCount % 5 == 0) UpdateCurrentMission();
    }

    /// <summary>Moves on by one day once the current day is over, however long the game was closed.</summary>
    public void UpdateMissionTime()
    {
        if (ComputeMissionRemaingDuration() >= 0f) return;
        IncrementDay();
        DetermineStartTime();
        IsCurrentDayComplete = false;
        LogDayEvent();
    }

    public float ComputeMissionRemaingDuration() => MissionDurationSec - (float)(GetNow() - MissionStartDate).TotalSeconds;

    public void IncrementDay()
    {
        CurrentDay++;
        int days = GetDayCount();
        if (CurrentDay >= days)
        {
            IsAllMissionComplete = true;
            MissionManagerKey.Save("isallmissioncomplete", true);
        }
        CurrentDay = days > 0 ? CurrentDay % days : 0;
        SaveParams();
    }

    public void NextMission()
    {
        IncrementDay();
        DetermineStartTime();
        SaveParams();
        OnMissionUIOped(Controller);
    }

    // ---- crediting ----

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.DataRegistryUpdated || obj is not CDataRegistryObserverArgs { Entry: { } entry }) return;
        // One credit per mission of the linked class, whatever the counter counted.
        var missions = GetCurrentDayMissions();
        for (int i = 0; i < missions.Count; i++)
            if (missions[i].RawMissionClass == entry.RawLinkedMissionClass) NotifyMission(entry.RawLinkedMissionClass, 1);
    }

    /// <summary>Credits the first mission of the current day of that class (done or claimed ones too).</summary>
    public virtual void NotifyMission(int mission_id, int increment)
    {
        var missions = GetCurrentDayMissions();
        foreach (var m in missions)
        {
            if (m.RawMissionClass != mission_id) continue;
            m.Notify(increment);
            break;
        }
        if (missions.Count > 0 && CheckCurrentDayMissionComplete()) IsCurrentDayComplete = true;
    }

    public bool CheckCurrentDayMissionComplete()
    {
        foreach (var m in GetCurrentDayMissions())
            if (!m.IsDone) return false;
        return true;
    }

    /// <summary>Whether a mission of the current day is done and waits to be claimed.</summary>
    public bool HasNotClaimedMission()
    {
        // Days keep cycling after the last one, and so do their claims: the first wrap must not hide them for good.
        foreach (var m in GetCurrentDayMissions())
            if (m.IsDone && !m.IsClaimed) return true;
        return false;
    }

    public void ForceCompleteCurrentDayMissions()
    {
        foreach (var m in GetCurrentDayMissions()) m.ForceComplete();
    }

    // ---- claims and rewards ----

    /// <summary>Pays the prize times the multiplier and marks the mission claimed; a mission not done or already claimed pays nothing.</summary>
    public void ClaimMission(CMissionInfo mission, float reward_multipler)
    {
        if (!mission.IsDone || mission.IsClaimed) return;
        ProcessReward(mission, reward_multipler);
        mission.SetIsClaimed(true);
    }

    public virtual void ProcessReward(CMissionInfo mission, float reward_multipler)
    {
        int amount = (int)Math.Round(mission.PrizeAmount * reward_multipler, MidpointRounding.ToEven);
        var round = CGameManagerBase.Instance;
        var cam = SceneCamera.Main;
        var point = cam != null ? cam.Transform.Position + cam.Transform.Forward * 3f : Vector3.Zero;
        switch (mission.GetRewardType())
        {
            case EMissionRewardType.CurrencyMoney:
                round?.CollectRewardAnimatedWithScatteredMoney(point, amount, 20, CCurrencyIdsBase.Coin, 1f);
                OnCurrencyAdded(CCurrencyIdsBase.Coin, amount);
                break;
            case EMissionRewardType.CurrencyGem:
                round?.CollectRewardAnimatedWithScatteredMoney(point, amount, amount, CCurrencyIdsBase.Gem, GemScale);
                OnCurrencyAdded(CCurrencyIdsBase.Gem, amount);
                break;
            case EMissionRewardType.Ticket:
                // Tickets are their own currency, not gems.
                OnCurrencyAdded(TicketCurrencyId, amount);
                round?.CollectRewardAnimatedWithScatteredMoney(point, amount, amount, TicketCurrencyId, GemScale);
                break;
        }
    }

    /// <summary>The currency tickets are paid into.</summary>
    public const int TicketCurrencyId = 2;

    public virtual void OnCurrencyAdded(int currency, int val) { }

    // ---- the window ----

    public void OnMissionUIOped(CDailyMissionUIController? controller)
    {
        if (controller == null) return;
        UpdateMissionUI(controller, true);
        IsMissionUIActive = true;
    }

    public void OnMissionUIClosed(CDailyMissionUIController? controller) => IsMissionUIActive = false;

    public void UpdateMissionUI(CDailyMissionUIController? controller, bool sort)
    {
        if (controller == null) return;
        controller.PopulateUI(CurrentDay, GetCurrentDayMissions(), ComputeMissionRemaingDuration(), sort);
        Controller = controller;
    }

    /// <summary>The HUD widget shows the first mission of the day not done yet, or hides when all are done.</summary>
    public void UpdateCurrentMission()
    {
        var widget = CMissionDisplayControllerCurrentMission.Instance;
        if (widget == null || widget.IsDestroyed || !widget.GetIsEnabled()) return;
        foreach (var m in GetCurrentDayMissions())
        {
            if (m.IsDone) continue;
            widget.SetMissionText(m.Description);
            widget.SetProgressFillPercent(CDailyMissionUIController.ProgressPercent(m));
            widget.SetProgressBarText(CDailyMissionUIController.ProgressText(m));
            widget.Owner.SetActive(true);
            return;
        }
        widget.Owner.SetActive(false);
    }

    // ---- saved state ----

    public void SaveParams() => MissionManagerKey.Save("currentday", CurrentDay);

    public void LoadParams()
    {
        MissionManagerKey.Load("currentday", out CurrentDay, 0);
        MissionManagerKey.Load("isallmissioncomplete", out IsAllMissionComplete, false);
        MissionManagerKey.Load("missionstarttime", out string start, "");
        if (string.IsNullOrEmpty(start))
        {
            DetermineStartTime();
            return;
        }
        if (DateTime.TryParseExact(start, StartTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
            MissionStartDate = parsed;
        else
        {
            Log.Error("daily missions: unreadable start time \"" + start + "\"; the day starts again now");
            DetermineStartTime();
        }
    }

    public void DetermineStartTime()
    {
        var now = GetNow();
        // Kept to the second, so that the saved and the running start agree.
        MissionStartDate = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Kind);
        MissionManagerKey.Save("missionstarttime", MissionStartDate.ToString(StartTimeFormat, CultureInfo.InvariantCulture));
    }

    void LogDayEvent()
    {
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (analytics != null && !analytics.IsDestroyed)
            analytics.LogGeneralDesignEvent("dailymission", CurrentDay, "dailymissionday", CurrentDay.ToString(CultureInfo.InvariantCulture));
    }
}

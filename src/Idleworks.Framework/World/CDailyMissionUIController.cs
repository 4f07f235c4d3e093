/*
 * Shows missions in the rows of Entries and passes claims on to CMissionManager. Opening the
 * window announces it to that manager; PopulateUI takes the missions and the time left, orders
 * them and binds each used row to its mission in EntryMissionMap. Clicks and delivered ads find
 * their mission through that map, so a row can claim only after it has been populated. A claim
 * redraws its own row and leaves the order alone. OnUpdate counts down from the two time values
 * PopulateUI stored.
 */
using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The mission window: one row per mission of the current day, the time left in the day, and the claims, plain or
/// multiplied by a rewarded ad (item type <see cref="AdItemType"/> of the item-use placement).
/// </summary>
public class CDailyMissionUIController : CJobBase
{
    public const int AdItemType = 10;

    public UiText? RemainTimeText;
    public SceneObject? RedDot;
    [NonSerialized] public UiVerticalLayoutGroup? LayoutGroup;
    public CMissionRewardSpriteMapper[] MissionRewardSpriteMapper = Array.Empty<CMissionRewardSpriteMapper>();
    public CMissionClassMissionSpriteMapper[] MissionClassMissionSpriteMapper = Array.Empty<CMissionClassMissionSpriteMapper>();
    public CMissionEntryUIController[] Entries = Array.Empty<CMissionEntryUIController>();
    /// <summary>
    /// Registry counters raised when the window opens and closes; an id of 0 or less counts
    /// nothing, because NotifyDataIncrement ignores it.
    /// </summary>
    public int DailyMissionUIControllerDataId;
    public int DailyMissionUIControllerCloseDataId;
    [NonSerialized] public Dictionary<EMissionRewardType, string> RewardSprites = new();
    [NonSerialized] public Dictionary<EMissionClass, string> MissionClassSprites = new();
    [NonSerialized] public Dictionary<CMissionEntryUIController, CMissionInfo> EntryMissionMap = new();
    [NonSerialized] public float TimeRefForRemaingTime;
    [NonSerialized] public float RemainingTimeSec;
    [NonSerialized] public List<CMissionInfo> LastSortedMission = new();
    [NonSerialized] public CMissionEntryUIController? AdsMissionInfoEntry;
    /// <summary>
    /// Starts at -1, which no computed second can equal, so the first update always writes the
    /// text.
    /// </summary>
    int _shownSecond = -1;

    protected override void OnCreated()
    {
        base.OnCreated();
        LayoutGroup = GetComponent<UiVerticalLayoutGroup>();
        RewardSprites.Clear();
        // TryAdd keeps the first sprite when a reward type is listed twice, where Add would throw.
        foreach (var m in MissionRewardSpriteMapper) RewardSprites.TryAdd(m.MissionRewardType, m.Sprite);
        MissionClassSprites.Clear();
        foreach (var m in MissionClassMissionSpriteMapper) MissionClassSprites.TryAdd(m.MissionClass, m.Sprite);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CSOA.Subscribe(CGameSubjects.AdsStatus, this, true);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        CMissionManager.Instance?.OnMissionUIOped(this);
        CDataRegistryManager.Instance?.NotifyDataIncrement(DailyMissionUIControllerDataId, 1);
    }

    public void CloseWindow()
    {
        Owner.SetActive(false);
        CMissionManager.Instance?.OnMissionUIClosed(this);
        CDataRegistryManager.Instance?.NotifyDataIncrement(DailyMissionUIControllerCloseDataId, 1);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (RemainTimeText == null) return;
        // The time left is the stored value less the time passed since it was stored: 90 s stored
        // at time 100 leaves 59.5 s at 130.5, shown as 59.
        float left = RemainingTimeSec - (EngineTime.Now - TimeRefForRemaingTime);
        int second = left > 0f ? (int)left : 0;
        // The text changes once a second; it is rebuilt only then.
        if (second == _shownSecond) return;
        _shownSecond = second;
        RemainTimeText.Text = FormatRemainingTime(left);
    }

    /// <summary>"h" + "h " + m + "m " + s + "s"; a day already over reads 0h 0m 0s until it rolls over.</summary>
    public static string FormatRemainingTime(float t)
    {
        // The negated test also turns NaN into 0, which a plain t <= 0 would let through.
        if (!(t > 0f)) t = 0f;
        // Each unit is cut off, not rounded, and the rest passed on: 3725.5 gives 1 h, leaves
        // 125.5, then 2 m and 5 s, so "1h 2m 5s".
        int h = (int)(t / 3600f);
        t -= h * 3600f;
        int m = (int)t / 60;
        int s = (int)(t - m * 60f);
        return h.ToString(CultureInfo.InvariantCulture) + "h " + m.ToString(CultureInfo.InvariantCulture) + "m "
            + s.ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>
    /// The float cast keeps the fraction: 3 of 8 gives 37.5. A mission with a target of 0 or less
    /// counts as full, which also avoids a division by zero. The result is not capped at 100.
    /// </summary>
    public static float ProgressPercent(CMissionInfo m) => m.DoneCountToComplete > 0 ? m.CurrentDoneCount / (float)m.DoneCountToComplete * 100f : 100f;

    public static string ProgressText(CMissionInfo m) =>
        m.CurrentDoneCount.ToString(CultureInfo.InvariantCulture) + "/" + m.DoneCountToComplete.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills the rows. Sorting puts the claimable missions first, then the running ones, then the claimed ones, each in
    /// table order, and keeps that order for the refreshes without sorting.
    /// </summary>
    public virtual void PopulateUI(int day, List<CMissionInfo> miss, float remainng_time_sec, bool sort)
    {
        EntryMissionMap.Clear();
        RemainingTimeSec = remainng_time_sec;
        TimeRefForRemaingTime = EngineTime.Now;
        // Without sorting and with an equal count, the list passed in is not read and the rows
        // show the mission objects kept from the last sort; a caller with new mission objects must
        // therefore ask for sorting.
        if (sort || LastSortedMission.Count != miss.Count)
        {
            LastSortedMission.Clear();
            // One pass per group keeps table order inside it: A claimed, B running, C claimable, D
            // running becomes C, B, D, A.
            foreach (var m in miss) if (m.IsDone && !m.IsClaimed) LastSortedMission.Add(m);
            foreach (var m in miss) if (!m.IsDone && !m.IsClaimed) LastSortedMission.Add(m);
            foreach (var m in miss) if (m.IsClaimed) LastSortedMission.Add(m);
        }
        for (int i = 0; i < Entries.Length; i++)
        {
            var entry = Entries[i];
            // Rows beyond the missions are hidden, and missions beyond the rows are not shown.
            bool used = i < LastSortedMission.Count;
            entry.Owner.SetActive(used);
            if (used) PopulateEntry(entry, LastSortedMission[i]);
        }
    }

    public virtual void SetMissionRemaingDuration() { }

    public void PopulateEntry(CMissionEntryUIController entry, CMissionInfo mission)
    {
        EntryMissionMap[entry] = mission;
        entry.SetOwner(this);
        entry.SetMissionText(mission.Description);
        entry.SetRewardText(CEngineUtil.FormatNumberAsKM(mission.PrizeAmount));
        entry.SetProgressFillPercent(ProgressPercent(mission));
        entry.SetProgressBarText(ProgressText(mission));
        if (RewardSprites.TryGetValue(mission.GetRewardType(), out var sprite))
        {
            entry.SetRewardSpriteIncomplete(sprite);
            entry.SetRewardImageMissionDoneButNotClaimed(sprite);
        }
        else Log.Error("Assign reward sprite entry");
        // The claimable test comes first, since a claimed mission is done too and only the second
        // test should catch it.
        if (mission.IsDone && !mission.IsClaimed) entry.SetClaimable();
        else if (mission.IsDone) entry.SetDone();
        else entry.SetIncomplete();
    }

    public void OnClaimButtonClicked(CMissionEntryUIController entry)
    {
        if (!EntryMissionMap.TryGetValue(entry, out var mission)) return;
        CMissionManager.Instance?.ClaimMission(mission, 1f);
        // Redrawn from the mission's flags after the claim, so the row shows its new state without
        // moving.
        PopulateEntry(entry, mission);
    }

    public void OnClaimAdButtonClicked(CMissionEntryUIController entry)
    {
        // Keeps the row, not the mission; the mission is looked up when the ad is delivered.
        AdsMissionInfoEntry = entry;
        CAdsManager.Instance?.ShowItemUseRewardedVideoAd(AdItemType);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.AdsStatus || obj is not CAdsObserverArgs ads) return;
        // Ads for other placements or item types arrive on the same subject and must not use up
        // the waiting row.
        if (!ads.IsRewardedAdDelivered(EPlacementId.ItemUseRewardedVideo, AdItemType)) return;
        var entry = AdsMissionInfoEntry;
        // One ad, one claim: the row is forgotten before the claim, so a second delivery finds none.
        AdsMissionInfoEntry = null;
        if (entry == null || !EntryMissionMap.TryGetValue(entry, out var mission)) return;
        CMissionManager.Instance?.ClaimMission(mission, mission.RewardedMultiplier);
        PopulateEntry(entry, mission);
    }
}

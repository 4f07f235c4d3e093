using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// One daily mission: its class, target count and prize, and its saved progress under
/// "day" + day + "missionclass" + class + "CurrentDoneCount", "IsDone" or "IsClaimed".
/// </summary>
[Serializable]
public class CMissionInfo
{
    public int RawMissionClass;
    public int RawRewardType;
    public int RawEntityType;
    public int RawEntitySubtype;
    public int Day;
    public string Description = "";
    public int DoneCountToComplete;
    public int PrizeAmount;
    public float RewardedMultiplier = 2f;
    public bool DependsEntityUnlocker;
    [NonSerialized] public int CurrentDoneCount;
    [NonSerialized] public bool IsDone;
    [NonSerialized] public bool IsClaimed;

    /// <summary>Loads the saved progress; the game's missions first copy their typed values into the raw ones.</summary>
    public virtual void Init() => Load();

    public string GetBaseKey() =>
        "day" + Day.ToString(CultureInfo.InvariantCulture) + "missionclass" + RawMissionClass.ToString(CultureInfo.InvariantCulture);

    public void Load()
    {
        string key = GetBaseKey();
        CPrefKeyManager.GetKeyVal(key + "CurrentDoneCount", out CurrentDoneCount, 0);
        CPrefKeyManager.GetKeyVal(key + "IsDone", out IsDone, false);
        CPrefKeyManager.GetKeyVal(key + "IsClaimed", out IsClaimed, false);
        if (DependsEntityUnlocker) CheckDependedEntity();
    }

    // A mission about opening something counts as done when that thing is already open.
    void CheckDependedEntity()
    {
        var entity = CEntityContainer.Instance?.FindEntity(-1, RawEntityType, EEntityQueryArg.Any, RawEntitySubtype);
        if (entity == null)
        {
            Log.Error("Entity not found: " + RawEntityType.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (entity.GetIsLocked()) return;
        IsDone = true;
        CPrefKeyManager.SetKeyVal(GetBaseKey() + "IsDone", true);
    }

    public void Save()
    {
        // Saved at every notification (each sale, each coin): the keys are made once per day and class.
        if (_keys == null || _keysDay != Day || _keysClass != RawMissionClass)
        {
            string key = GetBaseKey();
            _keys = new[] { key + "CurrentDoneCount", key + "IsDone", key + "IsClaimed" };
            _keysDay = Day;
            _keysClass = RawMissionClass;
        }
        CPrefKeyManager.SetKeyVal(_keys[0], CurrentDoneCount);
        CPrefKeyManager.SetKeyVal(_keys[1], IsDone);
        CPrefKeyManager.SetKeyVal(_keys[2], IsClaimed);
    }

    string[]? _keys;
    int _keysDay, _keysClass;

    /// <summary>Adds to the count; reaching the target completes the mission once, the count stopping at the target.</summary>
    public void Notify(int increment)
    {
        CurrentDoneCount += increment;
        if (!IsDone && CurrentDoneCount >= DoneCountToComplete)
        {
            CurrentDoneCount = DoneCountToComplete;
            IsDone = true;
            LogEvent("missioncomplete");
        }
        Save();
    }

    public void SetIsClaimed(bool val)
    {
        IsClaimed = val;
        if (val) LogEvent("missionclaimed");
        Save();
    }

    /// <summary>Done and claimed at its target, without any reward.</summary>
    public void ForceComplete()
    {
        CurrentDoneCount = DoneCountToComplete;
        IsDone = true;
        IsClaimed = true;
        Save();
    }

    void LogEvent(string name)
    {
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (analytics == null || analytics.IsDestroyed) return;
        string day = Day.ToString(CultureInfo.InvariantCulture);
        analytics.LogGeneralDesignEventLevelAware(name, RawMissionClass, "missionclassdayy" + day,
            day + "sp" + RawMissionClass.ToString(CultureInfo.InvariantCulture));
    }

    public EMissionRewardType GetRewardType() => (EMissionRewardType)RawRewardType;
    public int GetRawMissionClass() => RawMissionClass;
    public int GetCurrentDoneCount() => CurrentDoneCount;
    public bool GetIsDone() => IsDone;
    public bool GetIsClaimed() => IsClaimed;
    public int GetPrizeAmount() => PrizeAmount;
}

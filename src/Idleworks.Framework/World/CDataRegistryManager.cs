using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// Named persistent counters of what happened in the game. A change is saved at once, published on
/// <c>DataRegistryUpdated</c> and, at the first count and every multiple of the counter's divisor, sent to analytics
/// under the counter's name. The name of the last reported counter is sent as "lastsessionevent" at the next start.
/// </summary>
public class CDataRegistryManager : CJobBase
{
    const string EventOrderKey = "_EventOrder_";
    const string LastEventKey = "_lastevent_";

    public bool IsLogOrderEventEnabled;
    public CCommonDataEntry[] CommonEntries = Array.Empty<CCommonDataEntry>();
    static readonly SingletonSlot<CDataRegistryManager> s_instance = new();
    public static CDataRegistryManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    [NonSerialized] public CDictionaryOfCollection<CDataRegistryEntry> Registry = new();
    [NonSerialized] public CDictionaryOfCollection<CDataRegistryEntry> RegistryByLinkedMission = new();
    [NonSerialized] public int EventOrder;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        CPrefKeyManager.GetKeyVal(EventOrderKey, out EventOrder, 0);
        if (CommonEntries != null)
            foreach (var entry in CommonEntries)
                if (entry != null) RegisterEntry(entry);
    }

    /// <summary>
    /// Initialises an entry and files it by id and by linked mission class. Entries registered first win lookups, so
    /// a second entry under a taken id is a level-data error: it is logged and never found.
    /// </summary>
    protected void RegisterEntry(CDataRegistryEntry entry)
    {
        entry.Init();
        if (entry.RawID > 0 && Registry.GetItemCount(entry.RawID) > 0)
            Log.Error("Datareg id " + entry.RawID.ToString(CultureInfo.InvariantCulture) + " (" + entry.Name + ") is already taken by "
                + Registry.GetItemAt(entry.RawID, 0)!.Name);
        Registry.Add(entry.RawID, entry);
        RegistryByLinkedMission.Add(entry.RawLinkedMissionClass, entry);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CPrefKeyManager.GetKeyVal(LastEventKey, out string last, "");
        if (string.IsNullOrEmpty(last)) return;
        int sessions = CPlayTimeStatistics.Instance?.GetTotalSessionCount() ?? 0;
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (Exists(analytics))
            analytics!.LogGeneralDesignEventLevelAware("lastsessionevent", 0, "sessionno" + sessions.ToString(CultureInfo.InvariantCulture), last);
        CPrefKeyManager.SetKeyVal(LastEventKey, "");
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    public void NotifyDataIncrement(int data_id, int increment)
    {
        if (data_id <= 0) return;
        var entry = GetDataRegistryEntry(data_id);
        if (entry == null)
        {
            Log.Error("Datareg not found: " + data_id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        entry.Increment(increment);
        PublishUpdate(entry);
    }

    public void NotifDataCount(int data_id, int count)
    {
        if (data_id <= 0) return;
        var entry = GetDataRegistryEntry(data_id);
        if (entry == null) return;
        entry.SetCount(count);
        PublishUpdate(entry);
    }

    public CDataRegistryEntry? GetDataRegistryEntry(int id) => Registry.GetItemAt(id, 0);

    public CDataRegistryEntry? GetEntryByLinkedMission(int linked_mission_id) => RegistryByLinkedMission.GetItemAt(linked_mission_id, 0);

    // Counters change at every item made and sold.
    readonly CObserverArgsPool<CDataRegistryObserverArgs> _updates = new();

    public void PublishUpdate(CDataRegistryEntry entry)
    {
        var args = _updates.Rent();
        args.Entry = entry;
        CSOA.Publish(CGameSubjects.DataRegistryUpdated, args);
        args.Entry = null;
        _updates.Return(args);
        LogAnalytics(entry);
    }

    void LogAnalytics(CDataRegistryEntry entry)
    {
        if (!entry.LogAnalytics) return;
        int c = entry.Count;
        int divisor = entry.AnalyticEventCountDivisor;
        bool due = c == 1 || (divisor == 0 ? c == 0 : c % divisor == 0);
        if (!due) return;
        Span<char> text = stackalloc char[11];
        c.TryFormat(text, out int length, provider: CultureInfo.InvariantCulture);
        text = text[..length];
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (Exists(analytics))
        {
            analytics!.LogGeneralDesignEventLevelAware(entry.Name, c, entry.Name, text);
            if (IsLogOrderEventEnabled)
                analytics.LogGeneralDesignEventLevelAware("eventorder", c,
                    "order" + EventOrder.ToString(CultureInfo.InvariantCulture) + entry.Name, text);
        }
        EventOrder++;
        CPrefKeyManager.SetKeyVal(EventOrderKey, EventOrder);
        CPrefKeyManager.SetKeyVal(LastEventKey, entry.Name);
    }
}

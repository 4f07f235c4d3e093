using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The ad-unit id of each placement. The settings ("ads.adUnits." or "ads.adUnitsIos." + the placement's name) win;
/// the level data's entries are the defaults behind them.
/// </summary>
public class CPlacementIdContainer : Component
{
    public List<CPlacementIdEntry> Entries = new();
    [NonSerialized] public CDictionaryOfCollectionKeyed<EPlacementId, string> Dict = new();
    [NonSerialized] public CDictionaryOfCollectionKeyed<EPlacementId, string> DictIOS = new();
    static readonly SingletonSlot<CPlacementIdContainer> s_instance = new();
    public static CPlacementIdContainer? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        if (Entries == null) return;
        foreach (var entry in Entries)
        {
            if (entry == null) continue;
            Dict.Add(entry.Id, entry.Placement);
            DictIOS.Add(entry.Id, entry.PlacementIOS);
        }
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    /// <summary>The placement's ad-unit id on this platform, or null when neither the settings nor the table has one.</summary>
    public string? GetPlacement(EPlacementId id)
    {
        bool ios = CEngineUtil.IsIOS();
        string? configured = AppSettings.Current.GetAdUnit(id.ToString(), ios);
        if (!string.IsNullOrEmpty(configured)) return configured;
        return ios ? DictIOS.GetItemAt(id, 0) : Dict.GetItemAt(id, 0);
    }
}

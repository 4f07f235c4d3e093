/*
 * Keeps a counter in memory and writes it to the preference store on each change. A subclass sets
 * RawID, Name and the linked mission class before calling the base Init, as CCommonDataEntry does,
 * because the key is built from Name there. Changes made here directly are saved but not
 * published; CDataRegistryManager does that.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>One persistent counter of the data registry, saved under "dataregentry" + its name.</summary>
[Serializable]
public class CDataRegistryEntry
{
    [NonSerialized] public int RawID;
    [NonSerialized] public int Count;
    [NonSerialized] public int RawLinkedMissionClass = (int)EMissionClass.None;
    [NonSerialized] public string Name = "";
    public bool LogAnalytics = true;
    /// <summary>
    /// With 50, counts 1, 50, 100 and so on are reported; with 0, just counts 0 and 1.
    /// </summary>
    public int AnalyticEventCountDivisor = 1;
    [NonSerialized] public string Key = "";

    /// <summary>Builds the key from the name and loads the saved count.</summary>
    public virtual void Init()
    {
        // Must precede Load, which reads by this key; a renamed counter starts again from 0.
        Key = "dataregentry" + Name;
        Load();
    }

    public void Load()
    {
        CPrefKeyManager.GetKeyVal(Key, out int count, 0);
        Count = count;
    }

    public void Save() => CPrefKeyManager.SetKeyVal(Key, Count);

    public void Increment(int val)
    {
        Count += val;
        Save();
    }

    public void SetCount(int val)
    {
        Count = val;
        Save();
    }

    public int GetId() => RawID;
    public int GetCount() => Count;
    public string GetName() => Name;
    public int GetLinkedMissionClass() => RawLinkedMissionClass;
    public bool GetLogAnalytics() => LogAnalytics;
    public int GetAnalyticEventCountDivisor() => AnalyticEventCountDivisor;
}

using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>A counter of the game: its id is an <see cref="EProductSpecificDataId"/>, whose name names the counter.</summary>
[Serializable]
public class CProductSpecificDataEntry : CDataRegistryEntry
{
    public EProductSpecificDataId DataId;
    public EMissionClass LinkedMissionClass = EMissionClass.None;

    public override void Init()
    {
        RawID = (int)DataId;
        RawLinkedMissionClass = (int)LinkedMissionClass;
        Name = DataId.ToString();
        base.Init();
    }
}

/// <summary>The data registry with the game's counters beside the framework's.</summary>
public class CProductSpecificDataRegistryManager : CDataRegistryManager
{
    public CProductSpecificDataEntry[] ProductSpecificEntries = Array.Empty<CProductSpecificDataEntry>();

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var entry in ProductSpecificEntries)
            if (entry != null) RegisterEntry(entry);
    }
}

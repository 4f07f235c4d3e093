namespace Idleworks.Framework.World;

/// <summary>A framework counter: its id is an <see cref="EDataId"/>, whose name names the counter.</summary>
[Serializable]
public class CCommonDataEntry : CDataRegistryEntry
{
    public EDataId DataId;
    public EMissionClass LinkedMissionClass = EMissionClass.None;

    public override void Init()
    {
        RawID = (int)DataId;
        RawLinkedMissionClass = (int)LinkedMissionClass;
        Name = DataId.ToString();
        base.Init();
    }
}

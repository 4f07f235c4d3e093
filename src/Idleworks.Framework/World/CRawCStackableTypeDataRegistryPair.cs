namespace Idleworks.Framework.World;

/// <summary>An item type and the data-registry counter it counts into.</summary>
[Serializable]
public class CRawCStackableTypeDataRegistryPair
{
    public int StackableObjectType;
    public int DataId;
}

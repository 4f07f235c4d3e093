namespace Idleworks.Framework.World;

/// <summary>One saved item: its type, its owner entity, and the marker it lay on (-1 when it rode in a stack).</summary>
[Serializable]
public class CStackableInfo
{
    public int ItemType;
    public int OwnerEntity;
    public int OwnerSubEntity;
    public int MarkerNo = -1;
    public bool IsInputMarker;
}

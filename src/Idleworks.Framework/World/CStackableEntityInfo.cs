namespace Idleworks.Framework.World;

/// <summary>A restored item waiting, hidden, for the entity that owned it to claim it.</summary>
public class CStackableEntityInfo
{
    public CStackabeObjectBase? Object;
    public int MarkerNo = -1;
    public bool IsInputMarker;
    public int EntityType;
    public int SubentityType;

    /// <summary>True once a marker or a stack took the item, so that it is never handed out twice.</summary>
    public bool Claimed;

    public void MakeActive(bool val) => Object?.Owner.SetActive(val);
}

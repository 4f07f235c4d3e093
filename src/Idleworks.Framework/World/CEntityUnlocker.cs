namespace Idleworks.Framework.World;

/// <summary>
/// An unlock zone: keeps its target entities locked until its price is paid. Entities and the registry read its lock
/// flag and its costs; the zone attaches itself to its targets' entities when it is created.
/// </summary>
public class CEntityUnlocker : Component
{
    public List<CUnlockableEntityObject> TargetObjects = new();
    public bool Locked;
    public int InitialUnlockCost = 100;
    public int CurrentUnlockCost = 100;

    protected override void OnCreated()
    {
        foreach (var target in TargetObjects)
            target?.Resource?.SetResourceUnlocker(this);
    }

    public bool GetIsLocked() => Locked;

    /// <summary>A new list of the targets' entities, in target order, skipping targets without one.</summary>
    public List<CEntityBase> GetReources()
    {
        var list = new List<CEntityBase>(TargetObjects.Count);
        foreach (var target in TargetObjects)
            if (target?.Resource != null) list.Add(target.Resource);
        return list;
    }
}

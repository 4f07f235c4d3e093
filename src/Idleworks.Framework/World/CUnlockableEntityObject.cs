namespace Idleworks.Framework.World;

/// <summary>One target of an unlock zone: the object it opens, how that object looks locked and open, and its entity.</summary>
[Serializable]
public class CUnlockableEntityObject
{
    public SceneObject? Target;
    public CEntityUnlockImplementorBase? ResourceUnlockImplementorBase;
    [NonSerialized] public CEntityBase? Resource;

    /// <summary>Finds the first entity on the target or below it.</summary>
    public void Init() => Resource = Target?.GetComponentInChildren<CEntityBase>(true);

    public CEntityBase? GetResource() => Resource;
}

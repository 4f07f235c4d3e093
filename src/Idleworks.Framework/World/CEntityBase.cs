namespace Idleworks.Framework.World;

/// <summary>
/// Base of the level's world entities. When its object is created an entity names its kind and upgradable kinds and
/// files itself with the entity registry, so that other code finds it by zone and type.
/// </summary>
public abstract class CEntityBase : Component
{
    [NonSerialized] public int EntityTypeRaw;
    [NonSerialized] public int SubEntityTypeRaw;
    [NonSerialized] public List<int> UpgradableTypeRaw = new();
    public int Zone;
    [NonSerialized] public bool IsZoneInit;

    protected override void OnCreated()
    {
        SetEntityId();
        IsZoneInit = true;
        SetUpgradableId();
        var registry = CEntityContainer.Instance;
        if (registry != null) registry.AddEntity(this);
        else Log.Error("no entity registry in the scene: " + Name + " is not registered");
    }

    /// <summary>Fills <see cref="EntityTypeRaw"/> and <see cref="SubEntityTypeRaw"/>.</summary>
    public abstract void SetEntityId();

    /// <summary>Fills <see cref="UpgradableTypeRaw"/>; an entity without upgradable kinds leaves it empty.</summary>
    public abstract void SetUpgradableId();

    public int GetEntityType() => EntityTypeRaw;
    public int GetSubEntityType() => SubEntityTypeRaw;
    public List<int> GetUpgradableTypes() => UpgradableTypeRaw;
    public int GetZone() => Zone;

    /// <summary>An entity is locked while an unlock zone holds it; entities filed here have none yet.</summary>
    public virtual bool GetIsLocked() => false;

    public bool GetIsUnlocked() => !GetIsLocked();
}

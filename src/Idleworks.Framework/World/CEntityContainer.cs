using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Query filter on an entity's lock state.</summary>
public enum EEntityQueryArg
{
    Locked = 0,
    Unlocked = 1,
    Any = 2,
}

/// <summary>The registry of the level scene's entities: files each entity when it is created and finds them by zone, type and lock state.</summary>
public class CEntityContainer : Component
{
    static readonly SingletonSlot<CEntityContainer> s_instance = new();

    public static CEntityContainer? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public CDictionaryOfCollection<CEntityBase> AllEntities = new();
    [NonSerialized] public CDictionaryOfCollection<CEntityBase> EntityByZone = new();
    [NonSerialized] public CDictionaryOfCollection<CEntityBase> LockedEntityByZone = new();
    [NonSerialized] public CDictionaryOfCollection<CEntityBase> UnlockedEntitiesByZone = new();

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    public void AddEntity(CEntityBase entity)
    {
        AllEntities.Add(0, entity);
        EntityByZone.Add(entity.Zone, entity);
        if (entity.GetIsLocked()) LockedEntityByZone.Add(entity.Zone, entity);
        else UnlockedEntitiesByZone.Add(entity.Zone, entity);
    }

    /// <summary>
    /// The first entity of the chosen set whose type and sub-type match exactly; null when none. A zone below 0 searches
    /// every zone, and <see cref="EEntityQueryArg.Any"/> every entity whatever its zone.
    /// </summary>
    public CEntityBase? FindEntity(int zone, int entity_type, EEntityQueryArg query_args, int sub_entity_type = 0)
    {
        bool everyZone = zone < 0 || query_args == EEntityQueryArg.Any;
        var set = everyZone ? AllEntities.GetItems(0)
            : query_args == EEntityQueryArg.Locked ? LockedEntityByZone.GetItems(zone) : UnlockedEntitiesByZone.GetItems(zone);
        if (set == null) return null;
        foreach (var e in set)
        {
            if (!Component.Exists(e) || e.EntityTypeRaw != entity_type || e.SubEntityTypeRaw != sub_entity_type) continue;
            if (everyZone && query_args != EEntityQueryArg.Any && e.GetIsLocked() != (query_args == EEntityQueryArg.Locked)) continue;
            return e;
        }
        return null;
    }
}

using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The registry of the level scene's entities: every entity files itself here when it is created, and game code finds
/// machines, generators and the player by zone, type, sub-type and lock state. The lock-state sets hold the state an
/// entity had when it was filed, until its unlock zone announces the change on <c>UnlockableEntityRegister</c>.
/// </summary>
public class CEntityContainer : Component, IObserver
{
    static readonly SingletonSlot<CEntityContainer> s_instance = new();
    public static CEntityContainer? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public CDictionaryOfCollection<CEntityBase> AllEntities = new();
    [NonSerialized] public CDictionaryOfCollection<CEntityBase> EntityByZone = new();
    [NonSerialized] public CDictionaryOfCollection<CEntityBase> LockedEntityByZone = new();
    [NonSerialized] public CDictionaryOfCollection<CEntityBase> UnlockedEntitiesByZone = new();

    /// <summary>A found thing and its distance, for callers that sort by distance.</summary>
    public class CEntitySorter
    {
        public object? Resource;
        public float Distance;

        public static int EntitySorterFuncByDistance(CEntitySorter a, CEntitySorter b) =>
            a.Distance > b.Distance ? 1 : a.Distance < b.Distance ? -1 : 0;
    }

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnFirstFrame() => CSOA.Subscribe(CGameSubjects.UnlockableEntityRegister, this, true);

    protected override void OnDestroyed() => s_instance.Release(this);

    public void AddEntity(CEntityBase entity)
    {
        WarnOfSecondRestorer(entity);
        AllEntities.Add(0, entity);
        EntityByZone.Add(entity.Zone, entity);
        if (entity.GetIsLocked()) LockedEntityByZone.Add(entity.Zone, entity);
        else UnlockedEntitiesByZone.Add(entity.Zone, entity);
    }

    // Saved items are matched back to their owners by entity type alone, so two restoring entities of one type would
    // both be handed every item saved for it. The second one is reported and restores nothing.
    void WarnOfSecondRestorer(CEntityBase entity)
    {
        if (!entity.IsSaveLoadStackablsEnabled) return;
        var all = AllEntities.GetItems(0);
        if (all == null) return;
        foreach (var other in all)
        {
            if (other == entity || !other.IsSaveLoadStackablsEnabled || other.RestoreRefused) continue;
            if (other.EntityTypeRaw != entity.EntityTypeRaw) continue;
            Log.Error("Level data error: entities " + other.Name + " and " + entity.Name + " of type " + entity.EntityTypeRaw +
                " both save their items; only " + other.Name + " restores them");
            entity.RestoreRefused = true;
            return;
        }
    }

    /// <summary>
    /// Files the entity again under its current lock state: an entity created before the unlock zone that keeps it
    /// locked is first filed as open.
    /// </summary>
    public void RefileLockState(CEntityBase entity)
    {
        LockedEntityByZone.RemoveItem(entity.Zone, entity);
        UnlockedEntitiesByZone.RemoveItem(entity.Zone, entity);
        if (entity.GetIsLocked()) LockedEntityByZone.Add(entity.Zone, entity);
        else UnlockedEntitiesByZone.Add(entity.Zone, entity);
    }

    public void NotifyZoneChanged(int prev_zone, CEntityBase entity)
    {
        EntityByZone.RemoveItem(prev_zone, entity);
        if (entity.GetIsLocked()) LockedEntityByZone.RemoveItem(prev_zone, entity);
        else UnlockedEntitiesByZone.RemoveItem(prev_zone, entity);
        AllEntities.RemoveItem(0, entity);
        AddEntity(entity);
    }

    public void UpdateObserver(CObserverArgs args)
    {
        if (args.Key != CGameSubjects.UnlockableEntityRegister) return;
        var zone = (args as CUnlockableEntityObserverArgs)?.UnlockableResourceManager;
        if (zone == null) return;
        foreach (var entity in zone.GetReources())
        {
            LockedEntityByZone.RemoveItem(entity.Zone, entity);
            UnlockedEntitiesByZone.Add(entity.Zone, entity);
        }
    }

    HashSet<CEntityBase>? GetSearchable(int zone, EEntityQueryArg arg)
    {
        switch (arg)
        {
            case EEntityQueryArg.Locked:
                return zone >= 0 ? LockedEntityByZone.GetItems(zone) : AllEntities.GetItems(0);
            case EEntityQueryArg.Unlocked:
                return zone >= 0 ? UnlockedEntitiesByZone.GetItems(zone) : AllEntities.GetItems(0);
            case EEntityQueryArg.Any:
                return AllEntities.GetItems(0);
            default:
                return null;
        }
    }

    static bool Matches(CEntityBase entity, int entity_type, int sub_entity_type) =>
        entity.EntityTypeRaw == entity_type && entity.SubEntityTypeRaw == sub_entity_type;

    public CEntityBase? FindEntity(int zone, int entity_type, EEntityQueryArg query_args, int sub_entity_type)
    {
        var set = GetSearchable(zone, query_args);
        if (set == null) return null;
        foreach (var entity in set)
            if (Matches(entity, entity_type, sub_entity_type)) return entity;
        return null;
    }

    public List<CEntityBase>? FindEntities(int zone, int entity_type, EEntityQueryArg query_args, int sub_entity_type)
    {
        var set = GetSearchable(zone, query_args);
        if (set == null) return null;
        var list = new List<CEntityBase>();
        foreach (var entity in set)
            if (Matches(entity, entity_type, sub_entity_type)) list.Add(entity);
        return list;
    }

    public CEntityBase? FindClosestEntity(int zone, int entity_type, EEntityQueryArg query_arg, Vector3 ref_point, int sub_entity_type)
    {
        var set = GetSearchable(zone, query_arg);
        if (set == null) return null;
        CEntityBase? best = null;
        float bestDistance = float.MaxValue;
        foreach (var entity in set)
        {
            if (!Matches(entity, entity_type, sub_entity_type)) continue;
            float d = Vector3.Distance(entity.Transform.Position, ref_point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = entity;
            }
        }
        return best;
    }

    public CEntityBase? FindCheapestEntity(int zone, int entity_type, EEntityQueryArg query_arg, int sub_entity_type)
    {
        var set = GetSearchable(zone, query_arg);
        if (set == null) return null;
        CEntityBase? best = null;
        float bestCost = float.MaxValue;
        foreach (var entity in set)
        {
            if (!Matches(entity, entity_type, sub_entity_type)) continue;
            float cost = entity.GetCostPrice();
            if (cost < bestCost)
            {
                bestCost = cost;
                best = entity;
            }
        }
        return best;
    }

    /// <summary>Every registered entity registers its held items with the stackable registry.</summary>
    public void Save()
    {
        var all = AllEntities.GetItems(0);
        if (all == null) return;
        foreach (var entity in all)
            if (Exists(entity)) entity.Save();
    }
}

/*
 * Holds the candy a bus carries and keeps its capacity panel in step with the load. On creation
 * the typed kind lists are handed to the base stack as plain ints; after that each override lets
 * the base change the load first and then pushes count and maximum to the panel. When the bus
 * departs it reads the counts per kind to work out what the trip earns.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Bus;

/// <summary>The candy bus's load: the candy kinds it takes, counted per kind, with its fill shown on the bus's panel.</summary>
public class CCandyBusObjectStack : CObjectStackBase
{
    /// <summary>
    /// The bus's revenue is summed over these kinds alone, so a kind accepted by the stack but
    /// absent here takes up room and earns nothing.
    /// </summary>
    static readonly EStackableObjectType[] CountedTypes =
    {
        EStackableObjectType.Chocolate, EStackableObjectType.Bonibon, EStackableObjectType.Jelibon, EStackableObjectType.StickCandy,
    };

    public List<EStackableObjectType> DisallwedStackableObjectTypes = new();
    public List<EStackableObjectType> AllowedStackableObjectTypes = new();
    public Transform? MaxTextLocation;
    public bool MaxTextShowMasterControl = true;
    public CEntityAccessUIContoller? EntityAccessor;
    public List<CStackableTypeDataRegistryPair> StackableTypeDataRegistryPairAdded = new();
    public List<CStackableTypeDataRegistryPair> StackableTypeDataRegistryPairRemoved = new();
    [NonSerialized] public bool isMainPlayer;

    protected override void OnCreated()
    {
        // The conversion comes before base.OnCreated so that the base starts with its registry
        // pairs and its allowed and disallowed ids filled in.
        foreach (var pair in StackableTypeDataRegistryPairAdded) RawStackableTypeDataRegistryPairAdded.Add((int)pair.StackableObjectType, (int)pair.DataId);
        foreach (var pair in StackableTypeDataRegistryPairRemoved) RawStackableTypeDataRegistryPairRemoved.Add((int)pair.StackableObjectType, (int)pair.DataId);
        foreach (var type in DisallwedStackableObjectTypes) AddDisallowedObjectId((int)type);
        foreach (var type in AllowedStackableObjectTypes) AddAllowedObjectId((int)type);
        base.OnCreated();
        isMainPlayer = Owner.CompareTag(CProductSpecificItemTags.MainPlayer);
    }

    public override bool Add(CStackabeObjectBase? item)
    {
        // A refused item leaves the load as it was, so the panel is not touched.
        if (!base.Add(item)) return false;
        UpdateCapacityUI();
        return true;
    }

    public override void RemoveAt(int pos)
    {
        base.RemoveAt(pos);
        UpdateCapacityUI();
    }

    public override void BreakStack()
    {
        base.BreakStack();
        UpdateCapacityUI();
    }

    public override void DisposeStack(bool return_to_pool)
    {
        base.DisposeStack(return_to_pool);
        UpdateCapacityUI();
    }

    public void UpdateCapacityUI() => EntityAccessor?.SetCapacity(GetObjectCount(), MaxStackCount);

    /// <summary>The load's count of each candy kind the bus sells, in a fixed order.</summary>
    public List<CStackableTypeInfo> GetStackedObjectCounts()
    {
        // A kind with nothing loaded still gets an entry, with count 0, so the list has four
        // entries even for an empty bus.
        var counts = new List<CStackableTypeInfo>(CountedTypes.Length);
        foreach (var type in CountedTypes)
            counts.Add(new CStackableTypeInfo { StackableObjectType = type, ObjectCount = GetStackableObjectCount((int)type) });
        return counts;
    }
}

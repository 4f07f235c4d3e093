/*
 * Bridges the factory's item enum and the integer-keyed stack of the framework. On creation the
 * level-data lists are cast to integers and copied into the base class's tables, and the stack
 * decides whether it drives the HUD's stack-full text. The overrides that change the contents let
 * the base class do the work and then compare the count with the limit again for that text. The
 * queries at the end read the live stack, so they need no upkeep when items move.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Items;

/// <summary>One item type and the data-registry counter its moves count into.</summary>
[Serializable]
public class CStackableTypeDataRegistryPair
{
    public EStackableObjectType StackableObjectType;
    public EProductSpecificDataId DataId;
}

/// <summary>At most <see cref="ObjectCount"/> items of one type.</summary>
[Serializable]
public class CStackableTypeInfo
{
    public EStackableObjectType StackableObjectType;
    public int ObjectCount;
}

/// <summary>
/// The stack of the player and the vehicles: admission lists and per-type limits named with the game's item types,
/// data-registry counting per type, and the HUD's stack-full indicator for the player's (and the forklift's) stack.
/// </summary>
public class CProductSpecificObjectStack : CObjectStackBase
{
    public List<EStackableObjectType> DisallwedStackableObjectTypes = new();
    public List<EStackableObjectType> AllowedStackableObjectTypes = new();
    public List<CStackableTypeInfo> ItemSpecificStackLimits = new();
    public List<CStackableTypeDataRegistryPair> StackableTypeDataRegistryPairAdded = new();
    public List<CStackableTypeDataRegistryPair> StackableTypeDataRegistryPairRemoved = new();
    public Transform? MaxTextLocation;
    public bool MaxTextShowMasterControl = true;
    /// <summary>
    /// Worked out once at the end of OnCreated; a tag or upgrade type changed later does not alter
    /// it.
    /// </summary>
    [NonSerialized] public bool isMaxTextNecessarry;

    /// <summary>
    /// The tables are filled before base.OnCreated runs, so the base class starts with its
    /// admission lists, limits and counter ids in place. Each per-type limit begins with a current
    /// count of 0.
    /// </summary>
    protected override void OnCreated()
    {
        foreach (var pair in StackableTypeDataRegistryPairAdded) RawStackableTypeDataRegistryPairAdded.Add((int)pair.StackableObjectType, (int)pair.DataId);
        foreach (var pair in StackableTypeDataRegistryPairRemoved) RawStackableTypeDataRegistryPairRemoved.Add((int)pair.StackableObjectType, (int)pair.DataId);
        foreach (var type in DisallwedStackableObjectTypes) AddDisallowedObjectId((int)type);
        foreach (var type in AllowedStackableObjectTypes) AddAllowedObjectId((int)type);
        foreach (var limit in ItemSpecificStackLimits)
            RawStackLim.Add((int)limit.StackableObjectType,
                new CStackableLimitInfo { StackableObjectType = (int)limit.StackableObjectType, MaxObjectCount = limit.ObjectCount, CurrentCount = 0 });
        base.OnCreated();
        isMaxTextNecessarry = DrivesMaxText();
    }

    /// <summary>
    /// A forklift qualifies only if its entity also lists the Forklift upgrade type; a stack
    /// without an entity qualifies by the player tag alone.
    /// </summary>
    bool DrivesMaxText()
    {
        if (Owner.CompareTag(CProductSpecificItemTags.MainPlayer)) return true;
        var entity = GetComponent<CProductSpecificEntity>();
        return entity != null && entity.EntityType == EEntityType.Forklift && entity.UpgradeItemType.Contains(EUpgradeItemType.Forklift);
    }

    /// <summary>
    /// A refused item leaves the stack as it was, so the indicator is refreshed only after a
    /// successful add.
    /// </summary>
    public override bool Add(CStackabeObjectBase? item)
    {
        if (!base.Add(item)) return false;
        CheckMaxUIShouldBeShowed();
        return true;
    }

    public override void RemoveAt(int pos)
    {
        base.RemoveAt(pos);
        CheckMaxUIShouldBeShowed();
    }

    public override void BreakStack()
    {
        base.BreakStack();
        CheckMaxUIShouldBeShowed();
    }

    public override void DisposeStack(bool return_to_pool)
    {
        base.DisposeStack(return_to_pool);
        CheckMaxUIShouldBeShowed();
    }

    public void CheckMaxUIShouldBeShowed()
    {
        if (isMaxTextNecessarry) ExternallyCheckMaxUI();
    }

    /// <summary>
    /// Skips the isMaxTextNecessarry test, so a caller can refresh the text for a stack that does
    /// not drive it by itself. With a limit of 10, ten items switch the text on and nine switch it
    /// off. A false MaxTextShowMasterControl sends "off" even for a full stack, rather than leaving
    /// the text alone.
    /// </summary>
    public void ExternallyCheckMaxUI()
    {
        var hud = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance;
        if (hud == null) return;
        hud.EnableMaxTextUI(Stack.Count >= MaxStackCount && MaxTextShowMasterControl, MaxTextLocation);
    }

    /// <summary>
    /// Compares the total only; admission lists and per-type limits play no part, so a true result
    /// does not promise that a given item will be accepted.
    /// </summary>
    public bool CheckIfStackHasSpace() => Stack.Count < MaxStackCount;

    public int GetStackableObjectCount(EStackableObjectType type) => GetStackableObjectCount((int)type);

    public int GetChocolateCount() => GetStackableObjectCount((int)EStackableObjectType.Chocolate);

    public bool GetObjectStackHasIngredient() => Any(static t => t is EStackableObjectType.Cocoa or EStackableObjectType.Milk
        or EStackableObjectType.Buuter or EStackableObjectType.Flour or EStackableObjectType.Sugar or EStackableObjectType.Water);

    /// <summary>
    /// Counts the four candy doughs; a milk bucket is not among them, although it fills the same
    /// way.
    /// </summary>
    public bool GetStackHasDough() => Any(static t => t is EStackableObjectType.ChocolateDough or EStackableObjectType.BonibonDough
        or EStackableObjectType.JelibonDough or EStackableObjectType.StickCandyDough);

    /// <summary>Whether the stack carries a finished candy of any line (Bonibon included).</summary>
    public bool GetStackHasEndProduct() => Any(static t => t is EStackableObjectType.Chocolate or EStackableObjectType.Bonibon
        or EStackableObjectType.Jelibon or EStackableObjectType.StickCandy);

    /// <summary>
    /// Stops at the first match, and an empty stack gives false.
    /// </summary>
    bool Any(Func<EStackableObjectType, bool> test)
    {
        foreach (var item in Stack)
            if (test((EStackableObjectType)item.GetStackObjectType())) return true;
        return false;
    }
}

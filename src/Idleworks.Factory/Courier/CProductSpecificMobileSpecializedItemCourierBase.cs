using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Courier;

/// <summary>A finished-goods kind and the entity that makes it, by the game's ids.</summary>
[Serializable]
public class CStackableEntityPair
{
    public EStackableObjectType StackableObjectType;
    public EEntityType EntityType;
    public int Zone = -1;
}

/// <summary>An entity, by kind and zone (-1 for any zone).</summary>
[Serializable]
public class CEntityZonePair
{
    public EEntityType EntityType;
    public int Zone = -1;
}

/// <summary>The factory's mobile courier: it orders the game's finished goods and pays their shops' prices.</summary>
public class CProductSpecificMobileSpecializedItemCourierBase : CMobileSpecializedItemCourierBase
{
    public List<CStackableEntityPair> DeliverablePairs = new();
    public List<CEntityZonePair> EntitiesToBeUnlockedAsPrecondition = new();
    public EProductSpecificDataId LoadedDataId = EProductSpecificDataId.None;

    protected override void OnCreated()
    {
        RawLoadedDataId = (int)LoadedDataId;
        base.OnCreated();
    }

    public override void AssignEntityItemPair()
    {
        base.AssignEntityItemPair();
        var entities = CEntityContainer.Instance;
        if (entities == null) return;
        foreach (var pair in DeliverablePairs)
        {
            var maker = entities.FindEntity(pair.Zone, (int)pair.EntityType, EEntityQueryArg.Any, 0);
            if (maker != null) KeyedEntities.Add((int)pair.StackableObjectType, maker);
            else Log.Error("courier " + Name + ": no " + pair.EntityType + " entity makes " + pair.StackableObjectType);
        }
        foreach (var pair in EntitiesToBeUnlockedAsPrecondition)
            RawEntitiesToBeUnlockedAsPrecondition.Add(entities.FindEntity(pair.Zone, (int)pair.EntityType, EEntityQueryArg.Any, 0));
    }

    static int SellCost(int type)
    {
        var level = CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance;
        var seller = type == (int)EStackableObjectType.CoffeCup ? level?.MochaSellerShopManager : level?.SellerShopManager;
        return seller?.GetSellCost(type) ?? -1;
    }

    /// <summary>Kinds no shop sells have no price (-1) and would pay a negative amount, so they are never ordered.</summary>
    public override bool IsOrderable(int item_type) => SellCost(item_type) >= 0;

    public override float CalculateMoneyAmout()
    {
        float sum = 0f;
        foreach (var entry in PickList) sum += SellCost(entry.ObjectType) * entry.Count;
        return sum * SellPriceMultiplier;
    }
}

/*
 * Drives one courier through its trip by stepping the engine and watching MobileCourierState from
 * outside. Build fills the rig's economy with shops, a level and two makers, then sets up the
 * truck, its stack and its route. A test then steps until a state is reached, within a time limit,
 * and checks the elapsed time that StepUntil returns. Load stands in for the player who fills the
 * order. xUnit creates a new instance for each test case, so each case runs on its own rig and
 * disposes it.
 */
using System.Numerics;
using Idleworks.Factory.Courier;
using Idleworks.Factory.Demo;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Level;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Vehicles;

namespace Idleworks.Tests.Factory.Farm;

/// <summary>
/// The courier's round on a route from its stop at (0, 0, 3): the gate W0 (key 1) at (6, 0, 3) and the off-site point
/// W1 (key 2, where goods vanish) at (6, 0, 10). It orders chocolates and Bonibons, made by two unlocked entities.
/// </summary>
public sealed class CourierRoundTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    CProductSpecificMobileSpecializedItemCourierBase Build()
    {
        var economy = _rig.Economy;
        economy.Add<CEntityContainer>("Entities");
        // 600 seconds of play time fix the count at exactly 8 for each kind. At 0 seconds it would
        // vary from 6 to 8, and the amounts loaded by the test would no longer fit.
        economy.AddConfigured<CPlayTimeStatistics>("PlayTime", p => { }).TotalPlayTimeSec = 600f;
        var entries = new List<CSellEntry>();
        // An order asks for at least two kinds, so with just two on offer it has to contain both.
        foreach (var type in new[] { EStackableObjectType.Chocolate, EStackableObjectType.Bonibon })
        {
            var shop = economy.AddConfigured<CShopItemSellEntityProcessor>("Shop" + type, s => s.PricePerSell = 5);
            entries.Add(new CSellEntry { Shop = shop, StackableType = (int)type });
        }
        var seller = economy.AddConfigured<CSellerShopManager>("Seller", s => s.SellEntries = entries);
        economy.AddConfigured<CArcadeIdleLevelProcessor>("Level", l => l.SellerShopManager = seller);
        // The types 200 and 201 must match the EntityType values in DeliverablePairs below, which
        // tie each kind to its maker.
        economy.Build("ChocolateMaker", o => o.AddComponent<DemoEntity>().EntityType = 200);
        economy.Build("BonibonMaker", o => o.AddComponent<DemoEntity>().EntityType = 201);
        var courier = _rig.MakeTruck<CProductSpecificMobileSpecializedItemCourierBase>(new Vector3(0f, 0f, 3f), t =>
        {
            t.ControlMode = EControlMode.WaypointDelivery;
            t.IsDrivable = false;
            t.InitialBaseReachedEnabled = true;
            t.LookAtCamWhenReached = false;
            t.DestroyWaypointKey = 2;
            // Equal ends turn the random wait into exactly 1 second, so the start of a later trip
            // can be timed.
            t.OperationDuration = new CRangedFloatParam { MinVal = 1f, MaxVal = 1f };
            // The rig's registry counts this one id.
            t.LoadedDataId = (EProductSpecificDataId)(int)EDataId.AnUpgrade;
            t.DeliverablePairs = new()
            {
                new CStackableEntityPair { StackableObjectType = EStackableObjectType.Chocolate, EntityType = (EEntityType)200 },
                new CStackableEntityPair { StackableObjectType = EStackableObjectType.Bonibon, EntityType = (EEntityType)201 },
            };
            // A stack already on the truck is removed at once, before the product-specific one is
            // added, so that a lookup by the base type finds the new one.
            CEngineUtil.RemoveComponentsImmediate<CObjectStackBase>(t.Owner);
            var stack = t.Owner.AddComponent<CProductSpecificObjectStack>();
            var start = new SceneObject("StackStart", t.Transform);
            start.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            stack.StackStartTransform = start.Transform;
            t.Owner.AddComponent<CStackLoaderBase>();
            // An order writes its counts into these entries as their maximum, so each kind that
            // can be ordered needs one.
            stack.IsItemSpecificStackLimitEnabled = true;
            stack.ItemSpecificStackLimits = new()
            {
                new CStackableTypeInfo { StackableObjectType = EStackableObjectType.Chocolate },
                new CStackableTypeInfo { StackableObjectType = EStackableObjectType.Bonibon },
            };
            var route = t.Owner.AddComponent<CWaypintNavigationManagerBase>();
            route.AddEntry(new Vector3(6f, 0f, 3f), 1, null);
            route.AddEntry(new Vector3(6f, 0f, 10f), 2, null);
            t.Owner.AddComponent<CWaypointDeliveryModeProcessor>();
        }, "Courier");
        _rig.Host.Step();
        return courier;
    }

    /// <summary>
    /// Adds items one at a time and fails on the first refusal, so a count beyond the order's limit
    /// shows up here. The type is set before Add because the stack counts and limits by kind.
    /// </summary>
    static void Load(CObjectStackBase stack, EStackableObjectType type, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = new SceneObject(type + " " + i).AddComponent<CProductSpecificStackableObject>();
            item.StackableObjectType = type;
            Assert.True(stack.Add(item), "the courier refused " + type);
        }
    }

    [Fact]
    public void A_first_courier_asks_at_once_waits_for_the_whole_order_leaves_two_seconds_after_paying_and_comes_back()
    {
        var courier = Build();
        _rig.StepUntil(() => courier.MobileCourierState == EMobileCourierState.WaitLoad, 3f, "the first order");
        // The fallback of 1 is returned while the key is missing, so this passes only if the
        // courier has already stored another value for its first use.
        Assert.False(_rig.Economy.Store.GetInt(CMobileSpecializedItemCourierBase.FirstUsageKey, 1) == 1);
        Assert.Equal(new[] { (int)EStackableObjectType.Chocolate, (int)EStackableObjectType.Bonibon }, courier.PickList.Select(p => p.ObjectType));
        Assert.All(courier.PickList, p => Assert.Equal(8, p.Count));

        var stack = courier.ObjectStack!;
        Load(stack, EStackableObjectType.Chocolate, 8);
        // 7 of the 8 Bonibons leave the order one short, so the courier must still be waiting a
        // second later.
        Load(stack, EStackableObjectType.Bonibon, 7);
        // The type is not set on this item; it is refused although one Bonibon still fits.
        Assert.False(stack.Add(new SceneObject("Jelibon").AddComponent<CProductSpecificStackableObject>()));
        _rig.Seconds(1f);
        Assert.Equal(EMobileCourierState.WaitLoad, courier.MobileCourierState);
        Assert.Equal(0.01f, stack.GetObjectAt(0).Transform.LocalScale.X, 3);

        Load(stack, EStackableObjectType.Bonibon, 1);
        float paid = _rig.StepUntil(() => courier.MobileCourierState == EMobileCourierState.PayMoneyStart, 0.2f, "the payment");
        Assert.Equal(1, _rig.Economy.Counted(EDataId.AnUpgrade));
        // The clock starts when the payment state is seen, so the two seconds are measured from
        // paying and not from the last item loaded.
        float left = _rig.StepUntil(() => courier.MobileCourierState == EMobileCourierState.WaitDestroyWaypoint, 3f, "the departure");
        Assert.InRange(left, 1.95f, 2.1f);

        _rig.StepUntil(() => stack.GetObjectCount() == 0, 10f, "the goods gone at the off-site point");
        Assert.True(VehicleRig.Flat(courier.Transform.Position, new Vector3(6f, 0f, 10f)) < 1f);
        _rig.StepUntil(() => courier.MobileCourierState == EMobileCourierState.WaitLoad, 15f, "the next order");
        Assert.True(VehicleRig.Flat(courier.Transform.Position, new Vector3(0f, 0f, 3f)) < 1f);
    }

    /// <summary>
    /// The preference is written before Build, so the courier finds it from its first step. Without
    /// it the trip starts within 0.2 seconds; with it the fixed 1 second wait applies, and the
    /// extra 0.2 allows for whole engine steps.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_new_player_s_first_trip_starts_at_once_every_later_one_after_the_random_wait(bool new_player)
    {
        if (!new_player) CPrefKeyManager.SetKeyVal(CMobileSpecializedItemCourierBase.FirstUsageKey, false);
        var courier = Build();
        float took = _rig.StepUntil(() => courier.MobileCourierState == EMobileCourierState.Start, 3f, "the trip to start");
        if (new_player) Assert.True(took < 0.2f, "took " + took);
        else Assert.InRange(took, 1f, 1.2f);
    }
}

/*
 * Drives one whole trip of the candy bus with real movement: loading, departure, hand-over at the
 * stops, return and payment. The test builds the shop, seller and level first because the bus
 * takes its price from them, then the pile and customers, then the truck that links them. After
 * that it only adds candies and waits, as filling the load is what sends the bus off.
 */
using System.Numerics;
using Idleworks.Factory.Bus;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Level;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;
using Idleworks.Tests.World.Vehicles;

namespace Idleworks.Tests.Factory.Farm;

/// <summary>
/// The candy bus on a four-stop route from its base at (0, 0, 3), with customers at the first three stops, a load of
/// three chocolates sold at 5, and its money pile of 5-value notes at (-4, 0, 3).
/// </summary>
public sealed class BusTripTests : IDisposable
{
    /// <summary>
    /// Customers are linked by index to the first three stops; the fourth is only a point on the
    /// way back.
    /// </summary>
    static readonly Vector3[] Stops = { new(6f, 0f, 3f), new(6f, 0f, 10f), new(0f, 0f, 10f), new(-3f, 0f, 6f) };

    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_full_bus_leaves_hands_one_candy_to_each_customer_on_its_route_and_pays_on_its_return()
    {
        var economy = _rig.Economy;
        var note = WorldRig.MakeItemTemplate(_rig.Host, "Note", 3);
        economy.AddConfigured<CDataContainerManagerBase>("Data", d => d.MoneyTemplate = note);
        var shop = economy.AddConfigured<CShopItemSellEntityProcessor>("ChocolateShop", s => s.PricePerSell = 5);
        var seller = economy.AddConfigured<CSellerShopManager>("Seller", s =>
            s.SellEntries = new() { new CSellEntry { Shop = shop, StackableType = (int)EStackableObjectType.Chocolate } });
        economy.AddConfigured<CArcadeIdleLevelProcessor>("Level", l => l.SellerShopManager = seller);
        var pile = CandyBusTests.AddPile(economy, new Vector3(-4f, 0f, 3f));
        var customers = new CBusCustomer[3];
        for (int i = 0; i < customers.Length; i++) customers[i] = economy.Add<CBusCustomer>("Customer" + i);
        var loader = new SceneObject("Loader").AddComponent<BoxCollider>();
        var bus = _rig.MakeTruck<CCandyBusEntityProcessor>(new Vector3(0f, 0f, 3f), t =>
        {
            t.ControlMode = EControlMode.WaypointDelivery;
            t.IsDrivable = false;
            t.CompleteAllWaypointForDeliveryComplete = true;
            t.LoaderCollider = loader;
            // Any stack already on the truck goes before the candy stack is added, so the load has
            // a single place to go.
            CEngineUtil.RemoveComponentsImmediate<CObjectStackBase>(t.Owner);
            // With room for three, the third candy added below fills the bus and starts its wait
            // to leave.
            t.Owner.AddComponent<CCandyBusObjectStack>().MaxStackCount = 3;
            var helper = t.Owner.AddComponent<CBusHelper>();
            helper.MoneyStack = pile;
            t.BusHelper = helper;
            var route = t.Owner.AddComponent<CWaypintNavigationManagerBase>();
            var entries = Stops.Select((p, i) => route.AddEntry(p, i, null)).ToArray();
            t.WaypointLinks = customers.Select((c, i) => new CWaypointLinks { Entry = entries[i], Target = c }).ToArray();
            t.Owner.AddComponent<CWaypointDeliveryModeProcessor>();
        }, "Bus");
        _rig.Host.Step();

        for (int i = 0; i < 3; i++)
        {
            var candy = new SceneObject("Chocolate" + i).AddComponent<CChocolate>();
            candy.StackableObjectType = EStackableObjectType.Chocolate;
            Assert.True(bus.ObjectStack!.Add(candy));
        }
        float left = _rig.StepUntil(() => bus.DeliveryStartCount == 1, 2f, "the departure");
        // The full load has to stand for half a second before the bus leaves.
        Assert.InRange(left, 0.5f, 0.6f);
        // Three candies at 5 make 15, and the trip pays three times that: 45, or nine notes of 5.
        Assert.Equal(45f, bus.CalculatedRevenueAtTheEndOfDelivery);

        _rig.StepUntil(() => customers.All(c => c.StackedObject != null), 20f, "every customer served");
        _rig.StepUntil(() => bus.DeliverCompleteCount == 1, 20f, "the return");
        Assert.True(VehicleRig.Flat(bus.Transform.Position, new Vector3(0f, 0f, 3f)) < 1f);
        Assert.True(loader.Enabled);
        // Waiting for the first pair here keeps the time before it out of the measurement that
        // follows.
        _rig.StepUntil(() => pile.GetMoneyCount() == 2, 0.1f, "the first pair of notes");
        float paid = _rig.StepUntil(() => pile.GetMoneyCount() == 9, 1f, "the nine notes on the pile");
        // After the first two notes the pile goes 4, 6, 8, 9, which is four more pay-outs 0.05 s
        // apart; the last one brings a single note.
        Assert.InRange(paid, 4 * 0.05f - 0.02f, 4 * 0.05f + 0.05f);
        Assert.Equal(45, pile.GetMoneyAmount());
    }
}

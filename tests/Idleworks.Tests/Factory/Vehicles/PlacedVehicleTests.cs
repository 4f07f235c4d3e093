using Idleworks.Factory.Bus;
using Idleworks.Factory.Courier;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Tutorial;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Vehicles;

/// <summary>
/// The shipped level's vehicles, played from a save where the lines they serve are bought: the forklift boarded by
/// standing still, driven with the arrow keys, loaded at a candy machine and left by its own exit button; the candy bus
/// loaded through its loader, sent off full and paying on its pile when back; the courier's order served and paid.
/// </summary>
public sealed class PlacedVehicleTests
{
    const string Forklift = "Level 1/Forklift Parking/Forklift";
    const string Bus = "Level 1/Candy Bus Yard/Bus";
    const string Courier = "Level 1/Courier Yard/Van";

    // The line zones, the bus zone and the forklift zone by their key numbers.
    const int ChocolateLine = 1, BonibonLine = 3, JelibonLine = 8, BusZone = 9, StickCandyLine = 14, ForkliftZone = 15;

    /// <summary>
    /// A save with the onboarding done, <paramref name="open_zones"/> bought, the player's stack upgraded to
    /// <paramref name="stack_level"/> and the given items carried or lying on candy machines' outputs.
    /// </summary>
    static void Prepare(ScratchFolder saves, int[] open_zones, int stack_level, params (EStackableObjectType Item, EEntityType Owner, int Count)[] items)
    {
        using (var store = new SqlitePreferenceStore(saves.File("prefs.sqlite")))
        {
            foreach (int zone in open_zones) store.SetInt("pubUnlockpriv" + zone + "Locked", 0);
            store.SetInt("pubUpgpriv2currlevel", stack_level);
            store.SetInt("currency_0intval", 50);
            store.SetInt("onboardingcomplete", 1);
            foreach (var id in Enum.GetValues<ETutorialJobIds>()) store.SetInt("job_" + (int)id + "_completecount", 1);
        }
        DataPaths.PersistentDataPath = saves.Path;
        var saved = new CStackableInfoContainer();
        foreach (var (item, owner, count) in items)
            for (int i = 0; i < count; i++)
            {
                bool carried = owner == EEntityType.MainPlayer;
                saved.Add(new CStackableInfo { ItemType = (int)item, OwnerEntity = (int)owner, MarkerNo = carried ? -1 : 0 });
            }
        saved.Save();
    }

    static CProductSpecificObjectStack PlayerStack => FactoryLevel.Player.GetObjectStack()!;
    static int Counted(EProductSpecificDataId id) => CDataRegistryManager.Instance!.GetDataRegistryEntry((int)id)?.Count ?? 0;

    /// <summary>Stands still until the stack stops changing for a second.</summary>
    static void UntilSettled(FactoryLevel level, CObjectStackBase stack, float max_seconds)
    {
        float end = EngineTime.Now + max_seconds, since = EngineTime.Now;
        int count = stack.GetObjectCount();
        while (EngineTime.Now - since < 1f)
        {
            Assert.True(EngineTime.Now < end, "the stack kept changing");
            level.Host.Step();
            if (stack.GetObjectCount() == count) continue;
            count = stack.GetObjectCount();
            since = EngineTime.Now;
        }
    }

    [Fact]
    public void The_forklift_is_boarded_by_standing_still_driven_with_the_arrows_loads_at_candy_machines_and_unloads_at_a_counter_and_into_the_bus()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, new[] { ChocolateLine, BonibonLine, JelibonLine, BusZone, StickCandyLine, ForkliftZone }, 0,
            (EStackableObjectType.Jelibon, EEntityType.JelibonMachine, 4), (EStackableObjectType.Bonibon, EEntityType.BonibonMachine, 4),
            (EStackableObjectType.Chocolate, EEntityType.MainPlayer, 3));
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.Host.StepSeconds(2f);
        var forklift = FactoryLevel.Obj(Forklift).GetComponent<CProductSpecificResourceTruck>()!;
        var busLoad = FactoryLevel.Obj(Bus).GetComponent<CCandyBusObjectStack>()!;
        var exit = FactoryLevel.Obj("App/Canvas/Forklift Exit");
        var bar = FactoryLevel.Obj("App/Canvas/Gameplay/Labels/Forklift Access");
        Assert.True(forklift.Owner.ActiveInHierarchy);
        Assert.Same(forklift.Owner, CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance!.ForkliftEntity!.Owner);
        Assert.False(exit.ActiveSelf);
        Assert.Equal(3, PlayerStack.GetObjectCount());

        level.WalkTo((7f, -16f), (7f, -13.2f), (-10f, -13.2f), (-14f, -16.6f));
        bool barShown = false;
        level.StepUntil(() => (barShown |= bar.ActiveSelf) && FactoryLevel.Player.GetIsSlave(), 3f, "the seat");
        Assert.Equal(EControlMode.User, forklift.GetControlMode());
        Assert.False(bar.ActiveSelf);
        Assert.True(exit.ActiveSelf);
        // The rider's own load is put away for the ride.
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(PlayerStack.GetObjectAt(i).Owner.ActiveSelf));

        // Driven by the arrows to the Jelibon machine's output, where the forks take the candies lying there, and on to
        // the Jelibon counter, where they drop them for its customers.
        level.WalkTo((-12f, -13.5f), (-2.5f, -13.5f), (-2.5f, 8.5f), (-5f, 8.5f));
        var forks = forklift.ObjectStack!;
        level.StepUntil(() => forks.GetObjectCount() == 4, 5f, "the forks to take the Jelibons");
        Assert.Equal(4, forks.GetStackableObjectCount((int)EStackableObjectType.Jelibon));
        Assert.Equal(12, forks.MaxStackCount);
        level.WalkTo((-5f, 11.3f));
        level.StepUntil(() => forks.GetObjectCount() == 0, 5f, "the forks to drop the Jelibons at the counter");
        level.StepUntil(() => Counted(EProductSpecificDataId.DeliverWithForkliftCount) == 4, 2f, "the four deliveries counted");

        // Bonibons from the Bonibon machine into the bus's loader: the bus takes the forks' load, and nothing of the rider's.
        level.WalkTo((-5f, 9.3f), (7f, 9.3f));
        level.StepUntil(() => forks.GetObjectCount() == 4, 5f, "the forks to take the Bonibons");
        level.WalkTo((-0.5f, 9.3f), (-0.5f, -13.5f), (-2f, -15.2f));
        level.StepUntil(() => busLoad.GetObjectCount() == 4, 5f, "the bus to take the forks' Bonibons");
        level.Host.StepSeconds(2f);
        Assert.Equal(0, forks.GetObjectCount());
        Assert.Equal(4, busLoad.GetStackableObjectCount((int)EStackableObjectType.Bonibon));
        Assert.Equal(3, PlayerStack.GetObjectCount());

        level.Tap("App/Canvas/Forklift Exit");
        level.StepUntil(() => !FactoryLevel.Player.GetIsSlave(), 1f, "the exit");
        Assert.False(exit.ActiveSelf);
        Assert.Equal(EControlMode.LoadUnload, forklift.GetControlMode());
        Assert.Equal(1, Counted(EProductSpecificDataId.UseForkliftCount));
        Assert.Equal(1, Counted(EProductSpecificDataId.ExitForklifCount));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(PlayerStack.GetObjectAt(i).Owner.ActiveSelf));
        // On foot again at the parking's exit point, the player walks off and is not put back on.
        level.WalkTo((-11f, -14f));
        level.Host.StepSeconds(1.5f);
        Assert.False(FactoryLevel.Player.GetIsSlave());
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void What_the_forks_carry_is_still_on_them_after_a_relaunch()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, new[] { ChocolateLine, BonibonLine, JelibonLine, StickCandyLine, ForkliftZone }, 0,
            (EStackableObjectType.Jelibon, EEntityType.JelibonMachine, 4));
        using (var level = new FactoryLevel(saves))
        {
            level.StartPlay();
            level.Host.StepSeconds(2f);
            var forks = FactoryLevel.Obj(Forklift).GetComponent<CProductSpecificResourceTruck>()!.ObjectStack!;
            level.WalkTo((7f, -16f), (7f, -13.2f), (-10f, -13.2f), (-14f, -16.6f));
            level.StepUntil(() => FactoryLevel.Player.GetIsSlave(), 3f, "the seat");
            level.WalkTo((-12f, -13.5f), (-2.5f, -13.5f), (-2.5f, 8.5f), (-5f, 8.5f));
            level.StepUntil(() => forks.GetObjectCount() == 4, 5f, "the forks to take the Jelibons");
            level.Tap("App/Canvas/Forklift Exit");
            level.StepUntil(() => !FactoryLevel.Player.GetIsSlave(), 1f, "the exit");
            level.Host.Quit();
            Assert.Empty(level.Logs.Errors);
        }

        using var again = new FactoryLevel(saves);
        again.StartPlay();
        again.Host.StepSeconds(2f);
        var restored = FactoryLevel.Obj(Forklift).GetComponent<CProductSpecificResourceTruck>()!.ObjectStack!;
        Assert.Equal(4, restored.GetStackableObjectCount((int)EStackableObjectType.Jelibon));
        Assert.Empty(again.Logs.Errors);
    }

    [Fact]
    public void The_bus_loaded_through_its_loader_leaves_when_full_and_pays_its_notes_on_its_pile_when_back()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, new[] { ChocolateLine, BonibonLine, JelibonLine, BusZone }, 3, (EStackableObjectType.Chocolate, EEntityType.MainPlayer, 11));
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.Host.StepSeconds(2f);
        var bus = FactoryLevel.Obj(Bus).GetComponent<CCandyBusEntityProcessor>()!;
        var load = (CCandyBusObjectStack)bus.ObjectStack!;
        var pile = bus.BusHelper!.MoneyStack!;
        var timer = FactoryLevel.Obj("App/Canvas/Gameplay/Labels/Candy Bus Timer");
        Assert.Equal(11, PlayerStack.GetObjectCount());
        Assert.Equal(10, load.MaxStackCount);
        Assert.Equal("10", FactoryLevel.Obj("App/Canvas/Gameplay/Labels/Candy Bus Load/Panel/Max").GetComponent<UiText>()!.Text);
        int coins = FactoryLevel.Coins;
        // Reaching its base at level start counts as a return too.
        int returns = bus.DeliverCompleteCount;

        // Along the strip, clear of the garbage can's drop, to the loader behind the bus.
        level.WalkTo((0f, -16f), (-2f, -15.9f));
        level.StepUntil(() => bus.DeliveryStartCount == 1, 10f, "the full bus to leave");
        Assert.Equal(1, PlayerStack.GetObjectCount());
        Assert.Equal(10 * 10 * 3f, bus.CalculatedRevenueAtTheEndOfDelivery);
        Assert.Equal(10, Counted(EProductSpecificDataId.LoadCandyBus));
        Assert.Equal(10, Counted(EProductSpecificDataId.LoadChocolateToCandyBus));
        level.Host.StepSeconds(1.5f);
        Assert.True(timer.ActiveSelf);
        Assert.Equal("01", FactoryLevel.Obj("App/Canvas/Gameplay/Labels/Candy Bus Timer/Panel/Minutes").GetComponent<UiText>()!.Text);
        Assert.True(FactoryLevel.Obj("App/Canvas/Candy Bus Timer").ActiveSelf);

        // Out through its gate, round the stops on the road, where each customer gets a candy, and back to its base.
        level.WalkTo((2f, -14f));
        level.StepUntil(() => bus.Transform.Position.Z < -30f, 60f, "the bus on the road");
        var customers = FactoryLevel.Obj("Level 1/Candy Bus Yard").GetComponentsInChildren<CBusCustomer>();
        level.StepUntil(() => bus.DeliverCompleteCount == returns + 1, 200f, "the bus back at its base");
        Assert.Equal(10, customers.Length);
        Assert.All(customers, c => Assert.NotNull(c.StackedObject));
        Assert.Equal(0, load.GetObjectCount());
        level.StepUntil(() => pile.GetMoneyAmount() == 300, 3f, "the 300 coins of notes on the bus's pile");

        // Parked as its base faces, with its loader behind it again.
        Assert.True(System.Numerics.Vector3.Dot(bus.Transform.Forward, bus.TruckBaseTransform!.Forward) > 0.99f, "the bus parked facing " + bus.Transform.Forward);

        level.WalkTo((2f, -16.5f));
        level.StepUntil(() => FactoryLevel.Coins == coins + 300, 10f, "the pile's notes collected");
        level.WalkTo((0f, -16f), (-2f, -15.9f));
        level.StepUntil(() => load.GetObjectCount() == 1, 5f, "the next load through the same loader");
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void The_couriers_order_served_by_the_player_is_paid_on_its_pile_and_the_courier_leaves()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, new[] { ChocolateLine, BonibonLine, JelibonLine }, 5,
            (EStackableObjectType.Chocolate, EEntityType.MainPlayer, 5), (EStackableObjectType.Bonibon, EEntityType.MainPlayer, 5),
            (EStackableObjectType.Jelibon, EEntityType.MainPlayer, 5), (EStackableObjectType.Chocolate, EEntityType.ChocolateMachine, 8),
            (EStackableObjectType.Bonibon, EEntityType.BonibonMachine, 8), (EStackableObjectType.Jelibon, EEntityType.JelibonMachine, 8));
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.Host.StepSeconds(2f);
        var courier = FactoryLevel.Obj(Courier).GetComponent<CProductSpecificMobileSpecializedItemCourierBase>()!;
        var bubble = FactoryLevel.Obj("App/Canvas/Gameplay/Labels/Courier Order/Bubble");
        level.StepUntil(() => courier.MobileCourierState == EMobileCourierState.WaitLoad, 10f, "the courier's first order");
        Assert.InRange(courier.PickList.Count, 2, 3);
        Assert.DoesNotContain(courier.PickList, p => p.ObjectType == (int)EStackableObjectType.StickCandy);
        level.Host.StepFrames(3);
        Assert.True(bubble.ActiveInHierarchy);
        Assert.Equal(courier.PickList.Count, bubble.Transform.Children.Count(r => r.Owner.ActiveSelf));

        // The candy machines' outputs, reached round the east side of the chocolate line and along the sales row.
        var outputs = new Dictionary<int, (float X, float Z)[]>
        {
            [(int)EStackableObjectType.Chocolate] = new[] { (24f, -16f), (24f, 8.5f), (19f, 8.5f) },
            [(int)EStackableObjectType.Bonibon] = new[] { (24f, -16f), (24f, 10.8f), (7f, 10.8f), (7f, 8.5f) },
            [(int)EStackableObjectType.Jelibon] = new[] { (24f, -16f), (24f, 10.8f), (-5f, 10.8f), (-5f, 8.5f) },
        };
        var load = courier.ObjectStack!;
        int coins = FactoryLevel.Coins;
        // The order's worth at its shops' prices and the courier's factor, paid in whole notes.
        int payment = (int)MathF.Round(courier.CalculateMoneyAmout()) / 5 * 5;
        for (int trip = 0; !courier.GetIsOrderComplete(); trip++)
        {
            Assert.True(trip < 3, "the order was still not complete");
            level.WalkTo((12f, -15.5f), (12f, -16.6f));
            UntilSettled(level, load, 10f);
            if (courier.GetIsOrderComplete()) break;
            foreach (var entry in courier.PickList)
            {
                if (load.GetStacableLimitInfo(entry.ObjectType)!.GetIsReachedLimit()) continue;
                var way = outputs[entry.ObjectType];
                level.WalkTo(way);
                UntilSettled(level, PlayerStack, 5f);
                level.WalkTo(way.Reverse().Skip(1).ToArray());
            }
        }
        Assert.Equal(1, Counted(EProductSpecificDataId.FillCourierCount));
        level.StepUntil(() => courier.MoneyStack!.GetMoneyAmount() == payment, 3f, "the payment on the courier's pile");
        Assert.InRange(payment, 2 * 5 * 10 * 1.5f - 5, 3 * 8 * 20 * 1.5f);

        level.StepUntil(() => courier.MobileCourierState == EMobileCourierState.WaitDestroyWaypoint, 5f, "the courier to leave");
        level.WalkTo((12f, -15f), (15f, -15f), (15f, -16.5f));
        level.StepUntil(() => FactoryLevel.Coins == coins + payment, 10f, "the payment collected");
        level.StepUntil(() => courier.MobileCourierState == EMobileCourierState.WaitUnload, 30f, "the goods taken off-site");
        Assert.Equal(0, load.GetObjectCount());
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void The_couriers_bubble_has_a_picture_for_every_kind_it_can_order()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        var courier = FactoryLevel.Obj(Courier).GetComponent<CProductSpecificMobileSpecializedItemCourierBase>()!;
        var bubble = courier.RequestBubbleMultipleRowController!;
        Assert.Equal(4, bubble.Rows.Length);
        Assert.All(bubble.Rows, Assert.NotNull);
        // The window draws a picture only from a texture of that name; a missing one is an error at every order.
        foreach (var pair in courier.DeliverablePairs)
        {
            var sprite = bubble.RequestedItemLib.Single(e => e.CandyType == (int)pair.StackableObjectType).RequstedSprite;
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "data", "Textures", sprite + ".png")), "no picture " + sprite);
        }
    }
}

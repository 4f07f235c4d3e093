using Idleworks.Factory.Autopilot;
using Idleworks.Factory.Bus;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Tutorial;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Whole;

/// <summary>
/// The autopilot plays the vehicles through the joystick and the pointer, from a save where the lines they serve are
/// bought and candies lie on the machines: the bus loaded until it leaves, the courier's order carried to it, the
/// forklift boarded, loaded, unloaded, parked and left by its button.
/// </summary>
public sealed class AutopilotVehicleTests
{
    const int ChocolateLine = 1, BonibonLine = 3, JelibonLine = 8, BusZone = 9, StickCandyLine = 14, ForkliftZone = 15;

    static void Prepare(ScratchFolder saves, int[] open_zones, int candies_per_machine)
    {
        using (var store = new SqlitePreferenceStore(saves.File("prefs.sqlite")))
        {
            foreach (int zone in open_zones) store.SetInt("pubUnlockpriv" + zone + "Locked", 0);
            store.SetInt("pubUpgpriv2currlevel", 3);
            store.SetInt("onboardingcomplete", 1);
            foreach (var id in Enum.GetValues<ETutorialJobIds>()) store.SetInt("job_" + (int)id + "_completecount", 1);
        }
        DataPaths.PersistentDataPath = saves.Path;
        var saved = new CStackableInfoContainer();
        foreach (var (item, machine) in new[] { (EStackableObjectType.Chocolate, EEntityType.ChocolateMachine), (EStackableObjectType.Bonibon, EEntityType.BonibonMachine), (EStackableObjectType.Jelibon, EEntityType.JelibonMachine), (EStackableObjectType.StickCandy, EEntityType.StickCandyMachine) })
            for (int i = 0; i < candies_per_machine; i++) saved.Add(new CStackableInfo { ItemType = (int)item, OwnerEntity = (int)machine, MarkerNo = 0 });
        saved.Save();
    }

    static int Counted(EProductSpecificDataId id) => CDataRegistryManager.Instance!.GetDataRegistryEntry((int)id)?.Count ?? 0;

    [Fact]
    public void The_autopilot_loads_the_bus_until_it_leaves_serves_the_courier_and_rides_the_forklift_through_the_input()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, new[] { ChocolateLine, BonibonLine, JelibonLine, BusZone, StickCandyLine, ForkliftZone }, 16);
        using var level = new FactoryLevel(saves);
        // The vehicles' errands alone: the shop, missions and events would take the player's time.
        var pilot = new Autopilot(level.Host) { PlaysExtras = false };
        var balance = new ItemBalance();
        float start = EngineTime.Now, check = start;
        while (EngineTime.Now - start < 8f * 60f && (pilot.BusTrips == 0 || pilot.CourierOrders == 0 || pilot.ForkliftRides == 0))
        {
            pilot.Tick();
            level.Host.Step();
            if (EngineTime.Now < check) continue;
            check = EngineTime.Now + 2f;
            balance.Check();
        }
        pilot.LetGo();
        var bus = FactoryLevel.Obj("Level 1/Candy Bus Yard/Bus").GetComponent<CCandyBusEntityProcessor>()!;

        Assert.True(pilot.BusTrips > 0, "no bus trip");
        Assert.True(bus.DeliveryStartCount > 0 && Counted(EProductSpecificDataId.LoadCandyBus) >= bus.ObjectStack!.MaxStackCount);
        Assert.True(pilot.CourierOrders > 0, "no courier order");
        Assert.True(Counted(EProductSpecificDataId.FillCourierCount) >= pilot.CourierOrders);
        Assert.True(pilot.ForkliftRides > 0, "no forklift ride");
        Assert.True(Counted(EProductSpecificDataId.UseForkliftCount) >= pilot.ForkliftRides && Counted(EProductSpecificDataId.ExitForklifCount) >= pilot.ForkliftRides);
        // Left on foot, with the forklift parked back where it belongs rather than where someone would stop by it.
        var forklift = FactoryLevel.Obj("Level 1/Forklift Parking/Forklift").GetComponent<CProductSpecificResourceTruck>()!;
        Assert.False(FactoryLevel.Player.GetIsSlave());
        Assert.True(System.Numerics.Vector3.Distance(forklift.Transform.Position, forklift.GetBaseTransform()!.Position) < 1.5f, "forklift left at " + forklift.Transform.Position);
        Assert.Empty(balance.Faults);
        Assert.Empty(level.Logs.Errors);
    }
}

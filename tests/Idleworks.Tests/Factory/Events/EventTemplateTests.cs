/*
 * Loads the special-event, cash and fever templates from the data directory next to the test
 * binaries and checks that component lists, entry order, spawn points and ids arrive filled, and
 * that loading logged no error.
 */
using Idleworks.Factory;
using Idleworks.Factory.Events;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory.Events;

public class EventTemplateTests
{
    [Fact]
    public void The_event_templates_load_wired_to_their_parts()
    {
        using var rig = new FactoryRig();
        var source = LevelDataSource.Open(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        SceneObject events, cash, fever;
        // The three loads share one suspension of activation, which ends before the first
        // assertion reads the objects.
        using (rig.Host.Runtime.SuspendActivation())
        {
            events = source.LoadTemplate("Events/SpecialEvents");
            cash = source.LoadTemplate("Events/CashMoney");
            fever = source.LoadTemplate("Events/FeverMode");
        }
        var manager = events.GetComponent<CProductSpecificSpecialEventManager>()!;
        Assert.Equal(new[] { typeof(CCashMachine), typeof(CThief), typeof(CMachineBooster), typeof(CEarningBoost), typeof(CHoverboardEvent) },
            manager.SpecialEvents.Select(c => c!.GetType()).ToArray());
        // Entry order is independent of the component order above; SchedulerTests walks this same
        // sequence of types in its wrap-around test.
        Assert.Equal(new[] { 2, 1, 4, 5, 3 }, manager.EventOrders.Select(e => (int)e.EventType).ToArray());
        Assert.All(manager.EventOrders, e => Assert.Equal(ECurrencyType.Coin, e.RewardAccessType));
        var machine = events.GetComponentInChildren<CCashMachine>()!;
        Assert.Equal(21, machine.SpawnPoints.Count);
        Assert.All(machine.SpawnPoints, Assert.NotNull);
        var thief = events.GetComponentInChildren<CThief>()!;
        // Non-null points are counted here, so empty slots in the list are tolerated, whereas the
        // cash machine above may have none.
        Assert.Equal(3, thief.SpawnPoints.Count(p => p != null));
        Assert.Equal(3, thief.ExitPoints.Count(p => p != null));
        Assert.NotNull(cash.GetComponent<CCashMachineMoney>()!.mRigidbody);
        Assert.Equal("CashMoney", cash.Tag);
        Assert.Equal(4, fever.GetComponent<CFeverModeProcessor>()!.ItemPurchasorsIds.Length);
        Assert.Empty(rig.Logs.Errors);
    }
}

/*
 * Tests the cashier bot from two sides: the answers its Can method gives for a waypoint, and the
 * whole trip between a candy machine and a shop. Build sets up both stations and the bot, whose
 * two tasks are matched by position with the two stops. With runs set to false the route stays
 * still, so a test can set stacks, locks and tasks by hand and ask Can directly; with true the bot
 * walks by itself. The last test checks the values the bot level gives.
 */
using System.Numerics;
using Idleworks.Factory.Workers;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>The cashier bot's gate and route, with a candy machine (output marker at (0, 0, 8)) and a shop (input marker at (6, 0, 8)).</summary>
public sealed class RouteWorkerTests
{
    /// <summary>
    /// In the order of the tasks added in Build: the machine's output marker first, then the shop's
    /// input marker, each 2 m in front of its station.
    /// </summary>
    static readonly Vector3[] Stops = { new(0f, 0f, 8f), new(6f, 0f, 8f) };

    /// <summary>
    /// Holds what one test needs; disposing it disposes the rig and with it the world.
    /// </summary>
    sealed class Line : IDisposable
    {
        public WorkerRig Rig = null!;
        public WorldRig.Station Machine = null!;
        public WorldRig.Station Shop = null!;
        public WorkerRig.Bot<CCandCashierWorker> Bot = null!;
        public void Dispose() => Rig.Dispose();
    }

    static Line Build(bool runs, int bot_level = 0)
    {
        var l = new Line();
        l.Rig = WorkerRig.Create(r =>
        {
            l.Machine = r.World.AddStation("Candy", new Vector3(0f, 0f, 6f), 106, outputs: 1);
            // Without a count limit the shop's input is never full, so a drop cannot stall on
            // missing room.
            l.Shop = r.World.AddStation("Shop", new Vector3(6f, 0f, 6f), 150, inputs: 1, configure: s => s.Inputs[0].IsObjectCountLimitEnabled = false);
            l.Bot = r.AddRouteBot<CCandCashierWorker>("Cashier", new Vector3(3f, 0f, 0f), Stops, 2f, b =>
            {
                // This callback runs after AddRouteBot has set the flag to true, so the value
                // given here is the one that holds.
                b.Route.ExternalStartEn = runs;
                b.Worker.Tasks.Add(new CWorkerTaskEntry { Entity = l.Machine.Entity, MarkerMode = EMarkerMode.Output });
                b.Worker.Tasks.Add(new CWorkerTaskEntry { Entity = l.Shop.Entity, MarkerMode = EMarkerMode.Input });
            });
        }, bot_level);
        return l;
    }

    /// <summary>
    /// NoTask, NoEntry and OtherMode are the malformed questions: a waypoint without a task, no
    /// waypoint, and a task with a changed marker mode.
    /// </summary>
    public enum EAsk { Output, Input, NoTask, NoEntry, OtherMode }

    [Theory]
    [InlineData(EAsk.Output, false, 0, 1, ENavigatorMode.Ok)]
    [InlineData(EAsk.Output, true, 0, 1, ENavigatorMode.Skip)]
    [InlineData(EAsk.Output, false, 1, 1, ENavigatorMode.Skip)]
    [InlineData(EAsk.Output, false, 0, 0, ENavigatorMode.Skip)]
    [InlineData(EAsk.Input, true, 1, 0, ENavigatorMode.Skip)]
    [InlineData(EAsk.Input, false, 1, 0, ENavigatorMode.Ok)]
    [InlineData(EAsk.Input, false, 0, 0, ENavigatorMode.Skip)]
    [InlineData(EAsk.NoTask, false, 0, 1, ENavigatorMode.Wait)]
    [InlineData(EAsk.NoEntry, false, 0, 1, ENavigatorMode.Failed)]
    [InlineData(EAsk.OtherMode, false, 1, 1, ENavigatorMode.Wait)]
    public void Can_goes_to_an_output_only_empty_handed_and_to_an_input_only_carrying_and_never_to_a_locked_entity(
        EAsk ask, bool locked, int carried, int on_output, ENavigatorMode expected)
    {
        using var l = Build(runs: false);
        var w = l.Bot.Worker;
        var wps = l.Bot.Route.Waypoints;
        // The worker has put its tasks into the waypoints' UserArgs by index, which is how Can
        // gets from a waypoint to its entity and mode.
        Assert.Equal(new object[] { w.Tasks[0], w.Tasks[1] }, wps.Select(p => p.UserArgs));
        Assert.Equal(new[] { 0, 1 }, w.Tasks.Select(t => t.GetTaskOrder()));

        if (on_output > 0) l.Rig.World.Stock(l.Machine.Outputs[0], on_output);
        // Items go straight onto the bot's stack, so the carried count is set without a visit to
        // the machine.
        for (int i = 0; i < carried; i++) Assert.True(l.Bot.Stack.Add(l.Rig.World.SpawnItem(l.Bot.Root.Transform.Position)));
        var asked = ask == EAsk.Input ? wps[1] : wps[0];
        // The lock is set through the waypoint's task, so it must come before NoTask clears
        // UserArgs.
        WorkerRig.SetLocked(((CWorkerTaskEntry)asked.UserArgs!).Entity!, locked);
        if (ask == EAsk.NoTask) asked.UserArgs = null;
        // Changed only after the set-up, on a bot that carries one item with another on the
        // output; the expected Wait shows that the mode decides before either count does.
        if (ask == EAsk.OtherMode) ((CWorkerTaskEntry)asked.UserArgs!).MarkerMode = (EMarkerMode)7;

        // For Output with 0 carried and 1 waiting the answer is Ok. Carrying 1, finding 0 waiting
        // or meeting a lock each turns it into Skip, so the route moves on instead of stopping
        // there.
        Assert.Equal(expected, w.Can(ask == EAsk.NoEntry ? null! : asked));
    }

    [Fact]
    public void The_cashier_loads_at_the_machine_empty_handed_and_drops_everything_at_the_shop_lap_after_lap()
    {
        using var l = Build(runs: true);
        l.Rig.World.Stock(l.Machine.Outputs[0], 3);
        var onShop = l.Shop.Inputs[0].GetObjectPlacer()!;
        // The shop's placer keeps what it gets, so the count adds up over the laps: 3 after the
        // first delivery, 5 after the second.
        l.Rig.World.StepUntil(() => onShop.GetObjectCount() == 3, 30f, "three candies at the shop");
        Assert.True(l.Bot.Stack.GetIsStackEmpty());
        l.Rig.World.Stock(l.Machine.Outputs[0], 2);
        l.Rig.World.StepUntil(() => onShop.GetObjectCount() == 5, 30f, "two more at the shop");
        // It walks with its stack switched off, so it picks up nothing on the way.
        Assert.Equal(0, l.Machine.Outputs[0].GetObjectPlacer()!.GetObjectCount());
    }

    /// <summary>
    /// Level 1 lies halfway between the ends: capacity 4 to 8 gives 6, speed 2 to 4 gives 3, load
    /// time 0.5 to 0.3 gives 0.4 and drop time 0.4 to 0.15 gives 0.275.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 2f, 0.5f, 0.4f)]
    [InlineData(1, 6, 3f, 0.4f, 0.275f)]
    [InlineData(2, 8, 4f, 0.3f, 0.15f)]
    public void The_bot_level_sets_the_route_bot_capacity_speed_and_load_and_drop_times(int level, int capacity, float speed, float load, float drop)
    {
        using var l = Build(runs: false, bot_level: level);
        var stack = l.Bot.Stack;
        Assert.Equal(capacity, stack.MaxStackCount);
        Assert.Equal(speed, l.Bot.Worker.MaxBotWalkingSpeed, 3);
        // The speed must reach the motion controller too, since that is what moves the bot.
        Assert.Equal(speed, l.Bot.Motion.GetSpeed(), 3);
        Assert.Equal(load, stack.StackLoader!.StackLoadDurationSec, 3);
        Assert.Equal(drop, stack.StackUnloader!.DropDurationSec, 3);

        // Another kind leaves it alone; a new level is followed.
        var other = new SceneObject("Other").AddComponent<CBotSpecificUpgradableObject>();
        other.UpgradeItemType = 100;
        // Called after UpgradeItemType is set, so that the object carries the other type when the
        // worker is told about it.
        other.SetItemType();
        l.Bot.Worker.OnUpgradableUpgraded(other);
        Assert.Equal(capacity, stack.MaxStackCount);
        // Changing the level does not reach the worker by itself here; the upgrade call on the
        // next line makes it read the new values.
        l.Rig.BotLevel.CurrentLevel = 2;
        l.Bot.Worker.OnUpgradableUpgraded(l.Rig.BotLevel);
        Assert.Equal(8, stack.MaxStackCount);
        Assert.Equal(0.3f, stack.StackLoader.StackLoadDurationSec, 3);
    }
}

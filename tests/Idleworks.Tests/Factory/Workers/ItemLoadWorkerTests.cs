/*
 * Checks which stops an item-load bot agrees to visit, by putting its waypoints to Can one at a
 * time. Build sets up a pad, a generator and a dough machine, and gives the bot two purchase stops
 * with a follow-up stop between them. Can remembers earlier answers: the follow-up depends on
 * whether a purchase stop was granted before, so the order of the calls is part of each test.
 */
using System.Numerics;
using Idleworks.Factory.Workers;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>An item-load bot with the three stops of a line: the purchase pad, the generator, the dough machine.</summary>
public sealed class ItemLoadWorkerTests : IDisposable
{
    WorkerRig _rig = null!;
    WorldRig.Station _pad = null!;
    WorldRig.Station _generator = null!;
    WorldRig.Station _dough = null!;
    WorkerRig.Bot<CItemLoadWorker> _bot = null!;

    public void Dispose() => _rig?.Dispose();

    CItemLoadWorker Bot => _bot.Worker;
    List<CNavigationWayPointEntry> Stops => _bot.Route.Waypoints;

    void Build()
    {
        _rig = WorkerRig.Create(r =>
        {
            _pad = r.World.AddStation("Pad", new Vector3(-3f, 0f, -12f), 101, inputs: 1);
            _generator = r.World.AddStation("Generator", new Vector3(0f, 0f, -10f), 140, outputs: 1);
            _dough = r.World.AddStation("Dough", new Vector3(0f, 0f, -5f), 100, inputs: 1, outputs: 1);
            var stops = new[] { new Vector3(-3f, 0f, -9.5f), new Vector3(0f, 0f, -7.5f), new Vector3(-0.5f, 0f, -3f) };
            _bot = r.AddRouteBot<CItemLoadWorker>("Loader", new Vector3(-5f, 0f, -5f), stops, 1f, b =>
            {
                b.Route.ExternalStartEn = false;
                // A local function, so that the first and third stops get separate entries and do
                // not share the result GetTaskOk reports.
                CItemLoadTaskEntry Purchase() => new() { ItemPurchase = _pad.Entity, Generator = _generator.Entity, LineOutputMachine = _dough.Entity };
                b.Worker.Tasks.Add(Purchase());
                // An entry without any entities is a follow-up stop: it has no gate of its own and
                // depends on an earlier purchase.
                b.Worker.Tasks.Add(new CItemLoadTaskEntry());
                b.Worker.Tasks.Add(Purchase());
            });
        });
        // Opens the pad so that the None case passes; the PadLocked case locks it again.
        WorkerRig.SetLocked(_pad.Entity, false);
    }

    public enum EBlock { None, PadLocked, GeneratorHolds, MachineFull }

    [Theory]
    [InlineData(EBlock.None, ENavigatorMode.Ok)]
    [InlineData(EBlock.PadLocked, ENavigatorMode.Skip)]
    [InlineData(EBlock.GeneratorHolds, ENavigatorMode.Skip)]
    [InlineData(EBlock.MachineFull, ENavigatorMode.Skip)]
    public void A_purchase_stop_is_visited_only_when_the_pad_is_open_the_last_batch_was_taken_and_the_machine_has_room(EBlock block, ENavigatorMode expected)
    {
        Build();
        Assert.Equal(new[] { 0, 1, 2 }, Bot.Tasks.Select(t => t.GetTaskOrder()));
        // The worker attaches each task to the waypoint of the same index, and Can reads it from
        // there.
        Assert.Same(Bot.Tasks[1], Stops[1].UserArgs);
        if (block == EBlock.PadLocked) WorkerRig.SetLocked(_pad.Entity, true);
        // A single item left on the generator is enough to count as a batch not yet taken.
        if (block == EBlock.GeneratorHolds) _rig.World.Stock(_generator.Outputs[0], 1);
        if (block == EBlock.MachineFull)
        {
            _dough.Outputs[0].IsObjectCountLimitEnabled = true;
            _dough.Outputs[0].MaxObjectCount = 0;
        }

        // Has to be asked before Stops[1], because this answer opens or withholds the follow-up
        // stop.
        Assert.Equal(expected, Bot.Can(Stops[0]));
        Assert.Equal(expected == ENavigatorMode.Ok, Bot.Tasks[0].GetTaskOk());
        // The stop after it follows a purchase only.
        Assert.Equal(expected == ENavigatorMode.Ok ? ENavigatorMode.Ok : ENavigatorMode.Skip, Bot.Can(Stops[1]));
    }

    [Fact]
    public void A_follow_up_stop_stays_open_from_the_first_purchase_on_and_the_gates_of_the_route()
    {
        Build();
        // No purchase stop has been granted yet, so there is nothing to follow up.
        Assert.Equal(ENavigatorMode.Skip, Bot.Can(Stops[1]));
        Assert.Equal(ENavigatorMode.Ok, Bot.Can(Stops[0]));
        _rig.World.Stock(_generator.Outputs[0], 4);
        Assert.Equal(ENavigatorMode.Skip, Bot.Can(Stops[0]));
        // The refusal just before does not close the follow-up again; the earlier Ok still counts,
        // so the bot can go and collect the four items.
        Assert.Equal(ENavigatorMode.Ok, Bot.Can(Stops[1]));
        // The third stop repeats the purchase gate, so it is left out while the batch lies on the generator.
        Assert.Equal(ENavigatorMode.Skip, Bot.Can(Stops[2]));

        // A stop without a task makes the bot wait, while a missing waypoint counts as a failure.
        Stops[2].UserArgs = null;
        Assert.Equal(ENavigatorMode.Wait, Bot.Can(Stops[2]));
        Assert.Equal(ENavigatorMode.Failed, Bot.Can(null!));
    }
}

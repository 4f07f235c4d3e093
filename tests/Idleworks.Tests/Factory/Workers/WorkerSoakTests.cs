/*
 * Simulates three source-to-sink pairs in one loop: each pass tops up the sources, steers the
 * player, checks that no worker is stuck and then steps the world. The callback given to
 * WorkerRig.Create fills the pair array and the worker variables, so all later code depends on it
 * having run. The loop lasts 660 s, and its last 60 s bring no new stock so that trips under way
 * can end. Only then are the items added, delivered and still waiting compared for each pair.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Workers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>
/// Ten simulated minutes of three lines run by workers alone: a dough carrier and a refill bot (two-minute working
/// hours) and a cashier, each between a source that is topped up now and then and a sink. The player does nothing
/// but walk, by the joystick keys, to whichever worker has fallen asleep and back home.
/// </summary>
public sealed class WorkerSoakTests
{
    /// <summary>
    /// The test itself raises Added, while Received and Waiting are read live from the placers. An
    /// item in a worker's hands is in neither, so Added equals their sum only when nobody is
    /// carrying.
    /// </summary>
    sealed class Pair
    {
        public WorldRig.Station Source = null!;
        public WorldRig.Station Sink = null!;
        public int Added;
        public int Received => Sink.Inputs[0].GetObjectPlacer()!.GetObjectCount();
        public int Waiting => Source.Outputs[0].GetObjectPlacer()!.GetObjectCount();
    }

    static readonly Vector3 Home = new(0f, 0f, -12f);

    [Fact]
    public void Workers_keep_carrying_for_ten_minutes_with_the_player_only_waking_sleepers_and_no_item_is_lost()
    {
        var pairs = new Pair[3];
        WorkerRig.Bot<CCandyDoughCarrierWorker> carrier = null!;
        WorkerRig.Bot<CCandCashierWorker> cashier = null!;
        CRefillWorker refill = null!;
        WorkerRig.Bot<CRefillWorker> refillBot = null!;
        using var rig = WorkerRig.Create(r =>
        {
            for (int i = 0; i < 3; i++)
            {
                float x = -14f + 14f * i;
                // Lines stand at x = -14, 0 and 14, and the worker positions below repeat these
                // values by hand. The sink's limit is off because nothing here empties it and it
                // must take more than 20 items.
                pairs[i] = new Pair
                {
                    Source = r.World.AddStation("Source " + i, new Vector3(x, 0f, 6f), 100, outputs: 1),
                    Sink = r.World.AddStation("Sink " + i, new Vector3(x + 6f, 0f, 0f), 106, inputs: 1,
                        configure: s => s.Inputs[0].IsObjectCountLimitEnabled = false),
                };
            }
            carrier = r.AddShiftWorker(new Vector3(-14f, 0f, -4f), pairs[0].Source.Entity, pairs[0].Sink.Entity);
            refillBot = r.AddShiftWorker<CRefillWorker>(new Vector3(0f, 0f, -4f), pairs[1].Source.Entity, pairs[1].Sink.Entity, CProductSpecificItemTags.RefillBot);
            cashier = r.AddRouteBot<CCandCashierWorker>("Cashier", new Vector3(17f, 0f, -4f),
                new[] { new Vector3(14f, 0f, 8f), new Vector3(20f, 0f, 2f) }, 2f, b =>
                {
                    b.Worker.Tasks.Add(new CWorkerTaskEntry { Entity = pairs[2].Source.Entity, MarkerMode = EMarkerMode.Output });
                    b.Worker.Tasks.Add(new CWorkerTaskEntry { Entity = pairs[2].Sink.Entity, MarkerMode = EMarkerMode.Input });
                });
        }, level: l => l.BotWorkingHourProcessingParameters = new CRangedFloatParam { MinVal = 120f, MaxVal = 120f });
        refill = refillBot.Worker;
        var player = rig.AddPlayer(Home);
        rig.World.Step();

        var sleepers = new CCandyWorker[] { carrier.Worker, refill };
        // Resting tells the stall check when standing still is legitimate: asleep or idle for the
        // two shift workers, nothing held and nothing waiting for the cashier.
        var bots = new (string Name, Func<Vector3> Where, Func<bool> Resting)[]
        {
            ("carrier", () => carrier.Root.Transform.Position, () => carrier.Worker.IsSleeping || carrier.Worker.State == WaypointNavigatingTruckState.Idle),
            ("refill", () => refillBot.Root.Transform.Position, () => refill.IsSleeping || refill.State == WaypointNavigatingTruckState.Idle),
            ("cashier", () => cashier.Root.Transform.Position, () => cashier.Stack.GetIsStackEmpty() && pairs[2].Waiting == 0),
        };
        var lastMoved = new float[bots.Length];
        var lastSeen = bots.Select(b => b.Where()).ToArray();
        int wakes = 0;
        CCandyWorker? target = null;

        const float SoakSec = 600f;
        const float SettleSec = 60f;
        float start = EngineTime.Now;
        // The lowest float makes the first pass top up at once instead of after 20 s.
        float lastTopUp = float.MinValue;
        while (EngineTime.Now - start < SoakSec + SettleSec)
        {
            float now = EngineTime.Now;
            if (now - start < SoakSec && now - lastTopUp > 20f)
            {
                lastTopUp = now;
                foreach (var p in pairs)
                {
                    // Fills the output back up to three: with one item waiting it adds two, with
                    // three or more it adds none.
                    int add = 3 - p.Waiting;
                    if (add <= 0) continue;
                    rig.World.Stock(p.Source.Outputs[0], add);
                    p.Added += add;
                }
            }

            // The player: to the first sleeper that has not been slapped yet, else back home.
            if (target == null || target.GetIsAwakeSignalReceived() || !target.IsSleeping)
            {
                // Counted once per slap, as the target is dropped in the same pass. A sleeper that
                // got up without the signal is dropped uncounted.
                if (target != null && target.GetIsAwakeSignalReceived()) wakes++;
                // A slapped worker can still be asleep for a moment; the signal check keeps it
                // from being chosen and counted again.
                target = sleepers.FirstOrDefault(s => s.GetIsSpleeping() && !s.GetIsAwakeSignalReceived());
            }
            SteerKeys.Toward(rig.Host.Drive, player.Transform.Position, target != null ? target.Transform.Position : Home, 0.3f);

            for (int i = 0; i < bots.Length; i++)
            {
                var at = bots[i].Where();
                // Distance is taken from the last recorded spot, not the last frame, so slow
                // movement adds up until it passes 0.05.
                if (Vector3.Distance(at, lastSeen[i]) > 0.05f || bots[i].Resting())
                {
                    lastSeen[i] = at;
                    lastMoved[i] = now;
                }
                Assert.True(now - lastMoved[i] < 60f, bots[i].Name + " stuck at " + at + " since " + lastMoved[i]);
            }
            rig.World.Step();
        }

        Assert.InRange(wakes, 4, 20);
        // The loop only counts slaps on its current target, so a wake-up of any other worker would
        // make the two numbers differ.
        Assert.Equal(wakes, rig.WakeUps);
        foreach (var s in sleepers) Assert.True(s.State == WaypointNavigatingTruckState.Idle || s.IsSleeping, s.Name + " still on a trip");
        for (int i = 0; i < pairs.Length; i++)
        {
            var p = pairs[i];
            // Every trip in ten minutes carried something: far more than one batch each.
            Assert.True(p.Received > 20, "line " + i + " delivered only " + p.Received);
            // Relies on the idle-or-asleep check above: an item still being carried would look
            // lost here.
            Assert.Equal(p.Added, p.Received + p.Waiting);
        }
        Assert.DoesNotContain(rig.Logs.Errors, e => e.Contains(CCandyWorker.StuckUnloadError));
    }
}

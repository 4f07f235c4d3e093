/*
 * Drives a carrier from 8 m away onto a station's input marker and checks when items leave its
 * stack, how many leave at once and which ones stay. Each test gets a running level from Loaded,
 * sends the walker off, then steps frames until a count or state is reached, so simulated time
 * passes just where the test steps it. Picks are observed through the stack's unload callback or
 * its count, arrivals through the marker's placer or the station's ReceivedCount. A pick and its
 * arrival are separate moments, and several tests act between the two.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>The unloader's drop machine with a carrier standing on a station's input marker.</summary>
public class UnloaderTests
{
    /// <summary>
    /// The items are stacked after Create has run the first frame, and 0.3 s more is stepped before
    /// the carrier is handed over. The carrier starts at z = -6 and the marker lies at z = 2, so
    /// nothing unloads until a test sets a walk target. The caller owns the rig and must dispose
    /// it.
    /// </summary>
    static (WorldRig Rig, WorldRig.Station Sink, WorldRig.Carrier Carrier) Loaded(int items, Action<WorldRig.Carrier>? configure = null)
    {
        WorldRig.Station sink = null!;
        WorldRig.Carrier carrier = null!;
        var rig = WorldRig.Create(r =>
        {
            sink = r.AddStation("Sink", new Vector3(0f, 0f, 0f), 102, inputs: 1, configure: s =>
            {
                // Room for everything: layers of four go up.
                s.Inputs[0].IsObjectCountLimitEnabled = false;
            });
            carrier = r.AddCarrier("Bot", new Vector3(0f, 0f, -6f), configure);
        });
        for (int i = 0; i < items; i++) Assert.True(carrier.Stack.Add(rig.SpawnItem(carrier.Root.Transform.Position)));
        rig.StepSeconds(0.3f);
        return (rig, sink, carrier);
    }

    [Fact]
    public void At_five_per_second_one_item_leaves_per_cycle_of_the_interval_and_its_steps()
    {
        var (rig, sink, carrier) = Loaded(4);
        using var _ = rig;
        var starts = new List<float>();
        carrier.Stack.AddOnUnloadStartedCallback(_ => starts.Add(EngineTime.Now));
        rig.WalkTo(carrier, sink.Inputs[0].Transform.Position);
        rig.StepUntil(() => sink.Inputs[0].GetObjectPlacer()!.GetReachedObjectCount() == 4, 4f, "four arrivals");
        Assert.Equal(4, starts.Count);
        // At 5 items per second the interval is 1 / 5 = 0.2 s, so each gap must lie between 0.25 s
        // and about 0.267 s. The upper bound leaves one frame for an interval that ends between
        // two frames.
        for (int i = 1; i < starts.Count; i++)
        {
            float gap = starts[i] - starts[i - 1];
            // The interval, then one step each for the decision, the pick and the move's start.
            Assert.InRange(gap, 0.2f + 3f / 60f - 1e-3f, 0.2f + 4f / 60f + 1e-3f);
        }
        Assert.Equal(CStackUnloaderBase.EStackDropState.Idle, carrier.Unloader.StackDropState);
    }

    // r = rate / 60 rounded half to even: 89 gives 1 item a pick, 90 gives 2, 150 (2.5) gives 2, 210 (3.5) gives 4.
    [Theory]
    [InlineData(89f, 1)]
    [InlineData(90f, 2)]
    [InlineData(150f, 2)]
    [InlineData(210f, 4)]
    public void Fast_drop_rates_pick_several_items_in_one_step(float rate, int batch)
    {
        // Eight items are twice the largest batch tested, so the first pick is a full one at each
        // rate.
        var (rig, sink, carrier) = Loaded(8, c => c.Unloader.DropRatePerSec = rate);
        using var _ = rig;
        Assert.Equal(batch, carrier.Unloader.GetBatchSize());
        var frames = new List<int>();
        carrier.Stack.AddOnUnloadStartedCallback(_ => frames.Add(EngineTime.FrameCount));
        rig.WalkTo(carrier, sink.Inputs[0].Transform.Position);
        rig.StepUntil(() => carrier.Stack.GetIsStackEmpty(), 4f, "the stack emptied");
        // Starts that share the first start's frame number belong to one pick: at 150 per second
        // two of the eight callbacks carry frames[0].
        Assert.Equal(Math.Min(batch, 8), frames.Count(f => f == frames[0]));
    }

    [Fact]
    public void A_receiver_without_room_holds_the_unload_until_it_has_room_again()
    {
        var (rig, sink, carrier) = Loaded(3);
        using var _ = rig;
        // The target is set directly because WalkTo would go on stepping until the carrier stands
        // still, and could run past the moment when exactly one item has left.
        carrier.Walker.Target = sink.Inputs[0].Transform.Position;
        rig.StepUntil(() => carrier.Stack.GetObjectCount() == 2, 3f, "the first pick");
        sink.Processor.HasRoom = false;
        // One second spans several 0.2 s intervals, so a count still at 2 shows a held unload and
        // not a slow one.
        rig.StepSeconds(1f);
        Assert.Equal(CStackUnloaderBase.EStackDropState.DecisionMaking, carrier.Unloader.StackDropState);
        Assert.Equal(2, carrier.Stack.GetObjectCount());
        // The item picked before the receiver filled up still arrived.
        Assert.Equal(1, sink.Processor.ReceivedCount);
        sink.Processor.HasRoom = true;
        rig.StepUntil(() => sink.Processor.ReceivedCount == 3, 2f, "the rest arrived");
    }

    [Fact]
    public void Leaving_the_marker_ends_the_run_and_an_item_already_picked_still_arrives()
    {
        // Two items per second leave 0.5 s between picks, which is time to walk off before the
        // second one.
        var (rig, sink, carrier) = Loaded(4, c => c.Unloader.DropRatePerSec = 2f);
        using var _ = rig;
        rig.WalkTo(carrier, sink.Inputs[0].Transform.Position);
        rig.StepUntil(() => carrier.Stack.GetObjectCount() == 3, 2f, "the first pick");
        // At 20 m/s the carrier is clear of the 2 m wide marker in under 0.1 s, well inside the
        // 0.5 s interval.
        carrier.Walker.SpeedMeterPerSec = 20f;
        rig.WalkTo(carrier, new Vector3(0f, 0f, -8f));
        rig.StepSeconds(1.5f);
        Assert.Equal(3, carrier.Stack.GetObjectCount());
        Assert.Equal(1, sink.Processor.ReceivedCount);
        Assert.Equal(CStackUnloaderBase.EStackDropState.Idle, carrier.Unloader.StackDropState);
    }

    [Fact]
    public void Refused_types_stay_on_the_stack_while_acceptable_ones_are_taken_from_under_them()
    {
        var (rig, sink, carrier) = Loaded(0);
        using var _ = rig;
        sink.Inputs[0].AllowedTypes.Add(WorldRig.ItemType);
        var wanted = rig.SpawnItem(carrier.Root.Transform.Position);
        var other = rig.SpawnItem(carrier.Root.Transform.Position);
        // The type is changed on this one spawned item, so it no longer matches the single allowed
        // type. It is added last and lies on top of the wanted item.
        other.ItemType = 99;
        Assert.True(carrier.Stack.Add(wanted));
        Assert.True(carrier.Stack.Add(other));
        rig.StepSeconds(0.3f);
        rig.WalkTo(carrier, sink.Inputs[0].Transform.Position);
        rig.StepUntil(() => sink.Processor.ReceivedCount == 1, 2f, "the accepted item");
        rig.StepSeconds(0.5f);
        Assert.Equal(new CStackabeObjectBase[] { other }, carrier.Stack.GetObjects());
    }
}

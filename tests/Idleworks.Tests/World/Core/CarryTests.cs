/*
 * Runs one carrier between two stations for several pairs of placement and stacking mode, and
 * checks that no item is lost, swapped or left half-attached. The stations and the carrier are
 * made in the WorldRig.Create callback, five items are stocked on the source, and walking onto
 * each marker is what sets off loading and unloading.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>The carrier's round trip through real trigger contacts: collect from one station's output, unload at another's input.</summary>
public class CarryTests
{
    static readonly Vector3 Home = new(0f, 0f, -4f);

    [Theory]
    [InlineData(EStackPlacementMode.Dynamic, EStackProcessMode.AsyncTimeIntervalBased)]
    [InlineData(EStackPlacementMode.Dynamic, EStackProcessMode.SyncWaitPrevItemComplete)]
    [InlineData(EStackPlacementMode.Static, EStackProcessMode.AsyncTimeIntervalBased)]
    public void A_carrier_takes_every_item_from_one_marker_and_unloads_them_all_on_another(EStackPlacementMode placement, EStackProcessMode mode)
    {
        // Filled by the callback below, which has run by the time Create returns.
        WorldRig.Station source = null!, sink = null!;
        WorldRig.Carrier carrier = null!;
        using var rig = WorldRig.Create(r =>
        {
            source = r.AddStation("Source", new Vector3(-6f, 0f, 0f), 101, outputs: 1);
            sink = r.AddStation("Sink", new Vector3(6f, 0f, 0f), 102, inputs: 1);
            carrier = r.AddCarrier("Bot", Home, c =>
            {
                c.Loader.StackPlacementMode = placement;
                c.Loader.StackingMode = mode;
            });
        });
        rig.Stock(source.Outputs[0], 5);
        // Copied before the carrier empties the placer, so the same instances can be recognised at
        // the sink.
        var items = new List<CStackabeObjectBase>(source.Outputs[0].GetObjectPlacer()!.GetPlacedObjects());

        rig.WalkTo(carrier, source.Outputs[0].Transform.Position);
        rig.StepUntil(() => carrier.Stack.GetObjectCount() == 5, 3f, "five items on the stack");
        // An item is counted on the stack before its flight ends, so landing is waited for
        // separately.
        rig.StepUntil(() => items.All(i => i.IsReachedStackPositon), 2f, "every item landed");
        Assert.Equal(0, source.Outputs[0].GetObjectPlacer()!.GetObjectCount());

        rig.WalkTo(carrier, sink.Inputs[0].Transform.Position);
        var placer = sink.Inputs[0].GetObjectPlacer()!;
        rig.StepUntil(() => placer.GetReachedObjectCount() == 5, 5f, "five items arrived");

        Assert.True(carrier.Stack.GetIsStackEmpty());
        Assert.Equal(5, sink.Processor.ReceivedCount);
        // Compared as sets, because unloading need not keep the order of the source marker.
        Assert.Equal(items.ToHashSet(), placer.GetPlacedObjects().ToHashSet());
        foreach (var item in items)
        {
            // Delivery must hand over ownership completely: the sink's marker owns the item, the
            // stack's transform no longer parents it, and its state is back to Idle.
            Assert.Same(sink.Inputs[0], item.OwnerMarker);
            Assert.Null(item.Transform.Parent);
            Assert.Equal(EStackableObjectState.Idle, item.StackState);
        }
    }
}

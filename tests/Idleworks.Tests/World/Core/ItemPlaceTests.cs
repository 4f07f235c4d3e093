/*
 * Checks that an item's bookkeeping stays consistent when something interrupts it: recycling,
 * unloading too early, or its carrier being switched off or destroyed. Tests put items on stacks
 * or markers, break in at a chosen moment, often in mid-flight, and then look at both sides, the
 * container's list and the item's own links. Long flight times and fast walkers are used to make
 * those moments easy to hit.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>An item is in exactly one place: on a placer, in a stack, in flight to one of them, or in its pool.</summary>
public class ItemPlaceTests
{
    [Fact]
    public void An_item_recycled_while_still_listed_in_a_stack_leaves_the_stack()
    {
        using var rig = WorldRig.Create();
        var bot = rig.AddCarrier("Bot", new Vector3(0f, 0f, -5f));
        rig.Step();
        var below = rig.SpawnItem(Vector3.Zero);
        var recycled = rig.SpawnItem(Vector3.Zero);
        Assert.True(bot.Stack.Add(below));
        Assert.True(bot.Stack.Add(recycled));
        rig.StepSeconds(0.3f);

        // Returns the item to the pool behind the stack's back. The stack must drop it, and an
        // error must be logged, since the caller should have taken it off first.
        CEngineUtil.DestroyRepoolable(recycled.Owner);
        Assert.Equal(new CStackabeObjectBase[] { below }, bot.Stack.GetObjects());
        Assert.Contains(rig.Logs.Errors, e => e.StartsWith("Stackable repooled while in stack"));

        // Handed out again, it is a fresh item that the same stack may take.
        var again = rig.SpawnItem(Vector3.Zero);
        // The pool hands out the very instance just returned, so a leftover link to the old stack
        // would show here.
        Assert.Same(recycled, again);
        Assert.Null(again.Stacker);
        Assert.True(again.CanStack(bot.Stack));
    }

    [Fact]
    public void An_item_recycled_while_still_on_a_marker_leaves_its_placer()
    {
        WorldRig.Station station = null!;
        using var rig = WorldRig.Create(r => station = r.AddStation("Shelf", Vector3.Zero, 101, outputs: 1));
        rig.Stock(station.Outputs[0], 2);
        var placer = station.Outputs[0].GetObjectPlacer()!;
        // Both items are settled on the marker, so recycling one must lower the placed count and
        // the reached count alike.
        var item = placer.GetObjectFromEnd()!;
        CEngineUtil.DestroyRepoolable(item.Owner);
        Assert.Equal(1, placer.GetObjectCount());
        Assert.Equal(1, placer.GetReachedObjectCount());
        Assert.Contains("marker contains", rig.Logs.Errors);
        Assert.Null(item.OwnerMarker);
    }

    // In a swaying tower the flight used to leave the item free to be unloaded while still flying on.
    [Fact]
    public void An_item_still_flying_onto_a_dynamic_tower_is_not_unloaded_until_it_landed()
    {
        WorldRig.Station sink = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            sink = r.AddStation("Sink", Vector3.Zero, 102, inputs: 1);
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, 6f), c =>
            {
                // A flight of 1 s against a walk of 4 m at 20 m/s, about 0.2 s, brings the bot to
                // the marker with the second item still in the air.
                c.Loader.StackLoadDurationSec = 1f;
                c.Walker.SpeedMeterPerSec = 20f;
            });
        });
        var landedAt = new Dictionary<CStackabeObjectBase, float>();
        var leftAt = new Dictionary<CStackabeObjectBase, float>();
        bot.Stack.AddOnLoadEndedCallback(i => landedAt[i] = EngineTime.Now);
        bot.Stack.AddOnUnloadStartedCallback(i => leftAt[i] = EngineTime.Now);
        var first = rig.SpawnItem(new Vector3(3f, 0f, 6f));
        Assert.True(bot.Stack.Add(first));
        // Longer than the 1 s flight, so the first item has landed before the second is added.
        rig.StepSeconds(1.2f);
        var flying = rig.SpawnItem(new Vector3(3f, 0f, 6f));
        Assert.True(bot.Stack.Add(flying));
        // Onto the marker while the second item is still in the air.
        rig.WalkTo(bot, new Vector3(0f, 0f, 2f));
        // Guards the setup: without a flying item at this point, the time comparisons below would
        // hold trivially.
        Assert.False(flying.IsReachedStackPositon);
        rig.StepUntil(() => sink.Processor.ReceivedCount == 2, 4f, "both items unloaded");
        // Both items have to wait for the later landing, the settled one too, because it lies
        // beneath the one in flight.
        Assert.True(leftAt[flying] >= landedAt[flying]);
        Assert.True(leftAt[first] >= landedAt[flying], "nothing below a flying item is taken either " + leftAt[first] + " " + landedAt[flying] + " " + leftAt[flying] + " " + landedAt[first]);
        Assert.Equal(2, sink.Inputs[0].GetObjectPlacer()!.GetReachedObjectCount());
    }

    [Fact]
    public void An_item_recycled_on_its_way_to_a_receiver_does_not_hold_a_waiting_unloader()
    {
        WorldRig.Station sink = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            sink = r.AddStation("Sink", Vector3.Zero, 102, inputs: 1);
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -6f), c =>
            {
                // In this mode the unloader holds the next item until the previous one has
                // arrived. The recycled item never arrives, so its removal has to release that
                // wait. The fixed drop of 1 s leaves time to recycle it on the way.
                c.Unloader.StackingMode = EStackProcessMode.SyncWaitPrevItemComplete;
                c.Unloader.DropMode = EDropMode.FixedDuration;
                c.Unloader.DropDurationSec = 1f;
            });
        });
        for (int i = 0; i < 2; i++) Assert.True(bot.Stack.Add(rig.SpawnItem(bot.Root.Transform.Position)));
        rig.StepSeconds(0.3f);
        // Unloading starts from the top, so the last item in the stack is the first to be picked.
        var first = bot.Stack.GetObjectFromEnd()!;
        // The target is set directly and the rig stepped until the pick itself, so that the item
        // is caught just as its flight begins.
        bot.Walker.Target = sink.Inputs[0].Transform.Position;
        rig.StepUntil(() => first.StackState == EStackableObjectState.Unstacking, 3f, "the first pick");
        CEngineUtil.DestroyRepoolable(first.Owner);
        // The reservation made for the item in flight must be gone from the receiver's placer too.
        Assert.Equal(0, sink.Inputs[0].GetObjectPlacer()!.GetObjectCount());
        rig.StepUntil(() => sink.Processor.ReceivedCount == 1, 3f, "the second item delivered");
        Assert.True(bot.Stack.GetIsStackEmpty());
    }

    [Fact]
    public void A_carrier_switched_off_mid_flight_lands_its_items_and_a_destroyed_one_returns_them_to_the_pool()
    {
        using var rig = WorldRig.Create();
        var bot = rig.AddCarrier("Bot", Vector3.Zero, c =>
        {
            // A flight of 2 s is still far from over after the three steps taken below.
            c.Loader.StackLoadDurationSec = 2f;
            c.Loader.StackPlacementMode = EStackPlacementMode.Static;
        });
        rig.Step();
        var item = rig.SpawnItem(new Vector3(3f, 0f, 0f));
        Assert.True(bot.Stack.Add(item));
        rig.Step(3);
        bot.Root.SetActive(false);
        // No step is taken between switching off and this check: deactivation has to finish the
        // landing at once, as nothing would move the item afterwards.
        Assert.True(item.IsReachedStackPositon);
        Assert.False(item.StackLoadingTweenInprogess);
        bot.Root.SetActive(true);
        Assert.Same(bot.Stack, item.Stacker);

        // Counted with item already out of the pool. Spawning loose makes it one less, and
        // destroying the carrier returns both, hence pooled + 1.
        int pooled = rig.Pool.GetPooledCount(rig.ItemTemplate);
        var loose = rig.SpawnItem(new Vector3(3f, 0f, 0f));
        // The second flight uses the dynamic placement, so that both ways of moving an item are
        // interrupted once.
        bot.Loader.StackPlacementMode = EStackPlacementMode.Dynamic;
        Assert.True(bot.Stack.Add(loose));
        rig.Step(3);
        SceneObject.Destroy(bot.Root);
        // Destruction is given a step to take effect before the pool is counted.
        rig.Step();
        Assert.Equal(pooled + 1, rig.Pool.GetPooledCount(rig.ItemTemplate));
        // The items must survive their carrier: back in the pool, they are inactive but not
        // destroyed.
        Assert.False(loose.Owner.IsDestroyed);
        Assert.False(loose.Owner.ActiveSelf);
    }
}

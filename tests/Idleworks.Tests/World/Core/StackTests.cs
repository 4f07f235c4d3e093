/*
 * Runs a carrier's item stack in a small simulated world and checks what it admits, how it counts,
 * and what happens to items that leave it. A test builds a rig, steps its clock by hand, then
 * reads the stack, its limit records, its contact list or the item pool. Items enter by a direct
 * call to the stack or by the carrier walking into them, and the loader's mode decides how many
 * may be under way at once. Where loose items and carrier must exist from the start, they are made
 * inside the rig's creation callback, and the locals they fill are usable once it returns.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

public class StackTests
{
    /// <summary>
    /// Parks the carrier 20 units behind the origin, where the tests spawn their items, so that it
    /// touches none of them until a test walks it there. The optional callback is handed to the rig
    /// to adjust the carrier.
    /// </summary>
    static WorldRig.Carrier Carrier(WorldRig rig, Action<WorldRig.Carrier>? configure = null) =>
        rig.AddCarrier("Bot", new Vector3(0f, 0f, -20f), configure);

    // The admission checks in their order: each case breaks one and is refused; the last ones show what still admits.
    public static TheoryData<string, bool> Admission => new()
    {
        { "plain", true },
        { "stack component disabled", false },
        { "stacking switched off", false },
        { "type id 0", false },
        { "stack full", false },
        { "type limit 0", false },
        { "type limit reached", false },
        { "type limit open", true },
        { "limit of another type", true },
        { "not in a non-empty allow set", false },
        { "empty allow set", true },
        { "allow set switched off", true },
        { "in both allow and deny sets", false },
        { "inactive item", false },
    };

    [Theory]
    [MemberData(nameof(Admission))]
    public void Admission_refuses_an_item_at_the_first_failing_check(string situation, bool admitted)
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig);
        rig.Step();
        var stack = c.Stack;
        var item = rig.SpawnItem(Vector3.Zero);
        // Writes the record straight into the stack's table, so a case can preset the current
        // count without holding any items: "type limit reached" says 2 of 2 on an empty stack.
        void Limit(int type, int max, int current) =>
            stack.RawStackLim.Add(type, new CStackableLimitInfo { StackableObjectType = type, MaxObjectCount = max, CurrentCount = current });
        // "plain" and "empty allow set" have no branch because they run on the untouched setup.
        // There is no default branch either, so a new situation needs its own case here, or it is
        // tested as "plain".
        switch (situation)
        {
            case "stack component disabled": stack.Enabled = false; break;
            case "stacking switched off": stack.IsStackingEnabled = false; break;
            case "type id 0": item.ItemType = 0; break;
            case "stack full":
                stack.MaxStackCount = 1;
                // A different item takes the single place, so the refusal of the tested one comes
                // from the total count.
                Assert.True(stack.Add(rig.SpawnItem(Vector3.Zero)));
                break;
            case "type limit 0":
                stack.IsItemSpecificStackLimitEnabled = true;
                // A maximum of 0 admits nothing of that type, even with a current count of 0.
                Limit(WorldRig.ItemType, 0, 0);
                break;
            case "type limit reached":
                stack.IsItemSpecificStackLimitEnabled = true;
                Limit(WorldRig.ItemType, 2, 2);
                break;
            case "type limit open":
                stack.IsItemSpecificStackLimitEnabled = true;
                // One of two places is taken, so the item still fits and brings the count to 2.
                Limit(WorldRig.ItemType, 2, 1);
                break;
            case "limit of another type":
                stack.IsItemSpecificStackLimitEnabled = true;
                // The closed record belongs to type 99 and must not affect an item of the rig's
                // own type.
                Limit(99, 0, 0);
                break;
            // One foreign id makes the allow set non-empty, which is enough to shut out each type
            // it does not list.
            case "not in a non-empty allow set": stack.AddAllowedObjectId(99); break;
            case "allow set switched off":
                stack.AddAllowedObjectId(99);
                stack.AllowedObjectListEnabled = false;
                break;
            case "in both allow and deny sets":
                // The allow set alone would admit this type; listing it in both shows that the
                // deny set wins.
                stack.AddAllowedObjectId(WorldRig.ItemType);
                stack.AddDisallowedObjectId(WorldRig.ItemType);
                break;
            case "inactive item": item.Owner.SetActive(false); break;
        }
        // The check has to come before the add, because adding changes its answer: in "type limit
        // open" the count goes from 1 to 2 of 2, and a later check would refuse.
        Assert.Equal(admitted, stack.PreAddCheck(item));
        Assert.Equal(admitted, stack.Add(item));
        if (admitted) Assert.Contains(item, stack.GetObjects());
        else Assert.DoesNotContain(item, stack.GetObjects());
        // The inactive item is the one refusal here that must also leave an error in the log.
        if (situation == "inactive item") Assert.Contains(rig.Logs.Errors, e => e.StartsWith("Stackable obj is disabled: "));
    }

    [Fact]
    public void A_limit_record_counts_its_type_in_and_out_and_reads_a_zero_limit_as_open()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig, x => x.Stack.IsItemSpecificStackLimitEnabled = true);
        rig.Step();
        var limit = new CStackableLimitInfo { StackableObjectType = WorldRig.ItemType, MaxObjectCount = 2 };
        c.Stack.RawStackLim.Add(WorldRig.ItemType, limit);
        // The stack itself updates the record on each add: the count goes 0, 1, 2, and at 2 of 2
        // the third item is refused.
        Assert.True(c.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        Assert.True(c.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        Assert.True(limit.GetIsReachedLimit());
        Assert.False(c.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        // Removing an item gives its place back in the record, from 2 to 1.
        c.Stack.RemoveFromEnd();
        Assert.Equal(1, limit.CurrentCount);
        c.Stack.ZeroizeStackLimits();
        // After zeroizing, the two readings of a zero limit differ: the record says it is not
        // reached, while the admission check still refuses the type.
        Assert.False(limit.GetIsReachedLimit());
        Assert.False(c.Stack.PreAddCheck(rig.SpawnItem(Vector3.Zero)));
        // One item is still held, yet a limit of 1 admits another, so that item no longer counts
        // against the record at this point.
        c.Stack.SetItemStackLimit(WorldRig.ItemType, 1);
        Assert.True(c.Stack.PreAddCheck(rig.SpawnItem(Vector3.Zero)));
    }

    [Fact]
    public void A_stack_does_not_take_back_an_item_it_once_held_until_the_item_was_recycled()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig);
        rig.Step();
        var item = rig.SpawnItem(Vector3.Zero);
        Assert.True(c.Stack.Add(item));
        rig.StepSeconds(0.3f);
        c.Stack.RemoveFromEnd();
        // Removal alone leaves the item marked as unstacked, and this stack goes on refusing it.
        Assert.Equal(EStackableObjectState.Unstacked, item.StackState);
        Assert.False(item.CanStack(c.Stack));
        CEngineUtil.DestroyRepoolable(item.Owner);
        var again = rig.SpawnItem(Vector3.Zero);
        // The pool must hand out the very same object. Otherwise the last check would pass on a
        // fresh item and prove nothing about recycling clearing the history.
        Assert.Same(item, again);
        Assert.True(again.CanStack(c.Stack));
    }

    // Touching items are collected through the stack's own contacts: one by one after each landing in the waiting
    // mode, all at once (each given one chance per contact) in the interval mode.
    [Theory]
    [InlineData(EStackProcessMode.SyncWaitPrevItemComplete)]
    [InlineData(EStackProcessMode.AsyncTimeIntervalBased)]
    public void Loose_items_touching_the_carrier_are_collected_by_contact(EStackProcessMode mode)
    {
        DemoItem a = null!, b = null!;
        WorldRig.Carrier c = null!;
        using var rig = WorldRig.Create(r =>
        {
            c = Carrier(r, x =>
            {
                x.Loader.StackingMode = mode;
                x.Loader.StackLoadDurationSec = 0.5f;
            });
            a = r.SpawnItem(new Vector3(0f, 0.25f, 0f));
            // The two items lie 0.1 apart, so the carrier reaches both in one approach and the
            // loader has two contacts to deal with.
            b = r.SpawnItem(new Vector3(0.1f, 0.25f, 0f));
        });
        rig.WalkTo(c, Vector3.Zero);
        rig.StepUntil(() => c.Stack.GetObjectCount() >= 1, 1f, "the first item collected");
        if (mode == EStackProcessMode.SyncWaitPrevItemComplete)
        {
            // The second one waits for the first to land.
            Assert.Equal(1, c.Stack.GetObjectCount());
            // Taken while it is the only item held, so that its landing can be checked once the
            // second one has been accepted.
            var first = c.Stack.GetObjectAt(0);
            rig.StepUntil(() => c.Stack.GetObjectCount() == 2, 2f, "the second item collected");
            Assert.True(first.IsReachedStackPositon);
        }
        else
        {
            // No step runs between the wait above and this count, so both items must already be in
            // when the wait ends.
            Assert.Equal(2, c.Stack.GetObjectCount());
        }
        // A collected item must also leave the contact list, in either mode.
        Assert.Empty(c.Stack.ContactedObject);
    }

    [Fact]
    public void A_full_stack_forgets_a_touching_item_in_the_interval_mode_until_it_touches_again()
    {
        WorldRig.Carrier c = null!;
        DemoItem loose = null!;
        using var rig = WorldRig.Create(r =>
        {
            c = Carrier(r, x => x.Stack.MaxStackCount = 1);
            loose = r.SpawnItem(new Vector3(0f, 0.25f, 0f));
        });
        // A third item fills the single place before the carrier reaches the loose one.
        Assert.True(c.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        rig.WalkTo(c, Vector3.Zero);
        rig.Step(5);
        Assert.Empty(c.Stack.ContactedObject);
        Assert.DoesNotContain(loose, c.Stack.GetObjects());
        // Room alone does not bring the loose item in: the carrier still stands on it, but the
        // contact has already been used up.
        c.Stack.MaxStackCount = 2;
        rig.Step(5);
        Assert.DoesNotContain(loose, c.Stack.GetObjects());
        // Stepping back to z = -3 ends the contact, and the return starts a new one, which gives
        // the item another chance.
        rig.WalkTo(c, new Vector3(0f, 0f, -3f));
        rig.WalkTo(c, Vector3.Zero);
        rig.StepUntil(() => c.Stack.GetObjects().Contains(loose), 1f, "the item taken on its second contact");
    }

    [Fact]
    public void A_direct_add_during_a_waiting_loaders_flight_is_refused_and_the_caller_keeps_the_item()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig, x =>
        {
            x.Loader.StackingMode = EStackProcessMode.SyncWaitPrevItemComplete;
            x.Loader.StackLoadDurationSec = 0.5f;
        });
        rig.Step();
        Assert.True(c.Stack.AddDirectStack(rig.SpawnItem(Vector3.Zero)));
        var second = rig.SpawnItem(Vector3.Zero);
        // No time has passed since the first add, so its 0.5 s flight is still on. The refused
        // item stays Idle and can be offered again.
        Assert.False(c.Stack.AddDirectStack(second));
        Assert.Equal(EStackableObjectState.Idle, second.StackState);
        // 0.6 s outlasts the 0.5 s flight, after which the same item is accepted.
        rig.StepSeconds(0.6f);
        Assert.True(c.Stack.AddDirectStack(second));
    }

    [Fact]
    public void A_switched_off_stack_hides_its_items_admits_nothing_and_shows_them_again()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig);
        rig.Step();
        var items = Enumerable.Range(0, 2).Select(_ => rig.SpawnItem(Vector3.Zero)).ToList();
        foreach (var i in items) Assert.True(c.Stack.Add(i));
        rig.StepSeconds(0.3f);
        // Switching the stack off deactivates the held items' objects but does not remove them
        // from the stack.
        c.Stack.SetEnabled(false);
        Assert.All(items, i => Assert.False(i.Owner.ActiveSelf));
        Assert.False(c.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        c.Stack.SetEnabled(true);
        Assert.All(items, i => Assert.True(i.Owner.ActiveSelf));
        // Compares the sequence too: the items come back in the order they were added.
        Assert.Equal(items, c.Stack.GetObjects());
    }

    [Fact]
    public void Disposing_empties_the_stack_into_the_pool_without_notifications()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig);
        rig.Step();
        int unloads = 0;
        c.Stack.AddOnUnloadEndedCallback(_ => unloads++);
        var items = Enumerable.Range(0, 3).Select(_ => rig.SpawnItem(Vector3.Zero)).ToList();
        foreach (var i in items) Assert.True(c.Stack.Add(i));
        // Counted after the three items were drawn, so disposal has to raise it by exactly 3.
        int pooled = rig.Pool.GetPooledCount(rig.ItemTemplate);
        c.Stack.DisposeStack(true);
        Assert.True(c.Stack.GetIsStackEmpty());
        Assert.Empty(c.Stack.ContactedObject);
        Assert.Equal(pooled + 3, rig.Pool.GetPooledCount(rig.ItemTemplate));
        Assert.All(items, i => Assert.False(i.Owner.ActiveSelf));
        // The items went back to the pool without passing through the unload callback registered
        // above.
        Assert.Equal(0, unloads);
        Assert.Null(c.Stack.GetObjectFromEnd());
        Assert.Null(c.Stack.GetNextDropItem(0));
        // Nothing is asserted after this call: removing from an empty stack passes as long as it
        // does not throw.
        c.Stack.RemoveFromEnd();
    }
}

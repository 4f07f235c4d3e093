/*
 * Checks the customer line: where its slots lie, when it fills, and what happens to a customer
 * between being served and leaving or rejoining. The tests build a queue on a ShopStreet and step
 * past the delayed first fill before they touch CurrentQ. A removal then plays out over time: the
 * customer waits in place and afterwards leaves for good, rejoins the end, or walks an exit line
 * first. The step lengths are chosen to land inside or after those phases, so changing a wait or a
 * walking speed means checking them again.
 */
using Idleworks.Factory.Demo;
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

public class CustomerQueueTests
{
    /// <summary>
    /// Asks for positions by index alone, so slots can be checked in a queue with no crowd.
    /// </summary>
    static List<Vector3> Slots(CQueueEntityProcessor q, int count) =>
        Enumerable.Range(0, count).Select(i => q.ComputeQPosition(null, i)).ToList();

    // The line runs along +z from its head at the origin; its right (up × tangent) is +x, so slot -1 lies at x = -1.
    [Theory]
    [InlineData(3, new[] { 0f, 0f, -1f, 0f, 1f, 0f, 0f, 1f })]
    [InlineData(0, new[] { 0f, 0f, -1f, 0f, 1f, 0f, -2f, 0f })]
    [InlineData(1, new[] { 0f, 0f, 0f, 1f, 0f, 2f, 0f, 3f })]
    public void Slots_alternate_left_and_right_of_the_line_row_by_row(int columns, float[] xz)
    {
        using var street = new ShopStreet();
        var q = street.AddQueue("Q", Vector3.Zero, crowd: 0, columns: columns);

        var slots = Slots(q, 4);

        // The expected values are a flat list of x, z pairs: slot i is at xz[2i], xz[2i + 1]. With
        // three columns slot 3 opens the next row at (0, 1); with 0 columns the row has no end and
        // slot 3 goes to (-2, 0).
        for (int i = 0; i < 4; i++) Assert.Equal((xz[2 * i], xz[2 * i + 1]), (MathF.Round(slots[i].X, 3), MathF.Round(slots[i].Z, 3)));
        q.GetQueuePosition(0, 0, out var look);
        // The line runs along +z, so a look direction of -z faces its head.
        Assert.Equal(-1f, look.Z, 3);
    }

    [Fact]
    public void The_line_fills_once_shortly_after_start_and_tells_its_listener_once()
    {
        using var street = new ShopStreet();
        var q = street.AddQueue("Q", Vector3.Zero, crowd: 3);
        var calls = new List<int>();
        q.SetQueueUpdateDelegate(line => calls.Add(line.Count));
        street.Host.StepSeconds(0.1f);
        // The fill is delayed: nobody stands in line at 0.1 s, and all three do by 0.4 s.
        Assert.Equal(0, q.GetQCount());

        street.Host.StepSeconds(0.3f);

        Assert.Equal(3, q.GetQCount());
        Assert.Equal(new[] { 3 }, calls);
        Assert.Equal(new[] { "bot0", "bot1", "bot2" }, q.CurrentQ.Select(e => e.Queuable.GetName()));
        Assert.Equal(new Vector3(0f, 0f, 2f), q.CurrentQ[2].Queuable.GetPosition());
        var late = new List<int>();
        q.SetQueueUpdateDelegate(line => late.Add(line.Count));
        // The first listener already received the one report of the fill, so a listener that
        // replaces it later hears nothing.
        Assert.Empty(late);
    }

    [Fact]
    public void A_listener_set_after_the_fill_is_told_at_once_and_an_empty_crowd_is_still_told()
    {
        using var street = new ShopStreet();
        var empty = street.AddQueue("Empty", Vector3.Zero, crowd: 0);
        // The fill moment passes with no listener set, so its report is still owed, even with a
        // count of 0.
        street.Host.StepSeconds(0.5f);
        var calls = new List<int>();
        empty.SetQueueUpdateDelegate(line => calls.Add(line.Count));
        Assert.Equal(new[] { 0 }, calls);
    }

    [Fact]
    public void A_leaving_customer_waits_in_its_place_but_is_not_offered_as_the_head_again()
    {
        using var street = new ShopStreet();
        var q = street.AddQueue("Q", Vector3.Zero, crowd: 3);
        street.Host.StepSeconds(0.5f);
        var first = q.CurrentQ[0].Queuable;

        var taken = q.RemoveFromQueueBegining(false);
        // The second call must skip the customer already leaving, although that one still holds
        // its place and is counted in GetQCount.
        var second = q.RemoveFromQueueBegining(false);

        Assert.Same(first, taken!.Queuable);
        Assert.NotSame(first, second!.Queuable);
        Assert.Equal(3, q.GetQCount());
        // 1.1 s outlasts the wait after a purchase. Both leavers are then gone, and the third
        // customer is sent to the head slot.
        street.Host.StepSeconds(1.1f);
        Assert.Equal(1, q.GetQCount());
        Assert.Equal(new Vector3(0f, 0f, 0f), q.CurrentQ[0].Destination);
    }

    [Fact]
    public void Without_an_exit_line_a_returning_customer_is_at_the_end_of_the_line_as_soon_as_its_wait_ends()
    {
        using var street = new ShopStreet();
        // With a wait of zero the customer rejoins inside the RemoveFromQueue call, so the asserts
        // follow without stepping a frame.
        var q = street.AddQueue("Q", Vector3.Zero, crowd: 3, setup: q => q.WaitAtQueueAfterPurchaseSec = 0f);
        street.Host.StepSeconds(0.5f);
        var head = (DemoCustomer)q.CurrentQ[0].Queuable;

        q.RemoveFromQueue(head, true);

        Assert.Same(head, q.CurrentQ[^1].Queuable);
        Assert.Equal((true, new Vector3(0f, 0f, 2f)), (head.GetIsInQ(), head.GetPosition()));
        // This customer was not in the line. Removing it clears its flag but must not append it,
        // so the count stays at 3.
        var outsider = street.Host.Runtime.Templates.Create("Outsider").AddComponent<DemoCustomer>();
        outsider.SetIsInQ(true);
        q.RemoveFromQueue(outsider, true);
        Assert.False(outsider.GetIsInQ());
        Assert.Equal(3, q.GetQCount());
    }

    // One walk of a customer behind another, and the same customer walking out again and again.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 3)]
    public void A_customer_with_an_exit_line_walks_it_from_its_start_and_then_rejoins_the_end(int crowd, int purchases)
    {
        using var street = new ShopStreet();
        var exit = ShopStreet.Line("Exit", new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f));
        var q = street.AddQueue("Q", Vector3.Zero, crowd: crowd, exit: exit);
        street.Host.StepSeconds(0.5f);
        var head = (DemoCustomer)q.CurrentQ[0].Queuable;

        // After 1.5 s the customer must be partway along the 6 m exit line and out of the queue;
        // one second later it must be back at the end. With a crowd of one it is head and tail at
        // once, so it can be sent out again on each pass.
        for (int purchase = 0; purchase < purchases; purchase++)
        {
            q.RemoveFromQueue(head, true);
            street.Host.StepSeconds(1.5f);
            Assert.False(head.GetIsInQ(), "purchase " + purchase);
            Assert.InRange(head.GetPosition().X, 1f, 5f);
            street.Host.StepSeconds(1f);
            Assert.True(head.GetIsInQ(), "purchase " + purchase);
            Assert.Same(head, q.CurrentQ[^1].Queuable);
        }
    }

    [Fact]
    public void Walking_out_again_after_a_purchase_makes_nothing_new()
    {
        using var street = new ShopStreet();
        var exit = ShopStreet.Line("Exit", new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f));
        // The zero wait removes the pause before the walk, so starting the walk falls within the
        // measured call.
        var q = street.AddQueue("Q", Vector3.Zero, crowd: 1, exit: exit, setup: q => q.WaitAtQueueAfterPurchaseSec = 0f);
        street.Host.StepSeconds(0.5f);
        var head = q.CurrentQ[0].Queuable;
        var made = new List<long>();
        for (int purchase = 0; purchase < 3; purchase++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            q.RemoveFromQueue(head, true);
            // The difference is computed before Add runs, so growth of the list itself is not
            // counted. The stepping below is outside the measurement too.
            made.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // The walk has to end and the customer rejoin before the next purchase, or the next
            // call would meet it still walking.
            street.Host.StepSeconds(2.5f);
        }
        // The first walk makes the customer's walk and its routine; the later ones use them again.
        Assert.Equal(new long[] { 0, 0 }, made.Skip(1));
    }
}


/*
 * Checks the candy bus piece by piece while it stands still: payment, rounding, the wait before
 * departure, hand-over, count-down and loader. Each test makes its own Bus, loads it with AddCandy
 * and calls the processor's trip events by hand in place of driving. Time passes only when the
 * host is stepped, so delays are checked by stepping to just before and just after them.
 */
using System.Numerics;
using Idleworks.Factory.Bus;
using Idleworks.Factory.Demo;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Level;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.Factory.Farm;

public class CandyBusTests
{
    /// <summary>
    /// A parked bus with a ten-candy load, chocolate sold at 5 a piece by the level's seller, its count-down texts and
    /// a money pile of 5-value notes; the street's note template and pool serve the pile.
    /// </summary>
    sealed class Bus : IDisposable
    {
        /// <summary>
        /// The street owns the host and the rig in which the bus is built, so disposing it is all
        /// that Dispose needs to do.
        /// </summary>
        public readonly ShopStreet Street = new();
        public CCandyBusEntityProcessor Processor = null!;
        public CCandyBusObjectStack Load = null!;
        public CBusSpecificMoneyStack Pile = null!;
        public CBusHelper Helper = null!;
        /// <summary>
        /// The template that AddCandy clones; its type is set once here, and the clones are counted
        /// and priced as chocolate.
        /// </summary>
        public readonly SceneObject Candy;

        public Bus()
        {
            var rig = Street.Rig;
            Candy = rig.Host.Runtime.Templates.Create("Chocolate");
            Candy.AddComponent<CChocolate>().StackableObjectType = EStackableObjectType.Chocolate;
            var shop = rig.AddConfigured<CShopItemSellEntityProcessor>("ChocolateShop", s => s.PricePerSell = 5);
            var seller = rig.AddConfigured<CSellerShopManager>("Seller", s =>
                s.SellEntries = new() { new CSellEntry { Shop = shop, StackableType = (int)EStackableObjectType.Chocolate } });
            rig.AddConfigured<CArcadeIdleLevelProcessor>("Level", l => l.SellerShopManager = seller);
            Pile = AddPile(rig, new Vector3(0f, 0f, 8f));
            rig.Build("Bus", o =>
            {
                o.AddComponent<DemoEntity>().EntityType = (int)EEntityType.CandyBus;
                Load = o.AddComponent<CCandyBusObjectStack>();
                Load.MaxStackCount = 10;
                Helper = o.AddComponent<CBusHelper>();
                Helper.MoneyStack = Pile;
                Helper.MinuteText = new SceneObject("Minutes", o.Transform).AddComponent<UiText>();
                Helper.SecondsText = new SceneObject("Seconds", o.Transform).AddComponent<UiText>();
                // The timer is the minutes text's own object, so ActiveSelf on it tells whether
                // the count-down is showing.
                Helper.DigitalTimer = Helper.MinuteText.Owner;
                Processor = o.AddComponent<CCandyBusEntityProcessor>();
                Processor.BusHelper = Helper;
                // Trip counts are saved under this key with "start" or "end" appended, which is
                // how the tests read them back.
                Processor.DeliveryStatKey = new() { PublicKey = "bus", PrivateKey = "trips" };
            });
            // One step lets the new components start before a test uses them.
            rig.Host.Step();
        }

        public HeadlessHost Host => Street.Host;

        public CStackabeObjectBase AddCandy()
        {
            var item = CEngineUtil.CloneFromPool(Candy, true)!.GetComponent<CStackabeObjectBase>()!;
            // A full load refuses the candy, and the assertion then stops the test at the set-up
            // mistake.
            Assert.True(Load.Add(item));
            return item;
        }

        public void Dispose() => Street.Dispose();
    }

    /// <summary>A bus money pile entity at <paramref name="at"/> with its note marker, a 2 × 2 grid.</summary>
    internal static CBusSpecificMoneyStack AddPile(EconomyRig rig, Vector3 at)
    {
        CBusSpecificMoneyStack pile = null!;
        rig.Build("BusPile", o =>
        {
            o.Transform.Position = at;
            o.AddComponent<DemoEntity>().EntityType = 71;
            pile = o.AddComponent<CBusSpecificMoneyStack>();
            var m = new SceneObject("PileMarker", o.Transform);
            m.AddComponent<BoxCollider>().IsTrigger = true;
            var marker = m.AddComponent<DemoMarker>();
            marker.MarkerMode = EMarkerMode.Input;
            marker.MarkerOrigin = m.Transform;
            var placer = m.AddComponent<CGridPlacer>();
            placer.ColumnCount = 2;
            placer.RowCount = 2;
            placer.Width = 1f;
            placer.Length = 2f;
            placer.HeightStep = 0.2f;
        });
        return pile;
    }

    [Fact]
    public void Ten_chocolates_at_five_pay_thirty_notes_in_pairs_ten_shown_and_twenty_hidden()
    {
        using var bus = new Bus();
        for (int i = 0; i < 10; i++) bus.AddCandy();
        bus.Processor.OnDeliveryStarted();
        // Ten candies at 5 make 50, paid threefold: 150, which is thirty notes of 5.
        Assert.Equal(150f, bus.Processor.CalculatedRevenueAtTheEndOfDelivery);
        // The revenue was fixed at departure, so emptying the load before the return must not
        // lower the payment.
        bus.Load.DisposeStack(true);

        bus.Processor.OnReturnedToBase();
        bus.Host.Step();
        Assert.Equal(2, bus.Pile.GetMoneyCount());
        // The first pair is already out; the other fourteen need 14 × 0.05 = 0.7 s, and this waits
        // 0.85 s.
        bus.Host.StepSeconds(15 * 0.05f + 0.1f);
        // The pile shows ten notes and only counts the remaining twenty, yet its amount covers all
        // thirty.
        Assert.Equal((10, 20), (bus.Pile.GetMoneyCount(), bus.Pile.CurrentNonAppearedMoneyCount));
        Assert.Equal(150, bus.Pile.GetMoneyAmount());
    }

    // The first trip pays its 2.5 or 3.5 notes as 2 or 4 (halves to even); the next pays what is then owed, so two
    // trips together pay exactly their worth.
    [Theory]
    [InlineData(12.5f, 2, 12.5f, 3)]
    [InlineData(17.5f, 4, 12.5f, 2)]
    public void Rounded_notes_carry_what_the_rounding_leaves_into_the_next_pay_out(float first, int first_notes, float second, int second_notes)
    {
        using var bus = new Bus();
        // Here 12.5 is worth 2.5 notes: 2 are paid and 0.5 is owed, so the next 12.5 pays 2.5 +
        // 0.5 = 3. In the other case 17.5 is 3.5 notes, 4 are paid, and the extra half comes off
        // the next: 2.5 - 0.5 = 2. Both calls must go to the same processor, which keeps the
        // remainder.
        Assert.Equal(first_notes, bus.Processor.NotesFor(first));
        Assert.Equal(second_notes, bus.Processor.NotesFor(second));
    }

    [Fact]
    public void A_full_load_leaves_after_half_a_second_and_a_gap_in_that_half_second_starts_it_again()
    {
        using var bus = new Bus();
        bus.Processor.State = WaypointNavigatingTruckState.Idle;
        for (int i = 0; i < 9; i++) bus.AddCandy();
        var last = bus.AddCandy();
        // The load is full but has stood for only 0.3 s of the 0.5 s it needs.
        bus.Host.StepSeconds(0.3f);
        Assert.Equal(0, bus.Processor.DeliveryStartCount);
        bus.Load.Remove(last);
        bus.Host.Step();
        // A value of -1 means that no full load is being timed; the step above is what lets the
        // processor notice the gap.
        Assert.Equal(-1f, bus.Processor.StackFullRefTimeSec);
        bus.AddCandy();
        // If the earlier 0.3 s still counted, the total would be 0.75 s and the bus would have
        // left by now.
        bus.Host.StepSeconds(0.45f);
        Assert.Equal(0, bus.Processor.DeliveryStartCount);
        // This brings the unbroken wait to 0.55 s, just past the limit.
        bus.Host.StepSeconds(0.1f);
        Assert.Equal(1, bus.Processor.DeliveryStartCount);
        Assert.Equal(1, bus.Street.Rig.Store.GetInt(bus.Processor.DeliveryStatKey.GetKey() + "start"));
    }

    [Fact]
    public void The_first_ten_linked_stops_get_one_candy_each_and_the_eleventh_disposes_the_rest()
    {
        using var bus = new Bus();
        for (int i = 0; i < 10; i++) bus.AddCandy();
        var stops = Enumerable.Range(0, 12).Select(i => bus.Street.Rig.Add<CNavigationWayPointEntry>("Stop" + i)).ToArray();
        var customers = Enumerable.Range(0, 12).Select(i => bus.Street.Rig.Add<CBusCustomer>("Customer" + i)).ToArray();
        // Stop 3 has no customer: it hands nothing out.
        bus.Processor.WaypointLinks = Enumerable.Range(0, 12).Where(i => i != 3)
            .Select(i => new CWaypointLinks { Entry = stops[i], Target = customers[i] }).ToArray();
        for (int i = 0; i < 10; i++) bus.Processor.OnWaypointReached(stops[i]);
        // Ten stops were reached but stop 3 has no link, so nine candies went out and one is left.
        Assert.Equal(1, bus.Load.GetObjectCount());
        // Stop 10 has a customer, but as the eleventh stop reached it clears the load instead of
        // serving, so the count of served customers below stays at nine.
        bus.Processor.OnWaypointReached(stops[10]);
        Assert.Equal(0, bus.Load.GetObjectCount());
        // Customers are checked after a pause, which gives the candies time to reach them.
        bus.Host.StepSeconds(1.2f);
        Assert.Equal(9, customers.Count(c => c.StackedObject != null));
        Assert.Null(customers[3].StackedObject);
    }

    [Fact]
    public void The_count_down_shows_two_minutes_first_and_one_second_last_then_hides()
    {
        using var bus = new Bus();
        bus.Helper.SetCalculatedMoveTime(120f);
        bus.Helper.StartCountDown();
        bus.Host.Step();
        var shown = new List<string>();
        // The bound of 1250 passes of 0.1 s, or 125 s, ends the loop even if the timer never
        // hides, and the last assertion then fails.
        for (int i = 0; i < 125 * 10 && bus.Helper.DigitalTimer!.ActiveSelf; i++)
        {
            string text = bus.Helper.MinuteText!.Text + ":" + bus.Helper.SecondsText!.Text;
            // Ten samples a second see each value several times, so only changes are kept; the
            // count test guards the look at the last entry.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            bus.Host.StepSeconds(0.1f);
        }
        Assert.Equal("02:00", shown[0]);
        Assert.Equal("01:59", shown[1]);
        Assert.Equal("00:01", shown[^1]);
        // From 02:00 down to 00:01 there are 120 values; 00:00 is missing because the timer hides
        // instead of showing it.
        Assert.Equal(120, shown.Count);
        Assert.False(bus.Helper.DigitalTimer!.ActiveSelf);
    }

    [Fact]
    public void The_loader_closes_five_seconds_after_departure_and_opens_again_on_return_with_the_obstacle_lifted_meanwhile()
    {
        using var bus = new Bus();
        var loader = new SceneObject("Loader").AddComponent<BoxCollider>();
        var obstacle = new SceneObject("Obstacle").AddComponent<NavObstacle>();
        var hint = new SceneObject("LoadHint");
        // The Bus helper leaves these three unset, so the other tests run without them.
        bus.Processor.LoaderCollider = loader;
        bus.Processor.Obstacle = obstacle;
        bus.Processor.LoadUI = hint;
        bus.Processor.OnDeliveryStarted();
        // The obstacle and the hint go at once, with no step needed; only the loader waits.
        Assert.False(obstacle.Enabled);
        Assert.False(hint.ActiveSelf);
        bus.Host.StepSeconds(4.9f);
        Assert.True(loader.Enabled);
        // The two waits add up to 5.1 s, so the closing falls between 4.9 s and 5.1 s after
        // departure.
        bus.Host.StepSeconds(0.2f);
        Assert.False(loader.Enabled);
        bus.Processor.OnReturnedToBase();
        // The return restores all three within the call itself, before any further step.
        Assert.True(loader.Enabled && obstacle.Enabled && hint.ActiveSelf);
        Assert.Equal(1, bus.Street.Rig.Store.GetInt(bus.Processor.DeliveryStatKey.GetKey() + "end"));
    }
}

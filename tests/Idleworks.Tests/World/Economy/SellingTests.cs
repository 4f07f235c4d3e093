/*
 * Checks selling from delivery to payment, for shops run by a seller-shop manager and for a
 * counter that serves its own queue. Street wires manager, shop, queue and pile together; its
 * Deliver puts goods on the counter, and stepping the host lets customers take them and pay.
 * Managed shops pay in notes on the pile, while the queue counter produces coins. The waits
 * matter: customers must line up before the head of the queue is read, and a sale needs frames to
 * finish.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

public class SellingTests
{
    /// <summary>
    /// A seller-shop manager with one shop (entity type 80, price 10) whose output marker is its sell point 4 m north of
    /// the origin, its money pile beside it, and a queue of three customers further north.
    /// </summary>
    sealed class Street : IDisposable
    {
        public readonly ShopStreet S;
        public readonly CSellerShopManager Manager = null!;
        public readonly CShopItemSellEntityProcessor Shop = null!;
        public readonly CMoneyStack Pile;
        public readonly CQueueEntityProcessor Queue;
        /// <summary>
        /// Both are looked up at the end of the constructor, once the shop and its markers have
        /// been built.
        /// </summary>
        public DemoMarker Input = null!, Output = null!;

        public Street(int buy, int price = 10, IPreferenceStore? store = null, bool secondShopOfSameType = false)
        {
            S = new ShopStreet(0, store);
            S.Rig.Add<CGameplayUIBase>("Hud");
            Pile = S.AddPile("Pile", new Vector3(6f, 0f, 4f));
            Queue = S.AddQueue("Queue", new Vector3(0f, 0f, 12f), crowd: 3,
                exit: ShopStreet.Line("Exit", new Vector3(2f, 0f, 12f), new Vector3(2.5f, 0f, 12f)));
            // A lambda may not assign readonly fields, so the build callback fills these locals
            // and the constructor copies them after Build returns.
            CSellerShopManager manager = null!;
            CShopItemSellEntityProcessor shop = null!;
            var pile = Pile;
            S.Rig.Build("Seller", o =>
            {
                manager = o.AddComponent<CSellerShopManager>();
                // Equal minimum and maximum take the chance out of how many items a customer
                // wants.
                manager.DefaultSellMinItemCount = manager.DefaultSellMaxItemCount = buy;
                manager.MainQ.Add(Queue);
                shop = AddShop(o, "Shop", 80, price, pile);
                manager.SellEntries.Add(new CSellEntry { Name = "candy", Shop = shop, StackableType = ShopStreet.Goods });
                // The twin sells another stackable type but has the same entity type, 80, and that
                // alone is the clash under test.
                if (secondShopOfSameType)
                    manager.SellEntries.Add(new CSellEntry { Name = "twin", Shop = AddShop(o, "Twin", 80, price, pile), StackableType = 9 });
            });
            Manager = manager;
            Shop = shop;
            Input = (DemoMarker)Shop.OwnerEntity!.GetInputMarker(0)!;
            Output = (DemoMarker)Shop.OwnerEntity!.GetOutputMarker(0)!;
        }

        /// <summary>
        /// Builds the shop as a child of the manager's object, with goods arriving at x = -3 and
        /// customers served at the output marker, whose transform becomes the sell point.
        /// </summary>
        CShopItemSellEntityProcessor AddShop(SceneObject parent, string name, int type, int price, CMoneyStack pile)
        {
            var o = new SceneObject(name, parent.Transform);
            o.AddComponent<DemoEntity>().EntityType = type;
            var shop = o.AddComponent<CShopItemSellEntityProcessor>();
            shop.PricePerSell = price;
            shop.MoneyStack = pile;
            ShopStreet.AddMarker(o, name + " in", EMarkerMode.Input, new Vector3(-3f, 0f, 4f));
            var output = ShopStreet.AddMarker(o, name + " out", EMarkerMode.Output, new Vector3(0f, 0f, 4f));
            shop.SellPoint = output.Transform;
            return shop;
        }

        /// <summary>Goods landing on the counter's input marker, as a carrier's unloader hands them over.</summary>
        public void Deliver(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var item = CEngineUtil.CloneFromPool(S.GoodsTemplate, true)!.GetComponent<CStackabeObjectBase>()!;
                // The item is placed at its destination before the hand-over, as if a carrier had
                // already finished moving it there.
                item.Transform.Position = Shop.GetObjectDestination(item, Input);
                Shop.OnObjectUnloadedFromStack(item);
            }
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_customer_buying_three_at_ten_makes_one_sale_six_notes_and_goes_back_to_its_queue()
    {
        using var street = new Street(buy: 3);
        // Gives the crowd time to line up, so that entry 0 is the customer served first.
        street.S.Host.StepSeconds(0.5f);
        var first = (DemoCustomer)street.Queue.CurrentQ[0].Queuable;
        street.Deliver(4);
        // The goods reach the output marker within the delivery call; no frame has run yet.
        Assert.Equal(4, street.Output.GetObjectPlacer()!.GetObjectCount());

        street.S.Host.StepSeconds(4f);

        // TotalItemSold counts completed sales, not items: three items bought together add 1, and
        // both the stored value and the event agree.
        Assert.Equal(1, street.Shop.TotalItemSold);
        Assert.Equal(1, street.S.Rig.Store.GetInt("sold_80"));
        var sold = Assert.Single(street.S.Rig.Events.Of<CItemSoldObserverArgs>(CGameSubjects.ItemSold));
        Assert.Equal((80, 1), (sold.Id, sold.ItemSold));
        // Each item at price 10 gives 10 / 5 = 2 notes, so three items give 6.
        Assert.Equal(6, street.Pile.GetMoneyCount());
        // The next customer has taken the fourth item and waits for two more.
        Assert.Equal((0, 0), (street.Output.GetObjectPlacer()!.GetObjectCount(), street.Input.GetObjectPlacer()!.GetObjectCount()));
        // Nor does the counter go on listing what it sold.
        Assert.Equal(0, street.Shop.GetOutputCount());
        var next = (DemoCustomer)street.Manager.SellEntries[0].SellTasks.Dict.Values.SelectMany(t => t).Single(t => t.SellTaskState == ESellTaskState.OnGoing).Customer!;
        Assert.Equal(1, next.GetComponent<CObjectStackBase>()!.GetObjectCount());
        // Back in line, it has dropped what it bought.
        Assert.Equal((true, 0), (first.GetIsInQ(), first.GetComponent<CObjectStackBase>()!.GetObjectCount()));
        Assert.Contains(street.Queue.CurrentQ, e => ReferenceEquals(e.Queuable, first));
        Assert.Equal(Array.Empty<string>(), street.S.Rig.Logs.Errors);
    }

    [Fact]
    public void A_shop_waits_for_its_goods_and_gets_its_next_customer_as_soon_as_the_sale_completes()
    {
        using var street = new Street(buy: 2);
        street.S.Host.StepSeconds(3f);
        var entry = street.Manager.SellEntries[0];
        // A customer is assigned even though the counter is empty, and its task stays open until
        // goods arrive.
        Assert.Equal(1, entry.GetOnGoingTaskCount());
        Assert.Equal(0, street.Shop.TotalItemSold);

        street.Deliver(2);
        street.S.Host.StepSeconds(2.5f);

        Assert.Equal(1, street.Shop.TotalItemSold);
        // The one open task is now the next customer's, since the first sale has completed; its
        // two items left 2 × 2 = 4 notes.
        Assert.Equal(1, entry.GetOnGoingTaskCount());
        Assert.Equal(4, street.Pile.GetMoneyCount());
    }

    [Theory]
    [InlineData(10, 2)]
    [InlineData(4, 0)]
    [InlineData(25, 5)]
    public void Each_item_bought_adds_price_div_five_notes(int price, int notesPerItem)
    {
        using var street = new Street(buy: 1, price: price);
        // Called directly, so neither a customer nor a frame is involved. The division is whole:
        // price 25 gives 5 notes, and price 4 gives none.
        street.Shop.CreateMoney(1);
        Assert.Equal(notesPerItem, street.Pile.GetMoneyCount());
        Assert.Equal(price, street.Manager.GetSellCost(ShopStreet.Goods));
        // A stackable type that no entry sells is answered with -1 instead of a price.
        Assert.Equal(-1, street.Manager.GetSellCost(99));
    }

    [Fact]
    public void No_open_queue_with_customers_assigns_nothing_and_a_later_pass_tries_again()
    {
        using var street = new Street(buy: 1);
        street.S.Rig.Build("Zone", o =>
        {
            // A locked zone that targets the queue's owner closes the queue, so its waiting
            // customers may not be assigned.
            var zone = o.AddComponent<CEntityUnlocker>();
            zone.Key = new CEntityPrefsKey { PublicKey = "q" };
            zone.Locked = true;
            zone.TargetObjects.Add(new CUnlockableEntityObject { Target = street.Queue.Owner });
        });
        street.S.Host.StepSeconds(3f);
        Assert.Equal(0, street.Manager.SellEntries[0].GetAssignedQuableCount());

        street.Queue.OwnerEntity!.GetResourceUnlocker()!.Locked = false;
        // The manager retries by itself: unlocking alone, with no further call, must lead to an
        // assignment within 1.2 seconds.
        street.S.Host.StepSeconds(1.2f);
        Assert.Equal(1, street.Manager.SellEntries[0].GetAssignedQuableCount());
    }

    [Fact]
    public void Two_shops_of_one_entity_type_are_a_level_data_error_and_a_stranger_at_the_counter_is_logged()
    {
        using var street = new Street(buy: 1, secondShopOfSameType: true);
        street.S.Host.Step();
        Assert.Single(street.S.Rig.Logs.Errors, e => e.Contains("entity type 80") && e.Contains("share their saved sales"));

        // This customer comes straight from the pool, so no sell task belongs to it; the counter
        // must log the call under its own name.
        var stranger = CEngineUtil.CloneFromPool(street.S.CustomerTemplate, true)!;
        street.Shop.OnAutoStackLoadFromOutput(new SceneObject("Item"), stranger.GetComponent<CObjectStackBase>()!);
        Assert.Contains("seller: OnAutoStackLoadFromOutput", street.S.Rig.Logs.Errors);
    }

    [Fact]
    public void At_a_counter_with_its_own_queue_each_head_takes_one_item_pays_in_coins_and_rejoins_the_end()
    {
        using var s = new ShopStreet();
        var coin = s.Host.Runtime.Templates.Create("Coin");
        // The counter pays by producing this template, so the test counts coins in the scene and
        // not notes on a pile.
        coin.AddComponent<CCoin>();
        CItemSellEntityProcessor counter = null!;
        CQueueEntityProcessor queue = null!;
        DemoMarker input = null!;
        s.Rig.Build("Counter", o =>
        {
            o.AddComponent<DemoEntity>().EntityType = 90;
            counter = o.AddComponent<CItemSellEntityProcessor>();
            counter.MoneyTemplate = coin;
            input = ShopStreet.AddMarker(o, "in", EMarkerMode.Input, new Vector3(-3f, 0f, 0f));
            ShopStreet.AddMarker(o, "out", EMarkerMode.Output, new Vector3(0f, 0f, 4f));
        });
        queue = s.AddQueue("Queue", new Vector3(0f, 0f, 4f), crowd: 3,
            exit: ShopStreet.Line("Exit", new Vector3(3f, 0f, 4f), new Vector3(3f, 0f, 8f)), setup: q => q.SeperationBetweenCrowdEntriesAlongRow = 2f);
        // Linked only after both exist, because the counter is built before its queue.
        counter.QueueEntityProcessor = queue;
        s.Host.StepSeconds(0.5f);
        var first = (DemoCustomer)queue.CurrentQ[0].Queuable;
        Assert.True(counter.AutoStackLoadFromOutput);

        for (int i = 0; i < 2; i++)
        {
            var item = CEngineUtil.CloneFromPool(s.GoodsTemplate, true)!.GetComponent<CStackabeObjectBase>()!;
            item.Transform.Position = counter.GetObjectDestination(item, input);
            counter.OnObjectUnloadedFromStack(item);
        }
        s.Host.StepSeconds(0.3f);
        // Two items lie ready, yet the head takes just one, pays with one coin and leaves the line
        // at once.
        Assert.Equal(1, first.GetComponent<CObjectStackBase>()!.GetObjectCount());
        Assert.Single(s.Coins.GetAllCoins());
        Assert.False(first.GetIsInQ());

        s.Host.StepSeconds(4f);

        // One coin per item sold, each worth 10; the second item went to the next head.
        Assert.Equal(2, s.Coins.GetAllCoins().Count);
        Assert.All(s.Coins.GetAllCoins(), c => Assert.Equal(10, c.CoinValue));
        Assert.True(first.GetIsInQ());
        // Both buyers are back in line, the first one behind the one who had not bought yet.
        Assert.Equal(new[] { "bot2", "bot0", "bot1" }, queue.CurrentQ.Select(e => e.Queuable.GetName()));
        Assert.Equal((0, 0), (input.GetObjectPlacer()!.GetObjectCount(), counter.GetOutputCount()));

        // A customer that has left the line already buys nothing more here.
        var leaver = (DemoCustomer)queue.CurrentQ[0].Queuable;
        // Clearing the flag makes the head a customer that no longer queues, and the load call
        // below must then leave the coin count at 2.
        leaver.SetIsInQ(false);
        counter.OnAutoStackLoadFromOutput(new SceneObject("Item"), leaver.GetComponent<CObjectStackBase>()!);
        Assert.Equal(2, s.Coins.GetAllCoins().Count);
    }
}

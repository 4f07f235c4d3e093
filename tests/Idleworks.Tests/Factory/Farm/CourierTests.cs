/*
 * Checks the courier's order rules by calling its methods directly instead of letting it drive a
 * trip. The nested Courier fixture builds a street with shops, makers, a money pile and a
 * play-time counter, and each test varies how many kinds are made, how many are sold, or the play
 * time. GenerateOrder fills PickList and the stack's limits, GetIsOrderComplete compares the
 * stack's counts with the order, and PayMoney puts the price on the pile. Random results are drawn
 * hundreds of times and compared as sets.
 */
using System.Numerics;
using Idleworks.Factory.Courier;
using Idleworks.Factory.Demo;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Level;
using Idleworks.Framework.App;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.Factory.Farm;

public class CourierTests
{
    /// <summary>
    /// The position in this array links the fixture's parts: kind i is made by entity type 200 + i
    /// and has a shop only if i is below sold.
    /// </summary>
    static readonly EStackableObjectType[] Goods =
    {
        EStackableObjectType.Chocolate, EStackableObjectType.Bonibon, EStackableObjectType.Jelibon, EStackableObjectType.StickCandy,
    };

    /// <summary>
    /// A courier whose goods are made by one entity each; the level's seller prices the first <paramref name="sold"/>
    /// kinds at 5 and the rest at nothing. Its stack has a limit entry per kind; its pile pays 1 a note.
    /// </summary>
    sealed class Courier : IDisposable
    {
        public readonly ShopStreet Street = new();
        public CProductSpecificMobileSpecializedItemCourierBase Processor = null!;
        public CProductSpecificObjectStack Stack = null!;
        public CMoneyStack Pile = null!;
        public CPlayTimeStatistics PlayTime = null!;

        /// <summary>
        /// With sold below kinds, the last kinds have a maker but no shop. With sold at 0 the
        /// seller exists but has no entries.
        /// </summary>
        public Courier(int kinds, int sold = 4)
        {
            var rig = Street.Rig;
            PlayTime = rig.Add<CPlayTimeStatistics>("PlayTime");
            var entries = new List<CSellEntry>();
            for (int i = 0; i < sold; i++)
            {
                var shop = rig.AddConfigured<CShopItemSellEntityProcessor>("Shop" + i, s => s.PricePerSell = 5);
                entries.Add(new CSellEntry { Shop = shop, StackableType = (int)Goods[i] });
            }
            var seller = rig.AddConfigured<CSellerShopManager>("Seller", s => s.SellEntries = entries);
            rig.AddConfigured<CArcadeIdleLevelProcessor>("Level", l => l.SellerShopManager = seller);
            for (int i = 0; i < kinds; i++)
            {
                // The setup lambda captures this local, which is new in each pass, whereas i is
                // one variable shared by the whole loop.
                int type = 200 + i;
                rig.Build("Maker" + i, o => o.AddComponent<DemoEntity>().EntityType = type);
            }
            Pile = Street.AddPile("Pile", new Vector3(0, 0, 9), setup: p => p.ValueOfEachMoney = 1f);
            rig.Build("Courier", o =>
            {
                Stack = o.AddComponent<CProductSpecificObjectStack>();
                Stack.IsItemSpecificStackLimitEnabled = true;
                // Limit entries exist for all four goods whatever kinds is, so looking up the
                // limit of an ordered kind finds one.
                Stack.ItemSpecificStackLimits = Goods.Select(g => new CStackableTypeInfo { StackableObjectType = g }).ToList();
                Processor = o.AddComponent<CProductSpecificMobileSpecializedItemCourierBase>();
                Processor.MoneyStack = Pile;
                Processor.DeliverablePairs = Enumerable.Range(0, kinds)
                    .Select(i => new CStackableEntityPair { StackableObjectType = Goods[i], EntityType = (EEntityType)(200 + i) }).ToList();
            });
            rig.Host.Step();
        }

        public void Dispose() => Street.Dispose();
    }

    /// <summary>
    /// The number of kinds caps the size: with 3 kinds, orders hold 2 or 3. Each call replaces the
    /// previous list, or its size would soon pass 4. 200 draws make it practically certain that
    /// each size turns up if they are about equally likely.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new[] { 2, 3 })]
    [InlineData(4, new[] { 2, 3, 4 })]
    public void An_order_asks_for_two_to_four_of_the_kinds_made_by_unlocked_entities(int kinds, int[] sizes)
    {
        using var c = new Courier(kinds);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            Assert.True(c.Processor.GenerateOrder());
            seen.Add(c.Processor.PickList.Count);
            var types = c.Processor.PickList.Select(p => p.ObjectType).ToList();
            Assert.Equal(types.OrderBy(t => t), types);
            // Ordering also sets the stack's limit for each kind to the ordered count, so no more
            // than that can be loaded.
            Assert.All(c.Processor.PickList, p => Assert.Equal(p.Count, c.Stack.GetStacableLimitInfo(p.ObjectType)!.MaxObjectCount));
        }
        Assert.Equal(sizes, seen.OrderBy(s => s));
    }

    /// <summary>
    /// The rows fit a step of one per full 300 seconds, added to 6: the minimum stops at 8, and the
    /// maximum stays between 8 and 12. 1200 seconds are 4 steps, so 6 + 4 gives the maximum of 10.
    /// At -1 the step rounds down to -1, not towards zero, which gives the minimum of 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 6, 8)]
    [InlineData(299f, 6, 8)]
    [InlineData(300f, 7, 8)]
    [InlineData(600f, 8, 8)]
    [InlineData(1200f, 8, 10)]
    [InlineData(5000f, 8, 12)]
    [InlineData(-1f, 5, 8)]
    public void Each_kind_is_ordered_in_a_count_set_by_the_player_s_play_time(float play_sec, int min, int max)
    {
        using var c = new Courier(2);
        c.PlayTime.TotalPlayTimeSec = play_sec;
        var counts = Enumerable.Range(0, 300).Select(_ => c.Processor.GetItemBuyCount()).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min + 1), counts.OrderBy(n => n));
    }

    /// <summary>
    /// The rows work out as 5 x 5 x 0.5 = 12.5, paid as 12, and 9 x 5 x 0.3 = 13.5, paid as 14.
    /// Rounding halves up would pay 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 12)]
    [InlineData(9, 0.3f, 14)]
    [InlineData(8, 1f, 40)]
    public void An_order_pays_its_goods_at_their_shop_price_rounded_halves_to_even(int count, float multiplier, int paid)
    {
        using var c = new Courier(2);
        c.Processor.SellPriceMultiplier = multiplier;
        // The pick list is filled by hand, so the amount doesn't depend on a random order.
        c.Processor.PickList.Add(new CPickList { ObjectType = (int)EStackableObjectType.Chocolate, Count = count });
        c.Processor.PayMoney();
        Assert.Equal(paid, c.Pile.GetMoneyAmount());
    }

    [Fact]
    public void Kinds_that_no_shop_sells_are_never_ordered_and_without_any_kind_there_is_no_order()
    {
        // The block disposes the first street before the second one is built.
        using (var c = new Courier(4, sold: 2))
        {
            Assert.Equal(new[] { (int)Goods[0], (int)Goods[1] }, c.Processor.GetCandidateTypes());
        }
        using var none = new Courier(2, sold: 0);
        Assert.False(none.Processor.GenerateOrder());
        Assert.Empty(none.Processor.PickList);
        // An empty pick list counts as not complete, although no kind in it is missing.
        Assert.False(none.Processor.GetIsOrderComplete());
    }

    [Fact]
    public void The_order_is_complete_only_once_every_kind_has_reached_its_count()
    {
        using var c = new Courier(2);
        // Fixes both counts at 8, so 8 and 7 fall one short and 8 and 8 complete the order. The
        // counts are set directly on the limit entries, without loading items.
        c.PlayTime.TotalPlayTimeSec = 600f;
        c.Processor.GenerateOrder();
        Assert.Equal(2, c.Processor.PickList.Count);
        var choc = c.Stack.GetStacableLimitInfo((int)EStackableObjectType.Chocolate)!;
        var boni = c.Stack.GetStacableLimitInfo((int)EStackableObjectType.Bonibon)!;
        choc.CurrentCount = 8;
        boni.CurrentCount = 7;
        Assert.False(c.Processor.GetIsOrderComplete());
        boni.CurrentCount = 8;
        Assert.True(c.Processor.GetIsOrderComplete());
    }
}

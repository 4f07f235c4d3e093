/*
 * Checks how many items a seller asks for and how many notes a sale leaves. The seller tests use a
 * factory rig with its preference store, or just the static upper bound. The counter test builds a
 * shop street and steps frames before and after the sale.
 */
using Idleworks.Factory.Customers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.Factory;

/// <summary>How much customers ask for, and the notes a counter leaves per item sold.</summary>
public class CustomerTests
{
    [Fact]
    public void The_very_first_request_asks_for_one_and_is_saved_at_once()
    {
        using var rig = new FactoryRig();
        CProductSpecificSellerShopManager seller = null!;
        rig.Build("Seller", o =>
        {
            seller = o.AddComponent<CProductSpecificSellerShopManager>();
            seller.OnboardingFirstRequest = new CKeys { PublicKey = "Seller", PrivateKey = "Candy" };
        });
        Assert.Equal(1, seller.GetItemBuyCount());
        // The read falls back to 1 when the key is missing, so a 0 proves that the first request
        // itself stored the value.
        Assert.Equal(0, rig.Store.GetInt("pubSellerprivCandyfirstdelivery", 1));
        var later = Enumerable.Range(0, 200).Select(_ => seller.GetItemBuyCount()).ToList();
        Assert.Equal((1, 5), (later.Min(), later.Max()));
    }

    [Theory]
    [InlineData(0f, 5)]
    [InlineData(299f, 5)]
    [InlineData(300f, 6)]
    [InlineData(899f, 7)]
    [InlineData(1000f, 8)]
    [InlineData(1799f, 9)]
    [InlineData(1800f, 10)]
    [InlineData(90000f, 10)]
    public void Requests_grow_with_the_total_play_time(float seconds, int most) =>
        Assert.Equal(most, CProductSpecificSellerShopManager.RequestUpperBound(seconds));

    /// <summary>
    /// The fifth is cut to whole notes before it is multiplied by the items: a price of 12 gives 2
    /// notes, so 3 items leave 6, not the 7 that 36 / 5 would give. A price of 4 gives none.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 6)]
    [InlineData(4, 3, 0)]
    [InlineData(10, 1, 2)]
    public void A_counter_adds_a_fifth_of_its_price_in_whole_notes_per_item(int price, int items, int notes)
    {
        using var street = new ShopStreet();
        var pile = street.AddPile("Pile", System.Numerics.Vector3.Zero);
        CProductSpecificItemSellEntityProcessor counter = null!;
        street.Rig.Build("Counter", o =>
        {
            counter = o.AddComponent<CProductSpecificItemSellEntityProcessor>();
            counter.PricePerSell = price;
            counter.MoneyStack = pile;
        });
        street.Host.StepFrames(2);
        counter.CreateMoney(items);
        street.Host.StepFrames(2);
        Assert.Equal(notes, pile.GetMoneyCount());
    }
}

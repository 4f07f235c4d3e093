/*
 * Checks how money turns into coin objects, how coins leave the level, how a magnet pulls them and
 * how the magnet grows. The tests run on a ShopStreet, whose Coins object makes and counts the
 * coins and keeps the money too small for a whole coin in CoinFValue. That remainder passes from
 * one CreateCoin call to the next, so the order of drops within a test matters. Level objects are
 * added first and a frame is stepped before anything is measured.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

public class CoinTests
{
    /// <summary>
    /// The template carries both the value component and the collectable one, so the same coin can
    /// be counted by value and pulled by a magnet.
    /// </summary>
    static SceneObject CoinTemplate(ShopStreet street)
    {
        var coin = street.Host.Runtime.Templates.Create("Coin");
        coin.AddComponent<CCoin>();
        coin.AddComponent<CCollectableCoinBase>();
        coin.AddComponent<SphereCollider>().Radius = 0.2f;
        return coin;
    }

    // Drops in a row: (count, group) each; the earning value is 1.5 (or no earning upgrade at all when 0).
    [Theory]
    [InlineData(1.5f, new[] { 10, 10, 10, 10 }, new[] { 1, 2 }, 0f)]
    [InlineData(0f, new[] { 7, 5 }, new[] { 1 }, 2f)]
    [InlineData(0f, new[] { 4, 5, 4, 5 }, new[] { 0, 1 }, 3f)]
    [InlineData(1.5f, new[] { 3, 10 }, new[] { 0 }, 4.5f)]
    public void Money_becomes_whole_coins_of_the_group_value_and_the_rest_is_carried_into_the_next_drop(float earning, int[] drops, int[] coins, float carried)
    {
        using var street = new ShopStreet();
        if (earning > 0f)
        {
            var upgrade = UpgradableTests.AddUpgradable(street.Rig, "Earning", min: earning, max: 3f);
            // Without this container the dropped amount counts as it is; with it the amount is
            // multiplied by 1.5 before it is divided into coins.
            street.Rig.AddConfigured<CEarningUpgradableObjectContainer>("Earning", c => c.EarningUpgradableObject = upgrade);
        }
        var template = CoinTemplate(street);
        var creator = new SceneObject("Counter");
        street.Host.Step();

        var made = new List<int>();
        // Each pass reads one pair. With earning 1.5, the first drop of 10 becomes 15: one coin of
        // 10 and 5 carried. The second makes 15 + 5 = 20: two coins and nothing carried. The
        // carried part is not multiplied again.
        for (int i = 0; i < drops.Length; i += 2)
        {
            var created = new List<SceneObject>();
            street.Coins.CreateCoin(template, drops[i], Vector3.Zero, 1f, drops[i + 1], creator, created);
            made.Add(created.Count);
            Assert.All(created, c => Assert.Equal(drops[i + 1], c.GetComponent<CCoin>()!.CoinValue));
            // The fourth CreateCoin argument bounds the scatter at 1 m; the extra 0.0001 absorbs
            // float rounding.
            Assert.All(created, c => Assert.InRange(Vector3.Distance(c.Transform.Position, Vector3.Zero), 0f, 1.0001f));
        }

        Assert.Equal(coins, made);
        Assert.Equal(carried, street.Coins.CoinFValue, 3);
        Assert.Equal(coins.Sum(), street.Coins.GetPresentCoinObjectCount(creator));
        Assert.Equal(coins.Sum(), street.Coins.GetAllCoins().Count);
        // One event is expected per drop, even for a drop too small to make a coin: drops of 4 and
        // 4 in groups of 5 report 0 and then 1.
        var produced = street.Rig.Events.Of<CCoinObserverArgs>(CGameSubjects.CoinProduced).Select(a => a.CoinObjectCount);
        Assert.Equal(coins, produced);
    }

    [Fact]
    public void Money_for_coins_that_cannot_be_made_is_carried_not_lost()
    {
        using var street = new ShopStreet();
        street.Host.Step();

        // 25 in groups of 10 asks for two coins, but a null template yields none, so the full 25
        // is carried and not just the remainder of 5.
        street.Coins.CreateCoin(null, 25, Vector3.Zero, 1f, 10, null, null);

        Assert.Equal(25f, street.Coins.CoinFValue, 3);
        Assert.Single(street.Rig.Logs.Errors, e => e.Contains("made 0 of 2 coins"));
    }

    [Fact]
    public void A_collected_coin_leaves_the_level_and_clears_its_collectors_count()
    {
        using var street = new ShopStreet();
        var template = CoinTemplate(street);
        var counter = new SceneObject("Counter");
        street.Host.Step();
        var created = new List<SceneObject>();
        // 20 in groups of 10 makes two coins, both counted for the counter.
        street.Coins.CreateCoin(template, 20, Vector3.Zero, 1f, 10, counter, created);

        street.Coins.RemoveCoin(created[0].GetComponent<CCoin>()!, counter);

        // One coin is still in the level, yet the counter's count drops from 2 to 0: collecting
        // clears it instead of lowering it by one.
        Assert.Equal((1, 0), (street.Coins.GetAllCoins().Count, street.Coins.GetPresentCoinObjectCount(counter)));
        Assert.False(created[0].ActiveSelf);
    }

    [Fact]
    public void A_pulled_coin_waits_until_two_seconds_after_it_appeared_then_flies_to_the_magnet()
    {
        using var street = new ShopStreet();
        street.Host.Step();
        var coin = CEngineUtil.Clone(CoinTemplate(street), CObjectPoolingSystem.Instance, true, new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        var magnet = new SceneObject("Magnet");
        street.Host.Step();

        // The pull comes right after the coin appears. At 1.8 s the coin must still be at x = 3,
        // and by 2.4 s it must have covered more than 2 m.
        coin.GetComponent<CCollectableCoinBase>()!.ApplyForceTowards(magnet.Transform);
        street.Host.StepSeconds(1.8f);
        Assert.Equal(3f, coin.Transform.Position.X, 3);
        street.Host.StepSeconds(0.6f);

        Assert.True(coin.Transform.Position.X < 1f);
    }

    [Fact]
    public void The_magnet_grows_with_its_upgrade_from_its_first_size()
    {
        using var street = new ShopStreet(coins: 1000);
        CUpgradableObjectBase magnet = null!;
        street.Rig.Build("Upgrades", o =>
        {
            o.AddComponent<CUpgradableObjectContainer>();
            // Three levels from 2 to 4 give steps of (4 - 2) / (3 - 1) = 1, hence the scales 2, 3
            // and 4 below.
            magnet = UpgradableTests.AddUpgradable(street.Rig, "Magnet", kind: CCoinCollectorBase.MagnetItemType, min: 2f, max: 4f, maxLevel: 3, parent: o);
        });
        var collector = street.Rig.Add<CCoinCollectorBase>("Collector");
        street.Host.Step();
        Assert.Equal(new Vector3(2f), collector.Transform.LocalScale);

        magnet.Upgrade(0);
        Assert.Equal(new Vector3(3f), collector.Transform.LocalScale);
        magnet.Upgrade(0);
        Assert.Equal(new Vector3(4f), collector.Transform.LocalScale);
    }
}

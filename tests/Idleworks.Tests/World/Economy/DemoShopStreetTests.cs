/*
 * Plays the demo level headless from its data files and checks that money moves from sale to pile
 * to wallet. The test first lets the street run without input, then steers the player through
 * HoldUntil, which steps frames until a condition holds.
 */
using Idleworks.Factory;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

/// <summary>The demo scene's shop street runs on the shipped level data: the bot stocks the shop, customers buy, the player collects.</summary>
public sealed class DemoShopStreetTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new(quiet: true);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The deadline is in engine time, so only stepped frames use it up; a blocked player fails
    /// with its position.
    /// </summary>
    void HoldUntil(Key key, Func<bool> done, float maxSeconds = 10f)
    {
        _host.Input.SetKey(key, true);
        float end = EngineTime.Now + maxSeconds;
        while (!done())
        {
            Assert.True(EngineTime.Now < end, "the player did not get there holding " + key + ": " + SceneObject.Find("Player")!.Transform.Position);
            _host.Step();
        }
        _host.Input.SetKey(key, false);
    }

    [Fact]
    public void Customers_buy_what_the_bot_brings_and_the_player_collects_the_notes()
    {
        _host.FrameDelta = 1f / 30f;
        _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(_host.Runtime.Scenes.LoadSceneNow("Demo"));
        var shop = SceneObject.Find("Shop Street/Seller/Box Shop")!.GetComponent<CShopItemSellEntityProcessor>()!;
        var pile = SceneObject.Find("Shop Street/Money Pile")!.GetComponent<CMoneyStack>()!;
        var wallet = CCurrencyManagerBase.Instance!;

        _host.StepSeconds(45f);

        Assert.True(shop.TotalItemSold > 0, "no sale at the box shop");
        Assert.True(pile.GetMoneyAmount() > 0);
        // The wallet still holds its opening 30 after a sale: the proceeds wait on the pile until
        // the player comes.
        Assert.Equal(30, wallet.GetValue(0));

        var player = SceneObject.Find("Player")!.Transform;
        // Two straight legs, first down to z = -4.3, then left to x = -4.3.
        HoldUntil(Key.Down, () => player.Position.Z <= -4.3f);
        HoldUntil(Key.Left, () => player.Position.X <= -4.3f);
        _host.StepSeconds(1.5f);

        Assert.True(wallet.GetValue(0) > 30, "the player collected nothing");
        Assert.Empty(_log.Errors);
    }
}

/*
 * Runs reward collection through a whole app rig, from main menu to a started round, instead of
 * testing widgets alone. The constructor hands AddRewardWidgets to the rig as its level callback,
 * which equips the HUD with flier templates, a pool and two counters. StartPlaying picks the
 * policy, starts the round and places the counters; the tests then collect through AppRig.Round
 * and step the host. Wallet and Counter are compared separately because the money is credited
 * before the display catches up.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.App;

namespace Idleworks.Tests.UI;

/// <summary>
/// Reward flights on a running level: when the wallet and the counter change for each money-collect policy, a quit
/// while coins fly, pooled fliers over a minute of collecting, the ring of a scattered reward and where rewards land.
/// </summary>
public sealed class RewardFlightTests : IDisposable
{
    /// <summary>
    /// The two counters lie 920 units apart in X, so the 250 unit tolerance used for landed gem
    /// icons cannot mistake one for the other.
    /// </summary>
    static readonly Vector3 CoinCounter = new(1000, 1800, 0);
    static readonly Vector3 GemCounter = new(80, 1800, 0);

    readonly AppRig _rig = new();
    /// <summary>
    /// Read by AddRewardWidgets when the level is set up, so it has to be assigned before the rig
    /// is run; StartPlaying does that first.
    /// </summary>
    EMoneyCollectPolicy _policy = EMoneyCollectPolicy.FlyTowardsToMoneyIcon;

    public RewardFlightTests()
    {
        _rig.RegisterScenes("Level");
        _rig.ConfigureLevel = AddRewardWidgets;
    }

    public void Dispose() => _rig.Dispose();

    void AddRewardWidgets(LevelScene level)
    {
        level.App.MoneyCollectPolicy = _policy;
        var hud = level.Hud;
        var panel = hud.GamePlayPanel!.Transform;
        SceneObject Rect(string name, Transform parent)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent<UiRect>();
            return o;
        }

        // Flier template for a plain reward: it carries the life controller and the jump
        // transformer. Deactivated once complete, so the template itself is not picked up by the
        // tests' searches for active fliers.
        var text = Rect("RewardText", panel);
        text.AddComponent<CRewardData>();
        var label = text.AddComponent<UiText>();
        label.PointerTarget = false;
        text.AddComponent<CLifeController>();
        text.AddComponent<CObjectJumpTransformer>();
        text.SetActive(false);

        // Template for scattered rewards. It has no jump transformer, which lets a test tell a
        // coin flier from gem icons by component.
        var icon = Rect("ScatteredIcon", panel);
        icon.AddComponent<CRewardData>();
        icon.AddComponent<UiImage>().PointerTarget = false;
        icon.SetActive(false);

        var pool = new SceneObject("Pool").AddComponent<CObjectPoolingSystem>();
        pool.SourceObjectInfo = new[]
        {
            new CSourceObjectInfo { SourceObject = text, PoolCount = 5, RepoolCount = 5 },
            new CSourceObjectInfo { SourceObject = icon, PoolCount = 5, RepoolCount = 5 },
        };
        new SceneObject("Templates").AddComponent<CDataContainerManagerBase>().TextRewardForAnimatedScatteredMoney = icon;

        var coin = Rect("CoinCounter", panel);
        var gem = Rect("GemCounter", panel);
        hud.RewardText = label;
        hud.RewardTextVeryImportant = label;
        hud.RewardDestination = coin;
        hud.CurrencyRewardDestinations = new SceneObject?[] { coin, gem };
        hud.CollectedCoinsText = new SceneObject("Coins", coin.Transform).AddComponent<UiText>();
    }

    void StartPlaying(EMoneyCollectPolicy policy)
    {
        _policy = policy;
        _rig.RunToMainMenu();
        _rig.StartRound();
        // Placed once the canvas has laid itself out.
        AppRig.Hud.CurrencyRewardDestinations[0]!.Transform.Position = CoinCounter;
        AppRig.Hud.CurrencyRewardDestinations[1]!.Transform.Position = GemCounter;
    }

    /// <summary>
    /// Looked up through Instance on every read, so a check after a relaunch asks the instance
    /// current at that moment.
    /// </summary>
    static int Wallet => CUserPersistentData.Instance!.GetTotalCoins();
    static string Counter => AppRig.Hud.CollectedCoinsText!.Text;

    [Theory]
    [InlineData(EMoneyCollectPolicy.FlyTowardsToMoneyIcon, true)]
    [InlineData(EMoneyCollectPolicy.ShowupValueAndAnimateMoneyIcon, true)]
    [InlineData(EMoneyCollectPolicy.None, false)]
    public void The_wallet_is_paid_at_once_and_the_counter_shows_the_coins_when_they_land(EMoneyCollectPolicy policy, bool flies)
    {
        StartPlaying(policy);
        AppRig.Round.CollectReward(Vector3.Zero, 10, Vector3.Zero, false, 7f);
        Assert.Equal(10, Wallet);
        Assert.Equal(flies ? "0" : "10", Counter);

        // Brackets the landing between 0.4 and 0.6 seconds. With policy None nothing flies and the
        // counter already shows 10. The wallet is read again at the end to show that landing does
        // not pay a second time.
        _rig.Host.StepSeconds(0.4f);
        Assert.Equal(flies ? "0" : "10", Counter);
        _rig.Host.StepSeconds(0.2f);
        Assert.Equal("10", Counter);
        Assert.Equal(10, Wallet);
    }

    [Fact]
    public void Quitting_while_the_coins_fly_keeps_them_saved()
    {
        StartPlaying(EMoneyCollectPolicy.FlyTowardsToMoneyIcon);
        AppRig.Round.CollectReward(Vector3.Zero, 25, Vector3.Zero, false, 7f);
        // Flights last more than 0.4 seconds, so at 0.2 the coins are still in the air and the
        // saved 25 can only come from the payment made on collecting.
        _rig.Host.StepSeconds(0.2f);
        _rig.Host.Quit();
        Assert.Equal(25, AppRig.SavedInt("currency_0intval"));

        _rig.Relaunch();
        _rig.RegisterScenes("Level");
        _rig.RunToMainMenu();
        Assert.Equal(25, Wallet);
    }

    [Theory]
    [InlineData(EMoneyCollectPolicy.FlyTowardsToMoneyIcon)]
    [InlineData(EMoneyCollectPolicy.ShowupValueAndAnimateMoneyIcon)]
    public void A_minute_of_collecting_notes_reuses_its_fliers(EMoneyCollectPolicy policy)
    {
        StartPlaying(policy);
        int Objects() => SceneObject.FindAllOfType<CRewardData>(includeInactive: true).Length;
        void Collect(float seconds)
        {
            // One coin every 0.03 seconds. With flights of up to about 0.6 seconds, some 20 fliers
            // overlap, more than the 5 pooled at first, so the pool has to grow early on.
            for (float t = 0f; t < seconds; t += 0.03f)
            {
                AppRig.Round.CollectReward(Vector3.Zero, 1, Vector3.Zero, false, 7f);
                _rig.Host.StepSeconds(0.03f);
            }
        }

        Collect(5f);
        // Baseline taken once fliers are being returned as fast as they are used. Roughly 1,800
        // further rewards must then create no new object; inactive ones are counted too, so idle
        // pool members do not hide a leak.
        int early = Objects();
        Collect(55f);
        Assert.Equal(early, Objects());
        // Lets the last fliers land, so the counter can match the wallet and no coins remain
        // pending.
        _rig.Host.StepSeconds(1f);
        Assert.Equal(CGameplayUIBase.FormatCoin(Wallet), Counter);
        Assert.Equal(0, AppRig.Hud.PendingCoins);
        // Every flier that comes back carries its life controller.
        Assert.All(SceneObject.FindAllOfType<CRewardData>(includeInactive: true).Where(d => d.Name.Contains("RewardText")),
            d => Assert.NotNull(d.GetComponent<CLifeController>()));
    }

    [Fact]
    public void After_a_gem_reward_coin_rewards_still_fly_to_the_coin_counter()
    {
        StartPlaying(EMoneyCollectPolicy.FlyTowardsToMoneyIcon);
        AppRig.Round.CollectRewardAnimatedWithScatteredMoney(Vector3.Zero, 5, 3, CCurrencyIdsBase.Gem, 1f);
        Assert.Equal(5, CCurrencyManagerBase.Instance!.GetValue(CCurrencyIdsBase.Gem));

        AppRig.Round.CollectReward(Vector3.Zero, 10, Vector3.Zero, false, 7f);
        // Single relies on the gem icons lacking a jump transformer: the coin flier is the one
        // active match even while three icons are in the air.
        var flier = SceneObject.FindAllOfType<CObjectJumpTransformer>().Single(j => j.Owner.ActiveInHierarchy);
        Assert.Equal(CoinCounter, flier.EndPoint);

        // The gem icons gather at the gem counter.
        var icons = SceneObject.FindAllOfType<CRewardData>().Where(d => d.Owner.ActiveInHierarchy && d.GetCurrency() == CCurrencyIdsBase.Gem).ToList();
        Assert.Equal(3, icons.Count);
        _rig.Host.StepSeconds(2.9f);
        // Sampled shortly before the icons are switched off, between 2.9 and 3.1 seconds. The list
        // above was fixed with ToList, so the same icons can still be examined once they are
        // inactive.
        Assert.All(icons, i => Assert.True(Vector3.Distance(i.Transform.Position, GemCounter) < 250f, i.Transform.Position.ToString()));
        _rig.Host.StepSeconds(0.2f);
        Assert.All(icons, i => Assert.False(i.Owner.ActiveSelf));
    }

    /// <summary>
    /// Slices are whole degrees: 360 / 12 is exactly 30, while 360 / 7 = 51.4 is cut to 51, so the
    /// seventh slice ends at 357.
    /// </summary>
    [Theory]
    [InlineData(12, 30)]
    [InlineData(7, 51)]
    public void Each_icon_of_a_scattered_reward_gets_its_own_slice_of_the_ring(int icons, int sliceDegrees)
    {
        StartPlaying(EMoneyCollectPolicy.FlyTowardsToMoneyIcon);
        var centre = new Vector3(540, 960, 0);
        float r = SceneCamera.ScreenWidth * 0.3f;
        // The points are random, so the bounds are tried on 20 separate draws.
        for (int round = 0; round < 20; round++)
        {
            var points = AppRig.Hud.GetRandomPointsInScreenSpaceCircle(icons, centre);
            Assert.Equal(icons, points.Count);
            for (int i = 0; i < icons; i++)
            {
                var d = points[i] - centre;
                // Atan2 answers from -180 to 180 degrees; negative angles are shifted to count
                // upwards from 0, so -90 becomes 270.
                float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                // A point on the ring's seam belongs to the first slice or the last, whichever side rounding puts it.
                if (angle < 0f) angle += 360f;
                // For example, 359.995 in the first slice becomes -0.005, which the 0.01 tolerance
                // accepts.
                if (i == 0 && angle > 359.99f) angle -= 360f;
                Assert.InRange(angle, sliceDegrees * i - 0.01f, sliceDegrees * (i + 1) + 0.01f);
                Assert.InRange(d.Length(), r * 0.5f - 0.01f, r + 0.01f);
            }
        }
        Assert.Empty(AppRig.Hud.GetRandomPointsInScreenSpaceCircle(0, centre));
    }
}

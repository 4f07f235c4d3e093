/*
 * Checks the texts, sprites and colours that the game HUD and its flying rewards derive from game
 * state. The caption methods are static and compared directly; the other tests build the HUD in a
 * FactoryRig, step the host and read the UI components. Configuration, round and tachometer values
 * are set before the step that should pick them up.
 */
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;

namespace Idleworks.Tests.Factory;

/// <summary>The game HUD's captions, race position and its win-screen tachometer.</summary>
public class HudTests
{
    /// <summary>
    /// Counts starts without running the real Init and returns a rating the test chooses, so the
    /// payout does not hang on where a needle stops.
    /// </summary>
    public class CountingTachometer : CProductSpecificTachometerController
    {
        public int Inits;
        public float Rating = 1f;
        public override void Init() => Inits++;
        public override float GetSelectedRating() => Rating;
    }

    /// <summary>
    /// The two captions top out at different counts. The weapon caption adds a suffix of count
    /// minus 3 from 4 on, the hit caption count minus 4 from 5 on, so 7 gives +4 and +3.
    /// </summary>
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(1, "Nice Strike", "")]
    [InlineData(2, "Great Strike", "Great Hit")]
    [InlineData(3, "Amazing Strike", "Perfect Hit")]
    [InlineData(4, "Amazing Strike+1", "Awesome Hit")]
    [InlineData(7, "Amazing Strike+4", "Awesome Hit+3")]
    public void Hit_captions_follow_the_count(int count, string weapon, string hit)
    {
        Assert.Equal(weapon, CProductSpecificGamePlayUI.WeaponHitCaption(count));
        Assert.Equal(hit, CProductSpecificGamePlayUI.HitCaption(count));
    }

    [Fact]
    public void The_win_screen_starts_its_tachometer_once_and_offers_the_coins_times_the_whole_rating()
    {
        using var rig = new FactoryRig();
        CountingTachometer tacho = null!;
        rig.Build("Tachometer", o => tacho = o.AddComponent<CountingTachometer>());
        UiText caption = null!;
        rig.Build("Caption", o => caption = o.AddComponent<UiText>());
        rig.Build("HUD", o =>
        {
            var hud = o.AddComponent<CProductSpecificGamePlayUI>();
            hud.Tachometer = tacho;
            hud.EndGameBonusMoneyButtonText = caption;
        });
        var round = CGameManagerBase.Instance!;
        round.SetCoinCollected(150);
        tacho.Rating = 3.9f;
        // Frames before the win must not start the tachometer, which ties the start to the end
        // state.
        rig.Host.StepFrames(5);
        Assert.Equal(0, tacho.Inits);
        round.SetEndGameState(EEndGameState.Win);
        // Thirty frames give a start repeated on each frame the chance to show up as a count above
        // 1.
        rig.Host.StepFrames(30);
        Assert.Equal(1, tacho.Inits);
        // The rating of 3.9 is cut to 3 before multiplying: 150 times 3 is 450, whereas the
        // unrounded rating would give 585.
        Assert.Equal("$450", caption.Text);
    }

    /// <summary>
    /// In the last row the currency icon replaces the sprite only; the text colour still follows
    /// the money type. A currency of -1 means SetCurrecy is not called.
    /// </summary>
    [Theory]
    [InlineData(EMoneyType.Dollar, -1, "Cash", "money")]
    [InlineData(EMoneyType.Coin, -1, "Coin", "coin")]
    [InlineData(EMoneyType.Dollar, 2, "Ticket", "money")]
    public void A_flying_reward_takes_the_configured_money_look_or_its_currency_icon(EMoneyType type, int currency, string sprite, string colour)
    {
        using var rig = new FactoryRig();
        rig.Build("Config", o => o.AddComponent<CMasterAppConfigurationManager>().MasterAppConfiguration =
            new CMasterAppConfigurationDataAsset { MasterAppConfigurationEnabled = true, MoneyType = type });
        var money = new Color(0.2f, 0.8f, 0.2f, 1f);
        var coin = new Color(1f, 0.8f, 0.1f, 1f);
        rig.Build("HUD", o =>
        {
            var hud = o.AddComponent<CProductSpecificGamePlayUI>();
            hud.MoneySprite = "Cash";
            hud.CoinSprite = "Coin";
            hud.MoneyColor = money;
            hud.CoinColor = coin;
        });
        CProductSpecificRewardData reward = null!;
        rig.Build("Reward", o =>
        {
            reward = o.AddComponent<CProductSpecificRewardData>();
            reward.mImage = o.AddComponent<UiImage>();
            reward.mText = new SceneObject("Text", o.Transform).AddComponent<UiText>();
            if (currency > 0) reward.SetCurrecy(currency, "Ticket");
        });
        rig.Host.Step();
        Assert.Equal(sprite, reward.mImage!.Sprite);
        Assert.Equal(colour == "money" ? money : coin, reward.mText!.Color);
    }
}

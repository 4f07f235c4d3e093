using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;

namespace Idleworks.Tests.Factory;

/// <summary>The game HUD's captions, race position and its win-screen tachometer.</summary>
public class HudTests
{
    public class CountingTachometer : CProductSpecificTachometerController
    {
        public int Inits;
        public float Rating = 1f;
        public override void Init() => Inits++;
        public override float GetSelectedRating() => Rating;
    }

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
        rig.Host.StepFrames(5);
        Assert.Equal(0, tacho.Inits);
        round.SetEndGameState(EEndGameState.Win);
        rig.Host.StepFrames(30);
        Assert.Equal(1, tacho.Inits);
        Assert.Equal("$450", caption.Text);
    }
}

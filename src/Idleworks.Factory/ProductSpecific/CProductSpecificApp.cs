using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>
/// The factory game's application root. On the win screen the multiplied-coins button pays the round's coins times
/// the tachometer's rating once the coin-multiplier video has been watched, then goes on to the next level.
/// </summary>
public class CProductSpecificApp : CAppBase
{
    int LastBonusMoneyAmount;

    protected override void OnFirstFrame()
    {
        // The scene manager learns that the level scene runs only from here.
        HostLaunched();
        base.OnFirstFrame();
    }

    public override void OnNextLevelWithWithMultipliedCoinClicked()
    {
        var hud = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance;
        if (hud != null)
        {
            hud.StopTachometer();
            LastBonusMoneyAmount = hud.GetBonusMoneyAmount();
            hud.DisableRewardAdUIs();
        }
        base.OnNextLevelWithWithMultipliedCoinClicked();
    }

    /// <summary>
    /// The watched video pays the tachometer's bonus: the round's coins are already paid, so the rest of the bonus is
    /// added, flying from the screen centre. The base then moves on to the next level, once.
    /// </summary>
    public override void DeliverRewardedCoins()
    {
        var hud = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance;
        if (hud == null || hud.Tachometer == null)
        {
            base.DeliverRewardedCoins();
            return;
        }
        OnEndGameRewardedAdWatchedSuccesfully();
    }

    public void OnEndGameRewardedAdWatchedSuccesfully()
    {
        var input = EngineRuntime.Current.Input;
        var screen = new Vector3(input.ScreenWidth / 2, input.ScreenHeight / 2, 10f);
        var cam = SceneCamera.Main;
        var point = cam != null ? cam.ScreenToWorldPoint(screen) : screen;
        int paid = CGameManagerBase.Instance?.CoinCollected ?? 0;
        CGameManagerBase.Instance?.CollectRewardAnimatedWithScatteredMoney(point, Math.Max(0, LastBonusMoneyAmount - paid), 15, 0, 1f);
    }
}

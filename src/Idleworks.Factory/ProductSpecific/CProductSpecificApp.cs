using System.Collections;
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

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key == CGameSubjects.AdsStatus && obj is CAdsObserverArgs ads
            && ads.PlacementId == EPlacementId.CoinMultiplierRewardedVideo
            && ads.AdsDeliveryStatus == EAdsDeliveryStatus.SuccessfullyDelivered)
            OnEndGameRewardedAdWatchedSuccesfully();
    }

    public void OnEndGameRewardedAdWatchedSuccesfully()
    {
        var input = EngineRuntime.Current.Input;
        var screen = new Vector3(input.ScreenWidth / 2, input.ScreenHeight / 2, 10f);
        var cam = SceneCamera.Main;
        var point = cam != null ? cam.ScreenToWorldPoint(screen) : screen;
        CGameManagerBase.Instance?.CollectRewardAnimatedWithScatteredMoney(point, LastBonusMoneyAmount, 15, 0, 1f);
        StartRoutine(DelayedNextLevel());
    }

    IEnumerator DelayedNextLevel()
    {
        yield return Wait.Seconds(2f);
        OnNextLevelClicked();
    }
}

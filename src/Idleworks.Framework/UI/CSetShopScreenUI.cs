using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// The HUD's shop opener. The panel starts active so that its buttons subscribe and hear their items' status, and is
/// hidden at this job's first step.
/// </summary>
public class CSetShopScreenUI : CJobBase, IUITutorial
{
    public SceneObject? Hand;
    public SceneObject? OpenUpgradeButton;
    public SceneObject? Dot;

    public override void InitOnce()
    {
        base.InitOnce();
        HideShop();
    }

    public void ShowShop() => SetShop(true);

    public void HideShop() => SetShop(false);

    static void SetShop(bool val)
    {
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.SetShopUIVisibility(val);
    }

    public void CloseHand() => CEngineUtil.SetActive(Hand, false);

    public SceneObject? GetIndicator() => Hand;

    public void OnShopClosed()
    {
    }
}

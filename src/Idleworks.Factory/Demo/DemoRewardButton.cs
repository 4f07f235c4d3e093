using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>The demo's "collect" button: a ring of coins bursts out of the button and flies into the HUD's coin counter.</summary>
public sealed class DemoRewardButton : Component
{
    public int Reward = 25;
    public int Icons = 12;

    public void Collect()
    {
        var hud = CGameplayUIBase.Instance;
        if (!Exists(hud)) return;
        var rect = GetComponent<UiRect>();
        var centre = rect != null ? rect.Transform.Position : Transform.Position;
        hud!.AnimateCollectRewardMultipleCircleMotion(Reward, Icons, centre, CCurrencyIdsBase.Coin, 1f);
    }
}

/*
 * Turns each toggle change into a Show or Hide policy on the current gameplay UI, listening from
 * the first frame on.
 */
using Idleworks.Framework.UI;

namespace Idleworks.Framework.App;

/// <summary>The developer panel's switch for the HUD's frame-rate text.</summary>
public class CDebugMenuFPSCounterController : Component
{
    public UiToggle? ShowFPSToggle;

    protected override void OnFirstFrame()
    {
        ShowFPSToggle?.ValueChanged.AddListener(OnTickChange);
    }

    public void OnTickChange(bool is_on)
    {
        // Looked up on each change; without a live HUD the change is dropped.
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.FPSUIPolicy = is_on ? EFPSUIPolicy.Show : EFPSUIPolicy.Hide;
    }
}

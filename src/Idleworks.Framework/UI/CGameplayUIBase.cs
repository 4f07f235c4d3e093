using Idleworks.Engine;
using Idleworks.Framework.App;

namespace Idleworks.Framework.UI;

/// <summary>
/// The gameplay HUD. This holds only what the services use of it: the frame-rate text policy, the ads test window
/// and the gem counter hook.
/// </summary>
public class CGameplayUIBase : Component
{
    public static CGameplayUIBase? Instance;

    public EFPSUIPolicy FPSUIPolicy = EFPSUIPolicy.Show;

    /// <summary>The developer's ads test window, when the HUD has one.</summary>
    public CAdTestUIController? AdTestUIController;

    protected override void OnCreated()
    {
        Instance = this;
    }

    public void ShowAdsTestWindow(EAdType ad_type)
    {
        if (AdTestUIController == null) return;
        AdTestUIController.Owner.SetActive(true);
        AdTestUIController.AdType = ad_type;
    }

    public virtual void UpdateTotalGems() { }
}

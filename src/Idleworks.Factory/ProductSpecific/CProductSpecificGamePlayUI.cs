using Idleworks.Framework.UI;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The factory game's HUD.</summary>
public class CProductSpecificGamePlayUI : CGameplayUIBase
{
    public static CProductSpecificGamePlayUI? ProductSpecificGamePlayUIInstance;

    protected override void OnCreated()
    {
        base.OnCreated();
        ProductSpecificGamePlayUIInstance = this;
    }
}

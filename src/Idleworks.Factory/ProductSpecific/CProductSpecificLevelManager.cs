using Idleworks.Framework.App;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The factory game's level manager.</summary>
public class CProductSpecificLevelManager : CLevelManagerBase
{
    public static CProductSpecificLevelManager? ProductSpecificLevelManagerInstance;

    protected override void OnCreated()
    {
        base.OnCreated();
        ProductSpecificLevelManagerInstance = this;
    }
}

/*
 * Shows the upgrade panel when the main player enters the input marker and hides it again on exit;
 * the base class handles both events first, other visitors leave the panel alone, and without a
 * gameplay UI instance nothing is shown.
 */
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>Opens the upgrade panel while the main player stands on its entity's input marker.</summary>
public class CUpgradePort : CEntityProcessorBase
{
    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerEnter(marker, visitor);
        if (CItemTags.GetIsMainPlayer(visitor)) ShowUpgradeUI(true);
    }

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerExit(marker, visitor);
        if (CItemTags.GetIsMainPlayer(visitor)) ShowUpgradeUI(false);
    }

    public void ShowUpgradeUI(bool val) => CGameplayUIBase.Instance?.SetUpgradableVisiblity(val);
}

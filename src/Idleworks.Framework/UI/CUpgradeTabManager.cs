
namespace Idleworks.Framework.UI;

/// <summary>The upgrade panel's tabs: one shows active at a time and tints the inner background with its colour.</summary>
public class CUpgradeTabManager : Component
{
    [NonSerialized] public List<CUpgradeTab> UpgradeTabs = new();
    public UiImage? InnerBackground;
    public bool FirstTime = true;

    protected override void OnCreated() => UpgradeTabs = new List<CUpgradeTab>(GetComponentsInChildren<CUpgradeTab>(true));

    protected override void OnEnabled()
    {
        // The first showing keeps the looks the level data gives; every later one starts again on the first tab.
        if (FirstTime)
        {
            FirstTime = false;
            return;
        }
        if (UpgradeTabs.Count > 0) OnTabClicked(UpgradeTabs[0]);
    }

    public void OnTabClicked(CUpgradeTab upgrade_tab)
    {
        foreach (var tab in UpgradeTabs) tab.ShowThisTabAsActive(false);
        upgrade_tab.ShowThisTabAsActive(true);
        if (InnerBackground != null) InnerBackground.Color = upgrade_tab.GetActiveColor();
    }
}

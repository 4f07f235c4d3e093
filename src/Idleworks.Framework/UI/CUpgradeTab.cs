using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

public enum ETabType
{
    Player = 0,
    Workers = 1,
    Machines = 2,
    Animals = 3,
}

/// <summary>One tab of the upgrade panel: an active and a passive look and the page it shows.</summary>
public class CUpgradeTab : Component
{
    public SceneObject? ActiveTab;
    public SceneObject? PassiveTab;
    public SceneObject? UpgradePanel;
    public Color ActiveColor = Color.White;
    public ETabType TabType;

    public void ShowThisTabAsActive(bool is_active)
    {
        CEngineUtil.SetActive(ActiveTab, is_active);
        CEngineUtil.SetActive(UpgradePanel, is_active);
        CEngineUtil.SetActive(PassiveTab, !is_active);
    }

    public Color GetActiveColor() => ActiveColor;
}

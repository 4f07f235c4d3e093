using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>The upgrade panel: its rows, an optional close button and opening clip, and the opened and closed notices.</summary>
public class CUpgradeUI : Component
{
    public List<CUpgradeButton?> UpgradeButtons = new();
    public bool UseAnimation;
    public SceneObject? CloseButton;
    public bool ShowCloseButton = true;
    [NonSerialized] public ClipAnimation? mAnimation;

    /// <summary>Raised whenever any upgrade panel is shown or hidden.</summary>
    public static event Action? OnUpgradeUIOpened;
    public static event Action? OnUpgradeUIClosed;

    // The notices are process-wide; a new run starts without the last run's listeners.
    static CUpgradeUI() => SingletonSlots.OnReset(() =>
    {
        OnUpgradeUIOpened = null;
        OnUpgradeUIClosed = null;
    });

    protected override void OnCreated()
    {
        CloseButton?.SetActive(ShowCloseButton);
        if (UseAnimation) mAnimation = GetComponent<ClipAnimation>();
    }

    protected override void OnEnabled()
    {
        if (UseAnimation) mAnimation?.Replay();
        OnUpgradeUIOpened?.Invoke();
    }

    protected override void OnDisabled() => OnUpgradeUIClosed?.Invoke();

    /// <summary>Gives an upgradable to every row of its kind (rows of a hidden panel hear no registrations).</summary>
    public void SetUpgradableObjectBase(CUpgradableObjectBase upgradable_object, int item_type)
    {
        foreach (var row in UpgradeButtons)
            if (row != null && row.ItemType == item_type) row.Upgradable = upgradable_object;
    }

    public List<CUpgradeButton?> GetUpgradeButtons() => UpgradeButtons;

    public void OnExitButtonClicked() => Owner.SetActive(false);
}

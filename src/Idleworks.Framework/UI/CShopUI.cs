/*
 * Keeps a shop panel to one selected item. The buttons are gathered once at creation; while the
 * panel is enabled it listens for the shop-button event, which a button publishes when it becomes
 * selected, and deselects the others.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>The shop panel: its item buttons, an optional close button and clip; one selected item at a time.</summary>
public class CShopUI : Component, IObserver
{
    public bool UseAnimation;
    public SceneObject? CloseButton;
    public bool ShowCloseButton = true;
    public UiRect? ScrollableContent;
    [NonSerialized] public ClipAnimation? mAnimation;
    [NonSerialized] public List<CShopUIButton> ShopUIButtons = new();

    protected override void OnCreated()
    {
        CloseButton?.SetActive(ShowCloseButton);
        if (UseAnimation) mAnimation = GetComponent<ClipAnimation>();
        // The true also collects inactive buttons. Buttons added later are not in this list and
        // would keep their selection.
        ShopUIButtons = new List<CShopUIButton>(GetComponentsInChildren<CShopUIButton>(true));
    }

    protected override void OnEnabled()
    {
        if (UseAnimation) mAnimation?.Replay();
        if (ScrollableContent != null)
        {
            var p = ScrollableContent.Transform.Position;
            // Each opening starts with the content back at Y = 0; X and Z are kept.
            ScrollableContent.Transform.Position = new Vector3(p.X, 0f, p.Z);
        }
        CSOA.Subscribe(CGameSubjects.OnShopButtonClicked, this, true);
    }

    protected override void OnDisabled() => CSOA.Unsubscribe(CGameSubjects.OnShopButtonClicked, this);

    public void OnExitButtonClicked() => Owner.SetActive(false);

    public List<CShopUIButton> GetShopUIButtons() => ShopUIButtons;

    public void UpdateObserver(CObserverArgs obj)
    {
        if (obj.Key != CGameSubjects.OnShopButtonClicked || obj is not CShopButtonClickObsArgs click) return;
        foreach (var button in ShopUIButtons)
            if (!ReferenceEquals(button, click.ShopUIButton)) button.SetAsSelected(false);
    }
}

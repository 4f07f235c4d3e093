/*
 * Switches between sibling scroll lists and keeps their tab buttons in step. OnCreated collects
 * and hides the lists, then builds one button per list. Button clicks, enabling and the first
 * frame all go through OnTabSelectedHandler, which hides the old list, shows the new one and then
 * notifies listeners. Item picks from the lists come back through one shared handler that adds the
 * current SelectedTab.
 */
namespace Idleworks.Framework.UI;

/// <summary>
/// Tab buttons over a set of scroll lists, one list per child of <see cref="ScrollViewContainer"/>. The tab buttons are
/// made from <see cref="TabButtonTemplate"/> when there are two or more lists; the selected tab's button cannot be
/// clicked. Tab and item selections reach the registered handlers.
/// </summary>
public class CTabbedScrollView : Component
{
    public SceneObject? TabButtonTemplate;
    public UiRect? TabButtonContainer;
    public UiRect? ScrollViewContainer;
    [NonSerialized] public CShowcasedScrollview[] Tabs = Array.Empty<CShowcasedScrollview>();
    [NonSerialized] public CTabButton[] TabButtons = Array.Empty<CTabButton>();
    /// <summary>
    /// Stays -1 until the first selection, and also holds a rejected index, since the handler
    /// stores it before the range check.
    /// </summary>
    [NonSerialized] public int SelectedTab = -1;
    [NonSerialized] public OnTabSelectedDelegate? OnTabSelected;
    [NonSerialized] public OnTabItemSelectedDelegate? OnTabbedItemSelected;
    public int InitialTab;
    public int InitialItem;

    protected override void OnCreated()
    {
        if (TabButtonContainer != null && TabButtonContainer.GetComponent<UiHorizontalLayoutGroup>() == null)
        {
            var row = TabButtonContainer.Owner.AddComponent<UiHorizontalLayoutGroup>();
            row.Spacing = 10f;
            row.ChildAlignment = UiAlignment.MiddleCenter;
            row.ControlChildWidth = true;
            row.ControlChildHeight = true;
            row.ChildForceExpandWidth = true;
            row.ChildForceExpandHeight = true;
        }
        var tabs = new List<CShowcasedScrollview>();
        if (ScrollViewContainer != null)
        {
            var container = ScrollViewContainer.Transform;
            for (int i = 0; i < container.ChildCount; i++)
            {
                var tab = container.GetChild(i).Owner.GetComponent<CShowcasedScrollview>();
                // Children without the component take no index, so a tab number can differ from
                // its child position.
                if (tab == null) continue;
                tab.SetOnItemSelectedCallback(OnTabItemSelectedHandler);
                tab.Hide();
                tabs.Add(tab);
            }
        }
        Tabs = tabs.ToArray();
        if (TabButtonTemplate == null || Tabs.Length < 2) return;
        // Filled aside and published at the end: activating a clone may already run this menu's own enabling.
        var made = new CTabButton[Tabs.Length];
        for (int i = 0; i < Tabs.Length; i++)
        {
            var clone = SceneObject.Clone(TabButtonTemplate, TabButtonContainer?.Transform);
            clone.SetActive(true);
            var button = clone.GetComponent<CTabButton>();
            if (button == null)
            {
                Log.Error("tab button template " + TabButtonTemplate.Name + " has no CTabButton");
                // TabButtons stays empty here; the length checks in OnTabSelectedHandler still let
                // the lists switch without buttons.
                return;
            }
            button.Id = i;
            if (button.ButtonText != null) button.ButtonText.Text = Tabs[i].ViewName;
            button.SetOnButtonClickedCallback(OnTabSelectedHandler);
            made[i] = button;
        }
        TabButtons = made;
    }

    /// <summary>
    /// Enabling selects tab 0; InitialTab is read only by OnFirstFrame.
    /// </summary>
    protected override void OnEnabled() => OnTabSelectedHandler(0);

    protected override void OnFirstFrame() => OnTabSelectedHandler(InitialTab);

    public void OnTabSelectedHandler(int tab)
    {
        bool many = Tabs.Length >= 2;
        // The range check skips the initial -1 and an index rejected earlier. Selecting the
        // current tab again hides and reshows its list and notifies again.
        if (SelectedTab >= 0 && SelectedTab < Tabs.Length)
        {
            // TabButtons can be shorter than Tabs, either because OnCreated has not published it
            // yet or because no template was set.
            if (many && SelectedTab < TabButtons.Length) TabButtons[SelectedTab].SetInteractable(true);
            Tabs[SelectedTab].Hide();
        }
        SelectedTab = tab;
        if (Tabs.Length == 0)
        {
            Log.Error("TABBBé null" + SelectedTab);
            return;
        }
        if (tab < 0 || tab >= Tabs.Length)
        {
            Log.Error("TABBBé " + SelectedTab);
            return;
        }
        Tabs[tab].Show();
        // A lone list has no button to lock and raises no OnTabSelected.
        if (!many) return;
        if (tab < TabButtons.Length) TabButtons[tab].SetInteractable(false);
        OnTabSelected?.Invoke(tab);
        Log.Info(Tabs[tab].ViewName + " Tab (" + tab + ") selected.");
    }

    /// <summary>
    /// The lists report only an item number, so the tab is taken from SelectedTab at the moment of
    /// the pick.
    /// </summary>
    void OnTabItemSelectedHandler(int item) => OnTabbedItemSelected?.Invoke(SelectedTab, item);

    /// <summary>
    /// Only stores the number, so it must be called before OnFirstFrame to have an effect.
    /// </summary>
    public void SetInitialTab(int tab) => InitialTab = tab;

    /// <summary>
    /// Ignored without a message when the tab is out of range or there are fewer than two lists.
    /// </summary>
    public void SetInitialTabItem(int tab, int item)
    {
        if (Tabs.Length >= 2 && tab >= 0 && tab < Tabs.Length) Tabs[tab].SetInitialItem(item);
    }

    public void SetSelectedTabItem(int tab, int item)
    {
        if (tab >= 0 && tab < Tabs.Length) Tabs[tab].SetSelectedItem(item);
    }

    /// <summary>
    /// Handlers add up rather than replace each other, so registering one twice calls it twice.
    /// </summary>
    public void SetOnTabSelectedCallback(OnTabSelectedDelegate callback) => OnTabSelected += callback;

    public void SetOnTabItemSelectedCallback(OnTabItemSelectedDelegate callback) => OnTabbedItemSelected += callback;
}

/*
 * Builds a table of the item buttons under Content, indexed by id, and keeps the current selection
 * in SelectedItem. On the first frame Start fills the table, hooks OnItemClickedHandler to the
 * filed items and marks InitialItem. After that a click moves the mark and notifies the
 * subscribers, while SetSelectedItem moves it without notifying.
 */
namespace Idleworks.Framework.UI;

/// <summary>
/// A scroll list of item buttons filed by their ids, with one selected item whose mark is shown. A click selects the
/// item and reaches the <see cref="OnItemSelected"/> handlers.
/// </summary>
public class CScrollView : Component
{
    public string ViewName = "";
    public UiRect? Content;
    [NonSerialized] public CMenuItemButton?[] Items = Array.Empty<CMenuItemButton?>();
    [NonSerialized] public int SelectedItem;
    [NonSerialized] public OnItemSelectedDelegate? OnItemSelected;
    public int InitialItem;

    bool _collected;

    protected override void OnCreated()
    {
        // A fitter already on the content keeps its own settings; one is added only when there is
        // none.
        if (Content == null || Content.GetComponent<UiContentSizeFitter>() != null) return;
        var fitter = Content.Owner.AddComponent<UiContentSizeFitter>();
        fitter.VerticalFit = UiFitMode.PreferredSize;
        fitter.HorizontalFit = UiFitMode.Unconstrained;
    }

    protected override void OnFirstFrame() => Start();

    /// <summary>Files the items under their ids, wires their clicks and marks the initial item.</summary>
    public virtual void Start()
    {
        // The table is built once; while Content is null the flag stays unset, so a later call can
        // still build it.
        if (!_collected && Content != null)
        {
            _collected = true;
            var content = Content.Transform;
            // The child count sets the valid ids: three children allow 0 to 2, and an id of 3 is
            // logged and left out. Children without an item button still count, and unfilled slots
            // stay null.
            Items = new CMenuItemButton?[content.ChildCount];
            for (int i = 0; i < content.ChildCount; i++)
            {
                var item = content.GetChild(i).Owner.GetComponent<CMenuItemButton>();
                if (item == null) continue;
                if (item.Id < 0 || item.Id >= Items.Length)
                {
                    Log.Error("Button Id out of range: " + item.Id + " , on tab: " + ViewName);
                    continue;
                }
                if (Items[item.Id] != null)
                {
                    Log.Error("Duplicate button Id: " + item.Id + " , on tab: " + ViewName);
                    continue;
                }
                Items[item.Id] = item;
            }
        }
        AddOnItemClickedCallbacks();
        SetSelectedItem(InitialItem);
    }

    public virtual void AddOnItemClickedCallbacks()
    {
        foreach (var item in Items) item?.SetOnButtonClickedCallback(OnItemClickedHandler);
    }

    public virtual void SetSelectedItem(int item)
    {
        // Only one item carries the mark.
        ItemAt(SelectedItem)?.SetSelected(false);
        // Stored even when no item has this id; then nothing is marked.
        SelectedItem = item;
        ItemAt(item)?.SetSelected(true);
    }

    public virtual void OnItemClickedHandler(int item)
    {
        ItemAt(SelectedItem)?.SetSelected(false);
        SelectedItem = item;
        ItemAt(item)?.SetSelected(true);
        // Runs after the selection has moved, so handlers already see the new SelectedItem.
        // Clicking the selected item again notifies them too.
        OnItemSelected?.Invoke(item);
        Log.Info(ViewName + " " + item + " clicked.");
    }

    protected CMenuItemButton? ItemAt(int item) => item >= 0 && item < Items.Length ? Items[item] : null;

    public void Show() => Owner.SetActive(true);
    public void Hide() => Owner.SetActive(false);
    /// <summary>
    /// Read when Start runs; setting it later does not move the mark by itself.
    /// </summary>
    public void SetInitialItem(int item) => InitialItem = item;
    public void SetOnItemSelectedCallback(OnItemSelectedDelegate callback) => OnItemSelected += callback;
}

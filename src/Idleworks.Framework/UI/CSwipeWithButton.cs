/*
 * Moves a window over a circular list of UI entries. Creation, the Draw flag, a new list and the
 * two buttons all end in Redraw, which hides the non-null entries of the current list before Show
 * activates and places those in the window. CurrentStartIndex is the only state that moves between
 * redraws.
 */
namespace Idleworks.Framework.UI;

/// <summary>
/// A carousel: shows <see cref="ActiveUICount"/> entries of its list from <see cref="CurrentStartIndex"/>, wrapping past
/// the end, spread across the parent; Next and Back buttons move the window by one.
/// </summary>
public class CSwipeWithButton : Component
{
    public List<UiRect> SwipeObjectsRectTransform = new();
    public int ActiveUICount = 5;
    public float XAnchorOffset = 0.1f;
    public float AnchorWidth = 0.01f;
    public bool Draw;
    public int CurrentStartIndex;

    protected override void OnCreated() => Redraw();

    protected override void OnFrame()
    {
        if (!Draw) return;
        Draw = false;
        Redraw();
    }

    public void SetAtRuntime(List<UiRect> swipe_objects_rect_transform, int active_ui_count)
    {
        SwipeObjectsRectTransform = swipe_objects_rect_transform;
        ActiveUICount = active_ui_count;
        Redraw();
    }

    public void OnNextButtonClicked()
    {
        CurrentStartIndex++;
        if (CurrentStartIndex >= SwipeObjectsRectTransform.Count) CurrentStartIndex = 0;
        Redraw();
    }

    public void OnBackButtonClicked()
    {
        CurrentStartIndex--;
        // On an empty list Count - 1 is -1, so the lower bound keeps the index at 0.
        if (CurrentStartIndex < 0) CurrentStartIndex = Math.Max(0, SwipeObjectsRectTransform.Count - 1);
        Redraw();
    }

    void Redraw()
    {
        foreach (var r in SwipeObjectsRectTransform) r?.Owner.SetActive(false);
        Show();
    }

    void Show()
    {
        var list = SwipeObjectsRectTransform;
        if (ActiveUICount <= 0 || list.Count == 0) return;
        // The cap keeps an entry from being placed in two slots when the list is shorter than the
        // window.
        int k = Math.Min(list.Count, ActiveUICount);
        for (int j = 0; j < k; j++)
        {
            // With 7 entries, start 5 and 5 slots, this picks 5, 6, 0, 1, 2.
            var entry = list[(CurrentStartIndex + j) % list.Count];
            if (entry == null) continue;
            entry.Owner.SetActive(true);
            float min = CManuelUIGrid.SpreadStart(XAnchorOffset, AnchorWidth, ActiveUICount, j);
            CManuelUIGrid.SetX(entry, min, min + AnchorWidth);
        }
    }
}

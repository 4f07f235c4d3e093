using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>Grows a vertical list's content to hold every element under it, with the group's spacing and padding.</summary>
public class CVerticalLayoutManager : Component
{
    [NonSerialized] public UiVerticalLayoutGroup? Layout;
    [NonSerialized] public UiRect? LayoutRectTransform;

    protected override void OnFirstFrame()
    {
        Layout = GetComponent<UiVerticalLayoutGroup>();
        LayoutRectTransform = GetComponent<UiRect>();
        if (Layout == null || LayoutRectTransform == null) return;
        var rects = GetComponentsInChildren<UiRect>(true);
        float sum = 0f;
        foreach (var r in rects) sum += r.SizeDelta.Y;
        int n = rects.Length;
        var pad = Layout.Padding;
        LayoutRectTransform.SizeDelta = new Vector2(0f, sum + Layout.Spacing * (n - 1) + pad.Top + pad.Bottom - LayoutRectTransform.Height);
    }
}

using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// Lays a row or column of elements out by their anchors, spread over the parent or stepped by a fixed gap. It is a
/// layout tool: setting <see cref="Draw"/> applies the layout once and clears the switch.
/// </summary>
public class CManuelUIGrid : Component
{
    public List<UiRect> ObjectsRecTransform = new();
    public float XOffset = 0.1f;
    public float YOffset = 0.1f;
    public float AnchorWidth = 0.01f;
    public float AnchorHeight = 0.01f;
    public bool SetXAnchors;
    public bool SetYAnchors;
    public bool FitTheSizeOfTheParent;
    public float AnchorGapBetweenObjects;
    public bool Draw;

    public void SetObjectRectTransformList(List<UiRect> list) => ObjectsRecTransform = list;

    protected override void OnFrame()
    {
        if (!Draw) return;
        if (SetXAnchors) LayoutHorizontal();
        if (SetYAnchors) LayoutVertical();
        Draw = false;
    }

    void LayoutHorizontal()
    {
        var list = ObjectsRecTransform;
        if (FitTheSizeOfTheParent)
        {
            for (int i = 0; i < list.Count; i++)
            {
                float min = SpreadStart(XOffset, AnchorWidth, list.Count, i);
                SetX(list[i], min, min + AnchorWidth);
            }
            return;
        }
        for (int i = 1; i < list.Count; i++)
        {
            var prev = list[i - 1];
            SetX(list[i], prev.AnchorMin.X + AnchorGapBetweenObjects, prev.AnchorMax.X + AnchorGapBetweenObjects);
        }
    }

    void LayoutVertical()
    {
        var list = ObjectsRecTransform;
        if (FitTheSizeOfTheParent)
        {
            for (int i = 0; i < list.Count; i++)
            {
                float top = 1f - SpreadStart(YOffset, AnchorHeight, list.Count, i);
                SetY(list[i], top - AnchorHeight, top);
            }
            return;
        }
        for (int i = 1; i < list.Count; i++)
        {
            var prev = list[i - 1];
            SetY(list[i], prev.AnchorMin.Y - AnchorGapBetweenObjects, prev.AnchorMax.Y - AnchorGapBetweenObjects);
        }
    }

    /// <summary>
    /// The leading anchor of entry <paramref name="i"/> of <paramref name="n"/> spread between the two offsets. A single
    /// entry has no gap to spread over and is centred.
    /// </summary>
    internal static float SpreadStart(float offset, float anchorSize, int n, int i)
    {
        if (n < 2) return 0.5f - anchorSize / 2f;
        float gap = (1f - 2f * offset - n * anchorSize) / (n - 1);
        return offset + (gap + anchorSize) * i;
    }

    internal static void SetX(UiRect rt, float min, float max) =>
        rt.SetAnchors(new Vector2(min, rt.AnchorMin.Y), new Vector2(max, rt.AnchorMax.Y));

    static void SetY(UiRect rt, float min, float max) =>
        rt.SetAnchors(new Vector2(rt.AnchorMin.X, min), new Vector2(rt.AnchorMax.X, max));
}

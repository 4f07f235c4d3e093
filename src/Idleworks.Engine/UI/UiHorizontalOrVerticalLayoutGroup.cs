/*
 * Measures and places a single line of children, with the main axis supplied by the subclass
 * through Axis and the cross axis being the other one. Arrange makes two passes over the children:
 * the first totals their main sizes to find the free space, the second positions them with a
 * running offset. Both passes, and GetPreferredSize, take main sizes from ChildSize, which must
 * give the same answer each time for the line to add up.
 */
namespace Idleworks.Engine.UI;

/// <summary>
/// Lines children up along one axis with <see cref="Spacing"/> between them. Along each axis the group may control the
/// children's size (their preferred size, see <see cref="UiLayout.GetPreferredSize"/>) or keep the size they have; with
/// force-expand, free space is shared out equally (it grows controlled children, and spreads the others apart).
/// </summary>
public abstract class UiHorizontalOrVerticalLayoutGroup : UiLayoutGroup
{
    [Serialized] float _spacing;
    [Serialized] bool _controlChildWidth;
    [Serialized] bool _controlChildHeight;
    [Serialized] bool _childForceExpandWidth;
    [Serialized] bool _childForceExpandHeight;

    /// <summary>The axis children are lined up along.</summary>
    public abstract UiAxis Axis { get; }

    public float Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    public bool ControlChildWidth
    {
        get => _controlChildWidth;
        set => _controlChildWidth = value;
    }

    public bool ControlChildHeight
    {
        get => _controlChildHeight;
        set => _controlChildHeight = value;
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => _childForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => _childForceExpandHeight = value;
    }

    bool Controls(UiAxis axis) => axis == UiAxis.Horizontal ? _controlChildWidth : _controlChildHeight;
    bool Expands(UiAxis axis) => axis == UiAxis.Horizontal ? _childForceExpandWidth : _childForceExpandHeight;

    float ChildSize(UiRect child, UiAxis axis) => Controls(axis) ? UiLayout.GetPreferredSize(child, axis) : Along(child.Size, axis);

    public override float GetPreferredSize(UiAxis axis)
    {
        float sum = 0f, max = 0f;
        int n = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = ChildRect(children[i]);
            if (r == null) continue;
            float s = ChildSize(r, axis);
            sum += s;
            max = MathF.Max(max, s);
            n++;
        }
        // Along the line the sizes and gaps add up; across it the largest child decides. Children
        // of 50 and 80 with spacing 10 prefer 140 along and 80 across. Force-expand adds nothing
        // here.
        float content = axis == Axis ? sum + _spacing * Math.Max(0, n - 1) : max;
        return PaddingSum(axis) + content;
    }

    internal override void Arrange()
    {
        var main = Axis;
        var cross = main == UiAxis.Horizontal ? UiAxis.Vertical : UiAxis.Horizontal;
        var size = Rect.Size;
        float innerMain = Along(size, main) - PaddingSum(main);
        float innerCross = Along(size, cross) - PaddingSum(cross);
        var children = Transform.Children;

        int n = 0;
        float total = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var r = ChildRect(children[i]);
            if (r == null) continue;
            total += ChildSize(r, main);
            n++;
        }
        // Leaving here keeps the division by n below from meeting zero.
        if (n == 0) return;
        total += _spacing * (n - 1);

        bool controlMain = Controls(main), expandMain = Expands(main);
        bool controlCross = Controls(cross), expandCross = Expands(cross);
        float alignMain = UiLayout.AlignmentFraction(ChildAlignment, main);
        float alignCross = UiLayout.AlignmentFraction(ChildAlignment, cross);
        float extra = innerMain - total;
        // Only positive free space is shared, so children are not shrunk when they overflow. Inner
        // size 300 with two children of 50 and spacing 10 leaves 190, or 95 each.
        float share = expandMain && extra > 0f ? extra / n : 0f;
        float pos = LeadingPadding(main);
        // Sharing uses up the free space, so the line shifts as a whole only without it. On
        // overflow the extra is negative, and centred or end alignment moves the start back past
        // the padding.
        if (share == 0f) pos += extra * alignMain;

        for (int i = 0; i < children.Count; i++)
        {
            var r = ChildRect(children[i]);
            if (r == null) continue;
            float s = ChildSize(r, main);
            float slot = s + share;
            // A controlled child fills its slot; any other keeps its size and is aligned inside
            // the slot.
            if (controlMain) s = slot;
            r.SetInsetAndSizeFromParentEdge(main, pos + (slot - s) * alignMain, s);
            // Advances by the slot, not the child's size, so spread-out children keep their
            // shares.
            pos += slot + _spacing;

            // Read after the main size is set, because a preferred cross size can depend on it: a
            // nested grid works out its height from its width. Expanding without control changes
            // nothing here, since alignment already uses the full inner size.
            float c = controlCross ? (expandCross ? innerCross : UiLayout.GetPreferredSize(r, cross)) : Along(r.Size, cross);
            r.SetInsetAndSizeFromParentEdge(cross, LeadingPadding(cross) + (innerCross - c) * alignCross, c);
        }
    }
}

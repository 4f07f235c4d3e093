using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in reference pixels.</summary>
public struct UiPadding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public UiPadding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Base of the components that place their element's children. The canvas's layout pass (see
/// <see cref="UiSystem.UpdateLayout"/>) calls it every frame, after the content size fitters and before drawing. A child
/// takes part when its object is active, it has a rectangle and no <see cref="UiLayoutElement"/> tells it to ignore layout.
/// The group anchors the children it places to its left and top edges.
/// </summary>
public abstract class UiLayoutGroup : Component, IUiLayoutSource
{
    [Serialized] UiPadding _padding;
    [Serialized] UiAlignment _childAlignment = UiAlignment.UpperLeft;
    UiRect? _rect;

    public UiPadding Padding
    {
        get => _padding;
        set => _padding = value;
    }

    /// <summary>Where children that do not fill the group sit in it.</summary>
    public UiAlignment ChildAlignment
    {
        get => _childAlignment;
        set => _childAlignment = value;
    }

    public UiRect Rect
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
            return _rect;
        }
    }

    protected internal override void OnCreated() => _ = Rect;

    public abstract float GetPreferredSize(UiAxis axis);

    /// <summary>Places the children now.</summary>
    internal abstract void Arrange();

    /// <summary>The number of children that take part.</summary>
    internal int CountChildren()
    {
        int n = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (ChildRect(children[i]) != null) n++;
        return n;
    }

    /// <summary>The child's rectangle when it takes part in the layout, else null.</summary>
    internal static UiRect? ChildRect(Transform child)
    {
        var o = child.Owner;
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var r = o.GetComponent<UiRect>();
        if (r == null || UiLayout.IgnoresLayout(r)) return null;
        return r;
    }

    internal float LeadingPadding(UiAxis axis) => axis == UiAxis.Horizontal ? _padding.Left : _padding.Top;
    internal float PaddingSum(UiAxis axis) => axis == UiAxis.Horizontal ? _padding.Horizontal : _padding.Vertical;

    internal static float Along(Vector2 v, UiAxis axis) => axis == UiAxis.Horizontal ? v.X : v.Y;
}

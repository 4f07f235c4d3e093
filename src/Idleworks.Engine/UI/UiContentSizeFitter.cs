namespace Idleworks.Engine.UI;

public enum UiFitMode
{
    /// <summary>The fitter leaves this axis alone.</summary>
    Unconstrained,
    /// <summary>The element takes its preferred size along this axis (see <see cref="UiLayout.GetPreferredSize"/>).</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its element to its content: a scroll view's list under a layout group, a label to its text. The size grows away
/// from the pivot; the anchors are kept. The layout pass applies fitters deepest first, so nested fitted content is sized
/// before what holds it. A layout group that controls this element's size overrules the fitter on that axis.
/// </summary>
public sealed class UiContentSizeFitter : Component
{
    [Serialized] UiFitMode _horizontalFit;
    [Serialized] UiFitMode _verticalFit;

    public UiFitMode HorizontalFit
    {
        get => _horizontalFit;
        set => _horizontalFit = value;
    }

    public UiFitMode VerticalFit
    {
        get => _verticalFit;
        set => _verticalFit = value;
    }

    /// <summary>Resizes the element now.</summary>
    public void Apply()
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect == null) return;
        if (_horizontalFit == UiFitMode.PreferredSize) Fit(rect, UiAxis.Horizontal);
        if (_verticalFit == UiFitMode.PreferredSize) Fit(rect, UiAxis.Vertical);
    }

    static void Fit(UiRect rect, UiAxis axis)
    {
        float preferred = UiLayout.GetPreferredSize(rect, axis);
        float current = axis == UiAxis.Horizontal ? rect.Width : rect.Height;
        // Writing only changes keeps a settled layout from touching transforms every frame.
        if (MathF.Abs(preferred - current) > 1e-4f) rect.SetSizeWithCurrentAnchors(axis, preferred);
    }
}

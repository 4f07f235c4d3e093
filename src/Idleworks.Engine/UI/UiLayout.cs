namespace Idleworks.Engine.UI;

/// <summary>The layout questions shared by layout groups and content size fitters.</summary>
public static class UiLayout
{
    /// <summary>
    /// The preferred size of an element along an axis: a <see cref="UiLayoutElement"/>'s value when it sets one, else the
    /// largest preference of the element's enabled <see cref="IUiLayoutSource"/> components, else 0.
    /// </summary>
    public static float GetPreferredSize(UiRect rect, UiAxis axis)
    {
        var comps = rect.Owner.Components;
        float best = -1f;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is UiLayoutElement element)
            {
                float v = axis == UiAxis.Horizontal ? element.PreferredWidth : element.PreferredHeight;
                if (v >= 0f) return v;
                continue;
            }
            if (c is IUiLayoutSource source) best = MathF.Max(best, source.GetPreferredSize(axis));
        }
        return best >= 0f ? best : 0f;
    }

    /// <summary>True when an enabled <see cref="UiLayoutElement"/> takes the element out of its parent's layout group.</summary>
    public static bool IgnoresLayout(UiRect rect)
    {
        var element = rect.Owner.GetComponent<UiLayoutElement>();
        return element != null && element.Enabled && element.IgnoreLayout;
    }

    /// <summary>Where along an axis an alignment puts a child: 0 at the left or top, 0.5 centred, 1 at the right or bottom.</summary>
    public static float AlignmentFraction(UiAlignment alignment, UiAxis axis) =>
        axis == UiAxis.Horizontal ? (int)alignment % 3 * 0.5f : (int)alignment / 3 * 0.5f;
}

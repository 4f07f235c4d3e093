namespace Idleworks.Engine.UI;

/// <summary>
/// Overrides the preferred size of its element for layout groups and fitters (a negative value leaves that axis to the
/// element's other layout sources), or takes the element out of its parent's layout group altogether.
/// </summary>
public sealed class UiLayoutElement : Component
{
    [Serialized] float _preferredWidth = -1f;
    [Serialized] float _preferredHeight = -1f;
    [Serialized] bool _ignoreLayout;

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => _preferredWidth = value;
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => _preferredHeight = value;
    }

    /// <summary>The parent's layout group neither places nor counts this element.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => _ignoreLayout = value;
    }
}

namespace Idleworks.Engine.UI;

/// <summary>Lines children up from top to bottom.</summary>
public sealed class UiVerticalLayoutGroup : UiHorizontalOrVerticalLayoutGroup
{
    public override UiAxis Axis => UiAxis.Vertical;
}

namespace Idleworks.Engine.UI;

/// <summary>Lines children up from left to right.</summary>
public sealed class UiHorizontalLayoutGroup : UiHorizontalOrVerticalLayoutGroup
{
    public override UiAxis Axis => UiAxis.Horizontal;
}

namespace Idleworks.Engine.UI;

/// <summary>How an immediate-mode label (<see cref="UiSystem.Label"/>) looks. Sizes are window pixels.</summary>
public sealed class UiLabelStyle
{
    public int FontSize { get; set; } = 14;
    public Color TextColor { get; set; } = Color.White;
    public UiAlignment Alignment { get; set; } = UiAlignment.UpperLeft;

    /// <summary>Long lines wrap at the label's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A one-pixel outline in this colour; fully transparent (the default) draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
}

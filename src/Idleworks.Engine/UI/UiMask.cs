namespace Idleworks.Engine.UI;

/// <summary>
/// Clips everything below its element to the element's rectangle (its axis-aligned window bounds), for drawing and for the
/// pointer alike. The element's own graphic is drawn unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public sealed class UiMask : Component
{
    [Serialized] bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }
}

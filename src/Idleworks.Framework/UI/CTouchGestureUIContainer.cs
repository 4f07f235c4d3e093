namespace Idleworks.Framework.UI;

/// <summary>An empty holder kept with the gesture hints; it has no fields and no operations.</summary>
public class CTouchGestureUIContainer
{
}

using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>MarkerVisibilityControl</c>: whether marker texts show.</summary>
public class CMarkerTextVisiblityControllerObserverArgs : CObserverArgs
{
    public bool Visible = true;
}

using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>OnShopButtonClicked</c>: the shop button pressed and the item it stands for.</summary>
public class CShopButtonClickObsArgs : CObserverArgs
{
    public object? ShopUIButton;
    public int ItemType;
}

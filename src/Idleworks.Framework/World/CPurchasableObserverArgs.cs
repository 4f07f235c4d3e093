using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>ShopPurchasableStatus</c>: the shop item whose state changed.</summary>
public class CPurchasableObserverArgs : CObserverArgs
{
    public CPurchasableObjectBase? Purchasable;
}

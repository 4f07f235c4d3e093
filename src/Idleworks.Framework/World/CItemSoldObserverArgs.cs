using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>ItemSold</c>: the shop's entity type and its total sales.</summary>
public class CItemSoldObserverArgs : CObserverArgs
{
    public int Id;
    public int ItemSold;
}

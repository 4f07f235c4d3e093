using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The game's shop; it takes the framework's shop as it is.</summary>
public class CProductSpecificShopManager : CShopManager
{
}

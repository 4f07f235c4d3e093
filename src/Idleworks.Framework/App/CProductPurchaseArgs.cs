/*
 * Carries the product to buy as observer arguments; it may be null.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>A purchase request.</summary>
public class CProductPurchaseArgs : CObserverArgs
{
    public CProductDescriber? Product;
}

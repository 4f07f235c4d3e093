using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>The products a store reported.</summary>
public class CStoreRetrivedProductsObserverArgs : CObserverArgs
{
    public List<CProductDescriber> Products = new();
}

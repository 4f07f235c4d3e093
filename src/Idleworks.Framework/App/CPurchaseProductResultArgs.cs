using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>The result of a purchase.</summary>
public class CPurchaseProductResultArgs : CObserverArgs
{
    public bool IsSuccess;
    public CProductDescriber? Product;
}

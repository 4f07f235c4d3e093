namespace Idleworks.Framework.App;

/// <summary>The product catalogue behind a store.</summary>
public interface IStoreProductAccessor
{
    CProductDescriber? FindProductDescriber(string product_identifier);
}

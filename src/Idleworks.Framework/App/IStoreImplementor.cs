/*
 * Puts purchase, restore and ownership checks behind one contract, with the product catalogue
 * handed in through SetStoreProductAccessor.
 */
namespace Idleworks.Framework.App;

/// <summary>A store back end.</summary>
public interface IStoreImplementor
{
    void Init();
    void PurchaseProduct(CProductDescriber product);
    void RestorePurchase();
    void SetStoreProductAccessor(IStoreProductAccessor store_product_accessor);
    bool IsProductPurchased(CProductDescriber product);
}

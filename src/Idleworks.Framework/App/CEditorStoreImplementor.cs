/*
 * Simulates a store without contacting one: PurchaseProduct draws a result and publishes it
 * through CSOA under the key given to the constructor, so callers learn the outcome from that
 * event, not from a return value.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>A stand-in store that answers every purchase at once with a random result on the given event key.</summary>
public class CEditorStoreImplementor : IStoreImplementor
{
    public IStoreProductAccessor? StoreProductAccessor;
    public bool ProductPurchaseStat;
    public int PurchaseProductResultSOAKeyId;

    public CEditorStoreImplementor(int product_purchase_product_result_soa_key_id) =>
        PurchaseProductResultSOAKeyId = product_purchase_product_result_soa_key_id;

    public void Init() { }

    public void RestorePurchase() { }

    public void SetStoreProductAccessor(IStoreProductAccessor store_product_accessor) => StoreProductAccessor = store_product_accessor;

    public void PurchaseProduct(CProductDescriber product)
    {
        // A draw of 49 fails and 50 succeeds.
        bool success = CEngineUtil.GetRandomRange(0, 99) >= 50;
        CSOA.Publish(PurchaseProductResultSOAKeyId, new CPurchaseProductResultArgs { Product = product, IsSuccess = success });
    }

    /// <summary>
    /// Gives the one flag's value whatever the product; a published success leaves it unchanged.
    /// </summary>
    public bool IsProductPurchased(CProductDescriber product) => ProductPurchaseStat;
}

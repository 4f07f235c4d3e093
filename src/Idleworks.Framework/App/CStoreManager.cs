/*
 * Routes purchase and restore events from CSOA to a replaceable store back end. The constructor
 * stores the keys and subscribes to them, and UpdateObserver then compares each event's key to
 * choose the call. SetStoreImplementor must come before Init and SetStoreProductAccessor, because
 * both do nothing while no back end is set and are not replayed later.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// An event-driven in-app purchase façade: purchase and restore requests arrive on the given event keys and go to
/// the store back end; requests are ignored while none is set.
/// </summary>
public class CStoreManager : IStoreManager, IObserver
{
    public IStoreImplementor? StoreImplementor;
    public int PurshaseProductSOAKeyId;
    public int StoreProductRetrivedSOAKeyId;
    public int RestorePurchaseSOAKeyId;

    public CStoreManager(int purshase_product_key_id, int store_product_retrived_key_id, int restore_purchase_key_id)
    {
        PurshaseProductSOAKeyId = purshase_product_key_id;
        StoreProductRetrivedSOAKeyId = store_product_retrived_key_id;
        RestorePurchaseSOAKeyId = restore_purchase_key_id;
        CSOA.Subscribe(purshase_product_key_id, this, true);
        CSOA.Subscribe(store_product_retrived_key_id, this, true);
        CSOA.Subscribe(restore_purchase_key_id, this, true);
    }

    public void Init() => StoreImplementor?.Init();

    public void SetStoreImplementor(IStoreImplementor val) => StoreImplementor = val;

    public IStoreImplementor? GetStoreImplementor() => StoreImplementor;

    public void SetStoreProductAccessor(IStoreProductAccessor describer_manager) => StoreImplementor?.SetStoreProductAccessor(describer_manager);

    public void UpdateObserver(CObserverArgs obj)
    {
        if (StoreImplementor == null) return;
        if (obj.Key == PurshaseProductSOAKeyId)
        {
            // The key alone is not enough: an event with other arguments or a null Product buys
            // nothing.
            if (obj is CProductPurchaseArgs { Product: { } product }) StoreImplementor.PurchaseProduct(product);
        }
        else if (obj.Key == RestorePurchaseSOAKeyId) StoreImplementor.RestorePurchase();
    }
}

using System.Globalization;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// A shop counter served by a seller-shop manager: the customer sent to it takes items of the shop's kind until it holds
/// as many as it buys; then the sale is counted, saved under "sold_" + the shop's entity type, published as
/// <c>ItemSold</c>, and price div 5 notes per item go onto the shop's money pile.
/// </summary>
public class CShopItemSellEntityProcessor : CItemSellEntityProcessor
{
    public CMoneyStack? MoneyStack;

    /// <summary>The manager that sends this shop its customers (found among the object's parents).</summary>
    [NonSerialized] public CSellerShopManager? ShopOwner;
    [NonSerialized] public int TotalItemSold;

    protected override void OnCreated()
    {
        base.OnCreated();
        ShopOwner = GetComponentInParent<CSellerShopManager>();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // The entity type is known once every component of the level has been created.
        CPrefKeyManager.GetKeyVal(GetKeyName(), out TotalItemSold, 0);
    }

    // The key is written at every sale: made once per entity type.
    string? _keyName;
    int _keyType;

    public string GetKeyName()
    {
        int type = OwnerEntity?.GetEntityType() ?? 0;
        if (_keyName == null || type != _keyType)
        {
            _keyType = type;
            _keyName = "sold_" + type.ToString(CultureInfo.InvariantCulture);
        }
        return _keyName;
    }

    public int GetPricePerSell() => PricePerSell;

    public override void OnAutoStackLoadFromOutput(SceneObject obj, CObjectStackBase loaded_stack)
    {
        try
        {
            var customer = loaded_stack.Owner.GetComponent<IQueuable>();
            if (customer == null)
            {
                Log.Error("seller: OnAutoStackLoadFromOutput quable null");
                return;
            }
            var task = ShopOwner?.FindSellTask(customer);
            if (task?.Owner?.Shop != this)
            {
                Log.Error("seller: OnAutoStackLoadFromOutput");
                return;
            }
            AutoStackLoadFromOutput = false;
            var item = obj.GetComponent<CStackabeObjectBase>();
            var placer = OwnerEntity?.GetInputMarker(0)?.GetObjectPlacer();
            if (item != null && placer != null && placer.Contains(item)) placer.RemoveObject(item);
            if (loaded_stack.GetObjectCount() == loaded_stack.MaxStackCount)
            {
                ShopOwner!.OnItemBought(this, loaded_stack.Owner);
                CreateMoney(loaded_stack.MaxStackCount);
            }
            ShopOwner!.OnItemTaken(customer);
            UpdateData();
        }
        catch (Exception e)
        {
            Log.Error("seller: a sale at " + Name + " failed: " + e);
        }
    }

    public void OnItemSold()
    {
        TotalItemSold++;
        CPrefKeyManager.SetKeyVal(GetKeyName(), TotalItemSold);
        var args = _soldArgs.Rent();
        args.Id = OwnerEntity?.GetEntityType() ?? 0;
        args.ItemSold = TotalItemSold;
        CSOA.Publish(CGameSubjects.ItemSold, args);
        _soldArgs.Return(args);
    }

    readonly CObserverArgsPool<CItemSoldObserverArgs> _soldArgs = new();

    /// <summary>Price div 5 notes per item bought onto the money pile; none below a price of 5.</summary>
    public override void CreateMoney(int count)
    {
        if (MoneyStack == null)
        {
            Log.Error("seller: shop " + Name + " has no money pile");
            return;
        }
        MoneyStack.AddMoneyToStack(count * (PricePerSell / 5));
    }
}

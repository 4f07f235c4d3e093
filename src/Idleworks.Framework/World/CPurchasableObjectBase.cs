using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// A shop item, bought with one of its prices or with a rewarded ad, once or again and again, and possibly locked until
/// the player reaches a level. Its purchase count, purchased flag and lock flag are saved under its key pair; every
/// change is published on <c>ShopPurchasableStatus</c>.
/// </summary>
public class CPurchasableObjectBase : CJobBase
{
    public const string PurchaseCountParam = "purchasecountparam";
    public const string IsPurchasedParam = "ispurchasedparam";
    public const string IsLockedParam = "islockedparam";

    /// <summary>The item's label in level data (the object keeps its own name).</summary>
    public new string Name = "";
    public EPurchaseMethod PurchaseMethod;
    public EPurchasableMode PurchasableMode = EPurchasableMode.OneTimeConsumable;
    public bool IsLocked;
    public int UnlockLevel;
    public bool IsPurchased;
    public int PurchaseCount;
    [NonSerialized] public int ItemType;
    [NonSerialized] public string ItemName = "";
    [NonSerialized] public int RawRewardedItemType;
    public List<CPurchaseCostParam> PurchaseCostList = new();
    [NonSerialized] public CDictionaryOfCollectionKeyed<int, CPurchaseCostParam> PurchaseCostHashList = new();
    public CKeys Keys = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        AssignTypes();
        LoadParams();
        PurchaseCostHashList.RemoveAll();
        foreach (var p in PurchaseCostList)
            if (p != null) PurchaseCostHashList.Add(p.CurrencyId, p);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        PublishPurchasableStatus();
    }

    // ---- the item ----

    public virtual int GetItemType() => ItemType;

    public virtual List<CPurchaseCost> GetPurchaseCostList()
    {
        var list = new List<CPurchaseCost>(PurchaseCostList.Count);
        foreach (var p in PurchaseCostList)
            list.Add(new CPurchaseCost { CurrencyId = p.CurrencyId, PurchaseCost = p.PurchaseCostCalculatorBase?.GetCost(PurchaseCount) ?? 0 });
        return list;
    }

    /// <summary>Whether <see cref="Purchase"/> with this currency would go through now.</summary>
    public virtual bool CanPurchase(int currency_id)
    {
        // The same refusals as Purchase: a bought recurrent item can be bought again, a locked item cannot.
        if (currency_id < 0 || !IsOpenForPurchase()) return false;
        var wallet = CCurrencyManagerBase.Instance;
        return TryGetPrice(currency_id, out int price) && wallet != null && wallet.CanConsume(currency_id, price);
    }

    /// <summary>
    /// Buys the item with that currency, or with a negative id with the first of its prices, in list order, that the
    /// wallet can pay. False, with nothing changed, when locked, already bought once-only, or not affordable.
    /// </summary>
    public virtual bool Purchase(int currency_id)
    {
        if (!IsOpenForPurchase()) return false;
        if (currency_id >= 0) return PurchaseWithCurrenyId(currency_id);
        foreach (var p in PurchaseCostList)
            if (PurchaseWithCurrenyId(p.CurrencyId)) return true;
        return false;
    }

    bool IsOpenForPurchase() => !IsLocked && !(IsPurchased && PurchasableMode == EPurchasableMode.OneTimeConsumable);

    bool TryGetPrice(int currency_id, out int price)
    {
        price = 0;
        var p = PurchaseCostHashList.GetItemAt(currency_id, 0);
        if (p?.PurchaseCostCalculatorBase == null) return false;
        price = p.PurchaseCostCalculatorBase.GetCost(PurchaseCount);
        return true;
    }

    bool PurchaseWithCurrenyId(int currency_id)
    {
        var wallet = CCurrencyManagerBase.Instance;
        if (!TryGetPrice(currency_id, out int price) || wallet == null || !wallet.CanConsume(currency_id, price)) return false;
        wallet.Consume(currency_id, price);
        MarkPurchased();
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (Exists(analytics)) analytics!.LogGeneralDesignEventLevelAware("shop", 0, "purchased", ItemName);
        return true;
    }

    void MarkPurchased()
    {
        IsPurchased = true;
        PurchaseCount++;
        SaveParams();
        PublishPurchasableStatus();
    }

    /// <summary>Buys the item for a rewarded ad that has granted its reward; refused when locked or bought once-only.</summary>
    public bool PurchaseWithAD()
    {
        if (!IsOpenForPurchase()) return false;
        return PurchaseWithAd();
    }

    /// <summary>Marks a purchase without any payment.</summary>
    public bool PurchaseWithAd()
    {
        MarkPurchased();
        return true;
    }

    public virtual bool GetIsPurchased() => IsPurchased;
    public virtual bool GetIsLocked() => IsLocked;
    public virtual int GetUnlockLevel() => UnlockLevel;
    public int GetRewardedItemType() => RawRewardedItemType;

    /// <summary>Fills the item type, name, ad item type and prices; the game's items do, the base has none.</summary>
    public virtual void AssignTypes() { }

    public void SetIsUnlocked(bool val)
    {
        IsLocked = !val;
        // The lock flag is one of the item's own saved values (the job's completion count is not what changed).
        SaveParams();
    }

    // ---- saved state ----

    public void LoadParams()
    {
        Keys.Load(PurchaseCountParam, out PurchaseCount, PurchaseCount);
        Keys.Load(IsPurchasedParam, out IsPurchased, IsPurchased);
        Keys.Load(IsLockedParam, out IsLocked, IsLocked);
    }

    public void SaveParams()
    {
        Keys.Save(PurchaseCountParam, PurchaseCount);
        Keys.Save(IsPurchasedParam, IsPurchased);
        Keys.Save(IsLockedParam, IsLocked);
    }

    public void PublishPurchasableStatus() =>
        CSOA.Publish(CGameSubjects.ShopPurchasableStatus, new CPurchasableObserverArgs { Purchasable = this });
}

using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>
/// One item of the shop panel: its price, buying with coins or a rewarded ad, and selecting it once owned. Selecting
/// publishes the shop-button event, on which the panel clears the other selections. A refused purchase shakes the
/// button and plays a haptic.
/// </summary>
public class CShopUIButton : CJobBase
{
    public UiText? PriceText;
    public SceneObject? BuyButton;
    public SceneObject? BuyWithAdsButton;
    public SceneObject? OwnedIcon;
    public SceneObject? SelectUI;
    public bool BuyWithAdEnabled;
    public bool ShakerEnabled = true;
    public bool InsufficentMoneyHapticEnabled = true;
    public EHapticTypes InsufficentMoneyHaptic = EHapticTypes.SoftImpact;
    [NonSerialized] public CUIAnimations? mUIAnimations;
    public CPurchasableObjectBase? Purchasable;
    /// <summary>The item's id (the game's carryable item type).</summary>
    public int ItemType;
    [NonSerialized] public CUIShaker? Shaker;
    [NonSerialized] public bool IsSelected;

    int _shownPrice = int.MinValue;
    int _pricedAtCount = int.MinValue;

    protected override void OnCreated()
    {
        base.OnCreated();
        mUIAnimations = GetComponent<CUIAnimations>();
        Shaker = GetComponent<CUIShaker>();
        CEngineUtil.SetActive(OwnedIcon, false);
    }

    // The subscriptions outlive a hidden panel, so a hidden button still hears its item's status.
    protected override void OnEnabled()
    {
        base.OnEnabled();
        CSOA.Subscribe(CGameSubjects.AdsStatus, this, true);
        CSOA.Subscribe(CGameSubjects.ShopPurchasableStatus, this, true);
    }

    public override void InitOnce()
    {
        base.InitOnce();
        var shop = CShopManager.Instance;
        if (Purchasable == null && Exists(shop)) Purchasable = shop!.GetPurchasable(ItemType);
        RefreshLook();
    }

    protected override void OnFrame()
    {
        if (Purchasable == null) return;
        SetUpgradeText();
        RefreshLook();
    }

    public virtual void SetUpgradeText()
    {
    }

    void RefreshLook()
    {
        var item = Purchasable;
        if (item == null) return;
        if (item.GetIsPurchased())
        {
            Show(buy: false, ad: false, select: true);
            return;
        }
        if (item.GetIsLocked())
        {
            Show(buy: false, ad: false, select: false);
            return;
        }
        Show(buy: true, ad: BuyWithAdEnabled, select: false);
        // The price only changes with the purchase count; the cost list is a new list, so it is not asked every frame.
        if (PriceText == null || (item.PurchaseCount == _pricedAtCount && _shownPrice != int.MinValue)) return;
        var costs = item.GetPurchaseCostList();
        if (costs.Count == 0) return;
        _pricedAtCount = item.PurchaseCount;
        int price = costs[^1].PurchaseCost;
        if (price == _shownPrice) return;
        _shownPrice = price;
        PriceText.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    void Show(bool buy, bool ad, bool select)
    {
        CEngineUtil.SetActive(BuyButton, buy);
        CEngineUtil.SetActive(PriceText, buy);
        CEngineUtil.SetActive(BuyWithAdsButton, ad);
        CEngineUtil.SetActive(SelectUI, select);
    }

    /// <summary>The coin button: tries each cost currency in turn until one pays.</summary>
    public void OnShopButtonClicked()
    {
        if (Purchasable == null) return;
        PurchaseFeedback(Purchasable.Purchase(-1));
    }

    public void OnAdButtonClicked()
    {
        if (Purchasable == null || Purchasable.RawRewardedItemType == -1) return;
        var ads = CAdsManager.Instance;
        if (Exists(ads)) ads!.ShowItemUseRewardedVideoAd(Purchasable.RawRewardedItemType);
    }

    public void SetAsSelected(bool is_selected)
    {
        CEngineUtil.SetActive(OwnedIcon, is_selected);
        IsSelected = is_selected;
        if (is_selected) CSOA.Publish(CGameSubjects.OnShopButtonClicked, new CShopButtonClickObsArgs { ShopUIButton = this, ItemType = ItemType });
    }

    public bool GetIsSelected() => IsSelected;

    public void Shake()
    {
        if (ShakerEnabled && Shaker != null) Shaker.Shake();
    }

    void PurchaseFeedback(bool success)
    {
        if (success)
        {
            mUIAnimations?.ScaleDownUpElastic(0.7f);
            SetAsSelected(true);
            return;
        }
        Shake();
        var haptics = CVibrationManager.Instance;
        if (InsufficentMoneyHapticEnabled && Exists(haptics)) haptics!.Haptic(InsufficentMoneyHaptic);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key == CGameSubjects.AdsStatus)
        {
            var item = Purchasable;
            if (item == null || obj is not CAdsObserverArgs ad || !ad.IsRewardedAdDelivered(EPlacementId.ItemUseRewardedVideo, item.RawRewardedItemType)) return;
            void Buy() => PurchaseFeedback(item.PurchaseWithAD());
            if (RunLater(Buy, 0.2f, unscaled: true) == null) Buy();
        }
        else if (obj.Key == CGameSubjects.ShopPurchasableStatus)
        {
            if (obj is CPurchasableObserverArgs { Purchasable: { } p } && p.ItemType == ItemType) Purchasable = p;
        }
    }
}

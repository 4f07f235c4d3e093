using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>
/// One row of the upgrade panel: the kind's level and next price, bought with coins or, when coins are short and the row
/// allows it, with a rewarded ad whose reward pays exactly the price. A row whose kind is not available yet stays covered
/// until its unlock flag is set.
/// </summary>
public class CUpgradeButton : Component, IObserver
{
    public UiText? LevelText;
    public SceneObject? NoMoreUpgradeText;
    public UiText? PriceText;
    public SceneObject? BuyButton;
    public SceneObject? AdButton;
    public UiParticleEmitter? ButtonPressParticleSystem;
    public bool BuyWithAdEnabled;
    public SceneObject? BlackenedUpgradeButton;
    public bool isPreConditionMustBeSatisfied;
    [NonSerialized] public CUIAnimations? mUIAnimations;
    public CUpgradableObjectBase? Upgradable;
    /// <summary>The upgradable kind of this row (the game's upgrade item type).</summary>
    public int ItemType;
    /// <summary>Placement of the rewarded ad; Invalid (0) switches the ad off.</summary>
    public EPlacementId RewardedAdPlacementId;

    // The unlock flag read for each kind that waits for one.
    const int BotLevel = 103, Forklift = 104, CandyBus = 105, CowMilk = 106;

    int _shownLevel = int.MinValue;
    int _shownCost = int.MinValue;

    protected override void OnCreated() => mUIAnimations = GetComponent<CUIAnimations>();

    protected override void OnEnabled()
    {
        ChooseBuyButton();
        CSOA.Subscribe(CGameSubjects.AdsStatus, this, true);
        CSOA.Subscribe(CGameSubjects.UpgradableRegister, this, true);
        CheckPrecondition();
    }

    void CheckPrecondition()
    {
        if (!isPreConditionMustBeSatisfied) return;
        string? key = ItemType switch
        {
            BotLevel => "FirstBotUnlocked",
            Forklift => "ForkliftUnlocked",
            CandyBus => "CandyBusUnlocked",
            CowMilk => "CowUnlocked",
            _ => null,
        };
        bool unlocked = key != null && CPrefKeyManager.GetKeyVal(key, out bool flag, false) && flag;
        isPreConditionMustBeSatisfied = !unlocked;
        CEngineUtil.SetActive(BlackenedUpgradeButton, !unlocked);
    }

    void ChooseBuyButton()
    {
        if (Upgradable == null) return;
        bool viaAd = Coins() < Upgradable.GetCost() && BuyWithAdEnabled;
        CEngineUtil.SetActive(AdButton, viaAd);
        CEngineUtil.SetActive(BuyButton, !viaAd);
    }

    static int Coins()
    {
        var user = CUserPersistentData.Instance;
        return Exists(user) ? user!.GetTotalCoins() : 0;
    }

    protected override void OnFrame()
    {
        if (Upgradable == null) return;
        ChooseBuyButton();
        int level = Upgradable.CurrentLevel + 1;
        if (LevelText != null && level != _shownLevel)
        {
            _shownLevel = level;
            LevelText.Text = level.ToString(CultureInfo.InvariantCulture) + "\nLVL";
        }
        if (Upgradable.IsFull())
        {
            CEngineUtil.SetActive(NoMoreUpgradeText, true);
            CEngineUtil.SetActive(BuyButton, false);
            CEngineUtil.SetActive(AdButton, false);
            return;
        }
        CEngineUtil.SetActive(NoMoreUpgradeText, false);
        int cost = Upgradable.GetCost();
        if (PriceText != null && cost != _shownCost)
        {
            _shownCost = cost;
            PriceText.Text = cost.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The buy button: buys the next level with coins, or says the money is short.</summary>
    public void OnUpgradeClick()
    {
        if (Upgradable == null) return;
        if (!Upgradable.UpgradeTrigger(ItemType))
        {
            var hud = CGameplayUIBase.Instance;
            if (Exists(hud)) hud!.ShowDynamicText("NOT ENOUGH MONEY", 1f, null);
            return;
        }
        mUIAnimations?.ScaleDownUpElastic(0.7f);
        ButtonPressParticleSystem?.Play();
    }

    public void OnAdButtonClicked()
    {
        if (RewardedAdPlacementId == EPlacementId.Invalid) return;
        var ads = CAdsManager.Instance;
        if (Exists(ads)) ads!.ShowUpgradeItemRewardedVideoAd(ItemType);
    }

    public void UpdateObserver(CObserverArgs obj)
    {
        if (obj.Key == CGameSubjects.AdsStatus)
        {
            if (Upgradable == null || obj is not CAdsObserverArgs ad || !ad.IsRewardedAdDelivered(RewardedAdPlacementId, ItemType)) return;
            var wallet = CCurrencyManagerBase.Instance;
            if (Exists(wallet)) wallet!.Add(CCurrencyIdsBase.Coin, Upgradable.GetCost());
            // The reward pays the price; the buy that spends it follows shortly, as after a real tap.
            if (RunLater(OnUpgradeClick, 0.2f, unscaled: true) == null) OnUpgradeClick();
        }
        else if (obj.Key == CGameSubjects.UpgradableRegister)
        {
            if (obj is CUpgradableRegisterObserverArgs reg && reg.Upgradable != null && reg.Upgradable.ItemType == ItemType)
                Upgradable = reg.Upgradable;
        }
    }
}

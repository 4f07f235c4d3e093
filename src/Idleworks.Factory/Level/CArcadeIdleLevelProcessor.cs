/*
 * Reacts to game events for the whole factory level. StartLevel subscribes to sales, unlocks and
 * ad events, and UpdateObserver passes each to its handler. OnFrame waits for the ad SDK and
 * triggers the first loads once, while marker contacts arrive through OnMarkerEnter. The funnel
 * index, the first-interstitial flag and the hidden-marker flag are saved under preference keys,
 * so they carry over between sessions. Camera looks and the reveal run as routines that wait until
 * the cow processor no longer reports AtTheCow.
 */
using System.Collections;
using System.Globalization;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Level;

/// <summary>
/// The factory level's processor. It never ends a round; instead every key unlock (a line's dough machine, the farm)
/// closes one analytics pseudo level and opens the next (the unlock funnel). It also paces the in-game interstitial
/// on marker contacts, starts the first ad loads, shows the first shop's sales on the progress bar, hides the marker
/// texts for good after the last line and plays the line-opening reveal.
/// </summary>
public class CArcadeIdleLevelProcessor : CLevelProcessorBase, IObserver
{
    static readonly SingletonSlot<CArcadeIdleLevelProcessor> s_instance = new();
    public static CArcadeIdleLevelProcessor? ArcadeIdleLevelProcessorInstance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>
    /// These strings name saved values; renaming one makes existing players start again from its
    /// default.
    /// </summary>
    public const string UnlockFunnelIndKey = "UnlockFunnelInd";
    public const string IsFirstIntersitialKey = "IsFirstIntersitial";
    public const string MarkerVisibilityHideKey = "markervisibilityhide";
    const float FirstAdLoadDelaySec = 0.5f;

    public CArcadeIdlePlayerBase? MainPlayer;
    public CSellerShopManager? SellerShopManager;
    public CSellerShopManager? MochaSellerShopManager;
    public Transform? CashierBot;
    public CEntityUnlocker? FarmUnlocker;
    public CallList OnUIVehicleExitButtonClicked = new();
    public float IntersitialIntervalSec = 90f;
    /// <summary>
    /// Gates both the loading and the showing of the interstitial; the rewarded ad is loaded
    /// regardless.
    /// </summary>
    public bool IsIntersitialEnabled;
    public bool IsDailyMissionEnabled;
    public bool IsHoverBoardEnabled;
    public bool IsFeverModeEnabled;
    public bool IsSecondCurrencyEnabled;

    [NonSerialized] public CCowEntityProcessor? CowEntityProcessor;
    /// <summary>
    /// Starts at 1 and is the number of the pseudo level now open, not of those completed.
    /// </summary>
    [NonSerialized] public int UnlockFunnelInd = 1;
    [NonSerialized] public bool IsFirstIntersitial;
    /// <summary>
    /// Compared with EngineTime.Now. Its start value of 0 means that the first interstitial, too,
    /// has to wait until the clock has passed the interval.
    /// </summary>
    [NonSerialized] public float LastIntersitialAdShowTime;
    [NonSerialized] public bool AdLoadCalled;
    /// <summary>
    /// Set while a reveal is pending or playing; it serves as the lock that keeps a second one from
    /// starting.
    /// </summary>
    [NonSerialized] Routine? _reveal;
    // Ads are loaded once the mediation SDK reports ready, however late that is.
    [NonSerialized] float _firstAdLoadAt = float.MaxValue;

    /// <summary>
    /// Saved values are read here so that StartLevel can report the right funnel number.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        CPrefKeyManager.GetKeyVal(IsFirstIntersitialKey, out IsFirstIntersitial, false);
        CPrefKeyManager.GetKeyVal(UnlockFunnelIndKey, out UnlockFunnelInd, 1);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    /// <summary>
    /// The data checks run first and only log. The cow is looked up with the Any query and may be
    /// missing, which the reveal allows for. Markers hidden in an earlier session are hidden again
    /// without delay, and the pseudo level left open last time is reported as started.
    /// </summary>
    public override void StartLevel()
    {
        base.StartLevel();
        CLevelDataChecks.Run();
        var cow = CEntityContainer.Instance?.FindEntity(0, (int)EEntityType.Cow, EEntityQueryArg.Any, 0);
        CowEntityProcessor = cow?.GetComponent<CCowEntityProcessor>();
        var round = CGameManagerBase.Instance;
        if (Exists(round)) round!.ShowJoystick(true);
        CGameplayUIBase.Instance?.SetUpgradableVisiblity(false);
        CSOA.Subscribe(CGameSubjects.ItemSold, this, true);
        CSOA.Subscribe(CGameSubjects.UnlockableEntityUnlocked, this, true);
        CSOA.Subscribe(CGameSubjects.AdsProviderInit, this, true);
        CSOA.Subscribe(CGameSubjects.AdsStatus, this, true);
        CPrefKeyManager.GetKeyVal(MarkerVisibilityHideKey, out bool hide, false);
        if (hide) HideMarkers(0f);
        CAnalyticsManager.AnalyticsManagerInstance?.OnLevelStartedWithPsuedoStart(UnlockFunnelInd);
    }

    /// <summary>
    /// The key and the argument type must both match, otherwise the event is ignored;
    /// AdsProviderInit needs only its key, because its arrival time is all that is used.
    /// </summary>
    public void UpdateObserver(CObserverArgs args)
    {
        if (args.Key == CGameSubjects.UnlockableEntityUnlocked && args is CUnlockableResourceUnlockedObserverArgs unlocked) OnUnlocked(unlocked.UnlockableResourceManager);
        else if (args.Key == CGameSubjects.ItemSold && args is CItemSoldObserverArgs sold) OnItemSold(sold);
        else if (args.Key == CGameSubjects.AdsProviderInit) _firstAdLoadAt = EngineTime.UnscaledNow + FirstAdLoadDelaySec;
        else if (args.Key == CGameSubjects.AdsStatus && args is CAdsObserverArgs ads) OnAdsStatus(ads);
    }

    void OnUnlocked(CEntityUnlocker? unlocker)
    {
        if (unlocker == null || unlocker.TargetObjects.Count == 0) return;
        // Comes before the entity lookup, so the look at the cashier does not depend on what the
        // farm's first target is.
        if (FarmUnlocker != null && ReferenceEquals(unlocker, FarmUnlocker)) StartRoutine(CashierLook());
        // The first target alone decides which kind of unlock this was; further targets are not
        // examined.
        var target = unlocker.TargetObjects[0]?.Target;
        var entity = target?.GetComponent<CEntityBase>();
        if (entity == null) return;
        var type = (EEntityType)entity.GetEntityType();
        // The stick-candy machine takes both steps: it schedules the hiding of the marker texts
        // and also advances the funnel below.
        if (type == EEntityType.StickCandyDoughMachine) HideMarkers(60f);
        if (type is EEntityType.ChocklateDoughMachine or EEntityType.BonibonDoughMachine or EEntityType.JelibonDoughMachine
            or EEntityType.StickCandyDoughMachine or EEntityType.Farm)
            AdvanceFunnel();
    }

    /// <summary>
    /// The old number must be reported as complete before it is raised. With index 3, level 3 is
    /// completed, 4 is saved at once, and the start of 4 is reported about 0.6 s later. The delayed
    /// call reads the field when it fires, not when it is scheduled.
    /// </summary>
    void AdvanceFunnel()
    {
        CAnalyticsManager.AnalyticsManagerInstance?.OnLevelCompletedPseudoComplete(UnlockFunnelInd);
        UnlockFunnelInd++;
        CPrefKeyManager.SetKeyVal(UnlockFunnelIndKey, UnlockFunnelInd);
        Tween.Delay(0.5f, () => Tween.Delay(0.1f, () =>
            CAnalyticsManager.AnalyticsManagerInstance?.OnLevelStartedWithPsuedoStart(UnlockFunnelInd), true), true);
    }

    void OnItemSold(CItemSoldObserverArgs sold)
    {
        // Sales of other shops do not move the bar. For this one, 37 sold gives 37 % and 250 sold
        // is clamped to 100 %.
        if (sold.Id != (int)EEntityType.ShopChocolateItemSell) return;
        var round = CGameManagerBase.Instance;
        // The bar fills over the first hundred sales and stays full after them.
        if (Exists(round)) round!.SetProgressPercent(Math.Clamp(sold.ItemSold / 100f * 100f, 0f, 100f), true);
    }

    /// <summary>
    /// A delivered rewarded video restarts the interstitial interval, so a player who has just
    /// watched one is not soon shown another ad. The first displayed interstitial logs how much
    /// chocolate was made and sold until then; the saved flag keeps this to one time across
    /// sessions.
    /// </summary>
    void OnAdsStatus(CAdsObserverArgs ads)
    {
        if (ads.AdType == EAdType.RewardedVideo && ads.AdsDeliveryStatus == EAdsDeliveryStatus.SuccessfullyDelivered)
            LastIntersitialAdShowTime = EngineTime.Now;
        else if (ads.AdType == EAdType.Intersitial && ads.AdsDeliveryStatus == EAdsDeliveryStatus.Displayed && !IsFirstIntersitial)
        {
            var analytics = CAnalyticsManager.AnalyticsManagerInstance;
            analytics?.LogGeneralDesignEvent("firstad", 0f, "chocprod", RegistryCount(EProductSpecificDataId.ChocolateProductionCount));
            analytics?.LogGeneralDesignEvent("firstad", 0f, "chocsell", RegistryCount(EProductSpecificDataId.ChocolateSellCount));
            IsFirstIntersitial = true;
            CPrefKeyManager.SetKeyVal(IsFirstIntersitialKey, true);
        }
    }

    /// <summary>
    /// A missing registry or entry is reported as "0".
    /// </summary>
    static string RegistryCount(EProductSpecificDataId id) =>
        (CDataRegistryManager.Instance?.GetDataRegistryEntry((int)id)?.Count ?? 0).ToString(CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        // Until AdsProviderInit arrives the due time is float.MaxValue, so this returns early.
        // After that the SDK is polled each frame until it reports itself initialised.
        if (AdLoadCalled || EngineTime.UnscaledNow < _firstAdLoadAt) return;
        var sdk = CMediationSdkManager.Instance;
        if (sdk == null || !sdk.GetIsInit()) return;
        LoadFirstAds();
    }

    void LoadFirstAds()
    {
        // Set before the work so that OnFrame stops calling, even when there is no ads manager.
        AdLoadCalled = true;
        Log.Info("rvd LoadFirstAdd: ");
        var ads = CAdsManager.Instance;
        if (ads == null) return;
        if (IsIntersitialEnabled) ads.LoadIngamePeridoicIntersitialAd();
        ads.LoadItemUseRewardeAd();
    }

    /// <summary>Something entered a marker: the player's steps pace the in-game interstitial.</summary>
    public void OnMarkerEnter(SceneObject go)
    {
        if (!IsIntersitialEnabled || !go.CompareTag(CProductSpecificItemTags.MainPlayer)) return;
        float now = EngineTime.Now;
        // With an interval of 90 and the last ad at 100, contact at 190 still returns and contact
        // just after it goes on. A negative last time would skip the wait.
        if (LastIntersitialAdShowTime >= 0f && now - LastIntersitialAdShowTime <= IntersitialIntervalSec) return;
        var ads = CAdsManager.Instance;
        if (ads == null) return;
        ads.ShowIngamePeridoicIntersitialAd();
        // The interval counts from the request, whether or not an ad was displayed.
        LastIntersitialAdShowTime = now;
    }

    /// <summary>Plays the line-opening reveal of <paramref name="walkable_area"/> unless one runs; publishes the opened line in any case.</summary>
    public void ShowWalkableArea(SceneObject? walkable_area, EStackableObjectType opened_candy_line_type, Transform? look_transform, float cam_delay_sec)
    {
        if (walkable_area != null && _reveal == null) _reveal = StartRoutine(Reveal(walkable_area, opened_candy_line_type, look_transform, cam_delay_sec));
        CSOA.Publish(CProductSpecificGameSubjects.OnLineOpened, new CLineOpenedArgs(opened_candy_line_type));
    }

    /// <summary>
    /// Also true during the initial delay and the wait for the cow, before anything is visible.
    /// </summary>
    public bool GetIsRevealRunning() => _reveal != null;

    /// <summary>
    /// Once the delay and the cow wait are over, the camera moves at 0 s, the area starts shrinking
    /// at 1 s, confetti bursts at 1.7 s, the new-line notice shows from 1.9 s to 4.9 s, and the
    /// stack-full text returns at 6.1 s. That text is hidden throughout so that it does not overlap
    /// the show.
    /// </summary>
    IEnumerator Reveal(SceneObject area, EStackableObjectType type, Transform? look_transform, float delay)
    {
        yield return Wait.Seconds(delay);
        while (CowEntityProcessor != null && CowEntityProcessor.AtTheCow) yield return null;
        var hud = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance;
        hud?.GetMaxTextUI()?.SetTextVisibilityActive(false);
        // Without a look transform, the camera and the confetti use the area itself.
        var target = look_transform ?? area.Transform;
        CCamLookManager.Instance?.SetTarget(CGameManagerBase.Instance?.GetVirtualCamVirtualCamera(), target, 1f, 4.2f, 1f, null, true);
        yield return Wait.Seconds(1f);
        Tween.Scale(area.Transform, 0f, 1f).WithEase(EaseType.InBack).OnComplete(() => area.SetActive(false));
        yield return Wait.Seconds(0.7f);
        var confetti = CProductSpecificDataContainerManager.ProductSpecificDataContainerManagerInstance?.ConfettiBlast;
        if (confetti != null)
            CEngineUtil.Clone(confetti, CObjectPoolingSystem.Instance, true, target.Position + new System.Numerics.Vector3(0f, 2f, 0f), System.Numerics.Quaternion.Identity);
        yield return Wait.Seconds(0.2f);
        hud?.ActivateNewLineOpenIndicationUI((int)type);
        yield return Wait.Seconds(3f);
        hud?.DisableNewLineOpenedIndicationUI();
        yield return Wait.Seconds(1.2f);
        hud?.GetMaxTextUI()?.SetTextVisibilityActive(true);
        // Releases the lock last; an exit added above without this would block later reveals.
        _reveal = null;
    }

    IEnumerator CashierLook()
    {
        yield return Wait.Seconds(1f);
        // Asks for an unlocked cow at this moment instead of using the field filled at level
        // start.
        var cow = CEntityContainer.Instance?.FindEntity(0, (int)EEntityType.Cow, EEntityQueryArg.Unlocked, 0)?.GetComponent<CCowEntityProcessor>();
        while (cow != null && cow.AtTheCow) yield return null;
        CCamLookManager.Instance?.SetTarget(CGameManagerBase.Instance?.GetVirtualCamVirtualCamera(), CashierBot, 0.5f, 1f, 0.5f, static _ => { }, true);
    }

    /// <summary>Shows the zone's markings while it is locked; an open zone switches its targets on and goes away.</summary>
    public void EnableUnlocker(SceneObject obj)
    {
        // An object without a CSpecificEntityUnlocker is left untouched.
        var unlocker = obj.GetComponent<CSpecificEntityUnlocker>();
        if (unlocker == null) return;
        if (unlocker.GetIsLocked())
        {
            unlocker.SetMarkerVisualsActive(true);
            unlocker.ActivateIntroductionUI(false);
            return;
        }
        unlocker.ActivateIntroductionUI(false);
        // Targets are switched on before the zone object is switched off.
        unlocker.ActivateObjects();
        obj.SetActive(false);
    }

    /// <summary>Hides every marker text for good: saved at once, shown after <paramref name="delay"/> seconds.</summary>
    public static void HideMarkers(float delay)
    {
        // Saved before the delay, so quitting within the 60 s after the stick-candy unlock still
        // leaves the texts hidden at the next start.
        CPrefKeyManager.SetKeyVal(MarkerVisibilityHideKey, true);
        if (delay <= 0f) CMarkerBase.ShowGlobalTextVisiblity(false);
        else Tween.Delay(delay, () => CMarkerBase.ShowGlobalTextVisiblity(false), true);
    }

    public CSellerShopManager? GetSellerShopManager() => SellerShopManager;
    public CSellerShopManager? GetMochaSellerShopManager() => MochaSellerShopManager;
    public void OnVehicleExitClicked() => OnUIVehicleExitButtonClicked.Invoke();
}

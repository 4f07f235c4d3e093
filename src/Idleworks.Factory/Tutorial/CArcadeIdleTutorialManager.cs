/*
 * Wires up the onboarding: Setup creates the steps, registers them with the job manager, links
 * them and signals the first one. A step that was given a getter as its ParamGetterCallback
 * obtains its target through it; the getter fills the args object and returns false when the
 * target is missing. Visit getters supply a position to walk to, while look getters, built on
 * LookAtEntity and LookAtObject, supply a transform to look at. Completion callbacks open a
 * blocked region, turn on the mission display and record the onboarding as complete.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Machines;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// The factory's onboarding: before its first frame it creates every step on its own object, registers them and links
/// them into one chain (each step starts once the one before it has passed on, after that one's post wait), then starts
/// the first. It supplies the steps' targets and the level objects they work with. A returning player's finished steps
/// replay as complete in the first frames of the round, so the chain resumes at the first unfinished one.
/// </summary>
public class CArcadeIdleTutorialManager : CGenericTutorialManager
{
    static readonly SingletonSlot<CArcadeIdleTutorialManager> s_instance = new();
    public static CArcadeIdleTutorialManager? ArcadeIdleTutorialManagerInstance { get => s_instance.Value; set => s_instance.Value = value; }

    public CDoughMachine? ChocolateDoughMachine;
    [NonSerialized] public CVisitLocationTutorial? VisitCoinGeneratorUnlock;
    [NonSerialized] public CVisitLocationTutorial? VisitUpgradeLocation;
    [NonSerialized] public CLookLocationTutorial? HireWorkerTutorial;

    /// <summary>
    /// The step fields from here to LookFarmUnlockTutorial are filled by CreateSteps, so they are
    /// null until Setup has run. Code that may read one earlier has to allow for that, as
    /// GetIsUpgradeTutorialCompleted does.
    /// </summary>
    [NonSerialized] public CUnlockFirstFactroy? UnlockFirstFactroy;
    [NonSerialized] public CTakeIngredientsTutorial? GetIngridients;
    [NonSerialized] public CPutIngredientsTutorial? PuIngredients;
    [NonSerialized] public CGetDoughTutorial? GetDough;
    [NonSerialized] public CPutDoughTutorial? PutDough;
    [NonSerialized] public CGetCandyTutorial? GetCandy;
    [NonSerialized] public CSellCandyTutorial? SellCandy;
    [NonSerialized] public CLookNewLineTutorial? LookAtBonibonLine;
    [NonSerialized] public CLookNewLineTutorial? LookAtJelibonLine;
    [NonSerialized] public CLookNewLineTutorial? LookAtStickCandyLine;
    [NonSerialized] public CLookMobileCourierJob? MobileCourierTutorial;
    [NonSerialized] public CHoverboardTutarialJob? HoverboardTutarialJob;
    [NonSerialized] public CUITutorialJob? DailyMissionTutorial;
    [NonSerialized] public CUITutorialJob? ShopTutorial;
    [NonSerialized] public CLookUpgradeTutorial? UpgradeLookTutorial;
    [NonSerialized] public CLookWorkerUnlockerTutorial? LookWorkerUnlockerTutorial;
    [NonSerialized] public CSlapWorkerTutorial? SlapWorkerTutorial;
    [NonSerialized] public CLookCandyBusUnlockerTutorial? LookCandyBusTutorial;
    [NonSerialized] public CLookCollectMoneyAreaTutorial? LookCollectMoneyAreaTutorial;
    [NonSerialized] public CTakeStackTutorial? TakeStackTutorial;
    [NonSerialized] public CLoadCandyBusTutorial? LoadCandyBusTutorial;
    [NonSerialized] public CCollectMoneyTutorial? CollectMoneyTutorial;
    [NonSerialized] public CLookForkliftUnlockerTutorial? LookForkliftUnlockerTutorial;
    [NonSerialized] public CGetInTheForkliftTutorial? GetInTheForkliftTutorial;
    [NonSerialized] public CLoadForkliftTutorial? LoadForkliftTutorial;
    [NonSerialized] public CGetOutOfForkliftTutorial? GetOutOfForkliftTutorial;
    [NonSerialized] public CLookFarmUnlockerTutorial? LookFarmUnlockTutorial;

    public SceneObject? WalkabAreaForBonibonFillArea;
    public SceneObject? ForkliftUnlocker;
    public SceneObject? CandyBusUnlocker;
    public SceneObject? FarmUnlocker;
    public SceneObject? WorkerUnlocker;
    public SceneObject? BonibonBlockedArea;
    public SceneObject? JelibonBlockedArea;
    public SceneObject? StickCandyBlockerArea;
    public CEntityBase? ForkliftEntity;
    public CEntityBase? CandyBusEntity;
    [NonSerialized] public bool GetOutOfResourceTruckCompleted;
    [NonSerialized] public bool IsMarkerVisibilityClosed;
    /// <summary>
    /// Coins asked for by VisitCameraGetter, and therefore the same amount for the Bonibon, Jelibon
    /// and stick candy looks.
    /// </summary>
    public int MinVisitLookCoinNeed;
    public SceneObject? FTUERegionBloker1;
    public SceneObject? FTUERegionBloker2;

    const float LookDurationSec = 3f;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The base has already claimed its own slot for this object, so the same manager can be
        // reached through GenericTutorialManagerInstance or, with this type, through
        // ArcadeIdleTutorialManagerInstance.
        s_instance.Claim(this);
        WalkabAreaForBonibonFillArea?.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    public bool GetIsUpgradeTutorialCompleted() => UpgradeLookTutorial != null && UpgradeLookTutorial.GetIsComplete();

    /// <summary>
    /// The order of calls matters. Register and Chain pass over null steps without an error, so run
    /// before CreateSteps they would leave the tutorial empty, and the manager is enabled last so
    /// that no step runs before its links exist.
    /// </summary>
    public override void Setup()
    {
        // The base creates the NavPath that DrawPath fills; while that is null, no guide line is
        // drawn.
        base.Setup();
        HideMarkerVisuals(ForkliftUnlocker);
        HideMarkerVisuals(CandyBusUnlocker);
        HideMarkerVisuals(WorkerUnlocker);
        CreateSteps();
        Register();
        Chain();
        // The first step has no predecessor to trigger it, and tutorial steps switch
        // AutoStartEnabled off when created, so its start signal has to be given by hand.
        UnlockFirstFactroy!.SetStartSignalReceived(true);
        SetIsEnabled(true);
    }

    /// <summary>
    /// Does nothing when the zone is unassigned or carries no CSpecificEntityUnlocker. The zone
    /// object's own active state is not touched, only the marker visuals of its unlocker.
    /// </summary>
    static void HideMarkerVisuals(SceneObject? zone) => zone?.GetComponent<CSpecificEntityUnlocker>()?.SetMarkerVisualsActive(false);

    T Create<T>(ETutorialJobIds id, string caption, Action<T>? configure = null) where T : CGenericConditionalTututorialJob, new()
    {
        // From this class, base.Owner is the Owner field that CGenericTutorialManager declares, so
        // that field must be assigned before Setup runs, or this line throws.
        var step = base.Owner!.AddComponent<T>();
        step.SetJobId((int)id, caption);
        // Runs after SetJobId, so the configure action finds the id and caption already set.
        configure?.Invoke(step);
        return step;
    }

    void CreateSteps()
    {
        // The getters are stored here and called later. The entities they look up need not exist
        // yet, and a call always works from what the level holds at that moment.
        UnlockFirstFactroy = Create<CUnlockFirstFactroy>(ETutorialJobIds.UnlockFirstFactroy, "CHOCOLATE FACTORY", s =>
        {
            s.ParamGetterCallback = UnlockFactoryGetter;
            s.TargetArrowOffsetVector = new Vector3(-0.55f, 0f, -3.5f);
        });
        GetIngridients = Create<CTakeIngredientsTutorial>(ETutorialJobIds.GetIngridients, "COLLECT THE INGREDIENTS", s => s.ParamGetterCallback = GetIngridientsGetter);
        PuIngredients = Create<CPutIngredientsTutorial>(ETutorialJobIds.PuIngredients, "PUT THE INGREDIENTS", s =>
        {
            s.ParamGetterCallback = PuIngredientsGetter;
            // Finished steps replay as complete in a later session, so this also opens the region
            // for a returning player.
            s.SetTutorialJobOnCompleteCallBack(_ => FTUERegionBloker1?.SetActive(false));
        });
        GetDough = Create<CGetDoughTutorial>(ETutorialJobIds.GetDough, "COLLECT THE DOUGH", s => s.ParamGetterCallback = GetDoughGetter);
        PutDough = Create<CPutDoughTutorial>(ETutorialJobIds.PutDough, "PUT THE DOUGH", s => s.ParamGetterCallback = PutDoughGetter);
        GetCandy = Create<CGetCandyTutorial>(ETutorialJobIds.GetCandy, "GET THE CANDY", s =>
        {
            s.ParamGetterCallback = GetCandyGetter;
            s.TargetArrowOffsetVector = new Vector3(1.2f, 0f, 1.2f);
        });
        SellCandy = Create<CSellCandyTutorial>(ETutorialJobIds.SellCandy, "SELL THE CANDY", s => s.ParamGetterCallback = SellCandyGetter);
        // The three line looks share the id LookAtNextMachine and so one saved completion count.
        // Only this one carries the callback that completes the onboarding.
        LookAtBonibonLine = Create<CLookNewLineTutorial>(ETutorialJobIds.LookAtNextMachine, "UNLOCK NEW MACHINE", s =>
        {
            s.ParamGetterCallback = VisitCameraGetter;
            s.SetTutorialJobOnCompleteCallBack(OnBonibonLineLookComplete);
        });
        LookAtJelibonLine = Create<CLookNewLineTutorial>(ETutorialJobIds.LookAtNextMachine, "UNLOCK NEW MACHINE", s => s.ParamGetterCallback = VisitCameraGetter);
        LookAtStickCandyLine = Create<CLookNewLineTutorial>(ETutorialJobIds.LookAtNextMachine, "UNLOCK NEW MACHINE", s => s.ParamGetterCallback = VisitCameraGetter);
        MobileCourierTutorial = Create<CLookMobileCourierJob>(ETutorialJobIds.LookMobileCourier, "MOBILE COURIER", s =>
        {
            s.ParamGetterCallback = LookMobileCourier;
            s.PreconditionEntity = EEntityType.BonibonDoughMachine;
            s.PostUnlockWaitTimeSec = 10f;
        });
        HoverboardTutarialJob = Create<CHoverboardTutarialJob>(ETutorialJobIds.LookMobileCourier, "HOVERBOARD", s =>
        {
            s.ParamGetterCallback = LookHoverboardParamGeter;
            s.PostUnlockWaitTimeSec = 10f;
        });
        // Unlike the getters, the HUD is read once, while the steps are being created. It must
        // exist by now, or both UI steps are left with a null button and panel.
        var hud = Idleworks.Factory.ProductSpecific.CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance;
        DailyMissionTutorial = Create<CUITutorialJob>(ETutorialJobIds.DailyMissionUITutorial, "DailyMissionUI", s =>
        {
            s.AccessButton = hud?.GetMissionUIButton();
            s.Panel = hud?.GetMissionUI();
            s.SetTutorialJobOnCompleteCallBack(_ => CMissionDisplayControllerCurrentMission.Instance?.SetIsEnabled(true));
        });
        ShopTutorial = Create<CUITutorialJob>(ETutorialJobIds.ShopTutorial, "SHOP", s =>
        {
            s.Panel = hud?.ShopUI;
            s.AccessButton = hud?.GetShopUIButton();
        });
        UpgradeLookTutorial = Create<CLookUpgradeTutorial>(ETutorialJobIds.VisitUpgradeLocation, "UPGRADE", s => s.ParamGetterCallback = LookUpgradeGetter);
        LookWorkerUnlockerTutorial = Create<CLookWorkerUnlockerTutorial>(ETutorialJobIds.LookWorkerUnlocker, "WORKER", s => s.ParamGetterCallback = LookWorkerGetter);
        SlapWorkerTutorial = Create<CSlapWorkerTutorial>(ETutorialJobIds.SlapWorker, "WAKE THE WORKER");
        LookCandyBusTutorial = Create<CLookCandyBusUnlockerTutorial>(ETutorialJobIds.LookCandyBusUnlocker, "CANDY BUS", s => s.ParamGetterCallback = LookCandyBusGetter);
        LookCollectMoneyAreaTutorial = Create<CLookCollectMoneyAreaTutorial>(ETutorialJobIds.LookCollectMoneyArea, "",
            s => s.ParamGetterCallback = LookCandyBusCollectionSpotGetter);
        TakeStackTutorial = Create<CTakeStackTutorial>(ETutorialJobIds.TakeStack, "TAKE THE CANDY");
        LoadCandyBusTutorial = Create<CLoadCandyBusTutorial>(ETutorialJobIds.LoadTruck, "LOAD CANDY TO THE BUS");
        CollectMoneyTutorial = Create<CCollectMoneyTutorial>(ETutorialJobIds.CollectBusMoney, "COLLECT MONEY FROM BUS");
        LookForkliftUnlockerTutorial = Create<CLookForkliftUnlockerTutorial>(ETutorialJobIds.LookForkliftUnlocker, "FORKLIFT", s => s.ParamGetterCallback = LookForkliftGetter);
        GetInTheForkliftTutorial = Create<CGetInTheForkliftTutorial>(ETutorialJobIds.GetInForklift, "GET IN THE FORKLIFT");
        LoadForkliftTutorial = Create<CLoadForkliftTutorial>(ETutorialJobIds.LoadForklift, "LOAD FORKLIFT");
        GetOutOfForkliftTutorial = Create<CGetOutOfForkliftTutorial>(ETutorialJobIds.ExitForklift, "EXIT FORKLIFT");
        LookFarmUnlockTutorial = Create<CLookFarmUnlockerTutorial>(ETutorialJobIds.LookFarmUnlocker, "FRESH MOCHA LINE", s => s.ParamGetterCallback = LookFarmGetter);
    }

    void Register()
    {
        // This is the order of registration, not of play: LookAtBonibonLine comes after the
        // forklift steps here, yet Chain starts it right after SellCandy. Adding a step to this
        // list gives it no predecessor; that takes a Link in Chain.
        CJobBase?[] order =
        {
            UnlockFirstFactroy, GetIngridients, PuIngredients, GetDough, PutDough, GetCandy, SellCandy,
            LookWorkerUnlockerTutorial, SlapWorkerTutorial, UpgradeLookTutorial, LookCandyBusTutorial, TakeStackTutorial,
            LoadCandyBusTutorial, LookCollectMoneyAreaTutorial, CollectMoneyTutorial, LookForkliftUnlockerTutorial, GetInTheForkliftTutorial, LoadForkliftTutorial,
            GetOutOfForkliftTutorial, LookAtBonibonLine, LookAtJelibonLine, LookAtStickCandyLine, LookFarmUnlockTutorial,
            DailyMissionTutorial, ShopTutorial,
        };
        foreach (var step in order)
            if (step != null) AddJob(step);
        // The level is asked once, during Setup, so the level processor must hold its instance by
        // then. With no instance, or with hoverboards off, the step is created but not registered.
        if (CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance is { IsHoverBoardEnabled: true } && HoverboardTutarialJob != null)
            AddJob(HoverboardTutarialJob);
    }

    void Chain()
    {
        // Each number is the wait after the step on the left before the one on the right starts.
        // The six waits leading to SellCandy add up to 1 + 5 × 0.5 = 3.5 s on top of the player's
        // own time; from SellCandy to the upgrade look they add up to 15 + 10 + 30 = 55 s.
        Link(UnlockFirstFactroy, 1f, GetIngridients);
        Link(GetIngridients, 0.5f, PuIngredients);
        Link(PuIngredients, 0.5f, GetDough);
        Link(GetDough, 0.5f, PutDough);
        Link(PutDough, 0.5f, GetCandy);
        Link(GetCandy, 0.5f, SellCandy);
        Link(SellCandy, 15f, LookAtBonibonLine);
        Link(LookAtBonibonLine, 10f, LookWorkerUnlockerTutorial);
        Link(LookWorkerUnlockerTutorial, 30f, UpgradeLookTutorial);
        Link(UpgradeLookTutorial, 30f, DailyMissionTutorial);
        Link(DailyMissionTutorial, 30f, ShopTutorial);
        Link(ShopTutorial, 30f, LookCandyBusTutorial);
        Link(LookCandyBusTutorial, 5f, LookCollectMoneyAreaTutorial);
        // With a zero wait, collecting follows directly on the look at the money pile, while the
        // camera has just shown where it is.
        Link(LookCollectMoneyAreaTutorial, 0f, CollectMoneyTutorial);
        Link(CollectMoneyTutorial, 5f, LookForkliftUnlockerTutorial);
        Link(LookForkliftUnlockerTutorial, 0f, GetInTheForkliftTutorial);
        Link(GetInTheForkliftTutorial, 0f, GetOutOfForkliftTutorial);
    }

    /// <summary>
    /// The wait is stored on the earlier step, not on the link, so a second Link from the same step
    /// would replace the wait set by the first. A null next still sets the wait but triggers
    /// nothing.
    /// </summary>
    static void Link(CConditionalJob? step, float post_wait_sec, CJobBase? next)
    {
        if (step == null) return;
        step.SetPostCompleteWaitSec(post_wait_sec);
        if (next != null) step.AddTriggerJobWhenComplete(next, true);
    }

    // A completion replayed from an earlier session re-establishes the flag without reporting it again.
    void OnBonibonLineLookComplete(CJobBase job)
    {
        // On a replay the flag is still saved and the onboarding status still published, so
        // listeners learn of it in each session; only the analytics event is left out.
        SetIsOnBoardingComplete(true, !job.GetIsPreviouslyCompleted());
        IsMarkerVisibilityClosed = true;
    }

    // ---- visit getters ----

    static bool VisitEntity(CVisitLocationTutorialArgs args, EEntityType type, float tolerance)
    {
        // Cleared before the lookup, so a failed call cannot leave an earlier entity as the
        // target. The location, coins and unlocker keep their old values on failure, so callers
        // must go by the return value.
        args.TargetItem = null;
        args.DistanceTolerance = tolerance;
        var entity = CTutorialLookup.FindEntity(type);
        if (entity == null) return false;
        args.TargetItem = entity;
        args.TargetLocation = entity.Transform.Position;
        args.CoinNeeded = 0;
        args.EntityUnlocker = entity.EntityUnlocker;
        return true;
    }

    /// <summary>
    /// The walking steps differ only in entity type and tolerance: 1 for the machine here, 2 for
    /// the tutorial points that follow. Moving such an entity in the level moves the step's target
    /// with it.
    /// </summary>
    public bool UnlockFactoryGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.ChocklateDoughMachine, 1f);
    public bool GetIngridientsGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.TutorialPointTwo, 2f);
    public bool PuIngredientsGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.TutorialPointThree, 2f);
    public bool GetDoughGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.TutorialPointFour, 2f);
    public bool PutDoughGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.TutorialPointFive, 2f);
    public bool GetCandyGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.TutorialPointSix, 2f);
    public bool SellCandyGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.TutorialPointSeven, 2f);
    public bool VisitFillGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.TutorialPointOne, 1f);
    public bool UnlockRefillTruckGetter(CVisitLocationTutorialArgs args) => VisitEntity(args, EEntityType.ChocolateItemGenerator, 1f);

    public bool UpgradeLocationGetter(CVisitLocationTutorialArgs args)
    {
        if (!VisitEntity(args, EEntityType.UpgradePort, 2f)) return false;
        // VisitEntity has just set the coins to 0, so the price must be written after it. The cast
        // holds because VisitEntity returns true only after storing an entity as the target.
        args.CoinNeeded = ((CEntityBase)args.TargetItem!).GetCurrentCost();
        return true;
    }

    public bool CoinGeneratorUnlockLocationGetter(CVisitLocationTutorialArgs args)
    {
        args.TargetItem = null;
        args.DistanceTolerance = 1.75f;
        // Only locked generators in the tutorial zone count, so once all of them are unlocked this
        // finds nothing and the getter returns false. The tolerance is then left at 1.75 rather
        // than the 2 set on success.
        var entity = CEntityContainer.Instance?.FindCheapestEntity(CTutorialLookup.TutorialZone, (int)EEntityType.CoinGenerator, EEntityQueryArg.Locked, 0);
        if (entity == null) return false;
        args.DistanceTolerance = 2f;
        args.TargetItem = entity;
        args.TargetLocation = entity.Transform.Position;
        args.CoinNeeded = entity.GetCurrentCost();
        args.EntityUnlocker = entity.EntityUnlocker;
        return true;
    }

    // ---- look getters ----

    static bool LookAtEntity(CLookLocationTutorialArgs args, CEntityBase? entity, int coin_needed)
    {
        args.TargetItem = null;
        if (entity == null) return false;
        args.TargetItem = entity;
        // Hands over the transform itself, where VisitEntity copies a position, so a look can
        // follow an entity that moves after this call.
        args.TargetLocation = entity.Transform;
        args.CoinNeeded = coin_needed;
        args.LookDurationSec = LookDurationSec;
        args.EntityUnlocker = entity.EntityUnlocker;
        return true;
    }

    static bool LookAtObject(CLookLocationTutorialArgs args, SceneObject? target, int coin_needed)
    {
        // The counterpart of LookAtEntity for plain scene objects. These bring no entity with
        // them, so EntityUnlocker in the args is left as it was.
        args.TargetItem = null;
        if (target == null) return false;
        args.TargetItem = target;
        args.TargetLocation = target.Transform;
        args.CoinNeeded = coin_needed;
        args.LookDurationSec = LookDurationSec;
        return true;
    }

    /// <summary>
    /// The three line looks all use this getter, so they share one target, the entity of type
    /// TutorialPointEight.
    /// </summary>
    public bool VisitCameraGetter(CLookLocationTutorialArgs args) => LookAtEntity(args, CTutorialLookup.FindEntity(EEntityType.TutorialPointEight), MinVisitLookCoinNeed);
    public bool LookUpgradeGetter(CLookLocationTutorialArgs args) => LookAtEntity(args, CTutorialLookup.FindEntity(EEntityType.UpgradePort), 0);

    public bool LookMobileCourier(CLookLocationTutorialArgs args)
    {
        if (!LookAtEntity(args, CTutorialLookup.FindEntity(EEntityType.ResourceTruck, EEntityQueryArg.Any, EEntityType.MobileCourier), 0)) return false;
        var bonibon = CTutorialLookup.FindEntityOfAnyZone(EEntityType.BonibonDoughMachine);
        // While the Bonibon machine is locked the price becomes 2,147,483,647, the largest value
        // an int balance can hold, which puts the look out of reach. If no such machine is found,
        // the price stays 0.
        if (bonibon != null && bonibon.GetIsLocked()) args.CoinNeeded = int.MaxValue;
        return true;
    }

    public bool LookHoverboardParamGeter(CLookLocationTutorialArgs args) =>
        LookAtEntity(args, CTutorialLookup.FindEntity(EEntityType.ResourceTruck, EEntityQueryArg.Any, EEntityType.Hoverboard), 0);

    public bool LookWorkerGetter(CLookLocationTutorialArgs args) => LookAtObject(args, WorkerUnlocker, 0);
    /// <summary>
    /// The bus, forklift and farm looks ask for 10 coins, whereas the worker look above asks for
    /// none.
    /// </summary>
    public bool LookCandyBusGetter(CLookLocationTutorialArgs args) => LookAtObject(args, CandyBusUnlocker, 10);
    public bool LookForkliftGetter(CLookLocationTutorialArgs args) => LookAtObject(args, ForkliftUnlocker, 10);
    public bool LookFarmGetter(CLookLocationTutorialArgs args) => LookAtObject(args, FarmUnlocker, 10);

    /// <summary>
    /// The bus's money pile is looked up on each call. If there is no pile, the target is null and
    /// LookAtObject returns false.
    /// </summary>
    public bool LookCandyBusCollectionSpotGetter(CLookLocationTutorialArgs args) =>
        LookAtObject(args, CTutorialLookup.BusMoneyStack(CandyBusEntity)?.Owner, 10);

    public bool HireLookLocationGetter(CLookLocationTutorialArgs args)
    {
        var entity = CTutorialLookup.FindEntity(EEntityType.AIBotHire);
        // The cost is evaluated before LookAtEntity makes its own null check, so a missing entity
        // has to be guarded against here too; the 0 is then ignored, because the call returns
        // false.
        return LookAtEntity(args, entity, entity?.GetCurrentCost() ?? 0);
    }
}

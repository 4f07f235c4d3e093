namespace Idleworks.Factory.Identifiers;

/// <summary>The job id of every onboarding step; it is part of the step's saved completion key.</summary>
public enum ETutorialJobIds
{
    UnlockCoinGeneratorTutorialId = 1,
    VisitUpgradeLocation = 2,
    HireWorker = 3,
    VisitFill = 4,
    LookAtNextMachine = 5,
    GetIngridients = 6,
    PuIngredients = 7,
    GetDough = 8,
    PutDough = 9,
    GetCandy = 10,
    SellCandy = 11,
    LookWorkerUnlocker = 12,
    SlapWorker = 13,
    LookCandyBusUnlocker = 14,
    TakeStack = 15,
    LoadTruck = 16,
    CollectBusMoney = 17,
    LookForkliftUnlocker = 18,
    GetInForklift = 19,
    LoadForklift = 20,
    ExitForklift = 21,
    LookCollectMoneyArea = 22,
    LookFarmUnlocker = 23,
    LookMobileCourier = 24,
    DailyMissionUITutorial = 25,
    ShopTutorial = 26,
    UnlockFirstFactroy = 27,
    UnlockRefillTruck = 28,
}

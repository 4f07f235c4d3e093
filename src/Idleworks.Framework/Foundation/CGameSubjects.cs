namespace Idleworks.Framework.Foundation;

/// <summary>
/// The framework's event keys. Constants so that observers can switch on them; the game adds its own
/// keys (100 and up) in a subclass. Gaps are deliberate: they keep the numbers that saved builds and
/// level scripts were made with.
/// </summary>
public class CGameSubjects : CSubjectKeys
{
    public const int GameStarted = 1;
    public const int GameEnded = 2;
    public const int GamePreRunOnce = 4;
    public const int ResetAllNonvolatileData = 5;
    public const int RemoteConfigDataLoaded = 6;
    public const int AllKeyDeleted = 7;
    public const int LoadingPanelClosed = 8;
    public const int AdsStatus = 10;
    public const int AdsTestModeStatus = 11;
    public const int AdsProviderInit = 12;
    public const int CoinProduced = 15;
    public const int CoinConsumed = 16;
    public const int GlobalEarningMultiplier = 17;
    public const int UnlockableEntityRegister = 20;
    public const int UnlockableEntityUnlocked = 21;
    public const int MarkerVisibilityControl = 22;
    public const int UpgradableUpgraded = 25;
    public const int UpgradableRegister = 26;
    public const int ExecutePowerup = 30;
    public const int PowerupDeploy = 31;
    public const int CollectableSpawn = 35;
    public const int CollectableCollected = 36;
    public const int GateEnter = 40;
    public const int LevenEndPlatformSectionEnter = 45;
    public const int OnTachoSelected = 50;
    public const int CurrencyAccessStatus = 53;
    public const int OnThreeStarUIShowUpComplete = 55;
    public const int OnSequentialCollectRewardEnd = 60;
    public const int OnScoreBoardUpdated = 65;
    public const int TutorialOnboardingStatus = 70;
    public const int ForceToCompleteAllTutorials = 71;
    public const int AnimationBehaviourTriggerInstant = 75;
    public const int ItemSold = 80;
    public const int ShopPurchaseResult = 82;
    public const int ShopPurchasableStatus = 83;
    public const int OnShopButtonClicked = 84;
    public const int DataRegistryUpdated = 85;
    public const int SaveStackables = 86;
    public const int LoadStackables = 87;
}

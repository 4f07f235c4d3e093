/*
 * Gives each analytics event one constant string, so that the places that send or compare an event
 * name cannot drift apart. A changed value counts as a different event to whatever receives it,
 * and data under the old name no longer joins up with the new. The strings do not always follow
 * the member names, so use the constant and do not retype the text. Some values, such as
 * failreason, levelplaytime and appstate, also occur as parameter names in
 * CAnalyticsEventCommonParamName; the two lists are separate, and a change in one does not reach
 * the other.
 */
namespace Idleworks.Framework.App;

/// <summary>The design-event names sent to the analytics service, exactly as written.</summary>
public class CAnalyticsEventNames
{
    public const string ContentUnlocked = "contentunlocked";
    public const string HighScoreAchived = "highscoreachived";
    public const string LevelComplete = "levelcomplete";
    public const string LevelStarted = "levelstart";
    public const string LevelFailed = "levelfailed";
    public const string LevelRestarted = "levelrestarted";
    public const string LevelSkipped = "levelskipped";
    public const string OnStageComplete = "onstagecomplete";
    public const string OnStageStart = "onstagestart";
    public const string RoundComplete = "roundcomplete";
    /// <summary>
    /// Has no leading "on", unlike the stage start and stage complete values, so a search by the
    /// prefix onstage misses it.
    /// </summary>
    public const string OnStageFailed = "stagefailed";
    public const string FailReason = "failreason";
    public const string RoundStarted = "roundstarted";
    public const string TutorialStart = "tutorialstart";
    public const string TutorialComplete = "tutorialcomplete";
    public const string UpgradePurchased = "updagradepurchased";
    public const string AdDisplayed = "adisplay";
    public const string AdClosed = "adclosed";
    public const string AdClicked = "adclicked";
    public const string AdFailed = "adfailed";
    public const string AdRewardReceived = "adrewardreceived";
    public const string ButtonClick = "buttonclick";
    public const string SystemStat = "systemstat";
    public const string Exception = "exception";
    public const string Checkpoint = "checkpoint";
    public const string LevelPlayTime = "levelplaytime";
    public const string ItemUpgrade = "itemupgrade";
    public const string SpecialLevelPlay = "speciallevelplay";
    public const string ScreenVisit = "screenvisit";
    public const string ItemPurchaseInGameCurrency = "purchaseingamecurrecy";
    public const string ItemPurchaseRewardedVideo = "purchaserv";
    public const string IngameCurrency = "ingamecurrency";
    public const string GamePlayScreenTouchStart = "gameplytouchstart";
    public const string GamePlayScreenTouchEnd = "gameplytouchend";
    public const string MainMenuScreenTouchStart = "mainmenutouchstart";
    public const string MainMenuScreenTouchEnd = "mainmenutouchend";
    public const string AppLaunched = "applaunched";
    public const string LevelLoaded = "levelloaded";
    public const string FPS = "fps";
    public const string AppReview = "appreview";
    public const string AppState = "appstate";
    public const string SpecialLevelStart = "speciallevelstart";
    public const string RequestAdDisplay = "requestaddisplay";
}

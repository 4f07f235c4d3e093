/*
 * Holds the keys under which values travel with analytics events, so that code setting a parameter
 * and code reading it agree on the string. The string counts, not the member name, and the two can
 * differ: ScreenName is screen and EventValue is eventval. Constants are copied into the
 * assemblies that use them, so a changed value needs those rebuilt too.
 */
namespace Idleworks.Framework.App;

/// <summary>Parameter names of analytics events.</summary>
public class CAnalyticsEventCommonParamName
{
    public const string Level = "level";
    /// <summary>
    /// Separate from Level: the manager fills the real level from the scene manager's last scene
    /// index.
    /// </summary>
    public const string RealLevel = "reallevel";
    public const string Stage = "stage";
    public const string Score = "score";
    public const string AppState = "appstate";
    public const string TimeSinceFromLoad = "timesincefromlevelload";
    public const string LevelName = "levelname";
    public const string FromScreen = "fromscreen";
    public const string ScreenName = "screen";
    public const string ItemType = "itemtype";
    public const string PlacementId = "placementid";
    public const string Reward = "reward";
    public const string LevelPlayTime = "levelplaytime";
    public const string Zone = "zone";
    public const string ItemName = "itemname";
    public const string Coin = "coin";
    public const string CurrencyValue = "currencyvalue";
    public const string EventValue = "eventval";
    public const string AdType = "adtype";
    public const string ButtonName = "buttonname";
    public const string CheckPoint = "checkpoint";
    public const string ExceptionLog = "exceptionlog";
    public const string FailReason = "failreason";
    public const string AverageFPSClass = "averagefpsclass";
    public const string MinFPSClass = "minfpsclass";
    public const string MaxFPSClass = "maxfpsclass";
    public const string FailParam = "failparam";
    public const string Round = "round";
    public const string Wins = "wins";
    public const string Loses = "loses";
    public const string TutorialId = "tutorialid";
    public const string TutorialStep = "tutorialstep";
    public const string UpgradeName = "upgradename";
    public const string UpgradeLevel = "upgradelevel";
    public const string Cost = "cost";
    /// <summary>
    /// CAnalyticsManager.CreateAdditionalData uses this as a dictionary key.
    /// </summary>
    public const string AttemptCount = "attemptcount";
}

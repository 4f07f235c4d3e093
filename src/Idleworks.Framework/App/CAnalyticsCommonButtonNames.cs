namespace Idleworks.Framework.App;

/// <summary>Button names reported with button clicks.</summary>
public class CAnalyticsCommonButtonNames
{
    public const string SkipOnGamePlay = "skipongamelay";
    public const string SkipAfterGamePlay = "skipaftergamelay";
    public const string RestartOnGamePlay = "restartongamelay";
    public const string RestartAfterGamePlay = "restartaftergamelay";
}

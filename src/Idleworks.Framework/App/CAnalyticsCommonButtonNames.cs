/*
 * Fixed button names for click reports, kept as constants so that callers of LogButtonClick share
 * one spelling per button.
 */
namespace Idleworks.Framework.App;

/// <summary>Button names reported through <see cref="CAnalyticsManager.LogButtonClick"/>.</summary>
public static class CAnalyticsCommonButtonNames
{
    public const string SkipOnGamePlay = "skipongamelay";
    public const string SkipAfterGamePlay = "skipaftergamelay";
    public const string RestartOnGamePlay = "restartongamelay";
    public const string RestartAfterGamePlay = "restartaftergamelay";
}

/*
 * Fixes the spelling of four screen names as compile-time constants, so that callers share one
 * string per screen.
 */
namespace Idleworks.Framework.App;

/// <summary>Screen names reported with screen visits.</summary>
public class CAnalyticsScreenNames
{
    public const string MainMenuScreenName = "main";
    public const string GamePlayScreenName = "gameplay";
    public const string SettingsScreenName = "settings";
    public const string ShopScreenName = "shop";
}

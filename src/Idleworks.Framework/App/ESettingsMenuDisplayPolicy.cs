/*
 * Selects which menus offer settings; the default is OnlyMainMenu, 0.
 */
namespace Idleworks.Framework.App;

public enum ESettingsMenuDisplayPolicy
{
    OnlyMainMenu = 0,
    OnlyGamePlayMenu = 1,
    BothMainMenuGamePlayMenu = 2,
}

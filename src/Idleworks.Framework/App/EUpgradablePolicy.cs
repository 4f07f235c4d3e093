/*
 * Selects where upgradables are shown; an unset field means Hide, 0.
 */
namespace Idleworks.Framework.App;

public enum EUpgradablePolicy
{
    Hide = 0,
    ShowAll = 1,
    ShowOnlyMainMenu = 2,
    Programmatic = 3,
}

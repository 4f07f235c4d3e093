/*
 * Selects one of five shake profiles; Level1 is 0, not 1.
 */
namespace Idleworks.Framework.App;

public enum ECameraShakeProfile
{
    Level1 = 0,
    Level2 = 1,
    Level3 = 2,
    Level4 = 3,
    Level5 = 4,
}

/*
 * Chooses whether the FPS display shows; the default value is Show.
 */
namespace Idleworks.Framework.App;

public enum EFPSUIPolicy
{
    Show = 0,
    Hide = 1,
}

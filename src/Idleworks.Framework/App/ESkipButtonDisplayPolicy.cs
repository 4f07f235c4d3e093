/*
 * Chooses when the skip button appears; the default is AlwaysShow, 0.
 */
namespace Idleworks.Framework.App;

public enum ESkipButtonDisplayPolicy
{
    AlwaysShow = 0,
    ShowAfterSuccessiveFail = 1,
}

/*
 * Labels an ad's delivery outcome; an unset field reads as Unknown.
 */
namespace Idleworks.Framework.App;

public enum EAdsDeliveryStatus
{
    Unknown = 0,
    SuccessfullyDelivered = 1,
    Failed = 2,
    Hidden = 3,
    Clicked = 4,
    Displayed = 5,
}

/*
 * Tells ad formats apart; an unset field reads as RewardedVideo, 0.
 */
namespace Idleworks.Framework.App;

public enum EAdType
{
    RewardedVideo = 0,
    Banner = 1,
    Intersitial = 2,
}

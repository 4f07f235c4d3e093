namespace Idleworks.Framework.App;

/// <summary>Kinds of ad.</summary>
public enum EAdType
{
    RewardedVideo = 0,
    Banner = 1,
    Intersitial = 2,
}

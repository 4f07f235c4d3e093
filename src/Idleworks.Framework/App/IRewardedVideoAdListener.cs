namespace Idleworks.Framework.App;

/// <summary>Rewarded-video callbacks; <c>id</c> is the ad-unit id the provider reports.</summary>
public interface IRewardedVideoAdListener
{
    void OnRewardedVideoLoaded(string id);
    void OnRewardedVideoDisplayed(string id);
    void OnRewardedVideoClicked(string id);
    void OnRewardedVideoHidden(string id);
    void OnRewardedVideoFailedToDisplay(string id, int error);
    void OnReceivedRewardFromRewardedAd(string id, CRewardBase reward);
}

namespace Idleworks.Framework.App;

/// <summary>Banner callbacks; <c>id</c> is the ad-unit id the provider reports.</summary>
public interface IBannerAdListener
{
    void OnBannerAdDisplayed(string id);
    void OnBannerAdClicked(string id);
    void OnBannerAdHidden(string id);
    void OnBannerAdFailedToDisplay(string id, int error);
}

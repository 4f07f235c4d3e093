namespace Idleworks.Framework.App;

/// <summary>Interstitial callbacks; <c>id</c> is the ad-unit id the provider reports.</summary>
public interface IIntersitialAdListener
{
    void OnIntersitialLoaded(string id);
    void OnIntersitialAdDisplayed(string id);
    void OnIntersitialAdClicked(string id);
    void OnIntersitialAdHidden(string id);
    void OnIntersitialAdFailedToDisplay(string id, int error);

    /// <summary>A load failed.</summary>
    void OnIntersitialAdFailed(string id, int error);
}

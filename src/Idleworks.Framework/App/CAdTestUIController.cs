/*
 * Turns button presses into AdsTestModeStatus events, which CAdsManager republishes as ad outcomes
 * while its test mode is on.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>The developer's ads test window: each button publishes one outcome for the window's ad type.</summary>
public class CAdTestUIController : Component
{
    /// <summary>
    /// Stamped on each published outcome, so it must match the ad being tested before a button is
    /// pressed.
    /// </summary>
    public EAdType AdType;

    void Publish(EAdsDeliveryStatus status) =>
        CSOA.Publish(CGameSubjects.AdsTestModeStatus, new CAdsTestModeResultObserverArgs { AdType = AdType, DeliveryStatus = status });

    public void OnSuccessfullyDelivered() => Publish(EAdsDeliveryStatus.SuccessfullyDelivered);
    public void OnAdsFailedToLoad() => Publish(EAdsDeliveryStatus.Failed);
    public void OnAdsHidden() => Publish(EAdsDeliveryStatus.Hidden);
    public void OnAdsClicked() => Publish(EAdsDeliveryStatus.Clicked);
    public void OnAdsDisplayed() => Publish(EAdsDeliveryStatus.Displayed);

    /// <summary>
    /// Deactivates the window without publishing an outcome.
    /// </summary>
    public void CloseWindow() => Owner.SetActive(false);
}

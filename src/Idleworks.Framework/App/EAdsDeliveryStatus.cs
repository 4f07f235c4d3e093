namespace Idleworks.Framework.App;

/// <summary>What happened to an ad, as published on <c>AdsStatus</c>.</summary>
public enum EAdsDeliveryStatus
{
    Unknown = 0,
    SuccessfullyDelivered = 1,
    Failed = 2,
    Hidden = 3,
    Clicked = 4,
    Displayed = 5,
}

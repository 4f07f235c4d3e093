namespace Idleworks.Engine.Services;

/// <summary>Progression statuses, with the analytics service's own codes.</summary>
public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>Ad actions, with the analytics service's own codes.</summary>
public enum AnalyticsAdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5 }

/// <summary>Ad types, with the analytics service's own codes.</summary>
public enum AnalyticsAdType { Undefined = 0, RewardedVideo = 2, Interstitial = 4, Banner = 6 }

/// <summary>
/// An analytics service: progression, design and ad events, three custom dimensions attached to every later event,
/// and remote configuration (string values by key, available once <see cref="IsRemoteConfigReady"/>). Calls return at
/// once; sending is the service's affair and its failures are not reported back.
/// </summary>
public interface IAnalyticsService
{
    bool IsInitialised { get; }

    void Initialise();

    /// <summary>Up to three progression names; the second and third may be null.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02, string? progression03, int score);

    void DesignEvent(string eventId);

    void DesignEvent(string eventId, float value);

    /// <summary>A design event whose id was put together in a buffer; a service that can take it so spares the string.</summary>
    void DesignEvent(ReadOnlySpan<char> eventId) => DesignEvent(eventId.ToString());

    /// <summary>A design event with a value whose id was put together in a buffer.</summary>
    void DesignEvent(ReadOnlySpan<char> eventId, float value) => DesignEvent(eventId.ToString(), value);

    void AdEvent(AnalyticsAdAction action, AnalyticsAdType adType, string adNetwork, string placement);

    /// <summary>Sets custom dimension 1, 2 or 3; null clears it.</summary>
    void SetCustomDimension(int slot, string? value);

    bool IsRemoteConfigReady { get; }

    /// <summary>The remote value of the key, or null when it has none (or the configuration is not ready yet).</summary>
    string? GetRemoteConfigValue(string key);
}

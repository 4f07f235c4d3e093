/*
 * Stands in for the analytics and publisher services and turns each event call into one line of
 * text, which tests compare as strings. Numbers formatted here use the invariant culture, so the
 * expected text is the same on every machine. Remote values and their readiness are plain fields
 * that a test changes between frames to play a slow or incomplete configuration.
 */
using System.Globalization;

namespace Idleworks.Tests.App.Services;

/// <summary>An analytics service that records what it is sent, with remote values the test sets.</summary>
internal sealed class RecordingAnalyticsService : IAnalyticsService
{
    public readonly List<string> Events = new();
    public readonly string?[] Dimensions = new string?[3];
    public readonly Dictionary<string, string> Remote = new();
    public bool RemoteReady;

    public bool IsInitialised { get; private set; }
    public void Initialise() => IsInitialised = true;

    /// <summary>
    /// A null part joins as empty text but keeps its space, so with progression02 and progression03
    /// null, three spaces stand between progression01 and the score.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02, string? progression03, int score) =>
        Events.Add("progression " + status + " " + progression01 + " " + progression02 + " " + progression03 + " " + score.ToString(CultureInfo.InvariantCulture));

    public void DesignEvent(string eventId) => Events.Add("design " + eventId);

    public void DesignEvent(string eventId, float value) => Events.Add("design " + eventId + " = " + value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The action is written by name but the ad type as its number, so renumbering the enum changes
    /// the expected text.
    /// </summary>
    public void AdEvent(AnalyticsAdAction action, AnalyticsAdType adType, string adNetwork, string placement) =>
        Events.Add("ad " + action + " " + (int)adType + " " + adNetwork + " " + placement);

    /// <summary>
    /// Slots count from 1 to 3 and land at index 0 to 2; any other slot throws.
    /// </summary>
    public void SetCustomDimension(int slot, string? value) => Dimensions[slot - 1] = value;

    public bool IsRemoteConfigReady => RemoteReady;

    /// <summary>
    /// Gives null both before RemoteReady is set and for an absent key, so callers see the two
    /// cases alike here.
    /// </summary>
    public string? GetRemoteConfigValue(string key) => RemoteReady && Remote.TryGetValue(key, out var v) ? v : null;
}

/// <summary>Publisher services that record their calls.</summary>
internal sealed class RecordingPublisher : IPublisherServices
{
    public readonly List<string> Events = new();

    public bool IsSetUp { get; private set; }

    public void SetUp()
    {
        IsSetUp = true;
        Events.Add("setup");
    }

    /// <summary>
    /// Null and empty parameters both give "{}". Two entries, level=1 and mode=a, give
    /// "{level=1;mode=a}" in the dictionary's own enumeration order.
    /// </summary>
    static string Map(IReadOnlyDictionary<string, object>? p) => p == null ? "{}" : "{" + string.Join(";", p.Select(kv => kv.Key + "=" + kv.Value)) + "}";

    public void MissionStarted(int missionNumber, IReadOnlyDictionary<string, object>? parameters) =>
        Events.Add("started " + missionNumber.ToString(CultureInfo.InvariantCulture) + " " + Map(parameters));

    public void MissionComplete(IReadOnlyDictionary<string, object>? parameters) => Events.Add("complete " + Map(parameters));
    public void MissionFailed(IReadOnlyDictionary<string, object>? parameters) => Events.Add("failed " + Map(parameters));
    public void MissionAbandoned(IReadOnlyDictionary<string, object>? parameters) => Events.Add("abandoned " + Map(parameters));
}

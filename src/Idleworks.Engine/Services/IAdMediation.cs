namespace Idleworks.Engine.Services;

public enum AdKind { Interstitial, Rewarded }

/// <summary>What a rewarded ad pays, as the mediation service reports it.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>Error codes the mediation stand-in reports with its load and display failures.</summary>
public static class AdErrorCodes
{
    public const int NotInitialised = 1;
    public const int InvalidAdUnit = 2;
    public const int NoFill = 3;
    public const int NotReady = 4;
    public const int AlreadyShowing = 5;
    public const int DisplayFailed = 6;
}

/// <summary>
/// An ads mediation service: initialised once with its SDK key, it loads, tests and shows interstitial and rewarded
/// ads by ad-unit id. Every outcome comes back as an event naming the kind and the ad unit, raised on the main thread
/// during a later frame, never inside the call that caused it. A null ad unit is reported as "".
/// </summary>
public interface IAdMediation
{
    bool IsInitialised { get; }

    /// <summary>Starts the service; <paramref name="onReady"/> runs once, in a frame after it is ready.</summary>
    void Initialise(string sdkKey, Action? onReady);

    void Load(AdKind kind, string? adUnit);

    bool IsReady(AdKind kind, string? adUnit);

    void Show(AdKind kind, string? adUnit);

    event Action<AdKind, string>? Loaded;
    event Action<AdKind, string, int>? LoadFailed;
    event Action<AdKind, string>? Displayed;
    event Action<AdKind, string, int>? DisplayFailed;
    event Action<AdKind, string>? Clicked;
    event Action<AdKind, string>? Hidden;

    /// <summary>A rewarded ad was watched far enough to pay; raised before its <see cref="Hidden"/>.</summary>
    event Action<string, AdReward>? RewardReceived;
}

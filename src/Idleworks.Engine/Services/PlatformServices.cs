using System.Diagnostics.CodeAnalysis;

namespace Idleworks.Engine.Services;

/// <summary>
/// Where the game finds its outside services. Each defaults to the desktop stand-in of the running engine (created on
/// first use, living as long as the engine runs); a host or a test may put another implementation in place, and
/// setting null goes back to the stand-in.
/// </summary>
public static class PlatformServices
{
    static IAdMediation? _ads;
    static IAnalyticsService? _analytics;
    static IPublisherServices? _publisher;
    static IHaptics? _haptics;
    static IStoreReview? _review;

    static PlatformServices() => SingletonSlots.OnReset(Reset);

    [AllowNull]
    public static IAdMediation Ads
    {
        get => _ads ?? EngineRuntime.Current.GetSystem<DesktopAdMediation>();
        set => _ads = value;
    }

    [AllowNull]
    public static IAnalyticsService Analytics
    {
        get => _analytics ?? EngineRuntime.Current.GetSystem<DesktopAnalyticsService>();
        set => _analytics = value;
    }

    [AllowNull]
    public static IPublisherServices Publisher
    {
        get => _publisher ?? EngineRuntime.Current.GetSystem<DesktopPublisherServices>();
        set => _publisher = value;
    }

    [AllowNull]
    public static IHaptics Haptics
    {
        get => _haptics ?? EngineRuntime.Current.GetSystem<DesktopHaptics>();
        set => _haptics = value;
    }

    [AllowNull]
    public static IStoreReview StoreReview
    {
        get => _review ?? EngineRuntime.Current.GetSystem<DesktopStoreReview>();
        set => _review = value;
    }

    /// <summary>Puts every stand-in back in place.</summary>
    public static void Reset()
    {
        _ads = null;
        _analytics = null;
        _publisher = null;
        _haptics = null;
        _review = null;
    }
}

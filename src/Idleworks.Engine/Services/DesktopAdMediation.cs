namespace Idleworks.Engine.Services;

/// <summary>
/// The desktop's ads mediation: no network, but the same life cycle as a real service. Initialising and loading take
/// the configured time; a shown ad puts up an <see cref="AdPlaceholder"/> that the desktop draws until it closes, then
/// reports the reward (rewarded ads watched to the end) and the close. Settings can make every load fail, every show
/// fail, or everything slow (<see cref="AdStandInOptions"/>). Events are raised from the engine's frame step, in the
/// order their causes happened; an exception in a listener is logged and the other events still go out.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation, IRuntimeSystem
{
    enum EventKind { Loaded, LoadFailed, Displayed, DisplayFailed, Clicked, Hidden, Reward, Ready }

    readonly record struct PendingEvent(EventKind Kind, AdKind Ad, string AdUnit, int Code);
    readonly record struct PendingLoad(AdKind Ad, string AdUnit, float Due);

    readonly List<PendingEvent> _events = new(32);
    readonly List<PendingEvent> _dispatching = new(32);
    readonly List<PendingLoad> _loads = new(8);
    readonly List<(AdKind ad, string unit)> _loaded = new(8);
    readonly List<Action> _readyCallbacks = new(2);
    bool _initialising;
    float _readyAt;

    public DesktopAdMediation() => Options = AdStandInOptions.FromSettings(AppSettings.Current);

    public AdStandInOptions Options { get; set; }

    public bool IsInitialised { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public AdPlaceholder? Showing { get; private set; }

    public event Action<AdKind, string>? Loaded;
    public event Action<AdKind, string, int>? LoadFailed;
    public event Action<AdKind, string>? Displayed;
    public event Action<AdKind, string, int>? DisplayFailed;
    public event Action<AdKind, string>? Clicked;
    public event Action<AdKind, string>? Hidden;
    public event Action<string, AdReward>? RewardReceived;

    public void Initialise(string sdkKey, Action? onReady)
    {
        if (onReady != null) _readyCallbacks.Add(onReady);
        if (IsInitialised)
        {
            Queue(EventKind.Ready, AdKind.Interstitial, "", 0);
            return;
        }
        if (_initialising) return;
        // The key is a secret: it is checked, never written to the log.
        if (string.IsNullOrWhiteSpace(sdkKey))
        {
            Log.Error("ads: no SDK key is set (setting ads.sdkKey); ads stay off");
            return;
        }
        _initialising = true;
        _readyAt = EngineTime.UnscaledNow + Options.InitDelaySeconds;
        Log.Info("ads: desktop stand-in initialising");
    }

    public void Load(AdKind kind, string? adUnit)
    {
        string unit = adUnit ?? "";
        if (!IsInitialised) { Queue(EventKind.LoadFailed, kind, unit, AdErrorCodes.NotInitialised); return; }
        if (unit.Length == 0) { Queue(EventKind.LoadFailed, kind, unit, AdErrorCodes.InvalidAdUnit); return; }
        if (IndexOfLoaded(kind, unit) >= 0) { Queue(EventKind.Loaded, kind, unit, 0); return; }
        for (int i = 0; i < _loads.Count; i++)
            if (_loads[i].Ad == kind && _loads[i].AdUnit == unit) return;
        _loads.Add(new PendingLoad(kind, unit, EngineTime.UnscaledNow + Options.LoadDelaySeconds));
    }

    public bool IsReady(AdKind kind, string? adUnit) => IsInitialised && !string.IsNullOrEmpty(adUnit) && IndexOfLoaded(kind, adUnit) >= 0;

    public void Show(AdKind kind, string? adUnit)
    {
        string unit = adUnit ?? "";
        int loaded = IsInitialised && unit.Length > 0 ? IndexOfLoaded(kind, unit) : -1;
        if (loaded < 0) { Queue(EventKind.DisplayFailed, kind, unit, AdErrorCodes.NotReady); return; }
        if (Showing != null) { Queue(EventKind.DisplayFailed, kind, unit, AdErrorCodes.AlreadyShowing); return; }
        // Showing uses the ad up, whether or not it makes it to the screen.
        _loaded.RemoveAt(loaded);
        if (Options.FailShows) { Queue(EventKind.DisplayFailed, kind, unit, AdErrorCodes.DisplayFailed); return; }
        Showing = new AdPlaceholder(this, kind, unit, Options.AdSeconds, Options.ClosableAfterSeconds);
        Log.Info("ads: showing placeholder " + kind + " ad for " + unit);
        Queue(EventKind.Displayed, kind, unit, 0);
    }

    int IndexOfLoaded(AdKind kind, string unit)
    {
        for (int i = 0; i < _loaded.Count; i++)
            if (_loaded[i].ad == kind && _loaded[i].unit == unit) return i;
        return -1;
    }

    void Queue(EventKind kind, AdKind ad, string unit, int code) => _events.Add(new PendingEvent(kind, ad, unit, code));

    internal void OnPlaceholderClicked(AdPlaceholder ad)
    {
        if (ad == Showing) Queue(EventKind.Clicked, ad.Kind, ad.AdUnit, 0);
    }

    internal void OnPlaceholderClosed(AdPlaceholder ad)
    {
        if (ad != Showing) return;
        Showing = null;
        if (ad.RewardEarned) Queue(EventKind.Reward, ad.Kind, ad.AdUnit, 0);
        Queue(EventKind.Hidden, ad.Kind, ad.AdUnit, 0);
    }

    void IRuntimeSystem.OnFrame(float delta)
    {
        // A tenth of a millisecond of slack, so that float sums of frame times do not push a due time a frame late.
        float now = EngineTime.UnscaledNow + 1e-4f;
        if (_initialising && now >= _readyAt)
        {
            _initialising = false;
            IsInitialised = true;
            Log.Info("ads: desktop stand-in ready");
            Queue(EventKind.Ready, AdKind.Interstitial, "", 0);
        }
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (now < load.Due) continue;
            _loads.RemoveAt(i--);
            if (Options.FailLoads) Queue(EventKind.LoadFailed, load.Ad, load.AdUnit, AdErrorCodes.NoFill);
            else
            {
                if (IndexOfLoaded(load.Ad, load.AdUnit) < 0) _loaded.Add((load.Ad, load.AdUnit));
                Queue(EventKind.Loaded, load.Ad, load.AdUnit, 0);
            }
        }
        Showing?.Advance(EngineTime.UnscaledDelta);
        Dispatch();
    }

    void Dispatch()
    {
        if (_events.Count == 0) return;
        // Events caused by listeners (a reload after a close) go out in a later frame, as a real service's would.
        _dispatching.AddRange(_events);
        _events.Clear();
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            try { Raise(e); }
            catch (Exception ex) { Log.Exception(ex, "ads listener of " + e.Kind + " for " + e.AdUnit); }
        }
        _dispatching.Clear();
    }

    void Raise(in PendingEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Ready:
                var callbacks = _readyCallbacks.ToArray();
                _readyCallbacks.Clear();
                foreach (var callback in callbacks)
                {
                    try { callback(); }
                    catch (Exception ex) { Log.Exception(ex, "ads ready callback"); }
                }
                break;
            case EventKind.Loaded: Loaded?.Invoke(e.Ad, e.AdUnit); break;
            case EventKind.LoadFailed: LoadFailed?.Invoke(e.Ad, e.AdUnit, e.Code); break;
            case EventKind.Displayed: Displayed?.Invoke(e.Ad, e.AdUnit); break;
            case EventKind.DisplayFailed: DisplayFailed?.Invoke(e.Ad, e.AdUnit, e.Code); break;
            case EventKind.Clicked: Clicked?.Invoke(e.Ad, e.AdUnit); break;
            case EventKind.Hidden: Hidden?.Invoke(e.Ad, e.AdUnit); break;
            case EventKind.Reward: RewardReceived?.Invoke(e.AdUnit, new AdReward(Options.RewardLabel, Options.RewardAmount)); break;
        }
    }
}

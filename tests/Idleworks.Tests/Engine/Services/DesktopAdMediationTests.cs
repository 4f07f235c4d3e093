/*
 * Drives the desktop ad service through a headless engine and checks which events it raises, in
 * what order and with which codes. The constructor turns each event into a short string in _seen,
 * so a test can compare one plain list with the sequence it expects. Time passes only when a test
 * steps the host, and results of Initialise, Load and Show arrive during a later step, not inside
 * the call. A test therefore has to step at least one frame between an action and the check of its
 * events.
 */
using Idleworks.Tests.Engine.Storage;

namespace Idleworks.Tests.Engine.Services;

public sealed class DesktopAdMediationTests : IDisposable
{
    const string Unit = "unit-a";

    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new(quiet: true);
    readonly DesktopAdMediation _ads;
    readonly List<string> _seen = new();

    public DesktopAdMediationTests()
    {
        // At 0.1 s a frame, the 1 s start-up delay spans ten frames and the 0.5 s load delay five,
        // so a test can stop one frame short of a delay and then cross it.
        _host.FrameDelta = 0.1f;
        _ads = _host.Runtime.GetSystem<DesktopAdMediation>();
        // The times leave three distinct stretches in a shown ad: not closable before 2 s,
        // closable from 2 s, and over by itself at 5 s. The tests below pick their step lengths
        // from these values.
        _ads.Options = new AdStandInOptions
        {
            InitDelaySeconds = 1f, LoadDelaySeconds = 0.5f, AdSeconds = 5f, ClosableAfterSeconds = 2f,
            RewardLabel = "coins", RewardAmount = 3,
        };
        _ads.Loaded += (k, u) => _seen.Add("loaded " + k + " " + u);
        // A null unit joins as empty text, which is why the expected string for a load without a
        // unit has two spaces before its code.
        _ads.LoadFailed += (k, u, c) => _seen.Add("loadfailed " + k + " " + u + " " + c);
        _ads.Displayed += (k, u) => _seen.Add("displayed " + k + " " + u);
        _ads.DisplayFailed += (k, u, c) => _seen.Add("displayfailed " + k + " " + u + " " + c);
        _ads.Clicked += (k, u) => _seen.Add("clicked " + k + " " + u);
        _ads.Hidden += (k, u) => _seen.Add("hidden " + k + " " + u);
        _ads.RewardReceived += (u, r) => _seen.Add("reward " + u + " " + r.Label + " " + r.Amount);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Leaves "ready" and then the outcome of the load in _seen, so a test that compares whole
    /// lists afterwards clears them or skips the first entry. The second step equals the default
    /// load delay of these tests; a longer LoadDelaySeconds would leave the request still in flight
    /// on return.
    /// </summary>
    void InitialiseAndLoad(AdKind kind)
    {
        _ads.Initialise("key", () => _seen.Add("ready"));
        _host.StepSeconds(1f);
        _ads.Load(kind, Unit);
        _host.StepSeconds(0.5f);
    }

    [Fact]
    public void InitialisationReportsReadyAfterItsDelayAndNeverInsideTheCall()
    {
        _ads.Initialise("key", () => _seen.Add("ready"));
        Assert.Empty(_seen);
        // Nine of the ten frames have passed here, so neither the flag nor the callback may have
        // changed yet.
        _host.StepSeconds(0.9f);
        Assert.False(_ads.IsInitialised);
        Assert.Empty(_seen);
        _host.StepSeconds(0.1f);
        Assert.True(_ads.IsInitialised);
        Assert.Equal(new[] { "ready" }, _seen);
        // A late caller still gets its callback, in a frame.
        _ads.Initialise("key", () => _seen.Add("ready again"));
        // Even with the service already up, the second callback does not run inside the call. It
        // needs one frame, not another full delay.
        Assert.Single(_seen);
        _host.Step();
        Assert.Equal("ready again", _seen[^1]);
    }

    [Theory]
    // Interstitial watched until it closes by itself.
    [InlineData(AdKind.Interstitial, 5.0f, false, "displayed Interstitial unit-a|hidden Interstitial unit-a")]
    // Rewarded watched to the end: the reward comes before the close.
    [InlineData(AdKind.Rewarded, 5.0f, false, "displayed Rewarded unit-a|reward unit-a coins 3|hidden Rewarded unit-a")]
    // Rewarded closed by the player as soon as it may be: no reward.
    [InlineData(AdKind.Rewarded, 2.0f, true, "displayed Rewarded unit-a|hidden Rewarded unit-a")]
    [InlineData(AdKind.Interstitial, 2.0f, true, "displayed Interstitial unit-a|hidden Interstitial unit-a")]
    public void ShownAdReportsInOrder(AdKind kind, float watchSeconds, bool closeByPlayer, string expected)
    {
        InitialiseAndLoad(kind);
        Assert.Equal(new[] { "ready", "loaded " + kind + " " + Unit }, _seen);
        Assert.True(_ads.IsReady(kind, Unit));
        _seen.Clear();

        _ads.Show(kind, Unit);
        // Show uses up the loaded ad and sets Showing at once, while the displayed event waits for
        // the next step. Code that reacts to the event therefore runs later than code that reads
        // the state.
        Assert.Empty(_seen);
        Assert.False(_ads.IsReady(kind, Unit));
        Assert.NotNull(_ads.Showing);
        // With 5 s the ad reaches its full length and ends by itself; with 2 s it has just become
        // closable, so the Close below is accepted.
        _host.StepSeconds(watchSeconds);
        if (closeByPlayer) _ads.Showing!.Close();
        // One more frame lets the end of the ad and its remaining events come through before the
        // list is compared.
        _host.Step();
        Assert.Null(_ads.Showing);
        Assert.Equal(expected.Split('|'), _seen);
    }

    [Fact]
    public void PlaceholderIgnoresAnEarlyCloseAndReportsClicks()
    {
        InitialiseAndLoad(AdKind.Interstitial);
        _seen.Clear();
        _ads.Show(AdKind.Interstitial, Unit);
        // One second in, the ad is still a second short of closable, and the caption counts down
        // the rest: 5 - 1 = 4.
        _host.StepSeconds(1f);
        var ad = _ads.Showing!;
        Assert.False(ad.IsClosable);
        Assert.Equal("Ad ends in 4 s", ad.Caption);
        ad.Close();
        // A click this early is reported as a click but does not close the ad, and the Close
        // before it has no effect.
        ad.Click();
        _host.Step();
        Assert.True(ad.IsOpen);
        Assert.Equal(new[] { "displayed Interstitial unit-a", "clicked Interstitial unit-a" }, _seen);
        _host.StepSeconds(1f);
        // Two seconds have now passed, so the same call does both: it reports the click and then
        // closes the ad, in that order.
        ad.Click();
        _host.Step();
        Assert.False(ad.IsOpen);
        Assert.Equal(new[] { "clicked Interstitial unit-a", "hidden Interstitial unit-a" }, _seen.Skip(2));
    }

    [Theory]
    [InlineData("failLoads", AdKind.Interstitial, "loadfailed Interstitial unit-a 3|displayfailed Interstitial unit-a 4")]
    [InlineData("failLoads", AdKind.Rewarded, "loadfailed Rewarded unit-a 3|displayfailed Rewarded unit-a 4")]
    [InlineData("failShows", AdKind.Rewarded, "loaded Rewarded unit-a|displayfailed Rewarded unit-a 6")]
    [InlineData("failShows", AdKind.Interstitial, "loaded Interstitial unit-a|displayfailed Interstitial unit-a 6")]
    public void FailureSettingsReachTheFailurePaths(string setting, AdKind kind, string expected)
    {
        // Each row turns on just one of the two switches, and both are set before the load so that
        // either path can be taken.
        _ads.Options.FailLoads = setting == "failLoads";
        _ads.Options.FailShows = setting == "failShows";
        InitialiseAndLoad(kind);
        // With failLoads nothing was loaded, so the load gives code 3 and this call code 4. With
        // failShows the load succeeds and this call gives code 6.
        _ads.Show(kind, Unit);
        _host.Step();
        Assert.Null(_ads.Showing);
        // For the failShows rows this also shows that a failed show uses up the ad that had been
        // loaded.
        Assert.False(_ads.IsReady(kind, Unit));
        Assert.Equal(expected.Split('|'), _seen.Skip(1));
    }

    [Fact]
    public void SlowLoadsReportOnlyAfterTheirDelay()
    {
        _ads.Options.LoadDelaySeconds = 8f;
        // A null callback is allowed, and it keeps _seen empty until the load reports.
        _ads.Initialise("key", null);
        _host.StepSeconds(1f);
        _ads.Load(AdKind.Rewarded, Unit);
        _ads.Load(AdKind.Rewarded, Unit);
        // This is 79 of the 80 frames that an 8 s delay takes.
        _host.StepSeconds(7.9f);
        Assert.Empty(_seen);
        Assert.False(_ads.IsReady(AdKind.Rewarded, Unit));
        _host.StepSeconds(0.1f);
        // The repeated request joined the one in flight.
        Assert.Equal(new[] { "loaded Rewarded unit-a" }, _seen);
        Assert.True(_ads.IsReady(AdKind.Rewarded, Unit));
    }

    [Fact]
    public void RequestsThatCannotBeServedFailWithTheirReason()
    {
        // Asked for before Initialise, so it fails with code 1. The step after it delivers that
        // event before the service comes up.
        _ads.Load(AdKind.Interstitial, Unit);
        _host.Step();
        _ads.Initialise("key", null);
        _host.StepSeconds(1f);
        _ads.Load(AdKind.Interstitial, null);
        _ads.Show(AdKind.Rewarded, Unit);
        // Both kinds load under the same unit name, so an ad is identified by kind and unit
        // together.
        _ads.Load(AdKind.Rewarded, Unit);
        _ads.Load(AdKind.Interstitial, Unit);
        _host.StepSeconds(0.5f);
        _ads.Show(AdKind.Rewarded, Unit);
        // The interstitial is loaded, yet it gets code 5 and not 4, because the rewarded ad from
        // the line before already holds the screen.
        _ads.Show(AdKind.Interstitial, Unit);
        _host.Step();
        Assert.Equal(new[]
        {
            "loadfailed Interstitial unit-a 1",
            "loadfailed Interstitial  2",
            "displayfailed Rewarded unit-a 4",
            "loaded Rewarded unit-a",
            "loaded Interstitial unit-a",
            "displayed Rewarded unit-a",
            "displayfailed Interstitial unit-a 5",
        }, _seen);
    }

    [Fact]
    public void EmptyKeyIsAnErrorAndTheServiceNeverComesUp()
    {
        // A key of blanks counts as empty. The 3 s that follow are well beyond the 1 s delay, so a
        // late start would be noticed.
        _ads.Initialise("  ", () => _seen.Add("ready"));
        _host.StepSeconds(3f);
        Assert.False(_ads.IsInitialised);
        Assert.Empty(_seen);
        Assert.Single(_log.Errors);
        Assert.DoesNotContain(_log.Errors, e => e.Contains("key\""));
    }

    [Fact]
    public void ThrowingListenerDoesNotSwallowTheEventsAfterIt()
    {
        // Subscribed after the recorder from the constructor, so the recorder sees the event
        // before this listener throws. The hidden event must still arrive later, and the exception
        // must end up in the log.
        _ads.Displayed += (_, _) => throw new InvalidOperationException("listener bug");
        InitialiseAndLoad(AdKind.Rewarded);
        _ads.Show(AdKind.Rewarded, Unit);
        _host.StepSeconds(5f);
        _host.Step();
        Assert.Contains("hidden Rewarded unit-a", _seen);
        Assert.Contains(_log.Errors, e => e.Contains("listener bug"));
    }

    [Fact]
    public void PlatformServicesHandOutTheStandInOfTheRunningEngine()
    {
        Assert.Same(_ads, PlatformServices.Ads);
        var other = new DesktopAdMediation();
        PlatformServices.Ads = other;
        // The override is static and would outlast this test, so the finally block sets it back to
        // null. After that the property returns the running engine's service again.
        try { Assert.Same(other, PlatformServices.Ads); }
        finally { PlatformServices.Ads = null; }
        Assert.Same(_ads, PlatformServices.Ads);
    }
}

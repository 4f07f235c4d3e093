/*
 * Checks how a simulated remote configuration update is published on the event bus, and how the
 * A/B test turns one remote value into a hook call. Each test builds a ServicesRig, adds the
 * components involved and steps the host at the rig's 0.1 s per frame, so a frame count is also a
 * time span. Results are read from two recorders: an observer on the bus and a subclass that
 * overrides the hooks.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.App.Services;

public class RemoteConfigTests
{
    sealed class Listener : IObserver
    {
        public readonly List<string> Names = new();
        public void UpdateObserver(CObserverArgs obj) => Names.Add(((CRemoteConfigObserverArgs)obj).ExperimentName);
    }

    /// <summary>The A/B test with its hooks recorded.</summary>
    public class RecordingABTest : CABTestManager
    {
        public readonly List<string> Hooks = new();
        public override void SetMochalineEarly() => Hooks.Add("early");
        public override void SetMochalineLate() => Hooks.Add("late");
    }

    [Fact]
    public void A_simulated_update_waits_for_the_publication_gate_and_goes_out_exactly_once()
    {
        using var rig = ServicesRig.Create();
        var listener = new Listener();
        CSOA.Subscribe(CGameSubjects.RemoteConfigDataLoaded, listener, false);
        var manager = rig.Add<CRemoteConfigManagerBase>("RemoteConfig");

        manager.SimulateConfigDataUpdate = true;
        rig.Host.StepFrames(3);
        Assert.Empty(listener.Names);
        Assert.True(manager.EnableLateRemoteDataPublish);

        // The update held back above is still pending, so opening the gate is enough to send it.
        // Three frames are stepped so that a repeated publication would show as a second name.
        manager.SetCanPublishRemoteConfigData(true);
        rig.Host.StepFrames(3);
        Assert.Equal(new[] { "" }, listener.Names);
        Assert.False(manager.EnableLateRemoteDataPublish);

        // The gate stays open, so this second update needs no further call to go out.
        manager.SimulateConfigDataUpdate = true;
        rig.Host.StepFrames(2);
        Assert.Equal(2, listener.Names.Count);
    }

    [Theory]
    [InlineData("early", "early")]
    [InlineData("late", "late")]
    [InlineData("middle", "")]
    public void The_ab_test_reads_the_mocha_line_parameter_once_and_calls_its_hook(string value, string expected)
    {
        using var rig = ServicesRig.Create();
        var service = new RecordingAnalyticsService();
        PlatformServices.Analytics = service;
        rig.Add<CAnalyticsServiceRemoteConfigProvider>("RemoteValues");
        var test = rig.AddConfigured<RecordingABTest>("ABTest", t => t.IsEnabled = true);
        // The round has to be in Run, because jobs do not step before that and the value would not
        // be read.
        rig.Game!.SetState(Idleworks.Framework.App.EGameManagerState.Run);

        // Not ready yet, then ready without the key: the job keeps asking.
        rig.Host.StepFrames(5);
        service.RemoteReady = true;
        rig.Host.StepFrames(5);
        Assert.False(test.IsRemoteConfigDone);

        service.Remote["mochalinepos"] = value;
        rig.Host.StepFrames(5);
        // Changing the value after it was read exposes a second read: "early" would then record
        // "early,late", and "middle" would record "early" instead of nothing.
        service.Remote["mochalinepos"] = value == "early" ? "late" : "early";
        rig.Host.StepFrames(5);

        Assert.True(test.IsRemoteConfigDone);
        Assert.Equal(expected, string.Join(",", test.Hooks));
    }

    [Fact]
    public void The_shipped_remote_configuration_reaches_the_ab_test_through_the_desktop_service()
    {
        using var rig = ServicesRig.Create();
        DataPaths.ReadOnlyDataPath = null;
        rig.Add<CAnalyticsServiceImplementor>("Analytics");
        rig.Add<CAnalyticsServiceRemoteConfigProvider>("RemoteValues");
        var test = rig.AddConfigured<RecordingABTest>("ABTest", t => t.IsEnabled = true);
        rig.Game!.SetState(Idleworks.Framework.App.EGameManagerState.Run);

        // 0.3 s is still inside the 0.5 s remoteConfigDelaySeconds of the rig's settings; the
        // further second passes it.
        rig.Host.StepSeconds(0.3f);
        Assert.Empty(test.Hooks);
        rig.Host.StepSeconds(1f);

        Assert.Equal(new[] { "early" }, test.Hooks);
    }
}

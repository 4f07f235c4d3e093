using Idleworks.Framework.App;

namespace Idleworks.Tests.App;

/// <summary>A run that starts in a named scene of the shipped data instead of the first one.</summary>
public sealed class StartSceneTests : IDisposable
{
    readonly AppRig _rig = new();

    public StartSceneTests() => _rig.OpenShippedData();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("Level1")]
    [InlineData("Demo")]
    public void A_named_scene_starts_on_top_of_the_host_scene_and_stays(string scene)
    {
        Assert.True(_rig.Host.StartScenes(scene));
        _rig.Host.StepSeconds(3f);

        Assert.Equal(scene, _rig.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(CSceneManagerBase.Instance);
        Assert.Empty(_rig.Logs.Errors);
    }

    // The round's own default (50) would hold the desktop below a 60 Hz screen; the level data asks for the screen's rate.
    [Theory]
    [InlineData("Level1")]
    [InlineData("Runner")]
    public void A_rounds_scene_asks_for_60_frames_a_second_in_step_with_the_screen(string scene)
    {
        Assert.True(_rig.Host.StartScenes(scene));
        _rig.Host.StepSeconds(0.5f);

        Assert.Equal(60, EngineTime.TargetFrameRate);
        Assert.Equal(1, EngineTime.VSyncCount);
    }

    [Fact]
    public void An_unknown_scene_name_starts_nothing()
    {
        Assert.False(_rig.Host.StartScenes("Level9"));
        Assert.Contains(_rig.Logs.Errors, e => e.Contains("Level9"));
        Assert.Equal("", _rig.Runtime.Scenes.ActiveSceneName);
    }
}

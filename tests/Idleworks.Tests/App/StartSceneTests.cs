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

    [Fact]
    public void An_unknown_scene_name_starts_nothing()
    {
        Assert.False(_rig.Host.StartScenes("Level9"));
        Assert.Contains(_rig.Logs.Errors, e => e.Contains("Level9"));
        Assert.Equal("", _rig.Runtime.Scenes.ActiveSceneName);
    }
}

/*
 * Loads the Widgets scene from the level data beside the test assembly and plays it for a while
 * through a headless host. The constructor loads the scene, and the test then finds widgets by
 * hierarchy path, clicks them at their screen centres and reads their state. The log capture runs
 * from before the load, so the final check covers loading as well as play.
 */
using Idleworks.Factory;
using Idleworks.Framework.UI;
using TouchGestureUI;

namespace Idleworks.Tests.UI;

/// <summary>The shipped widgets scene loads and plays the way the desktop shows it.</summary>
public sealed class WidgetsSceneTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly LogCapture _log = new(quiet: true);

    public WidgetsSceneTests()
    {
        _host = HeadlessHost.Create(1080, 1920);
        _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(_host.Runtime.Scenes.LoadSceneNow("Widgets"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        // Layer names are reset apart from the host, so names set by this scene do not carry over
        // into other tests.
        Layers.ResetNames();
    }

    /// <summary>
    /// A wrong path throws here, while a missing component comes back as null and fails at the
    /// caller.
    /// </summary>
    static T Find<T>(string path) where T : class => SceneObject.Find(path)!.GetComponent<T>()!;

    void Click(string path)
    {
        var at = Find<UiRect>(path).ScreenBounds.Center;
        _host.Input.SetPointer(at, true);
        _host.Step();
        _host.Input.SetPointer(at, false);
        _host.Step();
    }

    [Fact]
    public void The_widgets_play_and_the_stop_button_rates_the_needle()
    {
        _host.StepFrames(120);
        var view = Find<CTachometerUIBase>("Canvas/Tachometer/View");
        Assert.True(view.IsPlaying);
        Assert.True(Find<CTouchGestureUI>("Canvas/Gesture").IsPlaying);
        Assert.True(Find<CHealthBarUI>("Canvas/HealthBar").Health < 100f);
        Assert.Equal(3, Find<CStagedProgressUI>("Canvas/Stages").StageItems!.Length);

        Click("Canvas/TachoButton");
        Assert.True(view.GetIsPercentSelected());
        // The click has already run two frames; the needle gets one more to come to rest after its
        // part is selected.
        _host.Step();
        Assert.False(view.IsPlaying);
        Assert.StartsWith("x", Find<UiText>("Canvas/TachoButton/Label").Text);

        Click("Canvas/Menu/Lists/List0/Content/Item1");
        Assert.True(SceneObject.Find("Canvas/Menu/Lists/List0/Content/Item1/Mark")!.ActiveSelf);
        Assert.Equal("Gem", Find<UiRawImage>("Canvas/Menu/Showcase/Picture").Texture);

        _host.StepFrames(60 * 10);
        Assert.Equal(EStageState.AllStageCompleted, Find<CStagedProgressUI>("Canvas/Stages").CurrentStageState);
        Assert.True(Find<CThreeStarRatingUIV2>("Canvas/Stars").IsPlayed);
        Assert.True(_log.Problems.Count == 0, string.Join("\n", _log.Problems.Distinct()));
    }
}

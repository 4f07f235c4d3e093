
/*
 * Tests tweens aimed at UI images, text, canvas groups and shape colours rather than transforms.
 * The constructor sets quarter-second frames, and the host moves the tweens as the tests step it.
 * Both tests step past the planned end, then check the final state and that no error was logged.
 */
namespace Idleworks.Tests.Engine.Tweens;

public sealed class TweenTargetTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();
    IReadOnlyList<string> _errors => _log.Errors;

    public TweenTargetTests() => _host.FrameDelta = 0.25f;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void FillColourAndAlphaTweensReachTheirTargetsLinearly()
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var image = new SceneObject("Bar", canvas.Transform).AddComponent<UiImage>();
        image.FillMethod = UiFillMethod.Horizontal;
        image.FillAmount = 0f;
        var group = image.Owner.AddComponent<UiCanvasGroup>();
        var box = new SceneObject("Box").AddComponent<ShapeRenderer>();

        TweenTargets.Fill(image, 1f, 1f).WithEase(EaseType.Linear);
        TweenTargets.Fade(group, 0f, 1f).WithEase(EaseType.Linear);
        TweenTargets.Color(box, Color.Red, 1f).WithEase(EaseType.Linear);
        // Half of the one second has passed, so fill and alpha should both be near 0.5.
        _host.StepFrames(2);
        Assert.InRange(image.FillAmount, 0.25f, 0.75f);
        Assert.InRange(group.Alpha, 0.25f, 0.75f);
        _host.StepFrames(4);

        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Color.Red, box.Material.Color);
        Assert.Empty(_errors);
    }

    [Fact]
    public void AFadeOnAGraphicDestroyedMidwayStopsQuietly()
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var text = new SceneObject("Label", canvas.Transform).AddComponent<UiText>();
        var handle = TweenTargets.Fade(text, 0f, 2f);
        _host.Step();
        // The fade has had 0.25 of its 2 seconds; the 12 frames after this last 3 seconds, past
        // its end.
        SceneObject.Destroy(text.Owner);
        _host.StepFrames(12);

        Assert.False(handle.IsActive);
        Assert.Empty(_errors);
    }
}

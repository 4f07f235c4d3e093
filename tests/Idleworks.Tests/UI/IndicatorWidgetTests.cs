using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.UI;

/// <summary>The countdown text, the off-screen follower's edge placement, location indicators and the button slide.</summary>
public sealed class IndicatorWidgetTests : IDisposable
{
    readonly FoundationRig _rig = FoundationRig.Create();

    public IndicatorWidgetTests()
    {
        _rig.Host.FrameDelta = 0.0625f;
        _rig.Game!.SetState(Idleworks.Framework.App.EGameManagerState.Run);
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(-3f, "00:00")]
    [InlineData(9f, "00:09")]
    [InlineData(59.99f, "00:59")]
    [InlineData(75.9f, "01:15")]
    [InlineData(6000f, "100:00")]
    public void The_countdown_reads_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, CTimerUIController.FormatTime(seconds));

    [Theory]
    // screen point of the target, expected placement (x, y), off screen
    [InlineData(-400f, 960f, 75f, 960f, true)]
    [InlineData(-400f, 1700f, 245f, 1700f, true)]
    [InlineData(540f, 2500f, 540f, 1820f, true)]
    [InlineData(1000f, 2500f, 735f, 1820f, true)]
    [InlineData(1400f, 1750f, 735f, 1750f, true)]
    [InlineData(1400f, 900f, 1005f, 900f, true)]
    [InlineData(540f, -300f, 540f, 75f, true)]
    [InlineData(540f, 960f, 540f, 960f, false)]
    public void The_follower_keeps_to_the_screen_border_and_clear_of_the_corner_widgets(float sx, float sy, float x, float y, bool off)
    {
        var follower = _rig.Add<COffScreenUIV2>("Follower");
        var placed = follower.Place(new Vector3(sx, sy, 10f), 1080f, 1920f);
        Assert.Equal((x, y, off), (placed.X, placed.Y, follower.IsOffScreen));
    }

    [Fact]
    public void A_target_behind_the_camera_is_mirrored_to_the_other_side()
    {
        var follower = _rig.Add<COffScreenUIV2>("Follower");
        var placed = follower.Place(new Vector3(-400f, -960f, -5f), 1080f, 1920f);
        Assert.Equal(new Vector3(400f, 960f, 5f), placed);
        Assert.False(follower.IsOffScreen);
    }

    (CLocationIndicatorManager Manager, SceneObject Arrow, CObjectPoolingSystem Pool) Indicators()
    {
        var arrow = new SceneObject("Arrow");
        arrow.SetActive(false);
        var pool = _rig.Add<CObjectPoolingSystem>("Pool");
        pool.CreatePool(arrow, 2);
        var manager = _rig.AddConfigured<CLocationIndicatorManager>("Indicators", m => m.ArrowTemplate = arrow);
        return (manager, arrow, pool);
    }

    [Fact]
    public void An_indicator_bobs_away_from_its_target_along_its_direction_then_calls_back_once_and_returns_its_arrow()
    {
        var (manager, template, pool) = Indicators();
        var target = new SceneObject("Zone");
        target.Transform.Position = new Vector3(4, 0, 2);
        int done = 0;
        var entry = manager.CreateIndicator(target.Transform, 0.5f, Vector3.UnitX, 0.5f, 4, () => done++);
        var arrow = entry.ClonedArrow!;
        float minX = float.MaxValue;
        for (int i = 0; i < 36; i++)
        {
            _rig.Host.Step();
            if (arrow.ActiveSelf) minX = MathF.Min(minX, arrow.Transform.Position.X);
        }
        // Pointing along +x, the arrow comes back from the -x side; height and depth stay at the target's.
        Assert.Equal(3.5f, minX, 2);
        Assert.Equal(1, done);
        Assert.Equal(2, pool.GetPooledCount(template));
        _rig.Host.StepFrames(20);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_indicator_removed_early_returns_its_arrow_at_once_and_never_calls_back()
    {
        var (manager, template, pool) = Indicators();
        int done = 0;
        var entry = manager.CreateIndicator(new SceneObject("Zone").Transform, 0.2f, -Vector3.UnitY, 0.5f, 4, () => done++);
        _rig.Host.StepFrames(4);
        manager.RemoveEntry(entry);
        Assert.Equal(2, pool.GetPooledCount(template));
        _rig.Host.StepFrames(40);
        Assert.Equal(0, done);
        Assert.Empty(manager.GetComponents<CLocationIndicatorJob>());
    }

    [Fact]
    public void Hiding_the_buttons_twice_slides_them_twice_and_one_restore_brings_them_back()
    {
        var button = new SceneObject("Button");
        button.Transform.LocalPosition = new Vector3(100, 200, 0);
        var slides = _rig.AddConfigured<CButtonDisplayController>("Buttons", c => c.AllButtons = new SceneObject?[] { button });
        _rig.Host.Step();
        slides.HideAll();
        _rig.Host.StepSeconds(0.6f);
        slides.HideAll();
        _rig.Host.StepSeconds(0.6f);
        Assert.Equal(-900f, button.Transform.LocalPosition.X, 2);
        slides.Restore();
        _rig.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(100, 200, 0), button.Transform.LocalPosition);
    }
}

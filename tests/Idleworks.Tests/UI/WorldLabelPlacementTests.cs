/*
 * Checks that a label pinned over a world object is pushed off the HUD, first as plain rectangle
 * arithmetic and then in a running canvas. The theory hands rectangles to
 * WorldLabelPlacement.KeepClear, which moves the label in place and returns whether it ended
 * clear. The fact uses the camera and canvas built by the constructor, steps frames so that bounds
 * are up to date, and compares the text's screen bounds before, while and after a panel lies over
 * its spot.
 */
using System.Numerics;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.UI;

/// <summary>Labels pinned over the world keep off the HUD.</summary>
public sealed class WorldLabelPlacementTests : IDisposable
{
    /// <summary>
    /// Rectangles are x, y, width, height with y growing upward, so TopBar covers y 500 to 600,
    /// right up to the screen's upper edge.
    /// </summary>
    static readonly UiRectF Screen = new(0, 0, 1000, 600);
    // A full-width bar along the top and a panel in the lower-left corner.
    static readonly UiRectF TopBar = new(0, 500, 1000, 100);
    static readonly UiRectF CornerPanel = new(0, 0, 200, 150);

    /// <summary>
    /// The third row shows the choice: a label spanning y 560 to 600 has no room above, so it drops
    /// until its top meets the bar's lower edge, 500 - 40 = 460. In the two-panel row that first
    /// drop to 460 lands in the panel spanning 420 to 480, so it goes on to 420 - 40 = 380. In the
    /// last row the free band, 300 to 320, is 20 high for a label of 40.
    /// </summary>
    public static TheoryData<string, UiRectF, UiRectF[], UiRectF, bool> Cases => new()
    {
        { "clear of the HUD: left alone", new(400, 300, 100, 40), new[] { TopBar, CornerPanel }, new(400, 300, 100, 40), true },
        { "dipping into the bar: slides down out of it", new(400, 480, 100, 40), new[] { TopBar }, new(400, 460, 100, 40), true },
        { "against the window's top: up would leave it, so down", new(400, 560, 100, 40), new[] { TopBar }, new(400, 460, 100, 40), true },
        { "in the corner panel: the short way right", new(170, 60, 100, 40), new[] { CornerPanel }, new(200, 60, 100, 40), true },
        { "out of one panel into another: clear of both", new(400, 480, 100, 40), new[] { TopBar, new UiRectF(350, 420, 300, 60) }, new(400, 380, 100, 40), true },
        { "no gap wide enough: not clear", new(400, 300, 100, 40), new[] { new UiRectF(0, 320, 1000, 280), new UiRectF(0, 0, 1000, 300) }, new(400, 280, 100, 40), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_slides_the_shortest_way_out_of_the_hud_and_stays_on_screen(string what, UiRectF label, UiRectF[] hud, UiRectF expected, bool clear)
    {
        // The moved rectangle is compared just for rows that expect a clear spot.
        Assert.Equal(clear, WorldLabelPlacement.KeepClear(ref label, hud, Screen));
        if (clear) Assert.True(expected.Equals(label), what + ": got " + label);
    }

    readonly FoundationRig _rig = FoundationRig.Create(runner: false);
    readonly SceneObject _canvas;

    /// <summary>
    /// The rig's field initializer runs before this body, so the camera and canvas are created with
    /// the foundation already up. xUnit builds a new instance for each test case, and Dispose ends
    /// the rig after it.
    /// </summary>
    public WorldLabelPlacementTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<SceneCamera>();
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<UiCanvas>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With both anchors and the pivot at zero, the anchored position is the bottom-left corner and
    /// SizeDelta is the plain size.
    /// </summary>
    UiRect Panel(string name, Vector2 bottomLeft, Vector2 size)
    {
        var o = new SceneObject(name, _canvas.Transform);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = bottomLeft;
        rect.SizeDelta = size;
        o.AddComponent<UiImage>();
        return rect;
    }

    [Fact]
    public void A_price_over_a_zone_under_a_hud_panel_shows_beside_the_panel_and_a_full_screen_backdrop_does_not_push_it()
    {
        var zone = new SceneObject("Zone");
        var label = new SceneObject("Price", _canvas.Transform);
        label.AddComponent<UiRect>();
        var text = new SceneObject("Text", label.Transform).AddComponent<UiText>();
        text.Text = "$100";
        var gui = label.AddComponent<CObjectGUI>();
        gui.AttachObject = zone.Transform;
        _rig.Host.StepFrames(2);
        var free = text.GetComponent<UiRect>()!.ScreenBounds;

        Panel("Backdrop", Vector2.Zero, new Vector2(SceneCamera.ScreenWidth, SceneCamera.ScreenHeight));
        // Subtracting half of 300 by 80 centres the panel on the label's free spot; the assertion
        // after it guards that setup.
        var panel = Panel("Money", free.Center - new Vector2(150, 40), new Vector2(300, 80));
        Assert.True(panel.ScreenBounds.Contains(free.Center), "the panel is not over the label's spot");
        _rig.Host.StepFrames(2);

        var shown = text.GetComponent<UiRect>()!.ScreenBounds;
        Assert.True(gui.Child!.ActiveSelf);
        // Two rectangles are apart when they are separated on at least one axis; the 0.01 lets
        // edges touch despite rounding.
        Assert.True(shown.XMin >= panel.ScreenBounds.XMax - 0.01f || shown.XMax <= panel.ScreenBounds.XMin + 0.01f
            || shown.YMin >= panel.ScreenBounds.YMax - 0.01f || shown.YMax <= panel.ScreenBounds.YMin + 0.01f,
            "the label " + shown + " covers the panel " + panel.ScreenBounds);

        // Once the panel goes, the label is back over its zone.
        panel.Owner.SetActive(false);
        _rig.Host.Step();
        Assert.Equal(free.Center, text.GetComponent<UiRect>()!.ScreenBounds.Center);
    }
}

/*
 * Covers three ways the HUD follows the world: labels pinned over an object, edge arrows borrowed
 * from a pool, and groups hidden by scale. The constructor supplies what they share, a main camera
 * at z = -10 and a canvas, and each test adds its own world object. Most effects show only after a
 * frame, so the tests change an object, step the host and then read the result. The arrow's return
 * to the pool is the exception and is checked with no frame between.
 */
using System.Numerics;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.UI;

/// <summary>HUD elements tied to world objects: pinned labels, off-screen followers asked for by world objects, and groups shown together.</summary>
public sealed class WorldAttachedUiTests : IDisposable
{
    readonly FoundationRig _rig = FoundationRig.Create(runner: false);
    readonly SceneObject _canvas;
    readonly SceneCamera _camera;

    public WorldAttachedUiTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<SceneCamera>();
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<UiCanvas>();
    }

    public void Dispose() => _rig.Dispose();

    CObjectGUI Label(Transform target)
    {
        var label = new SceneObject("Price", _canvas.Transform);
        label.AddComponent<UiRect>();
        // The text is a child of the object that carries the label component, so hiding the text
        // leaves that component active to show it again.
        new SceneObject("Text", label.Transform).AddComponent<UiText>().Text = "$100";
        var gui = label.AddComponent<CObjectGUI>();
        gui.AttachObject = target;
        return gui;
    }

    [Fact]
    public void A_pinned_label_shows_from_its_second_frame_over_its_object_follows_it_and_hides_behind_the_camera()
    {
        var zone = new SceneObject("Zone");
        var gui = Label(zone.Transform);
        var text = gui.Child!;
        _rig.Host.Step();
        // One frame after creation the text is still hidden, so the label cannot flash up before
        // it has been placed.
        Assert.False(text.ActiveSelf);
        _rig.Host.Step();
        Assert.True(text.ActiveSelf);
        var expected = _camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new Vector2(expected.X, expected.Y), new Vector2(gui.Transform.Position.X, gui.Transform.Position.Y));

        zone.Transform.Position = new Vector3(2, 1, 0);
        _rig.Host.Step();
        expected = _camera.WorldToScreenPoint(zone.Transform.Position);
        Assert.Equal(expected.X, gui.Transform.Position.X, 2);

        // The camera stands at z = -10 and sees the origin in front of it, so z = -20 is 10 units
        // behind. A projected point alone would not reveal that, so the label has to hide.
        zone.Transform.Position = new Vector3(0, 0, -20);
        _rig.Host.Step();
        Assert.False(text.ActiveSelf);
    }

    [Fact]
    public void A_pinned_label_hides_with_its_object_and_comes_back_when_the_object_is_enabled_again()
    {
        var zone = new SceneObject("Zone");
        var gui = Label(zone.Transform);
        _rig.Host.StepFrames(2);
        zone.SetActive(false);
        _rig.Host.Step();
        Assert.False(gui.Child!.ActiveSelf);
        zone.SetActive(true);
        _rig.Host.Step();
        Assert.True(gui.Child.ActiveSelf);
    }

    [Fact]
    public void A_world_arrow_gets_a_follower_gives_it_back_while_off_and_gets_a_new_one_when_enabled_again()
    {
        var template = new SceneObject("Arrow", _canvas.Transform);
        template.AddComponent<UiRect>();
        // The follower needs its image reference set on the template, because the pool's copies
        // are made from it.
        template.AddComponent<COffScreenUIV2>().mImage = template.AddComponent<UiImage>();
        template.SetActive(false);
        var pool = _rig.Add<CObjectPoolingSystem>("Pool");
        // Two copies make the loan countable: the pool reads 1 while the arrow holds a follower
        // and 2 once it is given back.
        pool.CreatePool(template, 2);
        var panel = new SceneObject("Gameplay", _canvas.Transform);
        panel.AddComponent<UiRect>();
        _rig.AddConfigured<CProductSpecificGamePlayUI>("Hud", h =>
        {
            h.OffScreenUITutorialArrow = template;
            h.GamePlayPanel = panel;
        });
        var target = new SceneObject("Zone");
        target.Transform.Position = new Vector3(30, 0, 0);
        var arrowTo = target.AddComponent<CArrowTo>();
        _rig.Host.Step();
        var first = arrowTo.OffScreenUI!;
        Assert.Equal(new Vector3(30, 0, 0), first.GetTargetPos());
        Assert.Equal(1, pool.GetPooledCount(template));

        target.SetActive(false);
        // Disabling must drop the reference as well as return the follower; a kept reference would
        // point at a copy the pool may lend to someone else.
        Assert.Null(arrowTo.OffScreenUI);
        Assert.Equal(2, pool.GetPooledCount(template));
        target.SetActive(true);
        Assert.NotNull(arrowTo.OffScreenUI);
        Assert.Equal(1, pool.GetPooledCount(template));

        // Far to the right of the view, it keeps to the right edge.
        arrowTo.OffScreenUI!.SetVisible(true);
        // The follower gets 120 frames to reach its resting place, 75 pixels inside the right
        // edge.
        _rig.Host.StepFrames(120);
        Assert.Equal(SceneCamera.ScreenWidth - 75f, arrowTo.OffScreenUI.Transform.Position.X, 1);
    }

    [Fact]
    public void A_group_held_active_during_play_is_kept_at_scale_zero_with_the_override()
    {
        var member = new SceneObject("AddOn");
        // A scale other than 1 shows later that the member's own scale is restored and not a
        // default.
        member.Transform.LocalScale = new Vector3(2f);
        var group = _rig.AddConfigured<CObjectVisibilityController>("Group", g =>
        {
            g.ObjectList.Add(member);
            g.OverrideGamePlayVisibility = true;
        });
        group.SetIsVisibleAtGamePlay(true);
        _rig.Host.Step();
        Assert.True(member.ActiveSelf);
        // With the override, the member stays active but shrinks to nothing, so its components are
        // not switched off along with its looks.
        Assert.Equal(Vector3.Zero, member.Transform.LocalScale);
        group.SetIsVisible(true);
        _rig.Host.Step();
        // The scale of 2 has to be remembered by the group, since the member itself was at zero
        // just before.
        Assert.Equal(new Vector3(2f), member.Transform.LocalScale);
    }
}

/*
 * Covers three separate camera helpers: a shaker that drives a noise component's gain, a manager
 * that switches cameras by playing animator states, and a fitter that sets the field of view from
 * the screen size. `Shot` and `CameraStates` build the small camera tree and the state graph that
 * these tests need. The manager's test also ties it to the shaker, since a switch has to hand the
 * round's shaker the camera and noise of the new shot.
 */
using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion;

/// <summary>The camera rig's shaker, the state-driven camera switch and the lens fitting modes.</summary>
public sealed class CameraSwitchTests : IDisposable
{
    readonly MotionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds a group with one camera below it and the noise on that camera's own object, which is
    /// where the shaker and the manager must find it.
    /// </summary>
    static (ClearShotCameraGroup Group, VirtualCamera Cam, VirtualCameraNoise Noise) Shot(string name, Transform parent)
    {
        var group = new SceneObject(name, parent).AddComponent<ClearShotCameraGroup>();
        var cam = new SceneObject(name + " cam", group.Transform).AddComponent<VirtualCamera>();
        var noise = cam.Owner.AddComponent<VirtualCameraNoise>();
        return (group, cam, noise);
    }

    static AnimatorGraph CameraStates()
    {
        var layer = new AnimatorLayer("Base") { DefaultState = "Camera1" };
        // The state names have to match the camera index names, because a switch to Camera2 is
        // expected to end in the state "Camera2".
        for (int i = 1; i <= 4; i++) layer.States.Add(new AnimatorState("Camera" + i));
        var graph = new AnimatorGraph();
        graph.Layers.Add(layer);
        return graph;
    }

    [Fact]
    public void A_second_shake_restarts_the_fall_from_its_own_gains_and_a_shake_ends_on_the_first_frame_past_its_duration()
    {
        var (_, cam, noise) = Shot("Shot", new SceneObject("Rig").Transform);
        var shaker = cam.Owner.AddComponent<CCameraShaker>();
        _rig.Host.FrameDelta = 0.01f;
        shaker.Shake(4f, 8f, 0.5f);
        _rig.Host.StepSeconds(0.25f);
        // The gain falls in a straight line: halfway through 0.5 s a shake of 4 is down to 2.
        Assert.InRange(noise.AmplitudeGain, 1.9f, 2.1f);

        shaker.Shake(10f, 20f, 0.05f);
        _rig.Frames(1);
        // One frame into the second shake, 0.01 of 0.05 s has passed: 10 × (1 - 0.2) = 8. Nothing
        // of the first shake's remaining 2 is added.
        Assert.InRange(noise.AmplitudeGain, 7.9f, 8.1f);
        _rig.Frames(3);
        Assert.True(shaker.Enabled && noise.Enabled);
        // 0.05 s is the frame at 0.05; the one after it switches the noise off.
        _rig.Frames(2);
        Assert.False(shaker.Enabled);
        Assert.False(noise.Enabled);
    }

    [Fact]
    public void Switching_cameras_plays_their_state_moves_the_shaker_and_announces_it_but_camera_zero_is_refused()
    {
        var rig = new SceneObject("States");
        var one = Shot("One", rig.Transform);
        var two = Shot("Two", rig.Transform);
        // The rig is switched off while the animator gets its graph and the manager its cameras,
        // so both wake up fully set.
        rig.SetActive(false);
        var animator = rig.AddComponent<StateAnimator>();
        animator.Graph = CameraStates();
        var manager = rig.AddComponent<CStateDrivenVirtualCamManager>();
        manager.VirtualCamCameras.Add(one.Group);
        manager.VirtualCamCameras.Add(two.Group);
        rig.SetActive(true);
        var shaker = one.Cam.Owner.AddComponent<CCameraShaker>();
        // The shaker starts out on the first camera and is registered with the round, from where
        // the manager's switch redirects it.
        _rig.Round.CameraShaker = shaker;
        var heard = MotionRig.Listen(CStateDrivenVirtualCamManager.OnCameraChange);
        Assert.Same(manager, CStateDrivenVirtualCamManager.Instance);

        // Camera numbers start at one, so Camera2 is the second entry of the list.
        manager.SwitchCamera(ECameraIndex.Camera2);
        _rig.Frames(1);
        Assert.Equal("Camera2", animator.GetCurrentStateName(0));
        Assert.Same(two.Cam, shaker.VirtualCam);
        Assert.Same(two.Noise, shaker.Noise);
        Assert.Same(two.Group, manager.GetCurrentCamera());
        Assert.Single(heard);

        // Beyond the list: announced and played, the shaker stays.
        manager.SwitchCamera(ECameraIndex.Camera3);
        _rig.Frames(1);
        Assert.Equal("Camera3", animator.GetCurrentStateName(0));
        Assert.Same(two.Cam, shaker.VirtualCam);
        Assert.Equal(2, heard.Count);

        // Zero is rejected before anything changes: the current number stays, no event is sent and
        // one error is logged.
        manager.SwitchCamera((ECameraIndex)0);
        _rig.Frames(1);
        Assert.Equal(ECameraIndex.Camera3, manager.GetCurrentCameraNo());
        Assert.Equal(2, heard.Count);
        Assert.Single(_rig.Logs.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_p_and_o_switch_cameras_only_in_developer_mode(bool developer)
    {
        EngineRuntime.Current.DeveloperMode = developer;
        var rig = new SceneObject("States");
        rig.SetActive(false);
        rig.AddComponent<StateAnimator>().Graph = CameraStates();
        var manager = rig.AddComponent<CStateDrivenVirtualCamManager>();
        rig.SetActive(true);
        _rig.Keys(true, Key.P);
        // P stays down for two frames but moves only one camera on, so holding the key does not
        // run through the list. No cameras are listed here; the number changes all the same.
        _rig.Frames(2);
        Assert.Equal(developer ? ECameraIndex.Camera2 : ECameraIndex.Camera1, manager.GetCurrentCameraNo());
        _rig.Keys(false, Key.P);
        _rig.Keys(true, Key.O);
        _rig.Frames(2);
        Assert.Equal(ECameraIndex.Camera1, manager.GetCurrentCameraNo());
    }

    /// <summary>
    /// The tall screen gives 60 × 2340 / 1920 = 73.125. By width alone, 720 gives 60 × 1080 / 720 =
    /// 90 whatever the height. The 33 in the last row is the value set before the call, so that
    /// mode leaves the lens alone.
    /// </summary>
    [Theory]
    [InlineData(ECamAdjusterMode.WidthAndHeightRef, 1080, 1920, 60f)]
    [InlineData(ECamAdjusterMode.WidthAndHeightRef, 1080, 2340, 73.125f)]
    [InlineData(ECamAdjusterMode.OnlyWidth, 720, 1280, 90f)]
    [InlineData(ECamAdjusterMode.OnlyWidth, 720, 3000, 90f)]
    [InlineData(ECamAdjusterMode.OnlyHeight, 1080, 2340, 33f)]
    public void The_lens_is_fitted_by_the_mode(ECamAdjusterMode mode, int width, int height, float fov)
    {
        _rig.Input.ScreenWidth = width;
        _rig.Input.ScreenHeight = height;
        var fitter = new SceneObject("Fitter").AddComponent<CCamRatioAdjuster>();
        fitter.CamAdjusterMode = mode;
        _rig.Camera.FieldOfView = 33f;
        fitter.AdjustCamRatio(_rig.Camera);
        Assert.Equal(fov, _rig.Camera.FieldOfView, 3);
    }
}

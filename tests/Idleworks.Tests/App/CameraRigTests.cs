/*
 * Opens a level through AppRig and checks the camera parts that the round controller hands out,
 * and how they behave as frames are stepped. OpenLevel adds a lens fitter to the scene and runs to
 * the main menu; screen size and level settings must be in place before it, because the lens is
 * fitted while the level opens. After that, calls go to the round controller, and results are read
 * from the virtual camera, its noise or the scene camera that the brain moves.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.App;

/// <summary>
/// The level's camera rig as the round controller holds it: the parts it takes from the level's camera group, the follow
/// target and offset (set, moved over time, or given by the level processor), shakes through the camera's noise and the
/// lens fitted to the screen's proportions.
/// </summary>
public sealed class CameraRigTests : IDisposable
{
    readonly AppRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static CGameManagerBase Round => AppRig.Round;

    /// <summary>
    /// Builds on ConfigureLevel, replacing what was set there before. The fitter is created ahead
    /// of the caller's own setup, so that setup can look it up by name and change it.
    /// </summary>
    void OpenLevel(Action<LevelScene>? configure = null)
    {
        _rig.ConfigureLevel = scene =>
        {
            new SceneObject("Fitter").AddComponent<CCamRatioAdjuster>();
            configure?.Invoke(scene);
        };
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
    }

    /// <summary>
    /// With the target at (4, 0, 2) and an offset of (0, 8, -6) the scene camera must stand at (4,
    /// 8, -4) and look back at the target.
    /// </summary>
    [Fact]
    public void An_opened_level_hands_over_its_camera_parts_and_the_brain_puts_the_scene_camera_behind_the_target()
    {
        OpenLevel(scene =>
        {
            scene.Round.OverrideCameraFarNearPlaneDistance = true;
            scene.Round.NearClipDistanceMeter = 0.5f;
            scene.Round.FarClipDistanceMeter = 80f;
        });
        var vcam = Round.GetVirtualCamVirtualCamera()!;
        Assert.Same(vcam.GetComponentInParent<ClearShotCameraGroup>(), Round.VirtualCamCamera);
        Assert.Same(vcam.GetComponent<VirtualCameraFollow>(), Round.GetVirtualCamTransposer());
        Assert.Same(vcam.GetComponent<VirtualCameraAim>(), Round.GetVirtualCamComposer());
        Assert.Same(vcam.GetComponent<CCameraShaker>(), Round.GetCameraShaker());
        Assert.Equal((0.5f, 80f), (vcam.NearClip, vcam.FarClip));
        // The reference portrait screen keeps the reference field of view.
        Assert.Equal(60f, vcam.FieldOfView);

        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(4, 0, 2);
        Round.SetCameraTarget(target);
        Round.SetVirtualCamFollowOffset(new Vector3(0, 8, -6));
        // The brain moves the scene camera during a frame, so the position can be checked only
        // after a step.
        _rig.Host.Step();

        var scene = Round.Cam!;
        Assert.Same(target, vcam.Follow);
        Assert.Same(target, vcam.LookAt);
        Assert.Equal(new Vector3(4, 8, -4), scene.Transform.Position);
        // A dot product near 1 means both directions agree; the small margin absorbs rounding in
        // the rotation.
        var toTarget = Vector3.Normalize(target.Position - scene.Transform.Position);
        Assert.True(Vector3.Dot(scene.Transform.Forward, toTarget) > 0.9999f, "the scene camera does not face the target");
        Assert.Equal(new Vector3(0, 8, -6), Round.GetVirtualCamFollowOffset());
    }

    /// <summary>
    /// Uses the shipped scenes instead of a level built by the rig, so it checks that their data is
    /// wired up: a tagged player, a brain that drives the main camera, and a shaker.
    /// </summary>
    [Fact]
    public void The_shipped_level_frames_its_player_through_the_brain_and_can_shake()
    {
        _rig.OpenShippedData();
        Assert.True(_rig.Runtime.Scenes.LoadSceneNow("Host"));
        _rig.StepUntil(() => CAppBase.Instance?.AppState == EAppState.MainMenuEntered, 10f, "the main menu");
        _rig.Host.Step();

        var player = SceneObject.FindWithTag("MainPlayer")!.Transform;
        var brain = Round.mVirtualCamBrain!;
        Assert.Same(Round.VirtualCamCamera, brain.ActiveCamera);
        Assert.Same(brain.OutputCamera, SceneCamera.Main);
        Assert.Equal(player.Position + Round.GetVirtualCamFollowOffset(), SceneCamera.Main!.Transform.Position);
        Assert.NotNull(Round.GetCameraShaker());
        Assert.DoesNotContain(_rig.Logs.Messages, m => m.Level == LogLevel.Error);
    }

    /// <summary>
    /// With frames of 0.25 s and a duration of 1 s, Y goes from 10 through 8.5, 7 and 5.5 to 4. The
    /// first value is read before any step, because the call itself applies the first share.
    /// </summary>
    [Fact]
    public void A_timed_follow_offset_moves_a_share_each_frame_from_the_first_and_stops_after_the_frame_that_reaches_the_end()
    {
        OpenLevel();
        var from = new Vector3(0, 10, -10);
        var to = new Vector3(0, 4, -16);
        Round.SetVirtualCamFollowOffset(from);

        // Four frames of 0.25 s: the first share is applied in the frame the move starts.
        _rig.Host.FrameDelta = 0.25f;
        // Lets a frame pass with the new length, since the move takes its first share from the
        // current frame time.
        _rig.Host.Step();
        Round.AdjustVirtualCamFollowOffsetTimed(to, 1f);
        var seen = new List<Vector3> { Round.GetVirtualCamFollowOffset() };
        for (int i = 0; i < 3; i++)
        {
            _rig.Host.Step();
            seen.Add(Round.GetVirtualCamFollowOffset());
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, seen.Select(v => (v.Y - from.Y) / (to.Y - from.Y)));

        // Ended: a later offset stays.
        Round.SetVirtualCamFollowOffset(from);
        // If the move were still running, these frames would pull the offset towards its old end
        // again.
        _rig.Host.StepFrames(3);
        Assert.Equal(from, Round.GetVirtualCamFollowOffset());

        // A duration that is not positive has no share to move by: the offset jumps to its end.
        Round.AdjustVirtualCamFollowOffsetTimed(to, 0f);
        Assert.Equal(to, Round.GetVirtualCamFollowOffset());
        Assert.DoesNotContain(_rig.Logs.Messages, m => m.Level == LogLevel.Error);
    }

    /// <summary>
    /// The offset to look for is Y 3 from the processor or Y 10 from the rig; the processor's value
    /// is set in both rows, so only the switch decides.
    /// </summary>
    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 10f)]
    public void The_level_processor_gives_the_camera_its_own_follow_offset_at_the_level_start_only_when_asked(bool overrides, float expectedY)
    {
        OpenLevel(scene =>
        {
            scene.Processor.OverrideVirtualCameraSettings = overrides;
            scene.Processor.VirtualCameraOffSet = new Vector3(0, 3, -4);
        });
        // The rig's follow offset starts at (0, 10, -10); the round started behind the main menu.
        Assert.Equal(expectedY, Round.GetVirtualCamFollowOffset().Y);
    }

    /// <summary>
    /// Level3 starts at gains 2 and 10. After 0.25 s both are near half, 1 and 5, and after 0.55 s
    /// the shake is over, which fits an even fall over about half a second.
    /// </summary>
    [Fact]
    public void A_shake_raises_the_noise_gains_which_fall_to_nothing_then_the_shaker_and_the_noise_switch_off()
    {
        OpenLevel();
        var shaker = Round.GetCameraShaker()!;
        var noise = Round.GetVirtualCamVirtualCamera()!.NoiseComponent!;
        Assert.False(shaker.Enabled);

        Round.CameraShakeWithProfile(ECameraShakeProfile.Level3);
        Assert.True(shaker.Enabled && noise.Enabled);
        Assert.Equal((2f, 10f), (noise.AmplitudeGain, noise.FrequencyGain));

        _rig.Host.StepSeconds(0.25f);
        Assert.InRange(noise.AmplitudeGain, 0.9f, 1.1f);
        Assert.InRange(noise.FrequencyGain, 4.5f, 5.5f);

        _rig.Host.StepSeconds(0.3f);
        Assert.False(shaker.Enabled);
        Assert.False(noise.Enabled);

        // A value outside the profiles shakes nothing.
        Round.CameraShakeWithProfile((ECameraShakeProfile)7);
        Assert.False(shaker.Enabled);
    }

    /// <summary>
    /// The reference is 1080 x 1920. A 1080 x 2340 screen is taller by 2340 / 1920 = 1.21875, so 60
    /// degrees become 73.125. An orthographic camera keeps its 60 degrees and gets the size 10 x
    /// 1.21875 = 12.1875 instead.
    /// </summary>
    public static TheoryData<int, int, bool, float[], float, float> FitCases => new()
    {
        // screen width, height, orthographic main camera, overrides (fov, min, max)... -> field of view, orthographic size
        { 1080, 1920, false, new float[0], 60f, 5f },
        { 1080, 2340, false, new float[0], 73.125f, 5f },
        // The first override whose range holds height / width wins; its bounds count.
        { 1080, 2160, false, new[] { 45f, 1.5f, 2f, 50f, 2f, 3f }, 45f, 5f },
        { 1280, 720, false, new[] { 45f, 1.5f, 2f, 50f, 0f, 1f }, 50f, 5f },
        { 1080, 2340, true, new float[0], 60f, 12.1875f },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void The_lens_is_fitted_to_the_screens_proportions(int width, int height, bool orthographic, float[] overrides, float fov, float size)
    {
        // The screen size goes in before the level opens, because the fit under test is the one
        // made on opening.
        _rig.Input.ScreenWidth = width;
        _rig.Input.ScreenHeight = height;
        OpenLevel(scene =>
        {
            var fitter = SceneObject.Find("Fitter")!.GetComponent<CCamRatioAdjuster>()!;
            // Each group of three numbers makes one entry. Despite their names, MinFOVLimit and
            // MaxFOVLimit are compared with the screen's height divided by its width, not with an
            // angle: 1280 x 720 gives 0.5625 and falls in the range 0 to 1.
            for (int i = 0; i < overrides.Length; i += 3)
                fitter.OverridedAspectRatioEntities.Add(new COverridedAspectRatioEntity
                    { FieldOfView = overrides[i], MinFOVLimit = overrides[i + 1], MaxFOVLimit = overrides[i + 2] });
            scene.Round.mVirtualCamBrain!.GetComponent<SceneCamera>()!.Orthographic = orthographic;
        });
        var vcam = Round.GetVirtualCamVirtualCamera()!;
        Assert.Equal(fov, vcam.FieldOfView, 3);
        Assert.Equal(size, vcam.OrthographicSize, 3);
    }

    /// <summary>
    /// On this screen a reference of 40 gives 40 x 1.21875 = 48.75. With the fitter off, asking for
    /// 50 must leave that value alone.
    /// </summary>
    [Fact]
    public void A_new_reference_field_of_view_refits_and_a_switched_off_fitter_or_a_missing_camera_changes_nothing()
    {
        _rig.Input.ScreenWidth = 1080;
        _rig.Input.ScreenHeight = 2340;
        OpenLevel();
        var vcam = Round.GetVirtualCamVirtualCamera()!;
        Round.SetCameraFov(40f);
        Assert.Equal(48.75f, vcam.FieldOfView, 3);

        var fitter = CCamRatioAdjuster.Instance!;
        fitter.EnableAdjuster = false;
        Round.SetCameraFov(50f);
        Assert.Equal(48.75f, vcam.FieldOfView, 3);

        // Switched on again so that the missing camera, and not the switch, is what stops the fit.
        // The call reports an error in the log instead of throwing.
        fitter.EnableAdjuster = true;
        fitter.AdjustCamRatio(null);
        Assert.Contains(_rig.Logs.Messages, m => m.Level == LogLevel.Error && m.Text == "Cannot find virtual camera");
    }
}

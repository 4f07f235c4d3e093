/*
 * Checks scripts that move a camera, either by changing the follow and aim offsets of a virtual
 * camera or by placing a transform directly. The constructor builds one virtual camera and
 * registers its two parts on the round before a test adds a mover, so the tests never hand those
 * parts to the movers themselves. Each test configures one script, advances frames, and compares
 * offsets or positions with values worked out from speed, time and distance. The accelerating
 * mover, third-person and billboard tests use plain scene objects instead of that virtual camera.
 */
using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>The scene-placed camera movers: orbit by drag, the accelerating mover, offset blends, third-person and facing.</summary>
public sealed class CameraMoverTests : IDisposable
{
    static readonly Vector3 StartOffset = new(0, 10, -10);
    readonly PeripheryRig _rig = new(round: true);
    readonly VirtualCameraFollow _follow;
    readonly VirtualCameraAim _aim;

    public CameraMoverTests()
    {
        var vcam = new SceneObject("Play Camera");
        vcam.AddComponent<VirtualCamera>();
        _follow = vcam.AddComponent<VirtualCameraFollow>();
        _follow.FollowOffset = StartOffset;
        _aim = vcam.AddComponent<VirtualCameraAim>();
        _rig.Round!.mVirtualCamTransposer = _follow;
        _rig.Round.mVirtualCamComposer = _aim;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>How far the offset has turned from the start offset (straight behind), 0..360 degrees.</summary>
    static float Azimuth(Vector3 offset) => ((MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI - 180f) % 360f + 360f) % 360f;

    [Fact]
    public void A_300_pixel_drag_orbits_the_camera_100_degrees_at_400_degrees_a_second_and_the_next_drag_continues()
    {
        var orbit = new SceneObject("Orbit").AddComponent<CCameraOrbitController>();
        _rig.Frames(1);
        Assert.Same(orbit, CCameraOrbitController.Instance);

        _rig.Pointer(new Vector2(100, 500), true);
        // The pointer jumps 300 pixels in one frame, yet the angle may grow by just one frame's
        // share of 400 degrees a second.
        _rig.Pointer(new Vector2(400, 500), true);
        Assert.True(orbit.IsMoving);
        Assert.Equal(400f * PeripheryRig.Frame, orbit.AzimuthTargetAngleDeg, 2);
        // 300 pixels give 100 degrees, which take 0.25 s at 400 degrees a second, so the pointer
        // is held still until the turn has caught up.
        for (int i = 0; i < 15; i++) _rig.Pointer(new Vector2(400, 500), true);
        Assert.Equal(100f, orbit.AzimuthTargetAngleDeg, 3);
        Assert.Equal(100f, Azimuth(_follow.FollowOffset), 2);
        // The turn keeps both height and length: 10 m up and about 14.14 m long, so the radius
        // over the ground stays 10 m.
        Assert.Equal(10f, _follow.FollowOffset.Y, 4);
        Assert.Equal(StartOffset.Length(), _follow.FollowOffset.Length(), 3);

        _rig.Pointer(new Vector2(400, 500), false);
        Assert.False(orbit.IsMoving);
        // A new drag of 150 pixels starts from the 100 degrees reached, wherever it begins on the screen.
        _rig.Pointer(new Vector2(100, 500), true);
        // 150 pixels add 50 degrees to the 100 kept from the first drag, which takes 0.125 s.
        _rig.Pointer(new Vector2(250, 500), true);
        _rig.Seconds(0.3f);
        Assert.Equal(150f, orbit.AzimuthTargetAngleDeg, 3);

        orbit.SetIsMoveable(false);
        // The pointer is still down, and 650 pixels more would add about 217 degrees if the lock
        // did not hold.
        _rig.Pointer(new Vector2(900, 500), true);
        _rig.Seconds(0.2f);
        Assert.Equal(150f, orbit.AzimuthTargetAngleDeg, 3);
    }

    [Theory]
    [InlineData(30f, 10f)]
    [InlineData(3f, 1.5f)]
    public void The_mover_accelerates_brakes_within_its_stopping_distance_and_arrives(float trip, float brakeAt)
    {
        var cam = PeripheryRig.At("Cam", Vector3.Zero);
        var mover = _rig.Add<CCamMover>(new SceneObject("Mover"), m =>
        {
            m.Cam = cam;
            m.CamSpeed = 10f;
            m.AccelerationMeterPerSecSec = 5f;
            m.TargetPos = new Vector3(0, 0, trip);
            m.MoveCam = true;
        });
        // -1 means that no braking has been seen yet, and it fails the last assertion if none ever
        // is.
        float firstBrake = -1f;
        for (int i = 0; i < 500 && mover.MoveCam; i++)
        {
            // Read before the step, so that it is the distance at which the braking frame began.
            float before = trip - cam.Transform.Position.Z;
            _rig.Frames(1);
            if (firstBrake < 0f && mover.CurrAcc < 0f) firstBrake = before;
        }
        // The braking distance is speed squared over twice the acceleration, 100 / 10 = 10 m,
        // whatever the length of the trip.
        Assert.Equal(10f, mover.DistToDeccelarationMeter, 3);
        Assert.False(mover.MoveCam, "the mover never arrived");
        Assert.True(MathF.Abs(trip - cam.Transform.Position.Z) < 0.1f);
        // Full speed brakes 10 m out; a trip too short for full speed brakes half way, where its speed needs it.
        Assert.True(MathF.Abs(firstBrake - brakeAt) < 0.25f, "braking began " + firstBrake + " m before the target");
    }

    [Fact]
    public void The_mover_keeps_its_platform_a_set_distance_behind_the_camera()
    {
        var cam = PeripheryRig.At("Cam", Vector3.Zero);
        var platform = PeripheryRig.At("Platform", new Vector3(1, 2, 0));
        _rig.Add<CCamMover>(new SceneObject("Mover"), m =>
        {
            m.Cam = cam;
            m.Platform = platform;
            m.Cam2PlatformDist = 4f;
            m.CamSpeed = 10f;
            m.AccelerationMeterPerSecSec = 5f;
            m.TargetPos = new Vector3(0, 0, 20);
            m.MoveCam = true;
        });
        _rig.Seconds(1f);
        // Just Z follows the camera, while X and Y stay as placed. After 1 s at 5 m/s² the camera
        // is near 2.5 m and the platform near -1.5 m.
        Assert.Equal(new Vector3(1, 2, cam.Transform.Position.Z - 4f), platform.Transform.Position);
    }

    [Fact]
    public void An_offset_blend_of_speed_zero_sets_both_offsets_in_one_step_after_its_delay()
    {
        int done = 0;
        var counter = new SceneObject("Counter").AddComponent<CallCounter>();
        counter.Hit = () => done++;
        var lerp = _rig.Add<CVirtualCamLerpOffset>(new SceneObject("Lerp"), l =>
        {
            // A blend lasts 1 / Speed seconds, which has no finite value at zero, so zero has to
            // mean a jump straight to the end.
            l.Speed = 0f;
            l.InDelay = 0.1f;
            l.ToOffset = new Vector3(0, 4, -3);
            l.ObjOffset = new Vector3(0, 1, 0);
            l.CallMethods.Add(new CallTarget(counter, nameof(CallCounter.Count)));
        });
        _rig.Frames(1);
        lerp.ForceStart();
        // The fourth and the sixth frame lie on either side of the 0.1 s delay: the offsets must
        // be untouched at the first check and complete at the second.
        _rig.Frames(4);
        Assert.Equal(StartOffset, _follow.FollowOffset);
        _rig.Frames(2);
        Assert.Equal(new Vector3(0, 4, -3), _follow.FollowOffset);
        Assert.Equal(new Vector3(0, 1, 0), _aim.TrackedObjectOffset);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_offset_blend_eases_both_offsets_over_one_over_speed_seconds()
    {
        var lerp = _rig.Add<CVirtualCamLerpOffset>(new SceneObject("Lerp"), l =>
        {
            l.Speed = 2f;
            l.ToOffset = new Vector3(0, 4, -4);
            l.ObjOffset = new Vector3(0, 2, 0);
            l.StartOnEnabled = true;
        });
        _rig.Seconds(0.26f);
        // Half of the 0.5 s blend has passed, so Y is about midway from 10 to 4; comparing with
        // zero decimals accepts what rounds to 7.
        Assert.Equal(7f, _follow.FollowOffset.Y, 0);
        _rig.Seconds(0.3f);
        Assert.Equal(new Vector3(0, 4, -4), _follow.FollowOffset);
        Assert.Equal(new Vector3(0, 2, 0), _aim.TrackedObjectOffset);
        Assert.Contains(_rig.Logs.Messages, m => m.Text == "Cam Lerp Offset Complete");
    }

    [Fact]
    public void A_distance_move_pulls_the_camera_along_its_offset_to_the_set_distance()
    {
        var move = _rig.Add<CVirtualCamMoveTowards>(new SceneObject("Dolly"), m =>
        {
            m.TargetDistanceFromCam = 5f;
            m.Speed = 4f;
        });
        _rig.Frames(1);
        move.ForceStart();
        // The offset shrinks from about 14.14 m to 5 m. At 4 m/s, 0.4 s would cover just 1.6 m, so
        // Speed is not in metres per second here.
        _rig.Seconds(0.4f);
        Assert.Equal(5f, _follow.FollowOffset.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(_follow.FollowOffset), Vector3.Normalize(StartOffset)) > 0.9999f);
    }

    [Fact]
    public void The_third_person_camera_sits_behind_and_above_its_owner_and_looks_ahead_of_it()
    {
        var camObj = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
        camObj.AddComponent<SceneCamera>();
        var owner = PeripheryRig.At("Runner", new Vector3(3, 0, 0));
        owner.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(0, 90, 0));
        _rig.Add<CThirdPersonCam>(owner, c =>
        {
            c.CamPositionReleativeToOwner = new Vector3(0, 4, -6);
            c.CamLookAtReleativeToOwner = new Vector3(0, 0, 5);
        });
        _rig.Frames(2);
        var p = camObj.Transform.Position;
        // The owner is turned 90 degrees, so its forward is +X: 6 m behind x = 3 is x = -3, and 4
        // m up is y = 4.
        Assert.True(Vector3.Distance(new Vector3(-3, 4, 0), p) < 1e-3f, "camera at " + p);
        // The look-at point is given from the camera's base point: 5 m ahead of it.
        var toLook = Vector3.Normalize(new Vector3(2, 4, 0) - p);
        Assert.True(Vector3.Dot(camObj.Transform.Forward, toLook) > 0.9999f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(30f)]
    public void A_billboard_on_the_ground_plane_faces_the_camera_and_stays_upright_whatever_the_camera_height(float camHeight)
    {
        var camObj = PeripheryRig.At("Main Camera", new Vector3(5, camHeight, 0));
        camObj.Tag = SceneCamera.MainCameraTag;
        camObj.AddComponent<SceneCamera>();
        var sign = _rig.Add<CCameraLook>(PeripheryRig.At("Sign", Vector3.Zero), l => l.Enabled = true);
        _rig.Frames(1);
        // With the camera 30 m up and 5 m away, a direct look would tilt the sign by about 80
        // degrees, so the height difference must not enter into the facing.
        Assert.True(Vector3.Dot(sign.Transform.Forward, Vector3.UnitX) > 0.9999f);
        Assert.True(Vector3.Dot(sign.Transform.Up, Vector3.UnitY) > 0.9999f);
    }
}

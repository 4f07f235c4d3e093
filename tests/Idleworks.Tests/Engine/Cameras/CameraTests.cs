/*
 * Tests the scene camera's mapping between world, viewport and screen, then the virtual cameras
 * that steer it. The first half places a camera directly and compares projected points with values
 * worked out by hand or mapped back again. The second half puts a brain on that camera: on a host
 * step it picks a virtual camera or camera group and moves the real camera to that pose, at once
 * or through a blend. Virtual cameras must therefore be set up before a step, and results are read
 * after it. Frames last 0.1 s, so blend lengths can be counted in frames.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Cameras;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// A portrait screen of 1080 by 1920; tests that need another shape change the size through the
    /// host's input.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.Create(1080, 1920);

    public CameraTests() => _host.FrameDelta = 0.1f;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets both the field of view and the orthographic size, so a test can pick either projection
    /// and rely on 50 degrees or a half height of 8. The tag makes it the main camera.
    /// </summary>
    static SceneCamera MakeCamera(bool ortho, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<SceneCamera>();
        cam.Orthographic = ortho;
        cam.FieldOfView = 50f;
        cam.OrthographicSize = 8f;
        return cam;
    }

    public static TheoryData<bool, float, float, float, int, int> Poses => new()
    {
        { false, 0f, 0f, 0f, 1080, 1920 },
        { false, 35f, -120f, 5f, 1080, 1920 },
        { false, 35f, -120f, 5f, 1920, 1080 },
        { true, 0f, 0f, 0f, 1080, 1920 },
        { true, 60f, 45f, -10f, 1080, 1920 },
        { true, 60f, 45f, -10f, 800, 600 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenAndBackReturnsThePoint(bool ortho, float pitch, float yaw, float roll, int width, int height)
    {
        _host.Input.ScreenWidth = width;
        _host.Input.ScreenHeight = height;
        var cam = MakeCamera(ortho, new Vector3(3f, 12f, -7f), new Vector3(pitch, yaw, roll));
        Assert.Equal((float)width / height, cam.Aspect, 5);
        // The points are in camera space, so their Z is the depth that screen.Z must report. With
        // perspective the last one lies far outside the picture (half the view height at depth 1.5
        // is only about 0.7), so the mapping may not clamp.
        foreach (var local in new[] { new Vector3(0f, 0f, 10f), new Vector3(-2.5f, 4f, 25f), new Vector3(6f, -3f, 1.5f) })
        {
            var world = cam.Transform.TransformPoint(local);
            var screen = cam.WorldToScreenPoint(world);
            Assert.Equal(local.Z, screen.Z, 3);
            AssertNear(world, cam.ScreenToWorldPoint(screen));
            var viewport = cam.WorldToViewportPoint(world);
            AssertNear(world, cam.ViewportToWorldPoint(viewport));
            Assert.Equal(screen.X / width, viewport.X, 4);
            Assert.Equal(screen.Y / height, viewport.Y, 4);
        }
    }

    [Fact]
    public void TheSameWorldPointLandsOnTheSameViewportHeightOnAnyScreenWidth()
    {
        // Vertical field of view is fixed, so a wider screen shows more to the sides but the same height.
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var p = new Vector3(1f, 2f, 10f);
        var tall = cam.WorldToViewportPoint(p);
        _host.Input.ScreenWidth = 1920;
        _host.Input.ScreenHeight = 1080;
        var wide = cam.WorldToViewportPoint(p);
        Assert.Equal(tall.Y, wide.Y, 5);
        // Half the view height at depth 10 is 4.66. X = 1 then lies about 0.19 from the centre at
        // aspect 0.5625 and about 0.06 at aspect 1.78.
        Assert.True(MathF.Abs(wide.X - 0.5f) < MathF.Abs(tall.X - 0.5f));
    }

    [Fact]
    public void PerspectiveEdgesFollowTheFieldOfViewAndAspect()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The field of view of 50 degrees spans the full height, so half of it, 25 degrees, gives
        // 4.66 at depth 10; the aspect turns that into a half width of 2.62.
        float halfH = 10f * MathF.Tan(25f * MathF.PI / 180f);
        float halfW = halfH * 1080f / 1920f;

        AssertNear(new Vector3(540f, 960f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        AssertNear(new Vector3(540f, 1920f, 10f), cam.WorldToScreenPoint(new Vector3(0f, halfH, 10f)));
        // The engine's right (+X) is screen right, and screen y grows upwards.
        AssertNear(new Vector3(1080f, 0f, 10f), cam.WorldToScreenPoint(new Vector3(halfW, -halfH, 10f)));
        Assert.Equal(1080f / 1920f, cam.Aspect, 5);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeightAtAnyDepth()
    {
        var cam = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        // A height of 8 equals the orthographic size and so hits the top edge, at depth 3 as well
        // as at 300.
        Assert.Equal(1920f, cam.WorldToScreenPoint(new Vector3(0f, 8f, 3f)).Y, 2);
        Assert.Equal(1920f, cam.WorldToScreenPoint(new Vector3(0f, 8f, 300f)).Y, 2);
        // Even for a pixel far from the centre the ray runs straight ahead, since orthographic
        // rays are parallel.
        var ray = cam.ScreenPointToRay(new Vector2(100f, 1800f));
        AssertNear(Vector3.UnitZ, ray.Direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenRayPassesThroughThePointsUnderThePixel(bool ortho)
    {
        var cam = MakeCamera(ortho, new Vector3(0f, 10f, -10f), new Vector3(45f, 20f, 0f));
        var pixel = new Vector2(200f, 1500f);
        var ray = cam.ScreenPointToRay(pixel);
        foreach (float depth in new[] { 2f, 9f, 40f })
        {
            // Depth is measured along the camera's forward axis and not along the slanted ray, so
            // the distance on the ray has to be found by projecting onto its direction. GetPoint
            // only returns to p if p is on the ray and the direction has length 1.
            var p = cam.ScreenToWorldPoint(new Vector3(pixel, depth));
            var toP = p - ray.Origin;
            var along = Vector3.Dot(toP, ray.Direction);
            AssertNear(p, ray.GetPoint(along));
        }
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClip, cam.WorldToScreenPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOne()
    {
        var plain = new SceneObject("other").AddComponent<SceneCamera>();
        // Without a tagged camera the untagged one serves as main.
        Assert.Same(plain, SceneCamera.Main);
        var tagged = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, SceneCamera.Main);
        // An inactive camera no longer counts, tag or not, so the choice falls back.
        tagged.Owner.SetActive(false);
        Assert.Same(plain, SceneCamera.Main);
    }

    [Fact]
    public void ProjectionAndViewMatricesAgreeWithScreenMapping()
    {
        foreach (bool ortho in new[] { false, true })
        {
            var cam = MakeCamera(ortho, new Vector3(1f, 5f, -4f), new Vector3(30f, 70f, 0f));
            var world = cam.Transform.TransformPoint(new Vector3(1.5f, -2f, 12f));
            // Vector4.Transform multiplies the vector from the left, so the view matrix has to
            // stand before the projection; swapped, the result would be wrong.
            var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            var viewport = cam.WorldToViewportPoint(world);
            // After the division by W the visible range is -1 to 1, while viewport coordinates run
            // from 0 to 1.
            Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 4);
            Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 4);
            // Switched off so that the next round's camera is the only active one with the main
            // tag.
            cam.Owner.SetActive(false);
        }
    }

    // ---- virtual cameras ----

    static VirtualCamera MakeVirtual(string name, Vector3 position, int priority, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    (SceneCamera cam, CameraBrain brain) MakeRig(float blend)
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var brain = cam.Owner.AddComponent<CameraBrain>();
        brain.DefaultBlendSeconds = blend;
        return (cam, brain);
    }

    [Fact]
    public void BrainTakesTheHighestPriorityAndBlendsWhenItChanges()
    {
        var (cam, brain) = MakeRig(1f);
        var a = MakeVirtual("a", new Vector3(0f, 0f, 0f), 10);
        var b = MakeVirtual("b", new Vector3(10f, 0f, 0f), 5);
        b.FieldOfView = 90f;
        _host.Step();
        Assert.Same(a, brain.ActiveCamera);
        AssertNear(Vector3.Zero, cam.Transform.Position);
        // The first camera is taken at once, without a blend, although the default blend is 1 s.
        Assert.False(brain.IsBlending);

        b.Priority = 20;
        _host.StepFrames(5);
        Assert.Same(b, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
        Assert.Same(a, brain.BlendingFrom);
        // During a blend both ends count as live, since both still shape the picture.
        Assert.True(a.IsLive);
        // Half way through an ease-in-out blend the mix is exactly half.
        Assert.Equal(5f, cam.Transform.Position.X, 3);
        // The real camera's own 50 degrees play no part: 75 is half way between the 60 that a new
        // virtual camera has and the 90 set on b.
        Assert.Equal(75f, cam.FieldOfView, 3);

        // Ten frames of 0.1 s complete the 1 s blend, and only then does a stop being live.
        _host.StepFrames(5);
        Assert.False(brain.IsBlending);
        Assert.False(a.IsLive);
        Assert.True(b.IsLive);
        AssertNear(new Vector3(10f, 0f, 0f), cam.Transform.Position);
        Assert.Equal(90f, cam.FieldOfView, 3);
    }

    [Fact]
    public void ZeroBlendCutsAndDisablingTheLiveCameraFallsBack()
    {
        var (cam, brain) = MakeRig(0f);
        var a = MakeVirtual("a", new Vector3(1f, 2f, 3f), 10);
        var b = MakeVirtual("b", new Vector3(-4f, 0f, 0f), 30);
        // With a blend of 0 a single frame is enough to arrive, both here and after the fallback.
        _host.Step();
        AssertNear(new Vector3(-4f, 0f, 0f), cam.Transform.Position);
        b.Enabled = false;
        _host.Step();
        Assert.Same(a, brain.ActiveCamera);
        AssertNear(new Vector3(1f, 2f, 3f), cam.Transform.Position);
    }

    [Fact]
    public void SwitchingOffTheLiveCameraBlendsFromWhereItWas()
    {
        var (cam, brain) = MakeRig(1f);
        MakeVirtual("base", new Vector3(0f, 0f, 0f), 10);
        var look = MakeVirtual("look", new Vector3(10f, 0f, 0f), 20);
        _host.Step();
        AssertNear(new Vector3(10f, 0f, 0f), cam.Transform.Position);
        look.Enabled = false;
        _host.StepFrames(5);
        Assert.True(brain.IsBlending);
        // A disabled camera can't be the source of a blend, so there is none to name; the brain
        // starts from the last view at X = 10 and is at 5 after half the time.
        Assert.Null(brain.BlendingFrom);
        Assert.Equal(5f, cam.Transform.Position.X, 3);
        _host.StepFrames(5);
        AssertNear(Vector3.Zero, cam.Transform.Position);
    }

    [Fact]
    public void FollowAndAimPlaceTheCameraAndWriteThePoseBack()
    {
        var (cam, _) = MakeRig(0f);
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(5f, 0f, 5f);
        var v = MakeVirtual("vcam", Vector3.Zero, 10);
        v.Follow = player.Transform;
        v.LookAt = player.Transform;
        v.Owner.AddComponent<VirtualCameraFollow>().FollowOffset = new Vector3(0f, 10f, -10f);
        v.Owner.AddComponent<VirtualCameraAim>().TrackedObjectOffset = new Vector3(0f, 1f, 0f);
        _host.Step();
        // The unrotated player at (5, 0, 5) plus the offset (0, 10, -10).
        AssertNear(new Vector3(5f, 10f, -5f), cam.Transform.Position);
        // The aim point is 1 above the player, (5, 1, 5), which seen from (5, 10, -5) lies in
        // direction (0, -9, 10).
        AssertNear(Vector3.Normalize(new Vector3(0f, -9f, 10f)), cam.Transform.Forward);
        AssertNear(cam.Transform.Position, v.Transform.Position);

        player.Transform.Position = new Vector3(-2f, 0f, 0f);
        _host.Step();
        // The camera reaches the new place within one frame, so following has no lag with these
        // settings.
        AssertNear(new Vector3(-2f, 10f, -10f), cam.Transform.Position);
    }

    [Fact]
    public void NoiseShakesOnlyWhileItHasGain()
    {
        var (cam, _) = MakeRig(0f);
        var v = MakeVirtual("vcam", new Vector3(0f, 3f, 0f), 10);
        var noise = v.Owner.AddComponent<VirtualCameraNoise>();
        noise.AmplitudeGain = 10f;
        noise.FrequencyGain = 15f;
        // Holds exact positions, so even a tiny movement counts as a new entry; more than 3
        // different ones in 6 frames show that the view keeps moving.
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            _host.Step();
            seen.Add(cam.Transform.Position);
            Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(0f, 3f, 0f)) < 1f);
        }
        Assert.True(seen.Count > 3);
        noise.AmplitudeGain = 0f;
        _host.Step();
        // The camera returns to its resting place, so the shake must not add up in the virtual
        // camera's own position.
        AssertNear(new Vector3(0f, 3f, 0f), cam.Transform.Position);
        AssertNear(v.Transform.Position, cam.Transform.Position);
    }

    [Fact]
    public void StateDrivenGroupFollowsTheAnimatorStateAndBlendsBetweenChildren()
    {
        var (cam, brain) = MakeRig(0f);
        var groupObj = new SceneObject("cams");
        var group = groupObj.AddComponent<StateDrivenCameraGroup>();
        group.BlendSeconds = 0.4f;
        var c1 = MakeVirtual("c1", new Vector3(0f, 0f, 0f), 10, groupObj.Transform);
        var c2 = MakeVirtual("c2", new Vector3(8f, 0f, 0f), 10, groupObj.Transform);
        group.Bindings.Add(new StateCameraBinding { State = "Camera1", Camera = c1 });
        group.Bindings.Add(new StateCameraBinding { State = "Camera2", Camera = c2 });
        // The group is given no animator and has to find this one on its own object.
        var animator = groupObj.AddComponent<FakeAnimator>();
        animator.State = "Camera1";

        _host.Step();
        // The brain sees the group as one camera; the children aren't picked directly, although
        // they have a priority of their own.
        Assert.Same(group, brain.ActiveCamera);
        Assert.Same(c1, group.LiveChild);
        Assert.True(c1.IsLive);
        Assert.False(c2.IsLive);

        animator.State = "Camera2";
        // The group blends on its own 0.4 s while the brain's blend is 0. Two frames are half of
        // it, so X is 4 on the way from 0 to 8.
        _host.StepFrames(2);
        Assert.Same(c2, group.LiveChild);
        Assert.True(group.IsBlending);
        Assert.True(c1.IsLive);
        Assert.Equal(4f, cam.Transform.Position.X, 3);
        _host.StepFrames(2);
        Assert.False(group.IsBlending);
        Assert.False(c1.IsLive);
        AssertNear(new Vector3(8f, 0f, 0f), cam.Transform.Position);

        // An unknown state falls back to the first active child.
        animator.State = "Camera3";
        // Five frames outlast the group's 4-frame blend.
        _host.StepFrames(5);
        Assert.Same(c1, group.LiveChild);
    }

    /// <summary>
    /// Stands in for an animator with a state the test can set. Only layer 0 has a state; other
    /// layers answer null.
    /// </summary>
    sealed class FakeAnimator : Component, IAnimatorStateSource
    {
        public string? State;
        public string? GetCurrentStateName(int layer) => layer == 0 ? State : null;
    }

    [Fact]
    public void StateDrivenGroupCanFollowAnAnimatorElsewhereAndHoldClearShotChildren()
    {
        var (cam, brain) = MakeRig(0f);
        var animatorObj = new SceneObject("cow");
        var animator = animatorObj.AddComponent<FakeAnimator>();
        var groupObj = new SceneObject("cams");
        var group = groupObj.AddComponent<StateDrivenCameraGroup>();
        group.BlendSeconds = 0f;
        // The animator is on another object, so it has to be named.
        group.AnimatorComponent = animator;
        // Each state shows a clear-shot group, as the milking rig does.
        var shots = new ClearShotCameraGroup[2];
        for (int i = 0; i < 2; i++)
        {
            var shotObj = new SceneObject("shot" + (i + 1), groupObj.Transform);
            shots[i] = shotObj.AddComponent<ClearShotCameraGroup>();
            MakeVirtual("v" + (i + 1), new Vector3(10f * (i + 1), 0f, 0f), 10, shotObj.Transform);
            group.Bindings.Add(new StateCameraBinding { State = "Camera" + (i + 1), Camera = shots[i] });
        }
        animator.State = "Camera2";
        _host.Step();
        Assert.Same(group, brain.ActiveCamera);
        Assert.Same(shots[1], group.LiveChild);
        Assert.True(shots[1].LiveChild!.IsLive);
        // The group that isn't shown still has a chosen child, but that child isn't live: being
        // live depends on the whole chain up to the brain.
        Assert.False(shots[0].LiveChild!.IsLive);
        AssertNear(new Vector3(20f, 0f, 0f), cam.Transform.Position);
        animator.State = "Camera1";
        _host.Step();
        AssertNear(new Vector3(10f, 0f, 0f), cam.Transform.Position);
    }

    [Fact]
    public void ClearShotShowsItsFirstActiveChild()
    {
        var (cam, _) = MakeRig(0f);
        var groupObj = new SceneObject("clear shot");
        var group = groupObj.AddComponent<ClearShotCameraGroup>();
        group.BlendSeconds = 0f;
        var first = MakeVirtual("first", new Vector3(1f, 0f, 0f), 1, groupObj.Transform);
        var second = MakeVirtual("second", new Vector3(2f, 0f, 0f), 50, groupObj.Transform);
        _host.Step();
        // The order of the children decides, not their priority: first wins with 1 against 50.
        Assert.Same(first, group.LiveChild);
        first.Owner.SetActive(false);
        _host.Step();
        Assert.Same(second, group.LiveChild);
        AssertNear(new Vector3(2f, 0f, 0f), cam.Transform.Position);
    }

    [Fact]
    public void TargetsAndCamerasThatGoAwayLeaveTheLastGoodViewWithoutErrors()
    {
        using var log = new LogCapture();
        var (cam, brain) = MakeRig(1f);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(3f, 0f, 0f);
        var chase = MakeVirtual("chase", Vector3.Zero, 20);
        chase.Owner.AddComponent<VirtualCameraFollow>().FollowOffset = new Vector3(0f, 2f, -5f);
        chase.Owner.AddComponent<VirtualCameraAim>();
        chase.Follow = target.Transform;
        chase.LookAt = target.Transform;
        var wide = MakeVirtual("wide", new Vector3(0f, 10f, 0f), 10);
        _host.StepFrames(2);
        AssertNear(new Vector3(3f, 2f, -5f), cam.Transform.Position);

        SceneObject.Destroy(target);
        // With its target gone the virtual camera keeps its last pose instead of jumping to the
        // origin or failing.
        _host.StepFrames(2);
        AssertNear(new Vector3(3f, 2f, -5f), cam.Transform.Position);

        // The live camera goes in the middle of nothing; the brain blends to the next from where the view was.
        SceneObject.Destroy(chase.Owner);
        _host.StepFrames(3);
        Assert.Same(wide, brain.ActiveCamera);
        // 20 frames are more than the 1 s blend needs, so the view must have settled.
        _host.StepFrames(20);
        AssertNear(new Vector3(0f, 10f, 0f), cam.Transform.Position);

        SceneObject.Destroy(wide.Owner);
        _host.StepFrames(2);
        // With no virtual camera left the brain lets the real camera stay where it is.
        Assert.Null(brain.ActiveCamera);
        AssertNear(new Vector3(0f, 10f, 0f), cam.Transform.Position);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The tolerance is a plain distance, so the same 0.01 applies to world units, pixels and unit
    /// directions; pass another value where that is too coarse.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but got " + actual);
}

/*
 * Checks CEngineUtil's helpers for geometry, rendering, casting, spawning and canvas wiring
 * against small scenes whose answers can be worked out by hand. Tests that need scene objects
 * first create a FoundationRig, without runner or game, and dispose it at the end of the test; the
 * purely numeric tests need none. LookingAtOrigin builds the tilted camera and sets the pointer
 * that the camera and cast tests share, and AssertNear absorbs the rounding of their trigonometry.
 * The pointer is part of the rig's input, so it has to be set before a cast or ray is asked for.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class GeometryTests
{
    /// <summary>
    /// The 200° row rules out eight equal 45° sectors: there backward would reach 202.5°, yet
    /// BackwardLeft is expected. The 355° row checks that forward continues across the 360° wrap.
    /// </summary>
    [Theory]
    [InlineData(0f, EDirection.Forward)]
    [InlineData(10f, EDirection.Forward)]
    [InlineData(45f, EDirection.ForwardRight)]
    [InlineData(120f, EDirection.BackwardRight)]
    [InlineData(180f, EDirection.Backward)]
    [InlineData(200f, EDirection.BackwardLeft)]
    [InlineData(330f, EDirection.ForwardLeft)]
    [InlineData(355f, EDirection.Forward)]
    public void The_direction_of_another_object_follows_the_clockwise_angle(float degrees, EDirection expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var me = new SceneObject("Me");
        me.Transform.Position = new Vector3(3, 0, 3);
        me.Transform.EulerAngles = new Vector3(0, 30, 0); // facing is not the world's forward
        var other = new SceneObject("Other");
        // The 30° yaw of the observer is added, so the case angle is measured from its facing.
        // Sine goes to X and cosine to Z, which makes angles grow clockwise from +Z: for 45° the
        // world angle is 75° and the offset is about (4.83, 0, 1.29).
        float rad = (30f + degrees) * MathF.PI / 180f;
        other.Transform.Position = me.Transform.Position + new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * 5f;

        Assert.Equal(expected, CEngineUtil.GetDirection(me.Transform, other.Transform));
    }

    [Fact]
    public void Point_lists_resample_and_average()
    {
        var two = new List<Vector3> { Vector3.Zero, new(2, 0, 4) };
        // The second argument is the number of points added in each gap: two points become three,
        // with the midpoint (1, 0, 2) between them.
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 2), new Vector3(2, 0, 4)], CEngineUtil.ResampleList(two, 1));
        // Three points have two gaps, so one extra point in each gives 3 + 2 = 5.
        Assert.Equal(5, CEngineUtil.ResampleList([Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0)], 1).Count);
        // A single point has no gap to fill and comes back alone, whatever count is asked for.
        Assert.Equal([Vector3.UnitY], CEngineUtil.ResampleList([Vector3.UnitY], 3));
        Assert.Equal(new Vector3(1, 0, 2), CEngineUtil.VectoredListAverage(two));
    }

    [Fact]
    public void Quadratic_roots_and_trajectories()
    {
        // x² - 3x + 2 has discriminant 9 - 8 = 1, so the roots are (3 + 1) / 2 = 2 and (3 - 1) / 2
        // = 1, with the larger one in the first out parameter.
        Assert.True(CEngineUtil.SolveQuadraticEquation(1, -3, 2, out float r1, out float r2));
        Assert.Equal((2f, 1f), (r1, r2));
        // x² + 1 has discriminant -4, so there is no real root and the method reports false.
        Assert.False(CEngineUtil.SolveQuadraticEquation(1, 0, 1, out _, out _));

        // A span of 1 with a step of 0.5 samples times 0, 0.5 and 1, both ends included, hence
        // three points. At time 1 the body has moved 1 along X and fallen by half of 9.81.
        var path = CEngineUtil.CalculateBasicTrajectory(Vector3.Zero, new Vector3(1, 0, 0), 0f, 1f, 0.5f);
        Assert.Equal(3, path.Count);
        Assert.Equal(new Vector3(1f, -0.5f * 9.81f, 0f), path[2]);
        // A zero step would never advance the time, so the result must be an empty list instead of
        // an endless loop.
        Assert.Empty(CEngineUtil.CalculateBasicTrajectory(Vector3.Zero, Vector3.One, 0f, 1f, 0f));
    }

    [Fact]
    public void Mesh_bounds_give_sizes_and_random_points_inside_the_scaled_box()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var ground = new SceneObject("Ground");
        var shape = ground.AddComponent<ShapeRenderer>();
        // Zero height makes the box flat, so every random point must have exactly the object's Y
        // of 2.
        shape.Size = new Vector3(10, 0, 4);
        shape.Offset = new Vector3(1, 0, 0);
        ground.Transform.Position = new Vector3(100, 2, 50);
        ground.Transform.LocalScale = new Vector3(2, 1, 1);

        Assert.Equal(new Vector3(20, 0, 4), CEngineUtil.GetSize(ground));
        // The points are random, and one draw could land inside wrong limits by luck, so fifty are
        // checked.
        for (int i = 0; i < 50; i++)
        {
            var p = CEngineUtil.GetRandomPositionWithinBounds(ground);
            // The X range is 91 to 111: position 100 plus the offset 1, which is not doubled by
            // the scale, with half of the scaled width 20 on each side.
            Assert.InRange(p.X, 100 + 1 - 10, 100 + 1 + 10);
            Assert.Equal(2f, p.Y);
            Assert.InRange(p.Z, 48f, 52f);
        }
        // This overload moves the height into the out parameter and leaves Y at zero in the
        // returned point.
        Assert.Equal(0f, CEngineUtil.GetRandomPositionWithinBounds(ground, out float height).Y);
        Assert.Equal(2f, height);
    }

    [Fact]
    public void Mesh_bounds_come_from_the_mesh_or_the_built_in_shape_in_local_space()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var rock = new SceneObject("Rock");
        rock.Transform.Position = new Vector3(50, 0, 0);
        rock.Transform.LocalScale = new Vector3(2, 2, 2);
        // The corners span (-1, 0, -1) to (3, 2, 1), which gives centre (1, 1, 0) and size (4, 2,
        // 2); the third vertex lies inside and changes nothing.
        rock.AddComponent<MeshRenderer>().Mesh = new Mesh { Vertices = [new(-1, 0, -1), new(3, 2, 1), new(0, 1, 0)] };
        var floor = new SceneObject("Floor");
        floor.AddComponent<ShapeRenderer>().Shape = ShapeKind.Plane;

        // The box stays in local space: neither the position of 50 nor the scale of 2 shows in it.
        // GetSize does apply the scale, which turns (4, 2, 2) into (8, 4, 4).
        Assert.Equal(new BoundingBox(new Vector3(1, 1, 0), new Vector3(4, 2, 2)), CEngineUtil.GetBoundingBoxOfMesh(rock));
        Assert.Equal(new Vector3(8, 4, 4), CEngineUtil.GetSize(rock));
        Assert.Equal(new Vector3(10, 0, 10), CEngineUtil.GetSize(floor));
        // An object with no mesh yields a zero size and one logged error, not an exception.
        Assert.Equal(new Vector3(0, 0, 0), CEngineUtil.GetSize(new SceneObject("Bare")));
        Assert.Single(rig.Logs.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("Bare has no mesh"));
    }

    [Fact]
    public void Renderer_colour_and_shader_parameters_go_to_the_renderers_own_material()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var shared = new Material("Crate");
        var painted = new SceneObject("Painted");
        var renderer = painted.AddComponent<ShapeRenderer>();
        renderer.SharedMaterial = shared;
        // A second renderer on the same material shows whether a change leaks to other users of
        // it.
        var other = new SceneObject("Other").AddComponent<ShapeRenderer>();
        other.SharedMaterial = shared;
        var bare = new SceneObject("Bare");

        CEngineUtil.SetRendererColor(painted, Color.Red, 0.5f);
        CEngineUtil.SetShaderFloatParams(painted, "Glow", 2f);
        CEngineUtil.SetShaderColorParam(painted, "Rim", Color.Blue);
        CEngineUtil.SetShaderVectorParams(painted, "Wind", new Vector3(1, 2, 3));
        // An object without a renderer, and a null object, must be passed over without throwing.
        CEngineUtil.SetRendererColor(bare, Color.Red);
        CEngineUtil.SetShaderFloatParams(bare, "Glow", 2f);
        CEngineUtil.SetRendererColor(null, Color.Red);

        // Read only after the setters have run, because they are what gives the renderer a
        // material of its own in place of the shared one.
        var own = renderer.SharedMaterial!;
        Assert.NotSame(shared, own);
        Assert.Equal(new Color(1, 0, 0, 0.5f), own.Color);
        // The three-component wind vector is stored with a fourth component of 0.
        Assert.Equal((2f, Color.Blue, new Vector4(1, 2, 3, 0)), (own.GetFloat("Glow"), own.GetColor("Rim"), own.GetVector("Wind")));
        Assert.Equal(Color.White, shared.Color); // the other crate keeps its look
        Assert.Same(shared, other.SharedMaterial);
        CEngineUtil.RendererControlOnOrChilderen(painted, false);
        Assert.False(renderer.Enabled);
    }

    /// <summary>A camera 10 m up and 10 m back looking down at the origin at 45°, with the pointer at the screen centre.</summary>
    static SceneCamera LookingAtOrigin(FoundationRig rig)
    {
        // The main camera tag serves calls that take no camera argument, such as
        // CheckIfObjectIsInCameraView.
        var cam = new SceneObject("Camera") { Tag = SceneCamera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 10, -10);
        // A positive pitch tilts the view downwards, so the forward direction is (0, -0.707,
        // 0.707) and passes through the origin.
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);
        var input = rig.Host.Input;
        input.SetPointer(new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f), false);
        return cam.AddComponent<SceneCamera>();
    }

    /// <summary>
    /// Compares by distance because rotations and projections leave small float errors that an
    /// exact comparison would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    [Fact]
    public void Screen_viewport_and_world_conversions_follow_the_camera()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var cam = LookingAtOrigin(rig);
        var centre = new Vector3(rig.Host.Input.ScreenWidth / 2f, rig.Host.Input.ScreenHeight / 2f, 0f);
        // The length of (0, 10, -10), about 14.14, is how far the origin lies from the camera
        // along the centre ray.
        float distance = MathF.Sqrt(200f);

        // GetWorldPos finds the origin although the Z passed in is 0, while GetScreenToWorldPos
        // needs the distance in Z to reach the same point.
        AssertNear(Vector3.Zero, CEngineUtil.GetWorldPos(cam, centre));
        AssertNear(Vector3.Zero, CEngineUtil.GetScreenToWorldPos(cam, centre with { Z = distance }));
        AssertNear(Vector3.Normalize(new Vector3(0, -1, 1)), CEngineUtil.GetRayDirection(cam));
        CEngineUtil.GetWorldToScreenPos(cam, Vector3.Zero, out float sx, out float sy);
        CEngineUtil.GetWorldToViewPortPos(cam, new Vector3(0, 0, 0), out float vx, out float vy);
        // Both conversions return fractions of the screen, not pixels, so the centre is 0.5 on
        // each axis.
        Assert.Equal((0.5f, 0.5f), (MathF.Round(sx, 4), MathF.Round(sy, 4)));
        Assert.Equal((0.5f, 0.5f), (MathF.Round(vx, 4), MathF.Round(vy, 4)));

        Assert.True(CEngineUtil.IsInFrontOfCam(cam, Vector3.Zero));
        // This point is the camera position plus (0, 10, -10), directly opposite to the view
        // direction. The next case, the camera's own position, has no offset at all and must not
        // count as in front.
        Assert.False(CEngineUtil.IsInFrontOfCam(cam, new Vector3(0, 20, -20)));
        Assert.False(CEngineUtil.IsInFrontOfCam(cam, cam.Transform.Position));
        Assert.True(CEngineUtil.IsInViewFrastum(cam, Vector3.Zero, 10f));
        // At a depth of about 14.1, 30 units to the side is roughly 65° off the view axis, well
        // outside the view.
        Assert.False(CEngineUtil.IsInViewFrastum(cam, new Vector3(30, 0, 0), 10f));
        var seen = new SceneObject("Seen");
        var aside = new SceneObject("Aside");
        aside.Transform.Position = new Vector3(30, 0, 0);
        Assert.True(CEngineUtil.CheckIfObjectIsInCameraView(seen));
        Assert.False(CEngineUtil.CheckIfObjectIsInCameraView(aside));
    }

    [Fact]
    public void Pointer_casts_hit_real_colliders_on_the_masked_layers()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var cam = LookingAtOrigin(rig);
        var target = new SceneObject("Target") { Layer = 3 };
        var box = target.AddComponent<BoxCollider>();

        // The mask holds one bit for each layer, so 1 << 3 selects layer 3 and 1 << 4 misses the
        // same box.
        Assert.True(CEngineUtil.Raycast(cam, 1 << 3, 100f, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.False(CEngineUtil.Raycast(cam, 1 << 4, 100f, out _));
        // The ray enters the unit box at (0, 0.5, -0.5), about 13.4 from the camera, so a reach of
        // 5 ends short of it.
        Assert.False(CEngineUtil.Raycast(cam, 1 << 3, 5f, out _)); // out of reach
        Assert.True(CEngineUtil.Raycast(cam, 100f, out _));
        Assert.True(CEngineUtil.RaycastSphere(cam, 0.2f, 1 << 3, 100f, out var ball));
        Assert.Same(box, ball.Collider);
        Assert.True(CEngineUtil.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 1 << 3, 10f, out var down));
        // The ray falls from Y 5 onto the top face of a unit box centred at the origin, which lies
        // at Y 0.5.
        AssertNear(new Vector3(0, 0.5f, 0), down.Point);
        Assert.True(CEngineUtil.Raycast(new Vector3(0, 10, -10), cam, 1 << 3, 100f, out _));
        // The explicit screen point takes the place of the pointer, which is still at the centre
        // and would hit.
        Assert.False(CEngineUtil.Raycast(cam, 1 << 3, 100f, new Vector3(0, 0, 0), out _)); // the screen corner misses
    }

    [Fact]
    public void A_click_cast_in_the_plane_finds_the_collider_above_the_pointer()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var camObj = new SceneObject("Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<SceneCamera>();
        cam.Orthographic = true;
        var input = rig.Host.Input;
        input.SetPointer(new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f), false);
        var tile = new SceneObject("Tile");
        tile.Transform.Position = new Vector3(0, 3, 0);
        var collider = tile.AddComponent<BoxCollider>();

        // The cast runs upwards from the pointer's world point (0, 0) within the plane, not into
        // the depth. The tile's lower edge is at 3 - 0.5 = 2.5, so a reach of 10 finds it and a
        // reach of 1 does not.
        Assert.True(CEngineUtil.Raycast2DClick(cam, 10f, Physics.AllLayers, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.False(CEngineUtil.Raycast2DClick(cam, 1f, Physics.AllLayers, out _));
    }

    [Fact]
    public void A_spawn_along_the_camera_view_flies_along_the_pointer_ray_and_ends_after_its_life()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.1f;
        var cam = LookingAtOrigin(rig);
        var ray = CEngineUtil.GetRay(cam);
        var template = rig.Host.Runtime.Templates.Create("Ball");
        // The template is given only a collider; the body and the life controller checked below
        // belong to what a spawn must provide.
        template.AddComponent<SphereCollider>();

        // The last three numbers are the distance along the ray, the speed and the life in
        // seconds, as the assertions on position, velocity and LifeTimeSec show.
        var ball = CEngineUtil.SpawnAlongCameraView(cam, template, new Vector3(0.5f), 2f, 8f, 1f)!;
        var cube = CEngineUtil.SpawnAlongCameraView(cam, ShapeKind.Box, Vector3.One, 1f, 4f, 5f);

        Assert.Equal("cloned Ball", ball.Name);
        AssertNear(ray.GetPoint(2f), ball.Transform.Position);
        Assert.Equal(new Vector3(0.5f), ball.Transform.LocalScale);
        var body = ball.GetComponent<RigidBody>()!;
        Assert.Equal(10f, body.Mass);
        // The launch velocity is compared before any frame is stepped, since gravity changes it
        // from then on.
        AssertNear(ray.Direction * 8f, body.Velocity);
        Assert.Equal(1f, ball.GetComponent<CLifeController>()!.LifeTimeSec);
        Assert.NotNull(cube.GetComponent<ShapeRenderer>());
        Assert.NotNull(cube.GetComponent<BoxCollider>());
        AssertNear(ray.Direction * 4f, cube.GetComponent<RigidBody>()!.Velocity);

        rig.Host.StepFrames(3);
        Assert.True(ball.GetComponent<RigidBody>()!.Velocity.Y < ray.Direction.Y * 8f); // gravity bends the flight
        // Fifteen frames of 0.1 s make 1.5 s in total, past the ball's life of 1 s but well within
        // the cube's 5 s.
        rig.Host.StepFrames(12);
        Assert.True(ball.IsDestroyed);
        Assert.True(cube.ActiveInHierarchy);
    }

    [Fact]
    public void Collider_bounds_are_world_bounds_and_colliders_switch_with_their_children()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(5, 0, 0);
        crate.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = crate.AddComponent<BoxCollider>();
        var lid = new SceneObject("Lid", crate.Transform).AddComponent<SphereCollider>();

        // The box is given as centre and full size: a unit collider scaled by (2, 1, 1) and
        // centred on the crate.
        Assert.Equal(new BoundingBox(new Vector3(5, 0, 0), new Vector3(2, 1, 1)), CEngineUtil.GetBoundingBox(crate));
        Assert.Equal(CEngineUtil.GetBoundingBox(crate), CEngineUtil.GetBoundingBox("Crate"));
        // A name that matches no object gives the default box instead of throwing.
        Assert.Equal(default, CEngineUtil.GetBoundingBox("Nowhere"));
        CEngineUtil.ColliderControlOnOrChilderen(crate, false);
        // The negated "or" holds only when both are off, the crate's own collider and the one on
        // its child.
        Assert.False(box.Enabled || lid.Enabled);
    }

    [Fact]
    public void Canvas_wiring_replaces_button_listeners_keeps_toggle_listeners_and_finds_texts_by_path()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        var play = new SceneObject("Play").AddComponent<UiButton>();
        play.Clicked.AddListener(() => calls.Add("old"));
        var sound = new SceneObject("Sound").AddComponent<UiToggle>();
        sound.ValueChanged.AddListener(v => calls.Add("first " + v));
        var panel = new SceneObject("Panel");
        var label = new SceneObject("Label", new SceneObject("Box", panel.Transform).Transform).AddComponent<UiText>();
        var icon = new SceneObject("Icon", panel.Transform).AddComponent<UiImage>();
        var hidden = new SceneObject("Sparks", label.Transform);
        var sparks = hidden.AddComponent<ParticleSystem>();
        // Sparks is inactive and three levels below the panel, so the particle search must cover
        // inactive objects and go deeper than direct children.
        hidden.SetActive(false);

        CEngineUtil.AddButtonOnClick("Play", () => calls.Add("new"));
        // Each button call replaces what was there, so after this line neither "old" nor "new" is
        // left and a click adds only "arg 7".
        CEngineUtil.AddButtonOnClickWithArg(play.Owner, v => calls.Add("arg " + v), 7);
        CEngineUtil.AddButtonOnClick("Missing", () => calls.Add("never"));
        // The cast picks the overload that takes an object; a bare null would also fit the one
        // that takes a name.
        CEngineUtil.AddButtonOnClick((SceneObject?)null, () => calls.Add("never"));
        CEngineUtil.AddToggleHandler("Sound", v => calls.Add("second " + v));
        play.Click();
        sound.IsOn = !sound.IsOn;
        CEngineUtil.SetImageIcon(icon.Owner, "coin");

        // The toggle's value is read after the flip, so the expected texts hold whichever state it
        // started in. Both toggle listeners fire, in the order they were added.
        Assert.Equal(["arg 7", "first " + sound.IsOn, "second " + sound.IsOn], calls);
        Assert.Equal(1, rig.Logs.Count("Button Not Found: Missing"));
        Assert.Equal(1, rig.Logs.Count("AddButtonOnClick: SceneObject is null"));
        Assert.Same(label, CEngineUtil.FindTextInChilds(panel, "Box/Label"));
        // The path is resolved from the panel downwards; Label sits under Box, so its name alone
        // does not find it.
        Assert.Null(CEngineUtil.FindTextInChilds(panel, "Label"));
        Assert.Same(icon, CEngineUtil.FindImageInChilds(panel, "Icon"));
        Assert.Equal("coin", icon.Sprite);
        Assert.Equal([sparks], CEngineUtil.FindParticleSystemInChilds(panel));
    }
}

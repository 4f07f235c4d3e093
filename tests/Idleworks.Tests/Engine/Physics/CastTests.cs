/*
 * Pins down what rays, sphere casts, sphere overlaps and 2D rays report, using small scenes whose
 * answers can be worked out by hand. Each test places objects through Place and PhysicsRig, then
 * calls the static PhysicsApi, which answers from the world the rig set up. Most ask without
 * running a frame first, so queries must work on freshly made colliders. The expected distances
 * follow from sizes and positions: a unit box centred 3 m away is hit at 2.5.
 */
using System.Numerics;
using PhysicsApi = Idleworks.Engine.Physics.Physics;

namespace Idleworks.Tests.Engine.Physics;

public sealed class CastTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static SceneObject Place(string name, Vector3 at, int layer = 0)
    {
        var o = PhysicsRig.At(name, at);
        o.Layer = layer;
        return o;
    }

    public enum Target { Box, RotatedBox, Sphere, Capsule, MeshBounds }

    /// <summary>
    /// The ray starts at height 10, so each distance is 10 minus the top of the shape. The sphere's
    /// radius is 0.5 x 1.5 = 0.75, giving 9.25. The capsule's height includes its caps, so its top
    /// is 2.5 / 2 = 1.25, giving 8.75. The mesh bounds reach up to 2, giving 8.
    /// </summary>
    [Theory]
    [InlineData(Target.Box, 9.5f)]
    [InlineData(Target.RotatedBox, 9.5f)] // turned about the ray: the top face stays at 0.5
    [InlineData(Target.Sphere, 9.25f)]
    [InlineData(Target.Capsule, 8.75f)]
    [InlineData(Target.MeshBounds, 8f)]
    public void RayDownFindsTheTopOfEachShape(Target target, float distance)
    {
        var o = Place("target", Vector3.Zero);
        switch (target)
        {
            case Target.Box: PhysicsRig.Box(o, Vector3.One); break;
            case Target.RotatedBox:
                PhysicsRig.Box(o, Vector3.One);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                break;
            case Target.Sphere: PhysicsRig.Sphere(o, 0.5f); o.Transform.LocalScale = new Vector3(1.5f); break;
            case Target.Capsule:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Height = 2.5f;
                cap.Radius = 0.3f;
                break;
            case Target.MeshBounds:
                var mb = o.AddComponent<MeshBoundsCollider>();
                mb.MeshBounds = new BoundingBox(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
                break;
        }

        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(10f - distance, hit.Point.Y, 4);
        Assert.Equal(1f, hit.Normal.Y, 4);
        Assert.Same(o, hit.Object);
    }

    [Fact]
    public void RayTakesTheNearestHitWithinReachAndMask()
    {
        var near = Place("near", new Vector3(3f, 0f, 0f), layer: 8);
        PhysicsRig.Box(near, Vector3.One);
        var far = Place("far", new Vector3(6f, 0f, 0f), layer: 9);
        var farBody = PhysicsRig.Body(far, kinematic: true);
        PhysicsRig.Box(far, Vector3.One);
        // This box spans X 1 to 2, in front of both others, so the default mask must leave its
        // layer out for near to be hit.
        var ignored = Place("ignored", new Vector3(1.5f, 0f, 0f), layer: PhysicsApi.IgnoreRaycastLayer);
        PhysicsRig.Box(ignored, Vector3.One);

        // The direction has length 7, yet the distance below is 2.5: it is measured in metres, not
        // in multiples of the direction.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX * 7f, out var hit)); // direction need not be unit
        Assert.Same(near, hit.Object);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);
        // A collider without a body reports null here, while far, which has a kinematic one,
        // reports it.
        Assert.Null(hit.Body);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, Layers.MaskOf(9)));
        Assert.Same(far, hit.Object);
        Assert.Same(farBody, hit.Body);

        // The near face is at 2.5, so a reach of 2.4 ends just short of it.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out _, 2.4f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, PhysicsApi.AllLayers));
        Assert.Same(ignored, hit.Object);
        // An empty mask matches no layer, and a zero direction gives a miss rather than an
        // exception.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, 0));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void ARayFromAScreenPointThroughTheMainCameraPicksWhatIsDrawnThere()
    {
        // The tag is what makes this camera SceneCamera.Main. The loop projects through Main and
        // casts back through cam, so both must be the same camera and the two conversions each
        // other's inverse.
        var camObj = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 12f, -9f);
        camObj.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        var cam = camObj.AddComponent<SceneCamera>();
        var left = Place("left", new Vector3(-3f, 0.5f, 0f));
        PhysicsRig.Box(left, Vector3.One);
        var right = Place("right", new Vector3(3f, 0.5f, 0f));
        PhysicsRig.Sphere(right, 0.5f);

        foreach (var target in new[] { left, right })
        {
            var pixel = SceneCamera.Main!.WorldToScreenPoint(target.Transform.Position);
            Assert.True(PhysicsApi.Raycast(cam.ScreenPointToRay(pixel), out var hit, 100f));
            Assert.Same(target, hit.Object);
        }
        // This ray stays in the plane X = 0, while the targets begin 2.5 m to either side, so it
        // passes between them.
        var sky = cam.WorldToScreenPoint(new Vector3(0f, 0.5f, 40f));
        Assert.False(PhysicsApi.Raycast(cam.ScreenPointToRay(sky), out _, 100f));
    }

    [Fact]
    public void RaySkipsTheShapeItStartsInAndOptionallyTriggers()
    {
        // The shell spans -1 to 1 around the ray's origin and must not be reported. Triggers count
        // by default, so zone comes first; without them the ray goes on to wall.
        var shell = Place("shell", Vector3.Zero);
        PhysicsRig.Box(shell, new Vector3(2f, 2f, 2f));
        var zone = Place("zone", new Vector3(0f, 0f, 3f));
        PhysicsRig.Box(zone, Vector3.One, trigger: true);
        var wall = Place("wall", new Vector3(0f, 0f, 6f));
        PhysicsRig.Box(wall, Vector3.One);

        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(zone, hit.Object);
        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, hitTriggers: false));
        Assert.Same(wall, hit.Object);
    }

    [Fact]
    public void CastsSeeObjectsWhereTheyAreNowNotAtTheLastStep()
    {
        var box = Place("box", new Vector3(0f, 0f, 5f));
        PhysicsRig.Box(box, Vector3.One);
        _rig.Frames(1);
        // No frame follows the move, so a distance of 4.5 would mean the cast still used the
        // stepped position. Switching the object off must take effect just as promptly.
        box.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 4);
        box.SetActive(false);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void SphereCastStopsWhereTheBallTouches()
    {
        var wall = Place("wall", new Vector3(5f, 0f, 0f));
        PhysicsRig.Box(wall, Vector3.One);
        var post = Place("post", new Vector3(5f, 0f, 1.2f));
        PhysicsRig.Sphere(post, 0.25f);

        // Grazing: the ray itself passes 0.7 m beside the post's centre, the ball of 0.5 touches it first.
        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 0f, 1.9f), 0.5f, Vector3.UnitX, out var hit));
        Assert.Same(post, hit.Object);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 0f, 1.9f), Vector3.UnitX, out _));

        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out hit));
        Assert.Same(wall, hit.Object);
        // Distance is how far the ball's centre travels, 4.5 - 0.5 = 4, while Point lies on the
        // wall's face at 4.5.
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(4.5f, hit.Point.X, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);

        // Overlapping at the start: the wall is not hit.
        Assert.False(PhysicsApi.SphereCast(new Vector3(4.2f, 0f, 0f), 0.5f, Vector3.UnitX, out _, 10f));
    }

    [Fact]
    public void OverlapSphereListsWhatItTouches()
    {
        var a = Place("a", new Vector3(1f, 0f, 0f), layer: 3);
        PhysicsRig.Box(a, Vector3.One);
        var b = Place("b", new Vector3(-1.2f, 0f, 0f), layer: 4);
        PhysicsRig.Sphere(b, 0.5f, trigger: true);
        var far = Place("far", new Vector3(5f, 0f, 0f));
        PhysicsRig.Box(far, Vector3.One);

        // The list starts with an object out of reach, so the results are right only if the call
        // clears it.
        var found = new List<Collider> { far.GetComponent<Collider>()! };
        // The box comes within 0.5 of the centre and the sphere within 1.2 - 0.5 = 0.7, both
        // inside the radius of 0.8.
        Assert.Equal(2, PhysicsApi.OverlapSphere(Vector3.Zero, 0.8f, found));
        // Sorting the names leaves the order of the results open.
        Assert.Equal(new[] { "a", "b" }, found.Select(c => c.Name).OrderBy(n => n));
        Assert.Equal(1, PhysicsApi.OverlapSphere(Vector3.Zero, 0.8f, found, Layers.MaskOf(4)));
        Assert.Equal(0, PhysicsApi.OverlapSphere(Vector3.Zero, 0.8f, found, Layers.MaskOf(4), hitTriggers: false));
    }

    [Fact]
    public void Raycast2DPicksWhatLiesUnderThePointAndWhatIsAbove()
    {
        // Card and coin lie at different depths, and the 2D ray must find both whatever their Z.
        var card = Place("card", new Vector3(0f, 0f, 4f), layer: 5);
        PhysicsRig.Box(card, new Vector3(2f, 1f, 0.1f));
        var coin = Place("coin", new Vector3(0f, 3f, 0f), layer: 6);
        PhysicsRig.Sphere(coin, 0.5f);

        Assert.True(PhysicsApi.Raycast2D(new Vector2(0.5f, 0.2f), Vector2.UnitY, out var hit, 10f, Layers.MaskOf(5)));
        Assert.Same(card, hit.Object);
        // Unlike the 3D ray, a 2D ray starting within a shape hits it, at distance 0.
        Assert.Equal(0f, hit.Distance);

        Assert.True(PhysicsApi.Raycast2D(new Vector2(0f, 1f), Vector2.UnitY, out hit, 10f, Layers.MaskOf(6)));
        Assert.Same(coin, hit.Object);
        // The coin's underside is at 3 - 0.5 = 2.5, which is 1.5 above the start; a reach of 1
        // therefore misses it.
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.Y, 4);
        Assert.False(PhysicsApi.Raycast2D(new Vector2(0f, 1f), Vector2.UnitY, out _, 1f, Layers.MaskOf(6)));
    }
}

/*
 * Builds a small world with one cow station, a player carrier, a drag hint and a bucket template,
 * so that tests can run the milking without a level. The constructor wires it all inside the world
 * rig's setup callback and fills the public fields there, so they can be used once it returns. A
 * test then walks the player on with StartMilking, pulls with PressAndDrag, and reads the result
 * from Cow, Streams, Udder or Output. The helpers advance the rig's own clock, and disposing this
 * object disposes that rig.
 */
using Idleworks.Framework.Foundation;
using System.Numerics;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;
using TouchGestureUI;

namespace Idleworks.Tests.Factory.Farm;

/// <summary>
/// The cow station on the world rig: the milking spot (input 0) at (0, 0, 2), the feeder (input 1) at (2.5, 0, 2) and
/// the bucket output (output 0) at (5, 0, 2); the udder is a soft body whose groups 3 and 4 are the right and left
/// teats. The player is a carrier tagged as the main player that walks on and off the spot; the milking drag goes
/// through the engine's input driver on a 1080 × 1920 screen.
/// </summary>
internal sealed class CowRig : IDisposable
{
    public static readonly Vector3 Away = new(0f, 0f, -4f);
    public readonly WorldRig Rig;
    public CCowEntityProcessor Cow = null!;
    public WorldRig.Station Station = null!;
    public WorldRig.Carrier Player = null!;
    public SoftBody Udder = null!;
    public ParticleSystem[] Streams = null!;
    public CTouchGestureUI Hint = null!;

    public CowRig(Action<CCowEntityProcessor>? configure = null, IPreferenceStore? store = null)
    {
        Rig = WorldRig.Create(r =>
        {
            // The store goes in before the carrier and the station are built, so whatever reads
            // preferences while they come alive already sees the test's values.
            if (store != null) Prefs.Store = store;
            Player = r.AddCarrier("Player", Away, tag: CItemTags.Player);
            // Activation is held back until the block ends, so the hint has its EntityId by the
            // time it comes alive.
            using (r.Host.Runtime.SuspendActivation())
            {
                Hint = new SceneObject("DragHint").AddComponent<CTouchGestureUI>();
                Hint.EntityId = (int)EEntityType.TouchGesture1;
            }
            var bucket = BucketTemplate(r.Host);
            // The markers are made by the rig from the two counts, while the callback adds the
            // cow's own parts to the entity's root object.
            Station = r.AddStation("Cow", Vector3.Zero, (int)EEntityType.Cow, inputs: 2, outputs: 1, stand_in: false, configure: s =>
            {
                var root = s.Entity.Owner;
                var spot = new SceneObject("BucketSpot", root.Transform);
                spot.Transform.LocalPosition = new Vector3(0f, 0.2f, -1f);
                var udder = new SceneObject("Udder", root.Transform);
                udder.Transform.LocalPosition = new Vector3(0f, 1.5f, -1f);
                udder.AddComponent<SoftBodySolver>();
                Udder = udder.AddComponent<SoftBody>();
                // A group's number is its place in this list, and PinnedGroup 0 names the first,
                // so a new region belongs at the end or the teats lose numbers 3 and 4. The box is
                // 0.6 high and spans -0.3 to 0.3, which puts "top" on its upper face and both
                // teats on its lower face, 0.3 to either side of the middle.
                Udder.Blueprint = new SoftBodyBlueprint
                {
                    Shape = SoftBodyShape.Box,
                    Size = new Vector3(1f, 0.6f, 0.6f),
                    Resolution = 6,
                    PinnedGroup = 0,
                    Groups = new()
                    {
                        new ParticleGroupRegion { Name = "top", Center = new Vector3(0f, 0.3f, 0f), Radius = 0.25f },
                        new ParticleGroupRegion { Name = "middle1", Center = new Vector3(0.1f, 0.1f, 0.1f), Radius = 0.05f },
                        new ParticleGroupRegion { Name = "middle2", Center = new Vector3(-0.1f, 0.1f, 0.1f), Radius = 0.05f },
                        new ParticleGroupRegion { Name = "right teat", Center = new Vector3(0.3f, -0.3f, 0f), Radius = 0.15f },
                        new ParticleGroupRegion { Name = "left teat", Center = new Vector3(-0.3f, -0.3f, 0f), Radius = 0.15f },
                    },
                };
                var grab = new SceneObject("Grab", root.Transform).AddComponent<CPariticleGrabIF>();
                grab.Solver = udder.GetComponent<SoftBodySolver>();
                // Left comes first here, at index 0, whereas among the udder's groups the right
                // teat (3) comes before the left (4). Keep the two orders apart when matching a
                // stream to a teat.
                Streams = new[] { Stream(root, "LeftStream"), Stream(root, "RightStream") };
                Cow = root.AddComponent<CCowEntityProcessor>();
                Cow.MilkBucketTemplate = bucket;
                Cow.MilkBucketTransform = spot.Transform;
                Cow.MemeParticleSystem = Streams;
                Cow.TouchKey = new() { PublicKey = "cow", PrivateKey = "hint" };
                Cow.MilkingingStatistic = new() { PublicKey = "cow", PrivateKey = "milk" };
                Cow.TruckExitButton = new SceneObject("ExitButton");
                // Runs last, so a test can override any value set above.
                configure?.Invoke(Cow);
            });
        });
    }

    static ParticleSystem Stream(SceneObject root, string name)
    {
        var ps = new SceneObject(name, root.Transform).AddComponent<ParticleSystem>();
        // Nothing plays by itself, so a stream seen playing in a test was started by code.
        ps.PlayOnEnable = false;
        return ps;
    }

    /// <summary>
    /// Makes the bucket the cow copies: a trigger box that doubles as its stacking size, a visible
    /// inside and a silent splash. The parts are linked by hand because no level data supplies
    /// them.
    /// </summary>
    static SceneObject BucketTemplate(HeadlessHost host)
    {
        var t = host.Runtime.Templates.Create("MilkBucket");
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f);
        box.IsTrigger = true;
        var inside = new SceneObject("Inside", t.Transform);
        inside.AddComponent<ShapeRenderer>();
        var splash = new SceneObject("Splash", t.Transform).AddComponent<ParticleSystem>();
        splash.PlayOnEnable = false;
        var bucket = t.AddComponent<CMilkFluid>();
        bucket.StackableObjectType = EStackableObjectType.MilkBucket;
        bucket.SizeCollider = box;
        bucket.Inside = inside;
        bucket.FillEffect = splash;
        return t;
    }

    public HeadlessHost Host => Rig.Host;
    public InputDriver Drive => Rig.Host.Drive;
    public CObjectPlacerBase Output => Station.Outputs[0].GetObjectPlacer()!;

    /// <summary>
    /// The target is read from the marker itself, so the walk still ends on the spot if the
    /// station's layout changes.
    /// </summary>
    public void WalkOn() => Rig.WalkTo(Player, Station.Inputs[0].Transform.Position);
    public void WalkOff() => Rig.WalkTo(Player, Away);

    /// <summary>Walks onto the spot and stands there until the milking runs.</summary>
    public void StartMilking()
    {
        WalkOn();
        // Fails after 3 s of rig time if the cow has not reached the Milking state.
        Rig.StepUntil(() => Cow.CowState == ECowState.Milking, 3f, "the milking to start");
    }

    /// <summary>Presses at <paramref name="x"/> a little above the middle of the screen and drags down by a fraction of its height.</summary>
    public void PressAndDrag(float x, float screen_fraction)
    {
        // Height 1200 of 1920 is 240 above the middle. Screen y grows upwards, so a fraction of
        // 0.3 moves the pointer down by 576, to 624. On the 1080 wide screen an x below 540 is on
        // the left half.
        var press = new Vector2(x, 1200f);
        Drive.PointerDown(press);
        // The press gets a frame of its own before the move, so the two reach the game as a press
        // followed by a drag. The pointer stays down afterwards, and the caller releases it
        // through Drive.
        Host.Step();
        Drive.PointerMove(press - new Vector2(0f, screen_fraction * Host.Input.ScreenHeight));
        Host.Step();
    }

    public void Dispose() => Rig.Dispose();
}

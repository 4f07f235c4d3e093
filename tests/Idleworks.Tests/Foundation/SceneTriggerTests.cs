/*
 * Checks the scene triggers that run a list of named method calls on a collision, a lifecycle
 * point, an input or a transform change. The Trigger helper wires a trigger's call list to a
 * CallSink, whose Hit runs the test's action, so counting fires means counting Hit calls. Contacts
 * are either handed in through OnContact or produced by bodies in the physics step, and in both
 * cases the host must be stepped before the result shows. Two tests build the same wiring from
 * level data, where the target method is found by name.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Tests.Engine.LevelData;

namespace Idleworks.Tests.Foundation;

/// <summary>The receiving end of a trigger's call list: runs the test's action when called by name.</summary>
public class CallSink : Component
{
    /// <summary>
    /// Set by test code; it stays null when the sink comes from level data, and Hit then just
    /// counts.
    /// </summary>
    [NonSerialized] public Action? Run;
    [NonSerialized] public int Hits;

    /// <summary>
    /// Must stay a public void method of this name: call lists refer to it by name, also as text in
    /// the scene JSON, and loading refuses a name that does not match.
    /// </summary>
    public void Hit()
    {
        Hits++;
        Run?.Invoke();
    }
}

public class SceneTriggerTests
{
    /// <summary>
    /// The wiring is done in the configure callback, so the call list is in place before the
    /// trigger comes alive; a trigger that fires on creation would otherwise find no list.
    /// </summary>
    static T Trigger<T>(FoundationRig rig, Action<T> setup, Action fire) where T : CSceneTriggerBase, new() =>
        rig.AddConfigured<T>("Trigger", t =>
        {
            setup(t);
            var sink = new SceneObject("Sink").AddComponent<CallSink>();
            sink.Run = fire;
            t.CallMethods = new CallList();
            t.CallMethods.Add(new CallTarget(sink, nameof(CallSink.Hit)));
        });

    /// <summary>
    /// The collider has no body of its own, so a contact has one only if a parent carries it.
    /// </summary>
    static Collider Crate(string name = "Crate", int layer = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        return o.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void A_collision_trigger_fires_on_the_frame_after_a_passing_contact(bool singleUse, int expectedFires)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int fires = 0;
        var trigger = Trigger<CEventTriggerCollision>(rig, t => t.SingleUseOnly = singleUse, () => fires++);
        var other = Crate();

        for (int i = 0; i < 3; i++)
        {
            trigger.OnContact(CEventTriggerCollision.ECollisionEventType.CollisionEnter, other);
            // The contact has been reported but not yet acted on, so the count is still that of
            // earlier rounds: 0, 1, 2 for a repeating trigger and 0, 1, 1 for a single-use one.
            Assert.Equal(singleUse && i > 0 ? 1 : i, fires);
            rig.Host.Step();
        }

        Assert.Equal(expectedFires, fires);
        // A single-use trigger disables itself after firing, which is what keeps later contacts
        // from counting.
        Assert.Equal(!singleUse, trigger.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stay_trigger_with_a_delay_fires_once_the_delay_has_passed_while_the_contact_stays(bool unbound)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int fires = 0;
        var trigger = Trigger<CEventTriggerCollision>(rig, t =>
        {
            t.ExecuteOn = CEventTriggerCollision.ECollisionEventType.TriggerStay;
            t.UseRoutine = true;
            t.UnboundRoutine = unbound;
            t.Delay = 0.5f;
            var zone = t.Owner.AddComponent<BoxCollider>();
            // Zone and visitor both sit at the origin, so the sphere of radius 0.5 lies well
            // inside from the first step.
            zone.Size = new Vector3(4f, 4f, 4f);
            zone.IsTrigger = true;
        }, () => fires++);
        // A body resting inside the zone touches it on every physics step.
        var visitor = new SceneObject("Visitor");
        visitor.AddComponent<SphereCollider>().Radius = 0.5f;
        // Kinematic, so gravity does not pull the visitor out of the zone during the delay.
        visitor.AddComponent<RigidBody>().IsKinematic = true;

        // 0.3 s is less than the delay of 0.5 s; the next line allows up to 0.5 s more for the
        // fire.
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(0, fires);
        Assert.True(rig.Host.StepUntil(() => fires > 0, 0.5f));
        // The contact goes on for another second, yet the trigger has used its single fire and is
        // disabled.
        rig.Host.StepSeconds(1f);
        Assert.Equal(1, fires);
        Assert.False(trigger.Enabled);
    }

    [Theory]
    [InlineData(3, 5, true)]    // the body is outside the mask, the collider's own object inside: passes
    [InlineData(3, 3, false)]
    [InlineData(5, 3, true)]
    public void The_layer_filter_accepts_the_body_layer_or_else_the_collider_layer(int bodyLayer, int colliderLayer, bool passes)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int fires = 0;
        // The mask holds layer 5 alone. Layer 3 is outside it, so a contact passes when the body
        // or the collider is on layer 5.
        var trigger = Trigger<CEventTriggerCollision>(rig, t => t.Layers = 1 << 5, () => fires++);
        var body = new SceneObject("Body") { Layer = bodyLayer };
        body.AddComponent<RigidBody>();
        var part = Crate("Part", colliderLayer, body.Transform);

        trigger.OnContact(CEventTriggerCollision.ECollisionEventType.CollisionEnter, part);
        // Sent in each case, so a passing row also shows that a contact of the wrong kind adds no
        // second fire.
        trigger.OnContact(CEventTriggerCollision.ECollisionEventType.TriggerEnter, part); // not the configured kind
        rig.Host.Step();

        Assert.Equal(passes ? 1 : 0, fires);
    }

    [Fact]
    public void The_body_and_collider_lists_restrict_who_may_fire()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int fires = 0;
        var allowed = Crate("Allowed");
        var cart = new SceneObject("Cart");
        var cartBody = cart.AddComponent<RigidBody>();
        var wheel = Crate("Wheel", 0, cart.Transform);
        var bystander = Crate("Bystander");
        // One trigger adds 1 and the other 10, so the sum shows which of them fired: 11 means each
        // did so once.
        var byCollider = Trigger<CEventTriggerCollision>(rig, t => { t.Colliders.Add(allowed); t.SingleUseOnly = false; }, () => fires++);
        var byBody = Trigger<CEventTriggerCollision>(rig, t => { t.Rigidbodies.Add(cartBody); t.SingleUseOnly = false; }, () => fires += 10);
        const CEventTriggerCollision.ECollisionEventType Enter = CEventTriggerCollision.ECollisionEventType.CollisionEnter;

        byCollider.OnContact(Enter, bystander);
        byBody.OnContact(Enter, bystander); // no body at all
        rig.Host.Step();
        Assert.Equal(0, fires);
        byCollider.OnContact(Enter, allowed);
        // The wheel itself is not listed; it passes because it belongs to the cart, whose body is.
        byBody.OnContact(Enter, wheel);     // a collider moving with the listed body
        rig.Host.Step();
        Assert.Equal(11, fires);
    }

    public enum Contact { TriggerZone, SolidLanding }

    [Theory]
    [InlineData(Contact.TriggerZone)]
    [InlineData(Contact.SolidLanding)]
    public void A_collision_trigger_fires_from_a_real_physics_contact_once(Contact kind)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.02f;
        int fires = 0;
        var trigger = Trigger<CEventTriggerCollision>(rig, t =>
        {
            // The zone reports an enter event for a trigger volume, the landing one for a solid
            // hit, so the expected kind has to follow the collider's setting below.
            t.ExecuteOn = kind == Contact.TriggerZone
                ? CEventTriggerCollision.ECollisionEventType.TriggerEnter
                : CEventTriggerCollision.ECollisionEventType.CollisionEnter;
            var box = t.Owner.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 1, 4);
            box.IsTrigger = kind == Contact.TriggerZone;
        }, () => fires++);
        var visitor = new SceneObject("Visitor");
        // Starts 10 units away, clear of the box that reaches 2 units to each side, so the first
        // frames must stay without a fire.
        visitor.Transform.Position = new Vector3(-10, 0, 0);
        visitor.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = visitor.AddComponent<RigidBody>();
        // The zone visitor is moved by hand; the landing one must be dynamic, or it would not
        // fall.
        body.IsKinematic = kind == Contact.TriggerZone;
        rig.Host.StepFrames(3);
        Assert.Equal(0, fires);

        // The top of the box is at y 0.5 and the sphere's radius is 0.5, so they touch at a height
        // of 1. Starting at 1.2 leaves 0.2 to fall.
        visitor.Transform.Position = kind == Contact.TriggerZone ? Vector3.Zero : new Vector3(0, 1.2f, 0); // in, or falling onto the top
        // Stops at the first fire and gives up after 60 frames, 1.2 s.
        for (int i = 0; i < 60 && fires == 0; i++) rig.Host.Step();
        Assert.Equal(1, fires);
        // The visitor stays in contact for more frames to show that it does not fire again.
        rig.Host.StepFrames(10);

        Assert.Equal(1, fires);
        Assert.True(trigger.IsEventsFired);
        Assert.False(trigger.Enabled);
    }

    /// <summary>
    /// Cart and Stray are alike and start 10 units to either side of the zone, but just Cart is in
    /// the trigger's body list. The method name is filled in by a case-sensitive Replace, which
    /// leaves the "Method" property alone and avoids escaping the JSON braces.
    /// </summary>
    static string ZoneScene(string method) => """
        { "objects": [
          { "name": "Sink", "components": [ { "type": "CallSink" } ] },
          { "name": "Zone", "components": [
            { "type": "BoxCollider", "fields": { "Size": [4, 1, 4], "IsTrigger": true } },
            { "type": "CEventTriggerCollision", "fields": {
                "ExecuteOn": "TriggerEnter", "SingleUseOnly": false, "Rigidbodies": [ { "ref": "Cart" } ],
                "CallMethods": [ { "Target": { "ref": "Sink", "component": "CallSink" }, "Method": "METHOD" } ] } } ] },
          { "name": "Cart", "position": [-10, 0, 0], "components": [
            { "type": "SphereCollider" }, { "type": "RigidBody", "fields": { "IsKinematic": true } } ] },
          { "name": "Stray", "position": [10, 0, 0], "components": [
            { "type": "SphereCollider" }, { "type": "RigidBody", "fields": { "IsKinematic": true } } ] }
        ] }
        """.Replace("METHOD", method);

    /// <summary>
    /// Two assemblies are given so that the type names in the JSON can be found: the tests' own for
    /// CallSink and the framework's for the trigger.
    /// </summary>
    static List<SceneObject> LoadScene(LevelDataRig rig, string json)
    {
        rig.Write("Scenes/Test.json", json);
        return LevelDataSource.Open(rig.Dir, [typeof(CallSink).Assembly, typeof(CEventTriggerCollision).Assembly]).BuildSceneObjects("Test");
    }

    [Fact]
    public void A_collision_trigger_from_level_data_fires_its_call_list_for_its_listed_body_only()
    {
        using var rig = new LevelDataRig();
        rig.Host.FrameDelta = 0.02f;
        LoadScene(rig, ZoneScene("Hit"));
        var sink = rig.Object("Sink").GetComponent<CallSink>()!;
        var trigger = rig.Object("Zone").GetComponent<CEventTriggerCollision>()!;
        rig.Host.StepFrames(2);

        // The reference in the JSON names an object, and the loader has turned it into that
        // object's RigidBody, the type the list holds.
        Assert.Same(rig.Object("Cart").GetComponent<RigidBody>(), Assert.Single(trigger.Rigidbodies));
        // The unlisted body goes in first and stays there, so a fire at this point would come from
        // the wrong body.
        rig.Object("Stray").Transform.Position = Vector3.Zero;
        rig.Host.StepFrames(3);
        Assert.Equal(0, sink.Hits);
        // Placed beside Stray, half a unit off its centre; this body is listed, so the call list
        // runs.
        rig.Object("Cart").Transform.Position = new Vector3(0.5f, 0, 0);
        rig.Host.StepFrames(3);

        Assert.Equal(1, sink.Hits);
        Assert.True(trigger.Enabled);
    }

    [Fact]
    public void A_trigger_naming_a_method_its_target_lacks_is_refused_at_load()
    {
        using var rig = new LevelDataRig();
        // The misspelt name fails while the scene is loading, before a frame runs, so the mistake
        // does not wait for the trigger to fire.
        var error = Assert.Throws<LevelDataException>(() => LoadScene(rig, ZoneScene("Hitt")));
        Assert.Contains("no public void method Hitt", error.Message);
    }

    [Fact]
    public void An_event_trigger_at_started_counts_its_delay_frame_by_frame_and_restarting_it_silences_it()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        int fires = 0;
        var trigger = Trigger<CEventTriggerEvent>(rig, t => t.Delay = 2f, () => fires++);
        rig.Host.StepFrames(4); // first frame at 0.5 s; the count reaches 2 s at 2.0 s
        Assert.Equal(0, fires);
        rig.Host.Step(); // 2.5 s: 2 s after the first frame
        Assert.Equal(1, fires);
        rig.Host.StepFrames(4);
        Assert.Equal(1, fires);
        Assert.True(trigger.IsEventsFired);

        int quiet = 0;
        var again = Trigger<CEventTriggerEvent>(rig, t => t.Delay = 2f, () => quiet++);
        rig.Host.StepFrames(2);
        // Switching it off and on one count into the delay ends the count for good: ten more
        // frames, 5 s, go past the delay of 2 s without a fire.
        again.Enabled = false;
        again.Enabled = true;
        rig.Host.StepFrames(10);
        Assert.Equal(0, quiet);
    }

    [Theory]
    [InlineData(EEventFuntionType.Created, 1)]
    [InlineData(EEventFuntionType.Started, 1)]
    [InlineData(EEventFuntionType.Disabled, 1)]
    [InlineData(EEventFuntionType.Destroyed, 1)]
    public void An_event_trigger_fires_its_list_once_at_its_point(EEventFuntionType point, int expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int fires = 0;
        var trigger = Trigger<CEventTriggerEvent>(rig, t => t.ExecuteOn = point, () => fires++);
        // The run goes through creation, the first frames, disabling, enabling again and
        // destruction, so each of the four points is reached whichever is configured, and a
        // repeated fire would show in the count.
        rig.Host.StepFrames(2);
        trigger.Enabled = false;
        trigger.Enabled = true;
        rig.Host.Step();
        SceneObject.DestroyImmediate(trigger.Owner);

        Assert.Equal(expected, fires);
    }

    [Fact]
    public void A_repeating_frame_trigger_fires_every_frame_once_its_delay_passed()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        int fires = 0;
        Trigger<CEventTriggerEvent>(rig, t => { t.ExecuteOn = EEventFuntionType.Frame; t.SingleUseOnly = false; t.Delay = 0.5f; }, () => fires++);

        // The first frame, at 0.25 s, starts the count, so 0.5 s have passed at the third. Frames
        // 3, 4, 5 and 6 fire, which makes 4.
        rig.Host.StepFrames(6);

        Assert.Equal(4, fires);
    }

    [Fact]
    public void An_unbound_routine_delay_survives_the_trigger_being_disabled()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        int bound = 0, unbound = 0;
        var a = Trigger<CEventTriggerEvent>(rig, t => { t.UseRoutine = true; t.Delay = 1f; }, () => bound++);
        var b = Trigger<CEventTriggerEvent>(rig, t => { t.UseRoutine = true; t.UnboundRoutine = true; t.Delay = 1f; }, () => unbound++);
        // 0.5 s into a delay of 1 s, both routines are still waiting when their triggers are
        // disabled.
        rig.Host.StepFrames(2);

        a.Enabled = false;
        b.Enabled = false;
        // Another 1.5 s takes both past the delay, but the bound routine ended with its trigger,
        // so the unbound one alone fires.
        rig.Host.StepFrames(6);

        Assert.Equal((0, 1), (bound, unbound));
        Assert.True(b.IsEventsFired);
    }

    [Fact]
    public void An_input_trigger_fires_on_a_long_enough_drag_and_a_release_cancels_it()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int fires = 0;
        var trigger = Trigger<CEventTriggerInput>(rig, t => t.ExecuteOnSwipeLength = 100f, () => fires++);
        var input = rig.Host.Input;

        input.SetPointer(new Vector2(0, 0), true);
        rig.Host.Step();
        // A drag of 60 is short of the 100 needed.
        input.SetPointer(new Vector2(60, 0), true);
        rig.Host.Step();
        input.SetPointer(new Vector2(60, 0), false); // released early: the drag is cancelled
        rig.Host.Step();
        // The pointer is now 200 from the first press, but it is up, so the distance does not
        // count.
        input.SetPointer(new Vector2(200, 0), false);
        rig.Host.Step();
        Assert.Equal(0, fires);

        // A new press starts a new drag at this point, not at the old one.
        input.SetPointer(new Vector2(200, 0), true);
        rig.Host.Step();
        // Exactly 100 along the other axis: reaching the length is enough, and the direction does
        // not matter.
        input.SetPointer(new Vector2(200, 100), true);
        rig.Host.StepFrames(3);

        Assert.Equal(1, fires);
        Assert.False(trigger.Enabled);
    }

    [Fact]
    public void An_input_trigger_with_a_routine_fires_on_its_key_after_the_delay()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        int fires = 0;
        Trigger<CEventTriggerInput>(rig, t => { t.ExecuteWhen = Key.Space; t.UseRoutine = true; t.Delay = 0.5f; }, () => fires++);
        rig.Host.StepFrames(2);

        rig.Host.Input.SetKey(Key.Space, true);
        rig.Host.Step();
        // The key is down for one frame only. Letting go does not cancel the routine, unlike the
        // release of a drag, and four frames, 1 s, cover the delay of 0.5 s.
        rig.Host.Input.SetKey(Key.Space, false);
        rig.Host.StepFrames(4);

        Assert.Equal(1, fires);
    }

    [Fact]
    public void A_transform_trigger_fires_when_the_watched_object_turned_far_enough()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int fires = 0;
        var watched = new SceneObject("Lever");
        // AngleThreshold is in degrees and applies to the watched lever given here.
        var trigger = Trigger<CEventTriggerTransform>(rig, t => { t.ObjectTransform = watched.Transform; t.AngleThreshold = 90f; }, () => fires++);
        // One frame runs before the lever turns, so the trigger sees it in its initial rotation.
        rig.Host.Step();
        trigger.Transform.EulerAngles = new Vector3(0, 120, 0); // the trigger's own object does not count

        watched.Transform.EulerAngles = new Vector3(0, 60, 0);
        rig.Host.StepFrames(3);
        Assert.Equal(0, fires);
        // The angle is measured from the initial rotation: 90.5 passes, although it is just 30.5
        // more than the last pose. The extra half degree keeps rounding away from the threshold.
        watched.Transform.EulerAngles = new Vector3(0, 90.5f, 0);
        rig.Host.StepFrames(3);

        Assert.Equal(1, fires);
        Assert.False(trigger.Enabled);
    }

    [Fact]
    public void A_transform_trigger_without_thresholds_never_fires()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        int fires = 0;
        // An empty setup leaves the thresholds at their defaults, so even a move of 100 units must
        // not fire.
        var trigger = Trigger<CEventTriggerTransform>(rig, t => { }, () => fires++);
        rig.Host.Step();
        trigger.Transform.Position = new Vector3(100, 0, 0);
        rig.Host.StepFrames(5);
        Assert.Equal(0, fires);
        // The angle comes out in degrees; it is compared to three decimals because it passes
        // through quaternions.
        Assert.Equal(90f, CEventTriggerTransform.AngleBetween(Quaternion.Identity, Transform.EulerToQuaternion(new Vector3(0, 90, 0))), 3);
    }
}

/*
 * Checks the on-screen cursor that shows grabs, touches and taps, together with its particle
 * trail. Make wires an indicator to plain images and then adds a probe, which counts fixed steps
 * and can repeat a grab or touch signal on each of them. The cursor stays up only while signals
 * keep coming, and their lifetime is measured in fixed steps, so tests advance with StepFixed
 * where that matters and with seconds for the timed animations.
 */
using System.Numerics;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.UI;

public class GrabCursorTests
{
    /// <summary>Counts fixed steps, and signals a grab on each one when asked; created after the cursor, so it steps after it.</summary>
    public sealed class FixedProbe : Component
    {
        public int Steps;
        public bool HoldGrab;
        public bool HoldTouch;

        /// <summary>
        /// Raises the signal after the indicator's own fixed step, so the indicator meets it one
        /// step later.
        /// </summary>
        protected internal override void OnFixedStep()
        {
            Steps++;
            if (HoldGrab) CTouchGrabIndicator.Instance?.Grab();
            if (HoldTouch) CTouchGrabIndicator.Instance?.Touch();
        }
    }

    sealed class Cursor
    {
        public required CTouchGrabIndicator Indicator;
        public required UiRect Root;
        public required UiImage Hand;
        public required UiImage Fist;
        public required UiImage Finger;
        public required UiImage Ring;
        public required FixedProbe Probe;
    }

    static Cursor Make(WidgetRig rig, SceneObject? trail = null)
    {
        var root = rig.Rect("Cursor", 0f, 0f, 100f, 100f);
        var hand = rig.Add<UiImage>("Hand", 0f, 0f, 100f, 100f, root);
        var fist = rig.Add<UiImage>("Fist", 0f, 0f, 100f, 100f, root);
        var finger = rig.Add<UiImage>("Finger", 0f, 0f, 100f, 100f, root);
        var ring = rig.Add<UiImage>("Ring", 0f, 0f, 100f, 100f, root);
        var outline = ring.Owner.AddComponent<UiOutline>();
        // Leaves the hand as the only image switched on inside a hidden root, so a test can tell
        // which images a signal brings up.
        foreach (var hidden in new Component[] { fist, finger, ring, root }) hidden.Owner.SetActive(false);
        var indicator = rig.Configure<CTouchGrabIndicator>(new SceneObject("Grab"), g =>
        {
            g.TouchGrabUI = root;
            g.HandImage = hand;
            g.FistImage = fist;
            g.Finger = finger.Rect;
            g.FingerImage = finger;
            g.Ring = ring.Rect;
            g.RingImage = ring;
            g.RingOutline = outline;
            // The trail is on only when a template is given; the other tests run without
            // particles.
            g.DragParticleEffect = trail != null;
            g.DragParticles = trail;
        });
        var probe = new SceneObject("Probe").AddComponent<FixedProbe>();
        return new Cursor { Indicator = indicator, Root = root, Hand = hand, Fist = fist, Finger = finger, Ring = ring, Probe = probe };
    }

    /// <summary>
    /// Runs whole frames until the probe has counted enough fixed steps. A frame need not hold
    /// exactly one fixed step, so counting frames would not do, and the count may go past the
    /// target when a frame holds several.
    /// </summary>
    static void StepFixed(WidgetRig rig, Cursor c, int steps)
    {
        int target = c.Probe.Steps + steps;
        while (c.Probe.Steps < target) rig.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_signal_shows_the_cursor_at_the_pointer_follows_it_through_the_next_fixed_step_and_then_hides(bool grab)
    {
        using var rig = new WidgetRig();
        var c = Make(rig);
        // Hidden first, so that the assert after the signal shows whether the call itself brought
        // the hand image back.
        c.Hand.Owner.SetActive(false);
        rig.Host.Input.SetPointer(new Vector2(300f, 400f), true);
        rig.Step();

        if (grab) c.Indicator.Grab();
        else c.Indicator.Touch();
        Assert.True(c.Root.Owner.ActiveSelf);
        Assert.Equal(new Vector3(300f, 400f, 0f), c.Root.Transform.Position);
        // The grab's squeeze starts a frame late.
        Assert.Equal(!grab, c.Hand.Owner.ActiveSelf);

        rig.Host.Input.SetPointer(new Vector2(350f, 420f), true);
        // The signal still holds through this step, and the root moves to the new pointer
        // position. Without another signal, the step after it hides the root.
        StepFixed(rig, c, 1);
        Assert.True(c.Root.Owner.ActiveSelf);
        Assert.Equal(new Vector3(350f, 420f, 0f), c.Root.Transform.Position);
        StepFixed(rig, c, 1);
        Assert.False(c.Root.Owner.ActiveSelf);
        // A held touch is signalled every step; it is not logged.
        Assert.Equal(0, rig.Logs.Count("TOUCH"));
    }

    [Fact]
    public void A_tap_while_a_grab_is_held_is_only_logged()
    {
        using var rig = new WidgetRig();
        var c = Make(rig);
        c.Probe.HoldGrab = true;
        StepFixed(rig, c, 3);
        // Gives the change from open hand to fist time to finish before the tap arrives.
        rig.Seconds(0.5f);
        Assert.True(c.Fist.Owner.ActiveSelf);
        Assert.False(c.Hand.Owner.ActiveSelf);

        c.Indicator.Tap();
        rig.Step(3);
        Assert.Equal(1, rig.Logs.Count("TAP"));
        Assert.False(c.Indicator.IsTap);
        Assert.False(c.Finger.Owner.ActiveSelf);
        Assert.True(c.Fist.Owner.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_during_the_first_starts_over()
    {
        using var rig = new WidgetRig();
        var c = Make(rig);
        rig.Step();

        c.Indicator.Tap(new Vector3(200f, 200f, 0f));
        // At 0.3 s the first tap is past its press of 0.125 s and inside the ring's 0.5 s, so the
        // ring is out and the finger is already fading. That gives the second tap something
        // visible to reset.
        rig.Seconds(0.3f);
        Assert.True(c.Ring.Owner.ActiveSelf);
        Assert.True(c.Finger.Color.A < 1f);

        c.Indicator.Tap(new Vector3(500f, 600f, 0f));
        // Checked without a step in between: the new tap resets ring, finger and position inside
        // the call.
        Assert.False(c.Ring.Owner.ActiveSelf);
        Assert.Equal(1f, c.Finger.Color.A);
        Assert.Equal(new Vector3(500f, 600f, 0f), c.Root.Transform.Position);
        rig.Seconds(0.3f);
        Assert.True(c.Indicator.IsTap);
        Assert.True(c.Root.Owner.ActiveSelf);
        // Press 1/8 s, then the ring's half second.
        rig.Seconds(0.4f);
        // 0.7 s have passed since the second tap, more than the 0.125 + 0.5 = 0.625 s it lasts.
        // The root is not hidden by the tap's end but by the fixed step that follows.
        Assert.False(c.Indicator.IsTap);
        Assert.False(c.Ring.Owner.ActiveSelf);
        Assert.False(c.Finger.Owner.ActiveSelf);
        StepFixed(rig, c, 1);
        Assert.False(c.Root.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_y_key_taps_only_in_developer_mode(bool developer, bool taps)
    {
        using var rig = new WidgetRig();
        // Set before the indicator is created, so the mode is in force from its first frame.
        rig.Host.Runtime.DeveloperMode = developer;
        var c = Make(rig);
        rig.Step();

        rig.Host.Input.SetKey(Key.Y, true);
        rig.Step();
        Assert.Equal(taps, c.Indicator.IsTap);
        Assert.Equal(taps, c.Finger.Owner.ActiveSelf);
    }

    [Fact]
    public void The_trail_follows_the_held_cursor_then_stays_still_for_a_fifth_of_a_second_and_ends()
    {
        using var rig = new WidgetRig();
        var camera = new SceneObject("Camera") { Tag = SceneCamera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.AddComponent<SceneCamera>();
        var template = new SceneObject("Trail");
        var system = template.AddComponent<ParticleSystem>();
        // The template emits nothing by itself, so the one particle found later comes from the
        // indicator. Its 5 s lifetime also means that an end after about 0.2 s cannot be natural
        // expiry.
        system.PlayOnEnable = false;
        system.EmissionRate = 0f;
        system.StartLifetime = 5f;
        template.SetActive(false);
        var c = Make(rig, template);
        rig.Step();
        var trail = c.Indicator.DragParticleSystem!;
        // The indicator works on its own copy, parented to the main camera, and leaves the
        // template alone.
        Assert.NotSame(system, trail);
        Assert.Same(camera.Transform, trail.Transform.Parent);

        rig.Host.Input.SetPointer(new Vector2(300f, 600f), true);
        c.Probe.HoldTouch = true;
        StepFixed(rig, c, 3);
        Assert.Equal(1, trail.ParticleCount);
        for (int i = 0; i < 5; i++)
        {
            // The first round repeats X = 300; each later one moves 40 px to the right, which
            // gives the particle its positive X velocity.
            rig.Host.Input.SetPointer(new Vector2(300f + 40f * i, 600f), true);
            StepFixed(rig, c, 1);
        }
        Assert.Equal(c.Indicator.ParticleLocalPosition, c.Indicator.Particles[0].Position);
        Assert.True(c.Indicator.Particles[0].Velocity.X > 0f, "the trail moves with the cursor");
        var held = new Particle[1];

        c.Probe.HoldTouch = false;
        StepFixed(rig, c, 2);
        Assert.False(c.Root.Owner.ActiveSelf);
        var still = new List<Vector3>();
        int steps = 0;
        // Counts the fixed steps until the particle is gone and records where it was on each. The
        // cap of 50 stops the loop if the trail does not end.
        while (trail.ParticleCount > 0 && steps < 50)
        {
            trail.GetParticles(held);
            still.Add(held[0].Position);
            StepFixed(rig, c, 1);
            steps++;
        }
        Assert.InRange(steps * EngineTime.FixedDelta, 0.18f, 0.3f);
        Assert.All(still, p => Assert.Equal(still[0], p));
    }
}

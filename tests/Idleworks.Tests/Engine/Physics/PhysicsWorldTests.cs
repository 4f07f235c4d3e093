/*
 * Tests the physics world as a whole: steady stepping and mass contact endings must not allocate,
 * colliders must be listed with correct world shapes, and a scene change must end contacts of
 * objects that outlive it. The allocation tests first run the scene to warm it up, then compare
 * this thread's allocated byte count before and after a measured stretch. Walker and Bouncer keep
 * the busy scene in motion from inside the fixed step.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Physics;

public sealed class PhysicsWorldTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    sealed class Walker : Component
    {
        public float Phase;
        protected internal override void OnFixedStep()
        {
            Phase += 0.05f;
            // Circles at a radius of 4 m, about 0.2 m per step and 126 steps per lap. At height
            // 0.5 a 0.4 m sphere reaches down to 0.1, below the pads' top at 0.2, so walkers keep
            // entering and leaving triggers.
            Transform.Position = new Vector3(MathF.Cos(Phase) * 4f, 0.5f, MathF.Sin(Phase) * 4f);
        }
    }

    sealed class Bouncer : Component
    {
        public List<RigidBody> Bodies = new();
        int _steps;
        protected internal override void OnFixedStep()
        {
            // Acts on calls 1, 6, 11 and so on. The counter has already been raised when the next
            // line divides it, so those calls give 0, 1, 2 and each body gets its turn. Bodies
            // must be filled before the first step, or the remainder divides by zero.
            if (_steps++ % 5 != 0) return;
            var b = Bodies[_steps / 5 % Bodies.Count];
            b.Velocity = new Vector3(0.5f, 5f, -0.3f);
        }
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        PhysicsRig.Floor();
        for (int i = 0; i < 36; i++)
        {
            // Integer division and remainder lay the pads out as a 6 by 6 grid with centres from
            // -4 to 3.5 on both axes.
            var pad = PhysicsRig.At("pad", new Vector3(i % 6 * 1.5f - 4f, 0.1f, i / 6 * 1.5f - 4f));
            PhysicsRig.Box(pad, new Vector3(1f, 0.2f, 1f), trigger: true);
            pad.AddComponent<ContactLog>();
        }
        var bouncer = new SceneObject("bouncer").AddComponent<Bouncer>();
        for (int i = 0; i < 40; i++)
        {
            // Five rows of eight, 0.7 m apart, so the half-metre items start without touching.
            var o = PhysicsRig.At("item", new Vector3(i % 8 * 0.7f - 2.5f, 1f + i / 8 * 0.7f, 0f));
            if (i % 2 == 0) PhysicsRig.Box(o, new Vector3(0.5f));
            else PhysicsRig.Sphere(o, 0.25f);
            bouncer.Bodies.Add(PhysicsRig.Body(o));
        }
        for (int i = 0; i < 6; i++)
        {
            var w = PhysicsRig.At("walker", Vector3.Zero);
            PhysicsRig.Sphere(w, 0.4f);
            PhysicsRig.Body(w, kinematic: true);
            w.AddComponent<Walker>().Phase = i;
        }
        // Listeners collect strings; stop them so that only the engine is measured.
        foreach (var log in SceneObject.FindAllOfType<ContactLog>()) log.Enabled = false;

        // Twelve seconds of warm-up kick each of the 40 bodies three times, so first-time work and
        // growing buffers fall outside the measurement.
        _rig.Frames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With one kick every 5 steps, these 200 steps kick each body exactly once.
        _rig.Frames(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards the result below: a scene that had fallen apart or gone quiet would allocate
        // nothing and prove nothing.
        Assert.True(_rig.World.ContactCount > 20, "the scene is not busy: " + _rig.World.ContactCount);
        Assert.Equal(0L, bytes);
    }

    /// <summary>
    /// A crowd on a trigger pad walks off it in one step (a bus's passengers leaving its stop): every pair that was made
    /// goes back to the pool at once, and the pool has room for them all.
    /// </summary>
    [Fact]
    public void ContactsEndingAllAtOnceAllocateNothing()
    {
        var pad = PhysicsRig.At("pad", Vector3.Zero);
        PhysicsRig.Box(pad, new Vector3(12f, 1f, 12f), trigger: true);
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            // Twenty columns by fifteen rows, half a metre apart. Spheres of radius 0.2 leave gaps
            // between neighbours and all lie within the pad's 6 m reach, so exactly one pair per
            // walker is expected.
            var o = PhysicsRig.At("walker", new Vector3(i % 20 * 0.5f - 5f, 0f, i / 20 * 0.5f - 4f));
            PhysicsRig.Sphere(o, 0.2f);
            PhysicsRig.Body(o, kinematic: true);
            crowd.Add(o);
        }
        void Shift(int count, float dx)
        {
            for (int i = 0; i < count; i++) crowd[i].Transform.Position += new Vector3(dx, 0f, 0f);
        }
        // A few walk off and back first, so that everything on the way runs once before it is measured.
        _rig.Frames(3);
        Shift(8, 20f);
        _rig.Frames(3);
        Shift(8, -20f);
        _rig.Frames(3);
        Assert.Equal(300, _rig.World.ContactCount);

        // Moving everyone by 20 m puts the nearest walker at x = 15, well off the pad. It happens
        // before the byte count is taken, so only the stepping is measured.
        Shift(crowd.Count, 20f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Frames(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, _rig.World.ContactCount);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void DebugViewSeesActiveCollidersWithTheirWorldShapes()
    {
        var o = PhysicsRig.At("crate", new Vector3(1f, 2f, 3f));
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = PhysicsRig.Box(o, new Vector3(1f, 2f, 3f));
        box.Center = new Vector3(0f, 1f, 0f);
        var cap = PhysicsRig.At("pole", Vector3.Zero).AddComponent<CapsuleCollider>();
        cap.Height = 3f;
        cap.Radius = 0.5f;

        // No frame has run yet: adding a collider is enough to list it, and the checks at the end
        // show that disabling or deactivating removes it at once.
        Assert.Equal(2, _rig.World.Colliders.Count);
        var s = box.GetWorldShape();
        Assert.Equal(ColliderShapeKind.Box, s.Kind);
        // The local centre (0, 1, 0) is added to the position (1, 2, 3); the turn about y leaves
        // it unchanged.
        Assert.Equal(new Vector3(1f, 3f, 3f), s.Center);
        // Half of size times scale, along the box's own axes: (1 * 2, 2, 3) / 2. The rotation
        // shows in the bounds only.
        Assert.Equal(new Vector3(1f, 1f, 1.5f), s.HalfExtents);
        Assert.Equal(3f, s.Bounds.Size.X, 4); // the 3 m side now runs along x after the quarter turn
        Assert.Equal(2f, s.Bounds.Size.Z, 4);
        Assert.Equal(box.WorldBounds, s.Bounds);

        var c = cap.GetWorldShape();
        Assert.Equal(ColliderShapeKind.Capsule, c.Kind);
        Assert.Equal(2f, c.PointB.Y - c.PointA.Y, 4); // the caps take a radius at each end
        Assert.Equal(new Vector3(1f, 3f, 1f), c.Bounds.Size);

        cap.Enabled = false;
        Assert.Single(_rig.World.Colliders);
        o.SetActive(false);
        Assert.Empty(_rig.World.Colliders);
    }

    [Fact]
    public void ALoadedSceneEndsTheContactsOfObjectsKeptAcrossIt()
    {
        var director = _rig.Host.Runtime.Scenes;
        director.Register("first", () =>
        {
            // Made inside the first scene's setup, so it goes when the second scene loads, while
            // the keeper stays.
            var zone = PhysicsRig.At("zone", Vector3.Zero);
            PhysicsRig.Box(zone, new Vector3(3f, 3f, 3f), trigger: true);
        });
        director.Register("second", () => { });
        director.LoadScene("first");
        _rig.Frames(1);
        var keeper = PhysicsRig.At("keeper", Vector3.Zero);
        PhysicsRig.Sphere(keeper, 0.5f);
        PhysicsRig.Body(keeper, kinematic: true);
        var log = keeper.AddComponent<ContactLog>();
        SceneObject.KeepAcrossScenes(keeper);
        _rig.Frames(3);

        director.LoadScene("second");
        _rig.Frames(3);

        Assert.Equal(new[] { "enter:zone", "stay...:zone", "exit:zone" }, log.Compact());
        // The second scene builds nothing, so the one collider left is the keeper's sphere.
        Assert.Single(_rig.World.Colliders);
        Assert.Equal(0, _rig.World.ContactCount);
    }
}

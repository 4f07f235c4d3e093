/*
 * Times a crowded physics step and then ray casts against the same scene. Run places the floor,
 * pads, items and walkers, and the components do the rest from their fixed-step callbacks: the
 * thrower keeps relaunching items, the walkers circle over the pads, and the pads count trigger
 * events. The ray casts come last, so they query the scene as the stepped run left it.
 */
using System.Numerics;

namespace Idleworks.Bench;

/// <summary>
/// A busy physics scene: a floor with 400 trigger pads, 300 bodies that keep being thrown up and landing on each other,
/// and 60 kinematic walkers crossing the pads. One frame is one fixed step; the warm-up lets the pair pool and lists
/// grow to the scene's size, so the figure is the steady state.
/// </summary>
public static class PhysicsBench
{
    sealed class PadCounter : Component, ITriggerListener
    {
        public int Events;
        public void OnTriggerEntered(Collider other) => Events++;
        public void OnTriggerStayed(Collider other) => Events++;
        public void OnTriggerExited(Collider other) => Events++;
    }

    sealed class Walker : Component
    {
        public float Radius = 5f;
        public float Phase;
        RigidBody? _body;
        /// <summary>
        /// OnFixedStep uses _body without a null check, so this must run first and the object must
        /// own a RigidBody.
        /// </summary>
        protected override void OnFirstFrame() => _body = GetComponent<RigidBody>();
        protected override void OnFixedStep()
        {
            // The angle grows by 0.8 radians per second, so a walker at radius 13 covers about
            // 10.4 units per second.
            Phase += EngineTime.Delta * 0.8f;
            _body!.MovePosition(new Vector3(MathF.Cos(Phase) * Radius, 0.5f, MathF.Sin(Phase) * Radius));
        }
    }

    sealed class Thrower : Component
    {
        /// <summary>
        /// Needs at least one body before the first fixed step, because the list is indexed without
        /// a check.
        /// </summary>
        public List<RigidBody> Bodies = new();
        int _next;
        protected override void OnFixedStep()
        {
            // Three throws per step take 100 steps to get round 300 bodies, so a fallen one may
            // wait that long to be brought back.
            for (int k = 0; k < 3; k++)
            {
                var b = Bodies[_next];
                _next = (_next + 1) % Bodies.Count;
                if (b.Transform.Position.Y < -5f) b.Transform.Position = new Vector3(0f, 6f, 0f);
                // _next has already advanced here: body 0 uses 1 and gets ((1 - 3) * 0.6, 6, (1 -
                // 2) * 0.6) = (-1.2, 6, -0.6). The index wraps with the list, so a body gets the
                // same velocity on every turn.
                b.Velocity = new Vector3(((_next % 7) - 3) * 0.6f, 6f, ((_next % 5) - 2) * 0.6f);
            }
        }
    }

    public static void Run()
    {
        using var host = HeadlessHost.Create();
        host.FrameDelta = EngineTime.FixedDelta;
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
            {
                var pad = new SceneObject("pad");
                pad.Transform.Position = new Vector3(x * 1.5f - 15f, 0.1f, z * 1.5f - 15f);
                var box = pad.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 0.2f, 1f);
                box.IsTrigger = true;
                pad.AddComponent<PadCounter>();
            }

        var thrower = new SceneObject("thrower").AddComponent<Thrower>();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("item");
            // Twenty layers of 15, shifted in z over four layers; item 17 starts at (-4.4, 1.7,
            // -0.4).
            o.Transform.Position = new Vector3((i % 15) * 0.8f - 6f, 1f + (i / 15) * 0.7f, ((i / 15) % 4) * 0.8f - 1.2f);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            else o.AddComponent<SphereCollider>().Radius = 0.25f;
            thrower.Bodies.Add(o.AddComponent<RigidBody>());
        }

        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("walker");
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 1.8f;
            o.AddComponent<RigidBody>().IsKinematic = true;
            var w = o.AddComponent<Walker>();
            // Six circles with radii 3 to 13, ten walkers on each, all inside the pad field.
            w.Radius = 3f + (i % 6) * 2f;
            w.Phase = i * 0.37f;
        }

        var world = host.Runtime.GetSystem<PhysicsWorld>();
        // 761 is 1 floor, 400 pads, 300 items and 60 walkers; 360 is the items plus the walkers.
        // Update the label when these counts change.
        BenchReport.Measure("physics: 761 colliders, 360 bodies", 1500, 1000, host.Step, "step");
        Console.WriteLine("physics: " + world.ContactCount + " contact pairs after the run");

        var dirs = new Vector3[256];
        for (int i = 0; i < dirs.Length; i++)
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(i * 0.7f), -0.5f, MathF.Sin(i * 0.7f)));
        BenchReport.PerOperation("physics: ray cast among 761", 10000, () =>
        {
            // The mask works as a modulo because there are 256 directions. Each ray drops about
            // 0.447 per unit, so from height 3 it meets the floor's top after about 6.7 units,
            // well within 50.
            for (int i = 0; i < 10000; i++) Idleworks.Engine.Physics.Physics.Raycast(new Vector3(0f, 3f, 0f), dirs[i & 255], out _, 50f);
        });
    }
}

/*
 * Gives the physics tests a headless engine with a fixed step, static helpers that build objects,
 * shapes and bodies, and a component that logs contact callbacks as strings. A test creates the
 * rig first, builds its scene with the helpers, then advances time through Frames or Seconds and
 * reads the world or a log. Nothing moves between those calls, so changes made there are seen by
 * the next step. Disposing the rig disposes its host.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Physics;

/// <summary>A headless runtime stepping one fixed step (0.02 s) per frame, with helpers to build bodies and shapes.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public const float Step = 0.02f;
    public HeadlessHost Host { get; }
    public PhysicsWorld World => Host.Runtime.GetSystem<PhysicsWorld>();

    public PhysicsRig()
    {
        Host = HeadlessHost.Create();
        // The frame length equals the physics step, so a frame count can be read as a step count.
        Host.FrameDelta = Step;
    }

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>
    /// Rounds rather than truncates, because a float quotient just below a whole number would lose
    /// a step: 1 s must give 50 frames and 4 s must give 200.
    /// </summary>
    public void Seconds(float s) => Host.StepFrames((int)MathF.Round(s / Step));

    public static SceneObject At(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>
    /// The size is the full edge length, not half of it; a size of 2 reaches 1 m to each side of
    /// the centre.
    /// </summary>
    public static BoxCollider Box(SceneObject o, Vector3 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(SceneObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static RigidBody Body(SceneObject o, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var b = o.AddComponent<RigidBody>();
        b.IsKinematic = kinematic;
        b.UseGravity = gravity;
        b.Mass = mass;
        return b;
    }

    /// <summary>A static floor whose top face is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float thickness = 1f, float width = 40f)
    {
        // The centre lies half a thickness under the top: with the defaults it is at y = -0.5. The
        // floor gets no body, which is what keeps it static.
        var o = At("floor", new Vector3(0f, top - thickness / 2f, 0f));
        return Box(o, new Vector3(width, thickness, width));
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every contact callback of its object as "enter:name", "stay:name", "exit:name" (and "c-..." for solids).</summary>
internal sealed class ContactLog : Component, ITriggerListener, ICollisionListener
{
    public readonly List<string> Events = new();
    public Action<Collider>? OnEnter;
    public CollisionContact LastContact;

    public void OnTriggerEntered(Collider other)
    {
        Events.Add("enter:" + other.Name);
        // Runs after the event is stored, so a hook that changes the scene already finds this
        // entry in the log.
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStayed(Collider other) => Events.Add("stay:" + other.Name);
    public void OnTriggerExited(Collider other) => Events.Add("exit:" + other.Name);

    public void OnCollisionEntered(in CollisionContact contact)
    {
        Events.Add("c-enter:" + contact.Other.Name);
        LastContact = contact;
    }

    public void OnCollisionStayed(in CollisionContact contact)
    {
        Events.Add("c-stay:" + contact.Other.Name);
        LastContact = contact;
    }

    /// <summary>
    /// An exit leaves LastContact alone, so it still holds the latest enter or stay.
    /// </summary>
    public void OnCollisionExited(in CollisionContact contact) => Events.Add("c-exit:" + contact.Other.Name);

    /// <summary>The events with runs of identical stays collapsed to one "stay...:name", so sequences read simply.</summary>
    public List<string> Compact()
    {
        var result = new List<string>();
        foreach (var e in Events)
        {
            bool stay = e.StartsWith("stay:", StringComparison.Ordinal) || e.StartsWith("c-stay:", StringComparison.Ordinal);
            // The same replacement serves both kinds, as "c-stay:" contains "stay:". A single stay
            // gets the dotted label as well, so expected sequences must use it even for one step.
            var label = stay ? e.Replace("stay:", "stay...:") : e;
            // Merges only neighbours: stays that alternate between two partners remain separate
            // entries.
            if (stay && result.Count > 0 && result[^1] == label) continue;
            result.Add(label);
        }
        return result;
    }

    /// <summary>
    /// Compares the whole string, so the prefix and the name must both match.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}

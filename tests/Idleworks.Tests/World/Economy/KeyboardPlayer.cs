using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.World.Economy;

/// <summary>
/// The main player of the economy tests: a walker on the navigation floor that the arrow keys steer, frame by frame,
/// through the engine's input (up is +z, right is +x). Released keys let the agent brake to a stop.
/// </summary>
public sealed class KeyboardPlayer : Component
{
    public float SpeedMeterPerSec = 4f;
    [NonSerialized] public NavAgent Agent = null!;

    protected internal override void OnCreated() => Agent = GetComponent<NavAgent>()!;

    protected internal override void OnFrame()
    {
        var input = EngineRuntime.Current.Input;
        var dir = Vector3.Zero;
        if (input.IsKeyHeld(Key.Up)) dir.Z += 1f;
        if (input.IsKeyHeld(Key.Down)) dir.Z -= 1f;
        if (input.IsKeyHeld(Key.Right)) dir.X += 1f;
        if (input.IsKeyHeld(Key.Left)) dir.X -= 1f;
        if (dir != Vector3.Zero) Agent.Velocity = Vector3.Normalize(dir) * SpeedMeterPerSec;
    }

    /// <summary>A tagged main player standing at <paramref name="position"/>, on a new 60 × 60 m floor around the origin unless told otherwise.</summary>
    public static KeyboardPlayer Add(Vector3 position, bool floor = true)
    {
        if (floor)
        {
            var ground = new SceneObject("Floor");
            ground.SetActive(false);
            ground.AddComponent<NavSurface>().Size = new Vector3(60f, 0f, 60f);
            ground.SetActive(true);
        }
        var o = new SceneObject("Player") { Tag = CItemTags.Player };
        o.SetActive(false);
        o.Transform.Position = position;
        var agent = o.AddComponent<NavAgent>();
        agent.Acceleration = 40f;
        agent.Speed = 4f;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.Center = new Vector3(0f, 0.3f, 0f);
        var player = o.AddComponent<KeyboardPlayer>();
        o.SetActive(true);
        return player;
    }

    /// <summary>Holds an arrow key until the player has walked past <paramref name="z"/> (up) or below it (down), then lets go.</summary>
    public void WalkZ(HeadlessHost host, float z, float maxSeconds = 10f)
    {
        var key = z > Transform.Position.Z ? Key.Up : Key.Down;
        host.Input.SetKey(key, true);
        float end = EngineTime.Now + maxSeconds;
        while (key == Key.Up ? Transform.Position.Z < z : Transform.Position.Z > z)
        {
            Assert.True(EngineTime.Now < end, "the player did not reach z = " + z);
            host.Step();
        }
        host.Input.SetKey(key, false);
    }
}

/*
 * Runs the engine without a display for the navigation tests, with a captured log and a fixed
 * frame time. The static builders all go through Make and take no rig, so a rig has to be
 * constructed before they are used and disposed after the last step. Objects they build take
 * effect in the world as the test steps the host, through StepUntil, StepSeconds or Host.Step.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Navigation;

/// <summary>A headless runtime with helpers to lay out floors, walls, obstacles and agents.</summary>
public sealed class NavRig : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the host exists before the log capture; Dispose releases
    /// them in reverse.
    /// </summary>
    public readonly HeadlessHost Host = HeadlessHost.Create();
    readonly LogCapture _log = new();

    public List<(LogLevel Level, string Text)> Logs => _log.Messages;

    /// <summary>
    /// A fixed step makes distances and frame counts independent of the machine's speed.
    /// </summary>
    public NavRig() => Host.FrameDelta = 1f / 60f;

    public void Dispose()
    {
        _log.Dispose();
        Host.Dispose();
    }

    public NavigationWorld World => EngineRuntime.Current.GetSystem<NavigationWorld>();

    /// <summary>Builds an object inactive, lets the caller set the component up, then activates it, as level data does.</summary>
    public static T Make<T>(string name, Vector3 position, Action<T> setup) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        setup(c);
        o.SetActive(true);
        return c;
    }

    public static NavSurface Floor(Vector3 center, float sizeX, float sizeZ, int area = 0) =>
        Make<NavSurface>("floor", center, s =>
        {
            // Sizes are full widths about the centre: 20 by 20 at the origin reaches from -10 to
            // 10.
            s.Size = new Vector3(sizeX, 0f, sizeZ);
            s.Area = area;
        });

    /// <summary>A baked unwalkable strip (a fixed wall) of the given XZ size.</summary>
    public static NavArea Wall(Vector3 center, float sizeX, float sizeZ) =>
        Make<NavArea>("wall", center, a =>
        {
            a.Size = new Vector3(sizeX, 2f, sizeZ);
            a.Area = NavigationWorld.NotWalkableArea;
        });

    public static NavArea AreaStrip(Vector3 center, float sizeX, float sizeZ, int area, string name, float cost = 0f) =>
        Make<NavArea>("area", center, a =>
        {
            a.Size = new Vector3(sizeX, 2f, sizeZ);
            a.Area = area;
            a.AreaName = name;
            a.Cost = cost;
        });

    public static NavObstacle Obstacle(Vector3 center, float sizeX, float sizeZ, bool carve = true) =>
        Make<NavObstacle>("obstacle", center, o =>
        {
            o.Size = new Vector3(sizeX, 2f, sizeZ);
            o.Carve = carve;
        });

    public static NavAgent Agent(Vector3 position, float radius = 0.5f, float speed = 3.5f) =>
        Make<NavAgent>("agent", position, a =>
        {
            a.Radius = radius;
            a.Speed = speed;
        });

    /// <summary>Steps frames until the condition holds or the time runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> done, float maxSeconds, Action? eachFrame = null)
    {
        // Rounds up, so 0.51 s, or 30.6 frames, becomes 31. The condition is first tested after a
        // step, and a time of 0 returns false without testing it.
        int frames = (int)MathF.Ceiling(maxSeconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            // Runs before the condition, so the frame that ends the wait is sampled too.
            eachFrame?.Invoke();
            if (done()) return true;
        }
        return false;
    }

    public void StepSeconds(float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Ignores height: (0, 5, 0) and (3, 0, 4) are 5 m apart.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}

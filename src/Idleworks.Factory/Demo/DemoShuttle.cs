/*
 * Each frame either moves one step towards the current point, facing along the ground, or lands on
 * it, picks the next point and starts the rest.
 */
using System.Numerics;

namespace Idleworks.Factory.Demo;

/// <summary>Walks straight from point to point round its list, resting a while at each.</summary>
public sealed class DemoShuttle : Component
{
    public List<Vector3> Points = new();
    public float SpeedMeterPerSec = 2.5f;
    public float RestSeconds = 3f;

    int _next;
    float _restUntil;

    protected override void OnFrame()
    {
        if (Points.Count == 0 || EngineTime.Now < _restUntil) return;
        var target = Points[_next];
        var to = target - Transform.Position;
        float step = SpeedMeterPerSec * EngineTime.Delta;
        // At speed 2.5 and a 0.02 s frame the step is 0.05; anything nearer snaps to the point,
        // which prevents overshooting.
        if (to.Length() > step)
        {
            var dir = Vector3.Normalize(to);
            Transform.Position += dir * step;
            Transform.Rotation = Transform.LookRotation(new Vector3(dir.X, 0f, dir.Z), Vector3.UnitY);
            return;
        }
        Transform.Position = target;
        // Wraps to the start: with three points, 2 is followed by 0.
        _next = (_next + 1) % Points.Count;
        _restUntil = EngineTime.Now + RestSeconds;
    }
}

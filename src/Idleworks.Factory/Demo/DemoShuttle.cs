using System.Numerics;

namespace Idleworks.Factory.Demo;

/// <summary>Walks straight back and forth between two points, resting a while at each end.</summary>
public sealed class DemoShuttle : Component
{
    public Vector3 PointA;
    public Vector3 PointB;
    public float SpeedMeterPerSec = 2.5f;
    public float RestSeconds = 3f;

    bool _towardB = true;
    float _restUntil;

    protected override void OnFrame()
    {
        if (EngineTime.Now < _restUntil) return;
        var target = _towardB ? PointB : PointA;
        var to = target - Transform.Position;
        float step = SpeedMeterPerSec * EngineTime.Delta;
        if (to.Length() > step)
        {
            var dir = Vector3.Normalize(to);
            Transform.Position += dir * step;
            Transform.Rotation = Transform.LookRotation(new Vector3(dir.X, 0f, dir.Z), Vector3.UnitY);
            return;
        }
        Transform.Position = target;
        _towardB = !_towardB;
        _restUntil = EngineTime.Now + RestSeconds;
    }
}

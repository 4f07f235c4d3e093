using System.Numerics;

namespace Idleworks.Factory.Demo;

/// <summary>Rides its object along a spline at a steady speed, facing the way it goes; wraps on closed splines.</summary>
public sealed class DemoSplineRider : Component
{
    public Spline? Path;

    /// <summary>Metres per second along the spline.</summary>
    public float Speed = 2f;

    float _distance;

    protected override void OnFrame()
    {
        var path = Path;
        if (path == null || path.IsDestroyed || !path.IsInitialized) return;
        float length = path.Length;
        if (!(length > 0f)) return;
        _distance += Speed * EngineTime.Delta;
        if (path.Closed) _distance %= length;
        else if (_distance > length) _distance = 0f;
        Transform.Position = path.PositionAtDistanceFast(_distance);
        var tangent = path.TangentAtDistanceFast(_distance);
        if (tangent.LengthSquared() > 1e-8f) Transform.Rotation = Transform.LookRotation(tangent, Vector3.UnitY);
    }
}

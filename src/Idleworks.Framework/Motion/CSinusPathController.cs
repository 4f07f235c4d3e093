using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Carries its object from <see cref="From"/> to <see cref="To"/> along one sine arch of <see cref="HeightMeter"/>,
/// at the fixed step, and calls back when it lands. Every <see cref="SetParams"/> starts a new flight from the start.
/// </summary>
public class CSinusPathController : Component
{
    public Vector3 From;
    public Vector3 To;
    public float HeightMeter;
    public float SpeedMetersPerSec = 20f;
    public bool StartRescue;
    public Action<SceneObject>? OnSinusPathCompleted;

    [NonSerialized] public float DistanceMeter;
    [NonSerialized] public float ParametricDist;

    public void SetParams(Vector3 from, Vector3 to, float speed_meter_per_sec, float height_meter)
    {
        From = from;
        To = to;
        SpeedMetersPerSec = speed_meter_per_sec;
        HeightMeter = height_meter;
        DistanceMeter = Vector3.Distance(From, To);
        ParametricDist = 0f;
        StartRescue = true;
    }

    protected override void OnFixedStep()
    {
        if (!StartRescue) return;
        ParametricDist += EngineTime.Delta * SpeedMetersPerSec / DistanceMeter;
        bool landed = ParametricDist >= 1f;
        if (landed)
        {
            ParametricDist = 1f;
            StartRescue = false;
        }
        // Placed before the callback, so that the callback finds the object where it landed.
        Transform.Position = CMath.SinusoidalPathSamplingParametricDist(From, To, HeightMeter, ParametricDist);
        if (landed) OnSinusPathCompleted?.Invoke(Owner);
    }
}

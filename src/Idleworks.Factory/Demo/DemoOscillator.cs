using System.Numerics;

namespace Idleworks.Factory.Demo;

/// <summary>
/// Moves its object round a horizontal circle that passes through the place the level data put it, bobbing up and down
/// on the way, so the demo scene shows that components run. A radius of 0 leaves a plain bob.
/// </summary>
public sealed class DemoOscillator : Component
{
    /// <summary>Seconds per circle (and per bob).</summary>
    public float Period = 4f;

    public float Radius = 1.5f;

    /// <summary>Height of the bob above and below the centre.</summary>
    public float BobHeight = 0.5f;

    Vector3 _centre;
    float _startTime;

    protected override void OnCreated()
    {
        _centre = Transform.LocalPosition;
        _startTime = EngineTime.Now;
    }

    protected override void OnFrame()
    {
        if (!(Period > 0f)) return;
        float angle = (EngineTime.Now - _startTime) / Period * MathF.Tau;
        var (sin, cos) = MathF.SinCos(angle);
        // Starts where it was placed: the circle's centre is one radius away along -x.
        Transform.LocalPosition = _centre + new Vector3((cos - 1f) * Radius, sin * BobHeight, sin * Radius);
    }
}

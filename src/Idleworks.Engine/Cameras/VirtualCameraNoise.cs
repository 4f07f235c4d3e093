using System.Numerics;

namespace Idleworks.Engine.Cameras;

/// <summary>
/// Smooth random wobble added on top of its virtual camera's pose: position offsets along the camera's own axes and
/// small turns, each scaled by <see cref="AmplitudeGain"/>, running <see cref="FrequencyGain"/> times as fast as the
/// base frequency. Camera shakes raise both gains and let them fall back.
/// </summary>
public sealed class VirtualCameraNoise : Component
{
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;

    /// <summary>Position amplitude per camera axis at gain 1, in world units.</summary>
    public Vector3 PositionAmplitude = new(0.02f, 0.02f, 0.02f);

    /// <summary>Turn amplitude at gain 1 about the camera's right, up and forward axes, in degrees.</summary>
    public Vector3 RotationAmplitude = new(0.3f, 0.3f, 0.15f);

    /// <summary>Wobbles per second at frequency gain 1.</summary>
    public float BaseFrequency = 1f;

    float _time;

    public VirtualCamera? Camera => GetComponentInParent<VirtualCamera>();

    internal void Apply(ref Vector3 position, ref Quaternion rotation, float deltaTime)
    {
        _time += MathF.Max(0f, deltaTime) * FrequencyGain * BaseFrequency;
        if (AmplitudeGain == 0f) return;
        float t = _time;
        var offset = new Vector3(
            Noise(t, 11) * PositionAmplitude.X,
            Noise(t, 23) * PositionAmplitude.Y,
            Noise(t, 37) * PositionAmplitude.Z) * AmplitudeGain;
        position += Vector3.Transform(offset, rotation);
        const float deg = MathF.PI / 180f;
        var turn = Quaternion.CreateFromYawPitchRoll(
            Noise(t, 41) * RotationAmplitude.Y * AmplitudeGain * deg,
            Noise(t, 53) * RotationAmplitude.X * AmplitudeGain * deg,
            Noise(t, 67) * RotationAmplitude.Z * AmplitudeGain * deg);
        rotation = Quaternion.Normalize(rotation * turn);
    }

    /// <summary>1D gradient noise in about -1..1, smooth in t, one independent channel per seed.</summary>
    internal static float Noise(float t, int seed)
    {
        int i0 = (int)MathF.Floor(t);
        float f = t - i0;
        float g0 = Gradient(i0, seed), g1 = Gradient(i0 + 1, seed);
        float v0 = g0 * f, v1 = g1 * (f - 1f);
        float s = f * f * f * (f * (f * 6f - 15f) + 10f);
        return 2f * (v0 + (v1 - v0) * s);
    }

    static float Gradient(int i, int seed)
    {
        uint h = (uint)i * 374761393u + (uint)seed * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}

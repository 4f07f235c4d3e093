using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// Shakes its own object along a local axis: for 30 % of the duration the local position swings as
/// sin(2π × freq × t²) around where it was, then it is put back, and for the remaining 70 % further requests are
/// ignored, so a burst of refusals gives one readable shake.
/// </summary>
public class CUIShaker : Component
{
    [NonSerialized] public bool IsShaking;
    Vector3 _start;
    Vector3 _axis;
    float _magnitude;
    float _freq;
    float _duration;
    float _startTime;
    bool _restored;

    public void Shake(float duration_sec, Vector3 shake_local_axis, float shake_mag_meter, float shake_freq)
    {
        if (IsShaking) return;
        IsShaking = true;
        _start = Transform.LocalPosition;
        _axis = shake_local_axis;
        _magnitude = shake_mag_meter;
        _freq = shake_freq;
        _duration = duration_sec;
        _startTime = EngineTime.Now;
        _restored = false;
    }

    protected override void OnFrame()
    {
        if (!IsShaking) return;
        float t = EngineTime.Now - _startTime;
        if (t < 0.3f * _duration)
        {
            Transform.LocalPosition = _start + _axis * (_magnitude * MathF.Sin(2f * MathF.PI * _freq * t * t));
            return;
        }
        if (!_restored)
        {
            Transform.LocalPosition = _start;
            _restored = true;
        }
        if (t >= _duration) IsShaking = false;
    }

    protected override void OnDisabled()
    {
        if (!IsShaking) return;
        if (!_restored) Transform.LocalPosition = _start;
        IsShaking = false;
    }
}

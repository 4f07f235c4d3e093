using System.Collections;
using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// Shakes its object along a local axis with a sine whose frequency rises with time (a chirp): it swings for the first
/// 30 % of the shake's duration, goes back to its place, and refuses new shakes for the remaining 70 %.
/// A shake cut short by switching the object off puts the object back and frees the shaker, so later shakes still work.
/// </summary>
public class CUIShaker : Component
{
    public float DurationSec;
    public Vector3 ShakeLocalAxis;
    public float ShakeMagnitudeMeter;
    public float ShakeFreq;

    Routine? ShakeCoId;
    Vector3 _restPosition;

    /// <summary>True while a shake moves the object or holds the shaker locked.</summary>
    public bool IsShaking => ShakeCoId != null;

    /// <summary>The shake set up in the level data.</summary>
    public void Shake() => Shake(DurationSec, ShakeLocalAxis, ShakeMagnitudeMeter, ShakeFreq);

    /// <summary>Starts a shake unless one is running; a call during a running shake is ignored.</summary>
    public void Shake(float duration_sec, Vector3 shake_local_axis, float shake_mag_meter, float shake_freq)
    {
        if (ShakeCoId != null || !IsActiveAndEnabled) return;
        _restPosition = Transform.LocalPosition;
        // Buttons and badges shake again and again: the motion and its routine are run again, not made anew.
        _motion ??= new ShakeMotion(this);
        _motion.Begin(duration_sec, shake_local_axis, shake_mag_meter, shake_freq);
        ShakeCoId = RestartRoutine(_lastShake, _motion);
        _lastShake = ShakeCoId;
    }

    ShakeMotion? _motion;
    Routine? _lastShake;

    /// <summary>The swing over the first 30 % of the duration, then the hold over the rest.</summary>
    sealed class ShakeMotion(CUIShaker shaker) : IEnumerator
    {
        readonly WaitSeconds _hold = new(0f, false);
        float _start, _duration, _magnitude, _freq;
        Vector3 _axis;
        bool _holding;

        public void Begin(float duration_sec, Vector3 axis, float magnitude, float freq)
        {
            _start = EngineTime.Now;
            _duration = duration_sec;
            _axis = axis;
            _magnitude = magnitude;
            _freq = freq;
            _holding = false;
        }

        public object? Current => _holding ? _hold : null;

        public bool MoveNext()
        {
            var transform = shaker.Transform;
            if (_holding)
            {
                transform.LocalPosition = shaker._restPosition;
                shaker.ShakeCoId = null;
                return false;
            }
            float t = EngineTime.Now - _start;
            transform.LocalPosition = shaker._restPosition + _axis * _magnitude * MathF.Sin(2f * MathF.PI * _freq * t * t);
            if (t < 0.3f * _duration) return true;
            transform.LocalPosition = shaker._restPosition;
            _hold.Duration = 0.7f * _duration;
            _holding = true;
            return true;
        }

        public void Reset() => _holding = false;
    }

    protected override void OnDisabled()
    {
        if (ShakeCoId == null) return;
        // The routine stops with the component; without this the object would stay displaced and the shaker locked.
        StopRoutine(ShakeCoId);
        ShakeCoId = null;
        Transform.LocalPosition = _restPosition;
    }
}

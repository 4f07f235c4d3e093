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
        ShakeCoId = StartRoutine(ShakeRoutine(duration_sec, shake_local_axis, shake_mag_meter, shake_freq));
    }

    IEnumerator ShakeRoutine(float duration_sec, Vector3 axis, float magnitude, float freq)
    {
        float start = EngineTime.Now;
        while (true)
        {
            float t = EngineTime.Now - start;
            Transform.LocalPosition = _restPosition + axis * magnitude * MathF.Sin(2f * MathF.PI * freq * t * t);
            if (t >= 0.3f * duration_sec) break;
            yield return null;
        }
        Transform.LocalPosition = _restPosition;
        yield return Wait.Seconds(0.7f * duration_sec);
        Transform.LocalPosition = _restPosition;
        ShakeCoId = null;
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

using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Machines;

/// <summary>A machine body's wobble while it works: one noisy scale pulse at a time.</summary>
public class CShakeScaleAnim : Component
{
    public SceneObject? Body;
    public KeyframeCurve? ShakeScaleCurve;
    public float ShakeScaleNoiseMeter;
    public float Duration = 2f;
    public float CurveAmplitudeFactor = 1f;
    public float AnimationSpeed = 2f;
    [NonSerialized] public Routine? Running;

    public bool IsRunning => Running != null;

    public void StartAnimation()
    {
        if (Running != null || Body == null || ShakeScaleCurve == null) return;
        Running = CRoutineUtil.GetInstance().ShakeScaleWithSymetricCurve(this, Body, ShakeScaleCurve, ShakeScaleNoiseMeter, Duration,
            CurveAmplitudeFactor, AnimationSpeed, _ended ??= () => Running = null, null, _last);
        _last = Running;
    }

    Routine? _last;

    // A working machine pulses all the time: its end callback is made once.
    RoutineProgressDelegate? _ended;
}

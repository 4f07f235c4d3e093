namespace Idleworks.Framework.Foundation;

/// <summary>
/// A value moved toward a target at <see cref="RampRate"/> units per game-clock second, never passing it.
/// The owner steps it with <see cref="Update"/>; the step covers the time since the previous update, start or reset.
/// </summary>
public class CRampGeneric
{
    public float CurrentVal;
    public float TargetVal;
    public float RampRate;
    public CTickTock Timer = new();
    public bool Enabled = true;

    public void Start(float current_val)
    {
        CurrentVal = current_val;
        Timer.Tick();
    }

    public void SetTargetVal(float val) => TargetVal = val;
    public void SetRampRate(float val) => RampRate = val;
    public void SetCurrentVal(float val) => CurrentVal = val;
    public void SetEnabled(bool val) => Enabled = val;
    public bool GetEnabled() => Enabled;
    public float GetCurrentVal() => CurrentVal;
    public float GetTargetVal() => TargetVal;

    public void Reset()
    {
        CurrentVal = 0f;
        TargetVal = 0f;
        Timer.Tick();
    }

    /// <summary>
    /// While disabled the value holds and the timer keeps running, so the first step after re-enabling covers
    /// the disabled time too (capped at the target).
    /// </summary>
    public float Update()
    {
        if (!Enabled) return CurrentVal;
        float dt = Timer.Tock();
        CurrentVal = Step(CurrentVal, TargetVal, RampRate, dt);
        Timer.Tick();
        return CurrentVal;
    }

    internal static float Step(float current, float target, float rate, float dt)
    {
        if (CMath.IsZero(current - target)) return current;
        float s = current < target ? 1f : -1f;
        float next = current + dt * rate * s;
        if ((s > 0f && next > target) || (s < 0f && next < target)) next = target;
        return next;
    }
}


namespace Idleworks.Framework.Foundation;

/// <summary>
/// A two-phase ramp stepped by the scaled frame delta: first toward <see cref="CommandedCurrent"/>, then toward
/// <see cref="TargetVal"/>. The end tests look at the value held before the step, so the value may overshoot by
/// one step for one update before it is put exactly on the goal.
/// </summary>
public class CRamp
{
    public float TargetVal;
    public float RateOfRamp;
    public float CurrentVal;
    public float CommandedCurrent;
    public float Sign;
    public bool En;
    public int State;

    public virtual void Set(float cur_val, float target_val, float rate)
    {
        CommandedCurrent = cur_val;
        TargetVal = target_val;
        RateOfRamp = rate;
        State = 0;
        Sign = CurrentVal < cur_val ? 1f : -1f;
        En = true;
    }

    public virtual float Update()
    {
        if (!En) return TargetVal;
        float next = CurrentVal + EngineTime.Delta * RateOfRamp * Sign;
        if (State == 1)
        {
            if (Reached(CurrentVal, TargetVal, Sign))
            {
                En = false;
                State = 0;
                next = TargetVal;
            }
        }
        else if (State == 0)
        {
            if (Reached(CurrentVal, CommandedCurrent, Sign))
            {
                State = 1;
                Sign = CurrentVal < TargetVal ? 1f : -1f;
                next = CommandedCurrent;
            }
        }
        CurrentVal = next;
        return CurrentVal;
    }

    public void SetCurrentVal(float val) => CurrentVal = val;
    public float Get() => CurrentVal;
    public float GetTargetVal() => TargetVal;
    public float GetCommandedCurrent() => CommandedCurrent;

    protected static bool Reached(float value, float goal, float sign) => sign > 0f ? value >= goal : value <= goal;
}

/*
 * Steps a value toward a target by the time its timer measures, using the capped step of
 * CRampGeneric; the owner sets both rates, calls Start to seed the value and the time reference,
 * then calls Update repeatedly.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>A ramp with one rate while the value rises and another while it falls, chosen anew each step.</summary>
public class CRampAccelDecel
{
    public float CurrentVal;
    public float TargetVal;
    public float RampRate;
    public float RampRateAccel;
    public float RampRateDecel;
    public CTickTock Timer = new();

    public void SetTargetVal(float val)
    {
        TargetVal = val;
        // Update chooses the rate again before it steps, so this one only shows in the field until
        // then.
        RampRate = val > CurrentVal ? RampRateAccel : RampRateDecel;
    }

    public void SetRampRateAccel(float val) => RampRateAccel = val;
    public void SetRampRateDecel(float val) => RampRateDecel = val;
    public float GetCurrentVal() => CurrentVal;
    public float GetTargetVal() => TargetVal;

    public void Start(float current_val)
    {
        CurrentVal = current_val;
        Timer.Tick();
    }

    public void Reset()
    {
        CurrentVal = 0f;
        TargetVal = 0f;
        Timer.Tick();
    }

    public float Update()
    {
        float dt = Timer.Tock();
        if (!CMath.IsZero(CurrentVal - TargetVal))
        {
            RampRate = CurrentVal < TargetVal ? RampRateAccel : RampRateDecel;
            // The step stops at the target: from 9 toward 10 at rate 4 over 0.5 s gives 11, held
            // to 10.
            CurrentVal = CRampGeneric.Step(CurrentVal, TargetVal, RampRate, dt);
        }
        // Restarted even when the value rests on its target, so idle time is not added to the
        // first step toward a new one.
        Timer.Tick();
        return CurrentVal;
    }
}

namespace Idleworks.Framework.Foundation;

/// <summary>
/// A one-phase ramp stepped by game-clock time. The time reference is set only by the first <see cref="Set"/>,
/// so the first update after a later Set steps by the whole time since the previous update.
/// </summary>
public class CRampClassic : CRamp
{
    public float LastUpdateTimeSec = -1f;

    public override void Set(float cur_val, float target_val, float rate)
    {
        float t = CTime.GetInstance().GetTime();
        if (LastUpdateTimeSec < 0f) LastUpdateTimeSec = t;
        RateOfRamp = rate;
        CurrentVal = cur_val;
        State = 0;
        TargetVal = target_val;
        Sign = cur_val < target_val ? 1f : -1f;
        En = true;
    }

    public override float Update()
    {
        if (!En) return TargetVal;
        float t = CTime.GetInstance().GetTime();
        float next = CurrentVal + (t - LastUpdateTimeSec) * RateOfRamp * Sign;
        if (Reached(CurrentVal, TargetVal, Sign))
        {
            En = false;
            State = 0;
            next = TargetVal;
        }
        CurrentVal = next;
        LastUpdateTimeSec = t;
        return next;
    }
}

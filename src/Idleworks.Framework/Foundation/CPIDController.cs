namespace Idleworks.Framework.Foundation;

public class CPIDController
{
    public float Kp;
    public float Kd;
    public float Ki;
    public float ErrInteg;
    public float PrevErr;
    public int UpdateCount;

    public void SetParams(float kp, float ki, float kd)
    {
        Kp = kp;
        Ki = ki;
        Kd = kd;
    }

    /// <summary>The integral term uses the error sum before this call; the derivative term is 0 on the first call.</summary>
    public float Compute(float err, float delta_t_sec)
    {
        float derivative = UpdateCount == 0 ? 0f : Kd * (err - PrevErr) / delta_t_sec;
        float output = Kp * err + Ki * ErrInteg + derivative;
        ErrInteg += err;
        PrevErr = err;
        UpdateCount++;
        return output;
    }

    public void Reset()
    {
        ErrInteg = 0f;
        PrevErr = 0f;
        UpdateCount = 0;
    }
}

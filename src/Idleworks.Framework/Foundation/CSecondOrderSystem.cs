/*
 * Evaluates the response in closed form from elapsed time, so no state carries over between calls.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>Step response of an under-damped second-order system (0 &lt;= damping &lt; 1).</summary>
public class CSecondOrderSystem
{
    public float WnHz;
    public float Damping;
    public float Beta;
    public float Teta;

    public CSecondOrderSystem(float wn, float damping)
    {
        WnHz = wn;
        Damping = damping;
        Beta = MathF.Sqrt(1f - damping * damping);
        Teta = MathF.Acos(damping);
    }

    /// <summary>
    /// With damping 0.6, Beta and sin(Teta) are both 0.8, so time 0 gives input * (1 - 1 / 0.8 *
    /// 0.8) = 0.
    /// </summary>
    public float GetStepResponse(float input, float elp_time_sec) =>
        input * (1f - MathF.Exp(-Damping * WnHz * elp_time_sec) / Beta * MathF.Sin(Beta * WnHz * elp_time_sec + Teta));
}


namespace Idleworks.Framework.Foundation;

/// <summary>The fraction of a duration elapsed on the engine's scaled time since start or reset.</summary>
public class CTimeTf
{
    public float TimeRefSec;
    public float Duration;
    public bool IsClamp;

    public CTimeTf(float duration, bool is_clamp)
    {
        Duration = duration;
        IsClamp = is_clamp;
        TimeRefSec = EngineTime.Now;
    }

    public void ResetTime() => TimeRefSec = EngineTime.Now;

    public float GetTf()
    {
        float tf = (EngineTime.Now - TimeRefSec) / Duration;
        return IsClamp ? CMath.Clamp01(tf) : tf;
    }
}

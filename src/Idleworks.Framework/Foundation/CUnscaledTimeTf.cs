
namespace Idleworks.Framework.Foundation;

/// <summary>The fraction of a duration elapsed on the engine's unscaled time since construction.</summary>
public class CUnscaledTimeTf
{
    public float TimeRefSec;
    public float Duration;
    public bool IsClamp;

    public CUnscaledTimeTf(float duration, bool is_clamp)
    {
        Duration = duration;
        IsClamp = is_clamp;
        TimeRefSec = EngineTime.UnscaledNow;
    }

    public float GetTf()
    {
        float tf = (EngineTime.UnscaledNow - TimeRefSec) / Duration;
        return IsClamp ? CMath.Clamp01(tf) : tf;
    }
}

using System.Collections;
using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Scales its own object from one scale to another on an ease, then calls the completion callback. Stopped early
/// (the component disabled or destroyed), the object is given the target scale and no callback is made.
/// </summary>
public class CScaleTransform : Component
{
    public CTransformHelpersCallbacks? TransformHelpersCallbacks;

    public void Scale(Vector3 from, Vector3 to, float duration_sec)
    {
        var landings = CRoutineLandingSystem.Instance;
        var landing = landings.Track(Transform);
        landing.HasScale = true;
        landing.Scale = to;
        landings.Started(landing, StartRoutine(ScaleUpRoutine(landing, from, to, duration_sec)));
    }

    IEnumerator ScaleUpRoutine(CRoutineLanding landing, Vector3 from, Vector3 to, float duration_sec)
    {
        var timer = new CTickTock();
        while (true)
        {
            float t = duration_sec > 0f ? timer.Tock() / duration_sec : float.PositiveInfinity;
            if (t > 1f)
            {
                Transform.LocalScale = to;
                landing.Finished = true;
                TransformHelpersCallbacks?.OnCompleteCallBack?.Invoke();
                yield break;
            }
            float e = CMath.Clamp01(4f * t * t * t - 6f * t * t + 3f * t);
            Transform.LocalScale = from + (to - from) * e;
            yield return null;
        }
    }
}

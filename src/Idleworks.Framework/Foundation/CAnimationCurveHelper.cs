
namespace Idleworks.Framework.Foundation;

public static class CAnimationCurveHelper
{
    /// <summary>
    /// Walks the curve over [start, 1] in steps and returns the middle of the first step whose end values bracket
    /// <paramref name="val"/> (either order), or -1 when none does. A step of 0 or less has no answer: -1.
    /// </summary>
    public static float FindTf(KeyframeCurve curve, float val, float time_step, float start_time)
    {
        if (!(time_step > 0f)) return -1f;
        float start = start_time;
        while (true)
        {
            float a = curve.Evaluate(start);
            float next = start + time_step;
            float clamped = CMath.Clamp01(next);
            float b = curve.Evaluate(clamped);
            if ((a <= val && val <= b) || (b <= val && val <= a)) return (start + clamped) / 2f;
            if (next > 1f) return -1f;
            start = next;
        }
    }
}

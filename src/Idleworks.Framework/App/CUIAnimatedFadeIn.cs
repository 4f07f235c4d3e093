using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>Grows a row in from nothing: after a delay its width springs out to its own width with an elastic overshoot.</summary>
public class CUIAnimatedFadeIn : Component
{
    [NonSerialized] Routine? _routine;

    public void Animate(float delay)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null)
        {
            Log.Error("row " + Name + " has no rect to grow");
            return;
        }
        StopRoutine(_routine);
        _routine = StartRoutine(Grow(rect, delay));
    }

    static IEnumerator Grow(UiRect rect, float delay)
    {
        var size = rect.SizeDelta;
        yield return Wait.NextFrame;
        rect.SizeDelta = Vector2.Zero;
        yield return Wait.Seconds(delay);
        float t = 0f;
        while (t < 1f)
        {
            t += EngineTime.Delta * 3f;
            rect.SizeDelta = new Vector2(size.X * Easing.ElasticOutBig(MathF.Min(t, 1f)), size.Y);
            yield return Wait.NextFrame;
        }
        rect.SizeDelta = size;
    }
}

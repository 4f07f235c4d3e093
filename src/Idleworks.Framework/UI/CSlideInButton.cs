using System.Collections;
using System.Numerics;

namespace Idleworks.Framework.UI;

public enum EButtonState
{
    Enabled = 0,
    Disabled = 1,
}

/// <summary>
/// Slides a canvas element in from one side (elastic, 0.5 s) and out again (cubic, 1/3 s). It waits one rect size along
/// <see cref="SlideVector"/> away from where it was placed.
/// </summary>
public class CSlideInButton : Component
{
    [NonSerialized] public UiRect? SlideInTransform;
    [NonSerialized] public Vector3 InPosition;
    [NonSerialized] public Vector3 OutPosition;
    public Vector2 SlideVector = new(1f, 0f);
    [NonSerialized] public Vector2 Size;
    public bool TestIn;
    public bool TestOut;
    public EButtonState ButtonState = EButtonState.Disabled;

    Routine? _slide;

    protected override void OnCreated()
    {
        SlideInTransform = GetComponent<UiRect>();
        InPosition = Transform.Position;
        Size = SlideInTransform?.Size ?? Vector2.Zero;
        OutPosition = new Vector3(InPosition.X + Size.X * SlideVector.X, InPosition.Y + Size.Y * SlideVector.Y, 0f);
    }

    protected override void OnFirstFrame() => Transform.Position = OutPosition;

    protected override void OnFrame()
    {
        if (TestIn)
        {
            TestIn = false;
            SlideIn();
        }
        if (TestOut)
        {
            TestOut = false;
            SlideOut();
        }
    }

    public void SlideIn()
    {
        if (ButtonState != EButtonState.Disabled) return;
        // Asked again before it lands: start over rather than run two slides against each other.
        StopRoutine(_slide);
        _slide = StartRoutine(CrSlide(OutPosition, InPosition, 2f, Foundation.Easing.ElasticOutSmall, EButtonState.Enabled));
    }

    public void SlideOut()
    {
        if (ButtonState != EButtonState.Enabled) return;
        StopRoutine(_slide);
        _slide = StartRoutine(CrSlide(InPosition, OutPosition, 3f, Foundation.Easing.InCubic, EButtonState.Disabled));
    }

    IEnumerator CrSlide(Vector3 from, Vector3 to, float rate, Func<float, float> ease, EButtonState end)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += rate * EngineTime.Delta;
            Transform.Position = from + (to - from) * ease(t);
            yield return null;
        }
        Transform.Position = to;
        ButtonState = end;
    }
}

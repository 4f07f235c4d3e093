namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of getting up; the character may not move.</summary>
public class CGetUpState : CAnimationState
{
    public CGetUpState()
    {
        SetState(EAnimation.GetUp);
        SetMove(true, false);
    }
}

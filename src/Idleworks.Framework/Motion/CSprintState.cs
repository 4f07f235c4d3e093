namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of sprinting.</summary>
public class CSprintState : CAnimationState
{
    public CSprintState()
    {
        SetState(EAnimation.Sprint);
        SetMove(false, false);
    }
}

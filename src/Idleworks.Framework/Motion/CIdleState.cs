namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of idle.</summary>
public class CIdleState : CAnimationState
{
    public CIdleState()
    {
        SetState(EAnimation.Idle);
        SetMove(true, true);
    }
}

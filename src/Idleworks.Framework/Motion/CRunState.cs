namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of running.</summary>
public class CRunState : CAnimationState
{
    public CRunState()
    {
        SetState(EAnimation.Run);
        SetMove(true, true);
    }
}

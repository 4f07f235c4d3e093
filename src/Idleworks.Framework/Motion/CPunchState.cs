namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of punching.</summary>
public class CPunchState : CAnimationState
{
    public CPunchState()
    {
        SetState(EAnimation.Punch);
        SetMove(false, false);
    }
}

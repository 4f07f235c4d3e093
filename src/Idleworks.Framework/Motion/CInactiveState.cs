namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of no upper-body action.</summary>
public class CInactiveState : CAnimationState
{
    public CInactiveState()
    {
        SetState(EAnimation.Inactive);
        SetMove(false, false);
    }
}

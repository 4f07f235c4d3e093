namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of slipping; the character may not move.</summary>
public class CSlipState : CAnimationState
{
    public CSlipState()
    {
        SetState(EAnimation.Slip);
        SetMove(true, false);
    }
}

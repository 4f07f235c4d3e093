namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of being hit.</summary>
public class CReceiveHitState : CAnimationState
{
    public CReceiveHitState()
    {
        SetState(EAnimation.ReceiveHit);
        SetMove(true, true);
    }
}

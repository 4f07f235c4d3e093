namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of a small hit.</summary>
public class CReceiveSmallHitState : CAnimationState
{
    public CReceiveSmallHitState()
    {
        SetState(EAnimation.ReceiveSmallHit);
        SetMove(false, false);
    }
}

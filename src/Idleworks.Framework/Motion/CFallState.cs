namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of falling; the character may not move.</summary>
public class CFallState : CAnimationState
{
    public CFallState()
    {
        SetState(EAnimation.Fall);
        SetMove(true, false);
    }
}

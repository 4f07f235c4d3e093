namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of swinging a lasso.</summary>
public class CLassoState : CAnimationState
{
    public CLassoState()
    {
        SetState(EAnimation.Lasso);
        SetMove(false, false);
    }
}

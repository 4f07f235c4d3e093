namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of a lasso throw: the lasso is let go after 0.2 s.</summary>
public class CLassoThrowState : CTimedAnimationState
{
    const float ReleaseSec = 0.2f;

    public bool LassoThrown;

    public CLassoThrowState()
    {
        SetState(EAnimation.LassoThrow);
        SetMove(false, false);
    }

    protected override void ResetMoments() => LassoThrown = false;

    protected override void FireMoments(float elapsed)
    {
        if (LassoThrown || elapsed <= ReleaseSec) return;
        LassoThrown = true;
        Listener?.ThrowLasso();
    }
}

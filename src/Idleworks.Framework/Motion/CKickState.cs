namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of a kick: the character counts as active while it kicks.</summary>
public class CKickState : CAnimationState
{
    public CKickState()
    {
        SetState(EAnimation.Kick);
        SetMove(false, false);
    }

    public override void OnStateEnter(StateAnimator animator, StatePlayback state, int layer)
    {
        base.OnStateEnter(animator, state, layer);
        if (!IsRemoved) Enter();
    }

    public override void OnStateExit(StateAnimator animator, StatePlayback state, int layer)
    {
        if (!IsRemoved) Exit();
    }
}

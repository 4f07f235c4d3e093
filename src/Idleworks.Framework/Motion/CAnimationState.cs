namespace Idleworks.Framework.Motion;

/// <summary>
/// Base of a character's state behaviours: each knows the animation its state plays and reports it, on entry and every
/// frame it plays, to the <see cref="CAnimationEventListener"/> on the animator's object; some also set whether the
/// character may move. Behaviours act on layers 0 and 1 only: one entered on a higher layer removes itself for good.
/// </summary>
public class CAnimationState : AnimatorStateBehaviour
{
    const int HighestReportingLayer = 1;

    public EAnimation State;
    public CAnimationEventListener? Listener;
    public bool ModifyCanMove;
    public bool CanMove;

    bool _removed;
    StateAnimator? _listenerAnimator;

    public void SetState(EAnimation state) => State = state;

    public void SetMove(bool modify, bool can_move)
    {
        ModifyCanMove = modify;
        CanMove = can_move;
    }

    /// <summary>The listener of the animator last seen; found anew when the behaviour serves another animator.</summary>
    public CAnimationEventListener? GetListener() => Listener;

    protected bool IsRemoved => _removed;

    public override void OnStateEnter(StateAnimator animator, StatePlayback state, int layer)
    {
        if (_removed) return;
        if (layer > HighestReportingLayer)
        {
            _removed = true;
            return;
        }
        if (_listenerAnimator != animator)
        {
            Listener = animator.GetComponent<CAnimationEventListener>();
            _listenerAnimator = animator;
        }
        Listener?.SetActiveAnim(State);
        if (ModifyCanMove) Listener?.SetCanMove(CanMove);
    }

    public override void OnStateUpdate(StateAnimator animator, StatePlayback state, int layer)
    {
        if (_removed || _listenerAnimator != animator) return;
        Listener?.SetActiveAnim(State);
    }

    public void Enter() => Listener?.Enter();
    public void Exit() => Listener?.Exit();
}

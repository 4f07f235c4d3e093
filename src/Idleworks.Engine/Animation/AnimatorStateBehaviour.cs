namespace Idleworks.Engine.Animation;

/// <summary>
/// Code attached to an animator state. Within one animator step the order is: the new state's enter when a transition
/// starts (or a play request is applied), the old state's exit when the move completes (at once for a zero-length
/// move), then update for every state still playing. Hooks run on the main thread during the animator's step.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(StateAnimator animator, StatePlayback state, int layer) { }
    public virtual void OnStateUpdate(StateAnimator animator, StatePlayback state, int layer) { }
    public virtual void OnStateExit(StateAnimator animator, StatePlayback state, int layer) { }
}

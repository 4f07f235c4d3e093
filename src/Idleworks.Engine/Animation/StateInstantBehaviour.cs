namespace Idleworks.Engine.Animation;

/// <summary>
/// Fires moments of an animator state at fractions of its passes. Entering the state re-arms every instant. Each update,
/// in list order, with n the state's normalised time: a fired instant of a looping state is re-armed once n's whole
/// part differs from the pass it fired in (and is tested from the next update on); an armed instant fires when n's
/// fraction has reached its time. So an instant fires at most once per pass of a looping state and once per entry of
/// a state played once. Firing calls <see cref="OnInstant"/>, which by default raises
/// <see cref="StateAnimator.InstantReached"/>.
/// </summary>
public class StateInstantBehaviour : AnimatorStateBehaviour
{
    public List<StateInstant> Instants = new();

    public override void OnStateEnter(StateAnimator animator, StatePlayback state, int layer)
    {
        for (int i = 0; i < Instants.Count; i++)
            if (Instants[i] != null) Instants[i].IsTriggered = false;
    }

    public override void OnStateUpdate(StateAnimator animator, StatePlayback state, int layer)
    {
        for (int i = 0; i < Instants.Count; i++)
        {
            var inst = Instants[i];
            if (inst == null || !inst.Enabled) continue;
            if (StateInstant.Step(inst.Time, ref inst.IsTriggered, ref inst.LoopCountWhenTriggered, state)) OnInstant(animator, inst, layer);
        }
    }

    /// <summary>Called when an instant fires.</summary>
    protected virtual void OnInstant(StateAnimator animator, StateInstant instant, int layer) =>
        animator.RaiseInstant(instant.Key, layer);
}

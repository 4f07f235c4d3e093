namespace Idleworks.Framework.Foundation;

/// <summary>
/// A minimal state machine: a requested state is entered on the next <see cref="Update"/>. The request stays,
/// so the same state is not entered again on later updates.
/// </summary>
public class CFSMContenxtBase
{
    public CFSMStateBase? RequestedCurrentState;
    public CFSMStateBase? CurrentState;

    public void SetState(CFSMStateBase state) => RequestedCurrentState = state;

    public void SetForcedState(CFSMStateBase state) => RequestedCurrentState = state;

    public void Update()
    {
        if (RequestedCurrentState != null)
        {
            if (RequestedCurrentState != CurrentState)
            {
                CurrentState?.OnExit();
                CurrentState = RequestedCurrentState;
                CurrentState.OnEnter();
            }
            CurrentState!.OnUpdate();
        }
        OnUpdate();
    }

    public virtual void OnUpdate() { }

    public CFSMStateBase? GetCurrentState() => CurrentState;

    /// <summary>The current state's sub-state number; -1 while no state has been entered.</summary>
    public int GetSubstateNumber() => CurrentState?.GetSubstateNumber() ?? -1;
}

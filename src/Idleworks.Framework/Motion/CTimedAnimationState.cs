namespace Idleworks.Framework.Motion;

/// <summary>
/// A state behaviour with moments at set times after entry: each fires once, in the first update after its time, and
/// entering the state again re-arms them. A state left before a moment never fires it.
/// </summary>
public abstract class CTimedAnimationState : CAnimationState
{
    public float EnterTime;

    public override void OnStateEnter(StateAnimator animator, StatePlayback state, int layer)
    {
        base.OnStateEnter(animator, state, layer);
        EnterTime = EngineTime.Now;
        ResetMoments();
    }

    public override void OnStateUpdate(StateAnimator animator, StatePlayback state, int layer)
    {
        base.OnStateUpdate(animator, state, layer);
        if (IsRemoved) return;
        FireMoments(EngineTime.Now - EnterTime);
    }

    protected abstract void ResetMoments();

    /// <summary>Fires, in order, every moment not yet fired whose time is less than <paramref name="elapsed"/>.</summary>
    protected abstract void FireMoments(float elapsed);
}

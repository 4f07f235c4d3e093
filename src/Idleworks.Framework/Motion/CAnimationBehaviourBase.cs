using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Publishes <see cref="CGameSubjects.AnimationBehaviourTriggerInstant"/> when the state it sits on passes one of its
/// trigger instants, in list order: at most once per pass of a looping state and once per entry of a state played
/// once. Entering the state re-arms every instant. Listeners tell their own animator by the payload.
/// </summary>
public class CAnimationBehaviourBase : AnimatorStateBehaviour
{
    [NonSerialized] protected List<CAnimationTriggerInstantBase>? TriggerInstantsRaw;

    /// <summary>Takes the instants to evaluate (null is ignored) and lets each set its key.</summary>
    public void SetTriggerInstantsRaw(List<CAnimationTriggerInstantBase>? info)
    {
        if (info == null) return;
        TriggerInstantsRaw = info;
        for (int i = 0; i < info.Count; i++) info[i]?.AssignKey();
    }

    public List<CAnimationTriggerInstantBase>? GetTriggerInstantsRaw() => TriggerInstantsRaw;

    public override void OnStateEnter(StateAnimator animator, StatePlayback state, int layer)
    {
        var list = TriggerInstantsRaw;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null) list[i].IsTriggered = false;
    }

    public override void OnStateUpdate(StateAnimator animator, StatePlayback state, int layer)
    {
        var list = TriggerInstantsRaw;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var inst = list[i];
            if (inst == null || !inst.Enabled) continue;
            if (!StateInstant.Step(inst.TriggerInstant, ref inst.IsTriggered, ref inst.LoopCountWhenTriggered, state)) continue;
            var args = inst.Args ??= new CAnimationTriggerArgs();
            args.TriggerKey = inst.GetTriggerKey();
            args.mAnimator = animator;
            CSOA.Publish(CGameSubjects.AnimationBehaviourTriggerInstant, args);
        }
    }
}

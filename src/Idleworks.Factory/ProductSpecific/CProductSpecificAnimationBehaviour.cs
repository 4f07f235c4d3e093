using Idleworks.Framework.Motion;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The game's trigger-instant behaviour: its instants come from the level data, taken on the first entry of its state.</summary>
public class CProductSpecificAnimationBehaviour : CAnimationBehaviourBase
{
    public List<CProductSpecificAnimationTriggerInstant> TriggerInstants = new();

    public override void OnStateEnter(StateAnimator animator, StatePlayback state, int layer)
    {
        if (TriggerInstantsRaw == null) SetTriggerInstantsRaw(new List<CAnimationTriggerInstantBase>(TriggerInstants));
        base.OnStateEnter(animator, state, layer);
    }
}

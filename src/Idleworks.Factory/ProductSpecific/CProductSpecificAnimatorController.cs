using Idleworks.Framework.Motion;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The trigger instants of one animator state, as level data gives them.</summary>
[Serializable]
public class CProductSpecificStateTriggerInstants
{
    public string State = "";
    public List<CProductSpecificAnimationTriggerInstant> TriggerInstants = new();
}

/// <summary>
/// The game's animator controller on machines (the candy machine, the cow), addressed by the game's ids. The level
/// data lists each state's trigger instants here; they are attached to the animator's states when it is created.
/// </summary>
public class CProductSpecificAnimatorController : CAnimatorControllerBase
{
    public List<CProductSpecificStateTriggerInstants> StateTriggerInstants = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        var graph = mAnimator?.Graph;
        if (graph == null || graph.Layers.Count == 0) return;
        foreach (var entry in StateTriggerInstants)
        {
            var state = graph.Layers[0].States.Find(s => s.Name == entry.State);
            if (state == null)
            {
                Log.Error("CProductSpecificAnimatorController on " + Name + ": no state \"" + entry.State + "\"");
                continue;
            }
            var behaviour = new CProductSpecificAnimationBehaviour();
            behaviour.TriggerInstants.AddRange(entry.TriggerInstants);
            state.Behaviours.Add(behaviour);
        }
    }
}

using System.Collections;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// A transfer zone on a receiving stack's object: a visiting stack that enters it hands its items over one at a time,
/// from the top down, skipping items the receiving stack refuses, until the receiver is full, the visitor is empty or
/// the visitor leaves. An item leaves the visiting stack only when the receiving stack takes it in the same step, so a
/// transfer cut short or refused never leaves an item loose. One transfer per visit.
/// </summary>
public class CStackToStackConnector : CJobBase, ITriggerListener
{
    public bool StackTrasferEnabled = true;
    public float AdditionalWaitDurationSec = 0.1f;
    public CAccessRightController AccessRightController = new();
    [NonSerialized] public CObjectStackBase? ObjectStack;
    [NonSerialized] public CDictionaryOfCollectionKeyed<CObjectStackBase, Routine> Transfers = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        ObjectStack = GetComponent<CObjectStackBase>();
    }

    CObjectStackBase? VisitingStack(Collider other)
    {
        if (!StackTrasferEnabled || !AccessRightController.GetIsAllowedSceneObject(other.Owner.Tag)) return null;
        var stack = other.Owner.GetComponent<CObjectStackBase>();
        if (stack == null || stack == ObjectStack || !AccessRightController.GetIsAllowedComponent(stack)) return null;
        return stack;
    }

    public void OnTriggerEntered(Collider other)
    {
        var visitor = VisitingStack(other);
        // A switched-off stack (a driver's load put away while it rides) has nothing to hand over: its items are hidden.
        // Its leaving still counts, so that a transfer begun before it was switched off ends with the visit.
        if (visitor == null || !visitor.Enabled || Transfers.GetItemCount(visitor) > 0 || visitor.GetIsStackEmpty()) return;
        var routine = StartRoutine(TransferCo(visitor, ObjectStack));
        if (routine != null) Transfers.Add(visitor, routine);
    }

    public void OnTriggerExited(Collider other)
    {
        var visitor = VisitingStack(other);
        if (visitor == null) return;
        var set = Transfers.GetItems(visitor);
        if (set == null) return;
        foreach (var routine in set) StopRoutine(routine);
        Transfers.Dict.Remove(visitor);
    }

    public IEnumerator TransferCo(CObjectStackBase? from_stack, CObjectStackBase? to_stack)
    {
        if (from_stack == null || to_stack == null) yield break;
        float w = to_stack.GetStackLoader()?.GetStackLoadDurationSec() ?? 0f;
        var pause = Wait.Seconds(w + AdditionalWaitDurationSec);
        int position = from_stack.GetObjectCount() - 1;
        while (!to_stack.GetIsStackFull())
        {
            if (from_stack.GetIsStackEmpty() || !from_stack.Enabled) yield break;
            if (position >= from_stack.GetObjectCount()) position = from_stack.GetObjectCount() - 1;
            var item = from_stack.GetAt(position);
            // Checked before the item leaves the visitor: an item still landing, or one the receiver held before (which
            // it may not take back until the item is recycled), stays where it is.
            if (item == null || !to_stack.PreAddCheck(item) || item.StackLoadingTweenInprogess || !item.IsObjectReadyForStacking ||
                item.Stackers.Contains(to_stack))
            {
                if (--position < 0) yield break;
                continue;
            }
            // A receiver still landing its previous item takes this one in a later step.
            if (!to_stack.CanAdd(item))
            {
                yield return null;
                continue;
            }
            from_stack.RemoveAt(position);
            bool fromPlayer = CItemTags.GetIsMainPlayer(from_stack.Owner) ||
                (from_stack.MasterStacker != null && CItemTags.GetIsMainPlayer(from_stack.MasterStacker.Owner));
            if (!fromPlayer) item.DisableHapticsForThisObject = true;
            if (!to_stack.Add(item))
            {
                // Refused after all: it goes back where it was rather than being left loose.
                from_stack.Add(item);
                yield break;
            }
            if (--position < 0) yield break;
            yield return pause;
        }
    }
}

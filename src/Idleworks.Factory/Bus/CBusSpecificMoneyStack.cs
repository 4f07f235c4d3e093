using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Bus;

/// <summary>The candy bus's money pile: its notes drop in from above the pile, one slot at a time.</summary>
public class CBusSpecificMoneyStack : CMoneyStack
{
    const float DropSec = 0.5f;

    public float MoneyDropTime = 0.5f;
    public Vector3 Offset = new(2f, 2.5f, 0f);
    [NonSerialized] public Routine? SelfDestroyer;

    /// <summary>One note onto the pile: it appears at its slot shifted by <see cref="Offset"/> and drops into the slot.</summary>
    public void AddMoneyToStackWithDropAnim()
    {
        var placer = OwnerEntity?.GetInputMarker(0)?.GetObjectPlacer();
        int before = placer?.GetObjectCount() ?? 0;
        // The base grows the note in its slot (or counts it hidden once the pile shows its limit) and saves the pile.
        AddMoneyToStack();
        if (placer == null || placer.GetObjectCount() == before) return;
        var note = placer.GetObjectFromEnd()!.Transform;
        var slot = note.Position;
        var start = slot + Offset;
        note.Position = start;
        Tween.Value(0f, 1f, DropSec, t =>
        {
            float y = EaseFunctions.Evaluate(EaseType.InQuad, t);
            note.Position = new Vector3(start.X + (slot.X - start.X) * t, start.Y + (slot.Y - start.Y) * y, slot.Z);
        }).BindTo(note.Owner);
    }

    /// <summary>Once, returns the pile's object to its pool 3 s after it is found empty.</summary>
    public void DestroySelfWhenMoneyIsEmpty()
    {
        if (SelfDestroyer != null) return;
        SelfDestroyer = StartRoutine(DestroyWhenEmpty());
    }

    IEnumerator DestroyWhenEmpty()
    {
        while (HasMoney() || CurrentNonAppearedMoneyCount > 0) yield return null;
        yield return Wait.Seconds(3f);
        CEngineUtil.DestroyRepoolable(Owner);
    }
}

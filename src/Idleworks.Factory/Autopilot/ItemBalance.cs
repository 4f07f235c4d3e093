using Idleworks.Framework.World;

namespace Idleworks.Factory.Autopilot;

/// <summary>
/// The item balance of a running level: every carryable item in play lies on a marker's placer, rides in a stack or on a
/// belt, sits inside a machine, grows on a field, or is in flight between them (sold and binned items go back to the pool and leave play). An item that stays outside
/// all of them for longer than <see cref="GraceSec"/> is lost, and a placer or stack that still lists an item the pool
/// has taken back holds a ghost; either is a fault.
/// </summary>
public sealed class ItemBalance
{
    public const float GraceSec = 5f;

    readonly Dictionary<CStackabeObjectBase, float> _loose = new();
    readonly HashSet<CStackabeObjectBase> _held = new();
    readonly List<CStackabeObjectBase> _gone = new();

    public readonly List<string> Faults = new();

    /// <summary>Items in play at the last check.</summary>
    public int InPlay { get; private set; }

    /// <summary>The fullest holders at the last check, by path, most items first.</summary>
    public readonly List<(string Holder, int Count)> Fullest = new();

    public void Check()
    {
        float now = EngineTime.Now;
        _held.Clear();
        Fullest.Clear();
        foreach (var placer in SceneObject.FindAllOfType<CObjectPlacerBase>())
        {
            foreach (var item in placer.PlacedObjects)
                Hold(item, placer.Owner.Name + "'s placer");
            Note(placer.Owner, placer.PlacedObjects.Count);
        }
        foreach (var stack in SceneObject.FindAllOfType<CObjectStackBase>())
        {
            // A driver's load is put away while it rides (its stack switched off, the items hidden): still held.
            foreach (var item in stack.Stack)
                if (stack.Enabled) Hold(item, stack.Owner.Name + "'s stack");
                else if (item != null && Component.Exists(item)) _held.Add(item);
            Note(stack.Owner, stack.Stack.Count);
        }

        // Goods on a belt, ingredients a machine has taken in and goods it made are in flight.
        foreach (var belt in SceneObject.FindAllOfType<CSplineObjectCarrier>())
        {
            HoldRiders(belt.Queue);
            Note(belt.Owner, belt.Queue.Count);
        }
        // So are goods a machine has made and not yet handed to its output belt (it waits while its output marker is full).
        foreach (var machine in SceneObject.FindAllOfType<CStreamedEntityProcessor>())
        {
            foreach (var item in machine.Input)
                if (item != null && Component.Exists(item)) _held.Add(item);
            // What a machine made waits beside it until its belt takes it (the output marker is full meanwhile).
            foreach (var made in machine.Output)
                if (made != null && made.GetComponent<CStackabeObjectBase>() is { } item) _held.Add(item);
            Note(machine.Owner, machine.Input.Count);
        }
        // Plants and seeds growing on a field are held by their grower.
        foreach (var grower in SceneObject.FindAllOfType<Farm.CPlantGrowerBase>())
        {
            if (grower.ClonedPlant != null) _held.Add(grower.ClonedPlant);
            foreach (var seed in grower.SeedEnries)
                if (seed?.ClonedSeed != null) _held.Add(seed.ClonedSeed);
        }
        // The bucket filling under the udder (the cow's or the mocha bot's), feed lying at the cow's feeder and the cup
        // filling in the mocha machine belong to them until they are placed.
        foreach (var cow in SceneObject.FindAllOfType<Cow.CCowEntityProcessor>())
        {
            if (cow.CurrentBucket is CStackabeObjectBase bucket) _held.Add(bucket);
            foreach (var feed in cow.FeederObjects) _held.Add(feed);
        }
        foreach (var bot in SceneObject.FindAllOfType<Workers.CFarmBotWorker>())
            if (bot.CurrentBucket is CStackabeObjectBase bucket) _held.Add(bucket);
        foreach (var mixer in SceneObject.FindAllOfType<CMixtureMachineBase>())
            if (mixer.CurrentOutput?.GetComponent<CStackabeObjectBase>() is { } output) _held.Add(output);
        Fullest.Sort((a, b) => b.Count.CompareTo(a.Count));
        if (Fullest.Count > 5) Fullest.RemoveRange(5, Fullest.Count - 5);

        int inPlay = 0;
        foreach (var item in SceneObject.FindAllOfType<CStackabeObjectBase>())
        {
            inPlay++;
            bool moving = item.StackState is EStackableObjectState.Unstacking or EStackableObjectState.Unstacked || item.StackLoadingTweenInprogess;
            if (_held.Contains(item) || moving || item.Stacker != null || item.OwnerMarker != null)
            {
                _loose.Remove(item);
                continue;
            }
            if (!_loose.TryGetValue(item, out float since)) _loose[item] = now;
            else if (now - since > GraceSec)
            {
                Faults.Add("item " + item.Owner.Name + " at " + item.Transform.Position + " is held by nothing for " + (now - since).ToString("0.0") + " s");
                _loose[item] = float.MaxValue / 2f;
            }
        }
        InPlay = inPlay;
        _gone.Clear();
        foreach (var item in _loose.Keys)
            if (!Component.Exists(item) || !item.Owner.ActiveInHierarchy) _gone.Add(item);
        foreach (var item in _gone) _loose.Remove(item);
    }

    void Note(SceneObject holder, int count)
    {
        if (count == 0) return;
        var parent = holder.Transform.Parent?.Owner;
        Fullest.Add(((parent != null ? parent.Name + "/" : "") + holder.Name, count));
    }

    void HoldRiders(List<CSplineObjectCarrierEntry> riders)
    {
        foreach (var r in riders)
            if (r.Obj != null && r.Obj.GetComponent<CStackabeObjectBase>() is { } item) _held.Add(item);
    }

    void Hold(CStackabeObjectBase? item, string holder)
    {
        if (item == null || !Component.Exists(item) || !item.Owner.ActiveInHierarchy)
        {
            if (Faults.Count < 50) Faults.Add(holder + " lists an item that is out of play");
            return;
        }
        _held.Add(item);
    }
}

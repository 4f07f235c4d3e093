using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The processor of every entity that takes goods in on its input markers and hands goods out on its output markers.
/// A carrier's stack on an input marker is told to unload into this processor (its unload receiver); a carrier's stack
/// on an output marker takes one item from that marker per stay event, the end item only and only once it is ready.
/// </summary>
public abstract class CStreamedEntityProcessor : CEntityProcessorBase, IStackObjectUnloadImplementor
{
    [NonSerialized] public List<CStackabeObjectBase> Input = new();
    [NonSerialized] public List<SceneObject> Output = new();
    public bool AutoStackLoadFromOutput;
    [NonSerialized] public List<CEntityProcessorBase> AllowedAutoStackLoadFromOutput = new();
    public bool AutoUnloadFromStackAtOutput;
    [NonSerialized] public List<CEntityProcessorBase> AllowedAutoUnloadFromStackAtOutput = new();
    public EAutoUnloadOrder AutoUnloadOrder = EAutoUnloadOrder.UnloadFromEnd;

    // ---- input markers: the visitor's stack unloads here ----

    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor) =>
        visitor.GetComponent<CObjectStackBase>()?.OnEnterStackUnloadMarker(this, marker);

    public override void ProcessInputMarkerStay(CMarkerBase marker, SceneObject visitor) =>
        visitor.GetComponent<CObjectStackBase>()?.OnStayStackUnloadMarker(this);

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor) =>
        visitor.GetComponent<CObjectStackBase>()?.OnExitStackUnloadMarker(this);

    // ---- output markers: the visitor's stack takes one item per stay ----

    bool UnloadsAtOutput(SceneObject visitor, out CObjectStackBase? stack)
    {
        stack = visitor.GetComponent<CObjectStackBase>();
        if (!AutoUnloadFromStackAtOutput || stack == null) return false;
        var processor = visitor.GetComponent<CEntityProcessorBase>();
        return processor != null && AllowedAutoUnloadFromStackAtOutput.Contains(processor);
    }

    public override void ProcessOutputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        OutputMarkerEntryTimeSec = EngineTime.Now;
        if (UnloadsAtOutput(visitor, out var stack)) stack!.OnEnterStackUnloadMarker(this, marker);
    }

    public override void ProcessOutputMarkerStay(CMarkerBase marker, SceneObject visitor)
    {
        OutputMarkerStayTimeSec = EngineTime.Now - OutputMarkerEntryTimeSec;
        var stack = visitor.GetComponent<CObjectStackBase>();
        var candidate = AutoUnloadOrder == EAutoUnloadOrder.UnloadFromStart ? marker.GetObjectFromBegining() : marker.GetObjectFromEnd();
        if (candidate != null && stack != null && candidate.GetIsStackable(stack))
        {
            if (stack.AddDirectStack(candidate))
            {
                TakeFromMarker(marker, candidate);
                OnAutoStackLoadFromOutput(candidate.Owner, stack);
            }
            else if (!candidate.Owner.ActiveInHierarchy)
            {
                TakeFromMarker(marker, candidate);
                Log.Error("Autobbject removed from");
            }
        }
        if (UnloadsAtOutput(visitor, out var unloading))
        {
            unloading!.OnStayStackUnloadMarker(this);
            OnAutoUnloadFromStackAtOutput();
            unloading.IsStackingEnabled = true;
        }
    }

    public override void ProcessOutputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        OutputMarkerExitTimeSec = EngineTime.Now;
        if (UnloadsAtOutput(visitor, out var stack)) stack!.OnExitStackUnloadMarker(this);
    }

    // ---- unload receiver ----

    public virtual bool CanProcessObject(int item_type, CMarkerBase? marker) => marker != null && marker.CanProcess(item_type);

    public virtual Vector3 GetObjectDestination(CStackabeObjectBase item, CMarkerBase? marker)
    {
        marker ??= OwnerEntity?.GetInputMarker(0);
        if (marker == null) return Vector3.Zero;
        var placer = marker.GetObjectPlacer();
        if (placer == null) return marker.GetMarkerOrigin()?.Position ?? marker.Transform.Position;
        var position = placer.GetPlacement(item);
        placer.AddObject(item);
        return position;
    }

    public virtual bool ShouldAddInputFromStackUnload() => true;

    public abstract bool HasRoomForNewObject();

    /// <summary>
    /// The item has landed: it counts as arrived on the marker it was dropped on (the one whose placer holds it; input
    /// marker 0 without one), not always on input marker 0, whose conveyor would otherwise fetch items that are not there.
    /// </summary>
    public virtual void OnObjectUnloadedFromStack(CStackabeObjectBase item)
    {
        var placer = item.OwnerMarker?.GetObjectPlacer() ?? OwnerEntity?.GetInputMarker(0)?.GetObjectPlacer();
        placer?.OnReachedDestination(item);
        if (ShouldAddInputFromStackUnload()) Input.Add(item);
    }

    public CEntityProcessorBase? GetEntityProcessor() => this;

    public virtual void OnAutoStackLoadFromOutput(SceneObject obj, CObjectStackBase loaded_stack) { }
    public virtual void OnAutoUnloadFromStackAtOutput() { }

    // ---- inputs and outputs ----

    public CStackabeObjectBase? GetInputFromEnd() => Input.Count > 0 ? Input[^1] : null;

    public void RemoveInputFromEnd()
    {
        if (Input.Count > 0) Input.RemoveAt(Input.Count - 1);
    }

    public virtual void AddOutput(SceneObject obj) => Output.Add(obj);
    public SceneObject? GetOutputFromEnd() => Output.Count > 0 ? Output[^1] : null;
    public SceneObject? GetOutputFromBegining() => Output.Count > 0 ? Output[0] : null;

    public SceneObject? RemoveOutputFromEnd()
    {
        if (Output.Count == 0) return null;
        var obj = Output[^1];
        Output.RemoveAt(Output.Count - 1);
        return obj;
    }

    public SceneObject? RemoveOutputFromBegining()
    {
        if (Output.Count == 0) return null;
        var obj = Output[0];
        Output.RemoveAt(0);
        return obj;
    }

    public int GetOutputCount() => Output.Count;
    public virtual bool GetHasProcessableOutput() => Output.Count > 0;
    public virtual bool GetIsMachineRunnable() => Input.Count > 0;

    public void AddToAllowedAutoStackLoadFromOutput(CEntityProcessorBase processor)
    {
        if (!AllowedAutoStackLoadFromOutput.Contains(processor)) AllowedAutoStackLoadFromOutput.Add(processor);
    }

    public void AddToAllowedAutoUnloadFromStackAtOutput(CEntityProcessorBase processor)
    {
        if (!AllowedAutoUnloadFromStackAtOutput.Contains(processor)) AllowedAutoUnloadFromStackAtOutput.Add(processor);
    }

    /// <summary>
    /// The item leaves the marker and, where it was listed, the output list: a generator or a counter lists what it puts
    /// on its output marker, and nothing else takes it out again, so a factory that never closes would list every item
    /// it ever handed out (pooled items, handed out again and again, many times over).
    /// </summary>
    void TakeFromMarker(CMarkerBase marker, CStackabeObjectBase item)
    {
        RemoveFromMarker(marker);
        Output.Remove(item.Owner);
    }

    /// <summary>Takes one item off the marker at the hand-out end.</summary>
    public void RemoveFromMarker(CMarkerBase marker)
    {
        if (AutoUnloadOrder == EAutoUnloadOrder.UnloadFromStart) marker.RemoveObjectFromBegining();
        else marker.RemoveObjectFromEnd();
    }
}

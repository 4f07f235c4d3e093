using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>
/// The processor of an entity that receives goods on its input markers and hands goods out on its output markers: a
/// carrier's stack on an input marker unloads into it (it is the stack's unload receiver), and a carrier's stack on an
/// output marker takes one item from that marker per stay event.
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

    // ---- input markers ----

    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor) =>
        visitor.GetComponent<CObjectStackBase>()?.OnEnterStackUnloadMarker(this, marker);

    public override void ProcessInputMarkerStay(CMarkerBase marker, SceneObject visitor) =>
        visitor.GetComponent<CObjectStackBase>()?.OnStayStackUnloadMarker(this);

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor) =>
        visitor.GetComponent<CObjectStackBase>()?.OnExitStackUnloadMarker(this);

    // ---- output markers ----

    public override void ProcessOutputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessOutputMarkerEnter(marker, visitor);
        if (UnloadsAtOutput(visitor, out var stack)) stack!.OnEnterStackUnloadMarker(this, marker);
    }

    public override void ProcessOutputMarkerStay(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessOutputMarkerStay(marker, visitor);
        var stack = visitor.GetComponent<CObjectStackBase>();
        var candidate = AutoUnloadOrder == EAutoUnloadOrder.UnloadFromStart ? marker.GetObjectFromBegining() : marker.GetObjectFromEnd();
        if (candidate != null && stack != null && candidate.GetIsStackable(stack))
        {
            if (stack.AddDirectStack(candidate))
            {
                RemoveFromMarker(marker);
                OnAutoStackLoadFromOutput(candidate.Owner, stack);
            }
            else if (!candidate.Owner.ActiveInHierarchy)
            {
                RemoveFromMarker(marker);
                Log.Error("Autobbject removed from");
            }
        }
        if (UnloadsAtOutput(visitor, out var own))
        {
            own!.OnStayStackUnloadMarker(this);
            OnAutoUnloadFromStackAtOutput();
            own.IsStackingEnabled = true;
        }
    }

    public override void ProcessOutputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessOutputMarkerExit(marker, visitor);
        if (UnloadsAtOutput(visitor, out var stack)) stack!.OnExitStackUnloadMarker(this);
    }

    bool UnloadsAtOutput(SceneObject visitor, out CObjectStackBase? stack)
    {
        stack = null;
        if (!AutoUnloadFromStackAtOutput) return false;
        var processor = visitor.GetComponent<CEntityProcessorBase>();
        if (processor == null || !AllowedAutoUnloadFromStackAtOutput.Contains(processor)) return false;
        stack = visitor.GetComponent<CObjectStackBase>();
        return stack != null;
    }

    public void RemoveFromMarker(CMarkerBase marker)
    {
        if (AutoUnloadOrder == EAutoUnloadOrder.UnloadFromStart) marker.RemoveObjectFromBegining();
        else marker.RemoveObjectFromEnd();
    }

    // ---- the unload receiver ----

    public abstract bool HasRoomForNewObject();

    public virtual bool CanProcessObject(int obj_type, CMarkerBase? marker) => marker != null && marker.CanProcess(obj_type);

    public virtual Vector3 GetObjectDestination(CStackabeObjectBase obj, CMarkerBase? marker)
    {
        marker ??= OwnerEntity?.GetInputMarker(0);
        if (marker == null) return Vector3.Zero;
        var placer = marker.GetObjectPlacer();
        if (placer == null) return marker.MarkerOrigin?.Position ?? marker.Transform.Position;
        var position = placer.GetPlacement(obj);
        placer.AddObject(obj);
        return position;
    }

    public virtual void OnObjectUnloadedFromStack(CStackabeObjectBase stackable_object)
    {
        OwnerEntity?.GetInputMarker(0)?.GetObjectPlacer()?.OnReachedDestination(stackable_object);
        if (ShouldAddInputFromStackUnload()) Input.Add(stackable_object);
    }

    public CEntityProcessorBase? GetEntityProcessor() => this;

    public virtual bool ShouldAddInputFromStackUnload() => true;

    /// <summary>After a visiting stack took <paramref name="obj"/> from an output marker.</summary>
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
        var o = Output[^1];
        Output.RemoveAt(Output.Count - 1);
        return o;
    }

    public SceneObject? RemoveOutputFromBegining()
    {
        if (Output.Count == 0) return null;
        var o = Output[0];
        Output.RemoveAt(0);
        return o;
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
}
